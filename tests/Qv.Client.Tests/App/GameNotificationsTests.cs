/*
 * Checks the local notifications apart from the rest of the game. Make hands them their
 * surroundings as delegates: settings, world, owner name and routine control, so each test decides
 * what exists. A headless host supplies the world and steps its frames.
 */
using Qv.Client.App.Notices;
using Qv.Client.Services;
using Qv.Client.Tests.Content;
using Qv.Engine.Storage;
using Qv.Engine.Time;

namespace Qv.Client.Tests.App;

/// <summary>The game's local notifications on their own, with the settings store and owner they are handed.</summary>
public sealed class GameNotificationsTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    GameNotifications Make(SettingsStore? settings)
    {
        // Routines run on this component, and its object's name, "Notices", is what a notification
        // action names as its handler.
        RoutineOwner owner = _host.World.CreateObject("Notices").AddComponent<RoutineOwner>();
        return new GameNotifications(() => settings, () => _host.World, () => owner.Object.Name, owner.StartRoutine, owner.StopRoutine);
    }

    [Fact]
    public void Without_a_data_folder_no_reminder_is_scheduled_and_that_is_said_once()
    {
        GameNotifications notifications = Make(settings: null);
        using var log = new LogCapture();

        notifications.UpdateLocalNotifications();
        notifications.UpdateLocalNotifications();

        // Two updates but one line: the missing store is reported the first time only.
        Assert.Single(log.Infos, line => line.Contains("No data folder; no reminders are scheduled", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shop_action_names_its_owner_and_only_the_shop_action_is_answered()
    {
        GameNotifications notifications = Make(settings: null);

        LocalNotification.Action action = notifications.OpenShopNotificationAction;

        Assert.Equal(GameNotifications.OpenShopActionId, action.Identifier);
        Assert.Equal("Notices", action.HandlerObject);
        Assert.Equal(GameNotifications.OpenShopAction, action.HandlerMethod);
        // An unknown action returns false, which tells the caller that it was not handled here.
        Assert.False(notifications.HandleNotificationAction("SomethingElse"));
        // No menu is up: the shop waits for one instead of loading over nothing.
        Assert.True(notifications.HandleNotificationAction(GameNotifications.OpenShopAction));
        // Gives a scene load time to take effect, so that the check below would notice one.
        _host.StepFrames(2);
        Assert.NotEqual(GameNotifications.ShopSceneName, _host.World.ActiveScene.Name);
    }
}

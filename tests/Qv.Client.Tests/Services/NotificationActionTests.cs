/*
 * Drives local notifications end to end: one is scheduled with two actions, its stored intent text
 * is inspected, the actions are run from that text, and the due notification becomes an in-game
 * banner. LocalNotification is used through static calls and writes its schedule in the
 * background. The test therefore points it at its own temporary folder first, and waits for the
 * writes before it reads or deletes anything there.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Services;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;

namespace Qv.Client.Tests.Services;

public sealed class NotificationActionTests
{
    [Fact]
    public void A_notifications_actions_are_kept_in_its_intent_run_by_their_objects_and_shown_as_banner_buttons()
    {
        using var game = new ClassicWorld(managers: GameManagers.Menu);
        string folder = Directory.CreateTempSubdirectory("qv-notify-").FullName;
        try
        {
            LocalNotification.Initialize(folder);
            GameManager manager = GameManager.Require();
            DateTime now = DateTime.UtcNow;
            // The fire time is a minute in the past, so the notification is already due, yet it
            // stays pending until ShowDueNotifications runs.
            LocalNotification.SendNotification(7, 0, "免费奖励", "商店的免费奖励又可以领取了！", LocalNotification.DEFAULT_CHANNEL, now.AddMinutes(-1));
            var missing = new LocalNotification.Action("gone", "Gone", "", true, "NoSuchObject", LocalNotification.DEFAULT_CHANNEL);
            Assert.True(LocalNotification.SetActions(7, [manager.OpenShopNotificationAction, missing]));
            // Nothing was scheduled under id 8, so there is no intent to hold the actions and the
            // answer is false.
            Assert.False(LocalNotification.SetActions(8, [missing]));
            string intent = LocalNotification.Pending.Single().IntentData!;
            // Kept as an indented JSON array with the records' field names.
            Assert.Contains("\n", intent);
            Assert.Contains("\"HandlerMethod\": \"OpenShop\"", intent);
            Assert.True(LocalNotification.WaitForWrites(TimeSpan.FromSeconds(30)));
            Assert.Contains("\"IntentData\"", File.ReadAllText(Path.Combine(folder, LocalNotification.FileName)));

            // The object that is missing is skipped; damaged data runs nothing.
            Assert.Equal(1, LocalNotification.CheckActions(game.World, intent));
            Assert.Equal(0, LocalNotification.CheckActions(game.World, "[{ not json"));
            Assert.Equal(0, LocalNotification.CheckActions(game.World, null));

            manager.ShowDueNotifications();
            Assert.True(game.StepUntil(() => QVDialogManager.Instance?.GetCurrentBanner is NotificationBanner, 300));
            var banner = (NotificationBanner)QVDialogManager.Instance!.GetCurrentBanner!;
            // Both actions become buttons, even the one whose object CheckActions could not find.
            Assert.Equal(2, banner.Actions.Count);
            Assert.Empty(LocalNotification.Pending);
        }
        finally
        {
            // A write still queued here could touch the folder while it is being deleted.
            Assert.True(LocalNotification.WaitForWrites(folder, TimeSpan.FromSeconds(30)), "the queued notification schedule");
            Directory.Delete(folder, recursive: true);
        }
    }
}

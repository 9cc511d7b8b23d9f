using Qv.Client.Services;
using Qv.Engine;

namespace Qv.Client.App;

/// <summary>The actions local notifications carry: their banner's buttons, and the notification that came due while the game was closed.</summary>
public sealed partial class GameManager : INotificationActionHandler
{
    public const string OpenShopAction = "OpenShop";
    public const string OpenShopActionId = "open_shop";

    bool _openShopWhenMenuShows;

    /// <summary>The action the shop's free-item notifications carry: to the shop.</summary>
    public LocalNotification.Action OpenShopNotificationAction =>
        new(OpenShopActionId, Text("notification_action_open_shop"), "", true, Object.Name, OpenShopAction);

    /// <summary>The shop opens once the menus are up: at start the action waits for them.</summary>
    public bool HandleNotificationAction(string handlerMethod)
    {
        if (handlerMethod != OpenShopAction)
            return false;
        _openShopWhenMenuShows = true;
        TryOpenShopFromNotification();
        return true;
    }

    void TryOpenShopFromNotification()
    {
        if (!_openShopWhenMenuShows || Presenters.Menus is not { IsMenuShown: true })
            return;
        _openShopWhenMenuShows = false;
        Log.Info("#GameManager - A notification's action opens the shop");
        World.LoadScene(ShopSceneName);
    }

    public const string ShopSceneName = "Shop";

    /// <summary>
    /// The due notifications: one that came due while the game was closed runs its actions, as a
    /// phone opened by it would; one due while the game runs shows its banner with a button per action.
    /// </summary>
    void ShowDueNotifications(bool atStart)
    {
        TryOpenShopFromNotification();
        IReadOnlyList<LocalNotification.Scheduled> due = LocalNotification.TakeDue(DateTime.UtcNow);
        foreach (LocalNotification.Scheduled notification in due)
        {
            if (atStart && notification.IntentData != null)
                LocalNotification.CheckActions(World, notification.IntentData);
            IReadOnlyList<LocalNotification.AndroidNotificationAction> actions = atStart ? [] : LocalNotification.ReadActions(notification.IntentData);
            if (Presenters.Banners is { } banners)
                banners.ShowNotification(notification.Title, notification.Message, actions, action => LocalNotification.RunAction(World, action));
        }
    }
}

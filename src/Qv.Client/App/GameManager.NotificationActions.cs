using Qv.Client.App.Notices;
using Qv.Client.Services;

namespace Qv.Client.App;

/// <summary>The actions local notifications carry are answered by the lifetime manager's notifications.</summary>
public sealed partial class GameManager : INotificationActionHandler
{
    public const string OpenShopAction = GameNotifications.OpenShopAction;
    public const string OpenShopActionId = GameNotifications.OpenShopActionId;
    public const string ShopSceneName = GameNotifications.ShopSceneName;

    GameNotifications? _notifications;

    /// <summary>The come-back reminders, the due banners and their actions, made with the manager; its routines run on the manager.</summary>
    public GameNotifications Notifications => _notifications ??= new GameNotifications(() => Settings, () => World, () => Object.Name, StartRoutine, StopRoutine);

    public const int ReminderNotificationId = GameNotifications.ReminderNotificationId;
    public const int SecondReminderNotificationId = GameNotifications.SecondReminderNotificationId;
    public const long ReminderDelayMs = GameNotifications.ReminderDelayMs;
    public const long SecondReminderDelayMs = GameNotifications.SecondReminderDelayMs;

    public void UpdateLocalNotifications() => Notifications.UpdateLocalNotifications();

    public void ShowDueNotifications() => Notifications.ShowDueNotifications();

    public LocalNotification.Action OpenShopNotificationAction => Notifications.OpenShopNotificationAction;

    public bool HandleNotificationAction(string handlerMethod) => Notifications.HandleNotificationAction(handlerMethod);
}

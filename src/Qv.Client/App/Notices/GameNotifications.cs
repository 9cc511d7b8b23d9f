using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;

namespace Qv.Client.App.Notices;

/// <summary>
/// The game's local notifications: the two come-back reminders, the banners of those that come due,
/// and the actions they carry. The lifetime manager makes one, holds it and answers the actions with it;
/// its routines run on the manager.
/// </summary>
public sealed class GameNotifications
{
    static readonly Wait s_twoRealSeconds = Wait.RealSeconds(2f);

    readonly Func<SettingsStore?> _settings;
    readonly Func<World> _world;
    readonly Func<string> _ownerName;
    readonly Func<IEnumerator, Routine> _startRoutine;
    readonly Action<Routine?> _stopRoutine;
    bool _notificationServiceLogged;
    Routine? _notificationWatch;

    /// <param name="settings">The settings store whose data folder keeps the schedule.</param>
    /// <param name="world">The game the actions act in (a scene to load, a handler to find).</param>
    /// <param name="ownerName">The name of the object whose handler answers the actions.</param>
    /// <param name="startRoutine">Runs the watch on the owner, so it ends with the owner.</param>
    /// <param name="stopRoutine">Stops the owner's watch before a new one starts.</param>
    public GameNotifications(Func<SettingsStore?> settings, Func<World> world, Func<string> ownerName, Func<IEnumerator, Routine> startRoutine, Action<Routine?> stopRoutine)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ownerName);
        ArgumentNullException.ThrowIfNull(startRoutine);
        ArgumentNullException.ThrowIfNull(stopRoutine);
        _settings = settings;
        _world = world;
        _ownerName = ownerName;
        _startRoutine = startRoutine;
        _stopRoutine = stopRoutine;
    }

    public const int ReminderNotificationId = 0;
    public const int SecondReminderNotificationId = 1;
    public const long ReminderDelayMs = 24L * 60 * 60 * 1000;
    public const long SecondReminderDelayMs = 3L * 24 * 60 * 60 * 1000;
    static readonly Color s_notificationColor = new(14 / 255f, 90 / 255f, 196 / 255f);

    /// <summary>
    /// Shows what came due while the game was closed, clears the rest and schedules the two come-back
    /// reminders again; then keeps showing notifications as they come due.
    /// </summary>
    public void UpdateLocalNotifications()
    {
        string? folder = _settings()?.DataFolder;
        if (string.IsNullOrEmpty(folder))
        {
            if (!_notificationServiceLogged)
                Log.Info("#GameManager - No data folder; no reminders are scheduled");
            _notificationServiceLogged = true;
            return;
        }
        LocalNotification.Initialize(folder);
        ShowDueNotifications(atStart: true);
        LocalNotification.ClearNotifications();
        LocalNotification.SendNotification(ReminderNotificationId, ReminderDelayMs, "Crashmoor", Text("notification_reminder_day"),
            s_notificationColor, true, true, true, "", "", LocalNotification.DEFAULT_CHANNEL, null);
        LocalNotification.SendNotification(SecondReminderNotificationId, SecondReminderDelayMs, "Crashmoor", Text("notification_reminder_days"),
            s_notificationColor, true, true, true, "", "", LocalNotification.DEFAULT_CHANNEL, null);
        _stopRoutine(_notificationWatch);
        _notificationWatch = _startRoutine(WatchNotifications());
    }

    IEnumerator WatchNotifications()
    {
        while (true)
        {
            yield return s_twoRealSeconds;
            ShowDueNotifications(atStart: false);
        }
    }

    /// <summary>Queues a banner for each notification due now, with its actions as buttons.</summary>
    public void ShowDueNotifications() => ShowDueNotifications(atStart: false);

    public const string OpenShopAction = "OpenShop";
    public const string OpenShopActionId = "open_shop";

    bool _openShopWhenMenuShows;

    /// <summary>The action the shop's free-item notifications carry: to the shop.</summary>
    public LocalNotification.Action OpenShopNotificationAction =>
        new(OpenShopActionId, Text("notification_action_open_shop"), "", true, _ownerName(), OpenShopAction);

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
        _world().LoadScene(ShopSceneName);
    }

    public const string ShopSceneName = "Shop";

    /// <summary>
    /// The due notifications: one that came due while the game was closed runs its actions, as a
    /// phone opened by it would; one due while the game runs shows its banner with a button per action.
    /// </summary>
    public void ShowDueNotifications(bool atStart)
    {
        TryOpenShopFromNotification();
        IReadOnlyList<LocalNotification.Scheduled> due = LocalNotification.TakeDue(DateTime.UtcNow);
        foreach (LocalNotification.Scheduled notification in due)
        {
            if (atStart && notification.IntentData != null)
                LocalNotification.CheckActions(_world(), notification.IntentData);
            IReadOnlyList<LocalNotification.AndroidNotificationAction> actions = atStart ? [] : LocalNotification.ReadActions(notification.IntentData);
            if (Presenters.Banners is { } banners)
                banners.ShowNotification(notification.Title, notification.Message, actions, action => LocalNotification.RunAction(_world(), action));
        }
    }

    // A text of the player's language; the key itself while no localization runs.
    static string Text(string key) => LocalizationManager.Instance?.GetString(key) ?? key;
}

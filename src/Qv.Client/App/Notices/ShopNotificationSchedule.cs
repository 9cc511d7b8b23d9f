using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine.Rendering;
using Qv.Engine.Storage;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.App.Notices;

/// <summary>
/// The notices of the shops' free items: one for each that asks for it, when its cooldown ends. The
/// lifetime manager makes one and holds it.
/// </summary>
public sealed class ShopNotificationSchedule
{
    public const string ShopNotificationsKey = "QV.shop_notifications";
    // Clear of the come-back reminders (0, 1) and the quest notice (28450).
    public const int FirstShopNotificationId = 1000;

    readonly Func<SettingsStore?> _settings;
    readonly Func<LocalNotification.Action> _openShopAction;

    /// <param name="settings">Where the scheduled ids are kept, so the next schedule cancels them.</param>
    /// <param name="openShopAction">The button each notice carries: to the shop.</param>
    public ShopNotificationSchedule(Func<SettingsStore?> settings, Func<LocalNotification.Action> openShopAction)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(openShopAction);
        _settings = settings;
        _openShopAction = openShopAction;
    }

    static readonly Color s_shopNotificationColor = new(230 / 255f, 120 / 255f, 20 / 255f);

    /// <summary>
    /// Cancels the shop notifications scheduled before and schedules one for each free item of an enabled
    /// shop with free purchases that asks for it, when its cooldown ends; items already claimable get none.
    /// </summary>
    public void SetupShopNotifications()
    {
        SettingsStore? settings = _settings();
        foreach (int id in RecordedShopNotificationIds(settings))
            LocalNotification.CancelNotification(id);
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            settings?.DeleteKey(ShopNotificationsKey);
            return;
        }
        var scheduled = new List<int>();
        foreach ((IShopItem item, MetaDuration wait) in ShopItemsComingRound(player))
        {
            int id = FirstShopNotificationId + scheduled.Count;
            LogicShopItemInfo? row = item as LogicShopItemInfo;
            string title = Text(row?.NotificationLocalizationTitleKey is { Length: > 0 } t ? t : "notification_shop_free_title");
            string message = Text(row?.NotificationLocalizationKey is { Length: > 0 } m ? m : "notification_shop_free_item");
            LocalNotification.SendNotification(id, wait.Milliseconds, title, message, s_shopNotificationColor, true, true, true, "", "",
                LocalNotification.DEFAULT_CHANNEL, null);
            LocalNotification.SetActions(id, [_openShopAction()]);
            scheduled.Add(id);
        }
        if (settings == null)
            return;
        settings.SetString(ShopNotificationsKey, string.Join(",", scheduled.Select(i => i.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>Free items that ask to be announced and are still cooling down, with the time left.</summary>
    public static List<(IShopItem Item, MetaDuration Wait)> ShopItemsComingRound(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var found = new List<(IShopItem, MetaDuration)>();
        PlayerInAppModel inApps = player.InApps;
        foreach (LogicShopId shopId in player.GameConfig.ShopSettings.EnabledShopIds ?? [])
        {
            if (inApps.ShopStates == null || !inApps.ShopStates.TryGetValue(shopId, out LogicShopState? shop) || !shop.FreePurchasesEnabled
                || !inApps.TryGetShopItems(player, shopId, out List<IShopItem> items))
            {
                continue;
            }
            foreach (IShopItem item in items)
            {
                if (item.GetFreePurchaseType() == ShopItemFreePurchaseType.None || !item.GetNotificationWhenClaimable()
                    || item.GetShopItemId() is not { } itemId || inApps.ShopItemStates == null
                    || !inApps.ShopItemStates.TryGetValue(itemId, out LogicShopItemState? state))
                {
                    continue;
                }
                MetaTime ready = state.FreePurchaseClaimedTime + item.GetFreePurchaseCooldown();
                if (ready > player.CurrentTime)
                    found.Add((item, ready - player.CurrentTime));
            }
        }
        return found;
    }

    static IEnumerable<int> RecordedShopNotificationIds(SettingsStore? settings)
    {
        foreach (string part in (settings?.GetString(ShopNotificationsKey) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                yield return id;
        }
    }

    // A text of the player's language; the key itself while no localization runs.
    static string Text(string key) => LocalizationManager.Instance?.GetString(key) ?? key;
}

using Qv.Client.App.Notices;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.App;

public sealed partial class GameManager
{
    public const string ShopNotificationsKey = ShopNotificationSchedule.ShopNotificationsKey;
    public const int FirstShopNotificationId = ShopNotificationSchedule.FirstShopNotificationId;

    ShopNotificationSchedule? _shopNotifications;

    /// <summary>The notices of the shops' free items, made with the manager.</summary>
    public ShopNotificationSchedule ShopNotifications => _shopNotifications ??= new ShopNotificationSchedule(() => Settings, () => OpenShopNotificationAction);

    public void SetupShopNotifications() => ShopNotifications.SetupShopNotifications();

    /// <summary>After a claim of <paramref name="item"/>: schedules its notice again when it asks to be announced.</summary>
    public static void RearmShopNotificationsFor(IShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.GetNotificationWhenClaimable())
            Instance?.SetupShopNotifications();
    }

    public static List<(IShopItem Item, MetaDuration Wait)> ShopItemsComingRound(PlayerModel player) => ShopNotificationSchedule.ShopItemsComingRound(player);
}

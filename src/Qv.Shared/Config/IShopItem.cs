using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>What a kiosk lists: a configured item, a generated item or a shop offer.</summary>
public interface IShopItem
{
    LogicShopItemId? GetShopItemId();
    InAppProductInfo? GetInAppProduct();
    ShopItemFreePurchaseType GetFreePurchaseType();
    MetaDuration GetFreePurchaseCooldown();
    bool GetFreePurchaseRequiresAd();
    int GetStock();

    /// <summary>Whether the player is told when the item's free claim comes round again.</summary>
    bool GetNotificationWhenClaimable() => false;
}

using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

public sealed partial class LogicShopItemInfo : IShopItem
{
    public MetaDuration FreePurchaseCooldown => MetaDuration.FromMinutes(FreePurchaseCooldownMinutes);

    public LogicShopItemId? GetShopItemId() => ShopItemId;
    public InAppProductInfo? GetInAppProduct() => InAppProduct?.MaybeRef;
    public ShopItemFreePurchaseType GetFreePurchaseType() => FreePurchaseType;
    public MetaDuration GetFreePurchaseCooldown() => FreePurchaseCooldown;
    public bool GetFreePurchaseRequiresAd() => FreePurchaseRequiresAd;
    public int GetStock() => Stock;
    public bool GetNotificationWhenClaimable() => NotificationWhenClaimable;

    /// <summary>Whether the override stands in for this item: until bought once, or until this item's stock of it is bought.</summary>
    public bool IsOverrideItemValid(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (OverrideItemId == null)
            return false;
        if (player.InApps.ShopItemStates == null || !player.InApps.ShopItemStates.TryGetValue(OverrideItemId, out LogicShopItemState? state))
            return true;
        return OverrideType switch
        {
            ShopItemOverrideType.OneTime => state.BoughtCount < 1,
            ShopItemOverrideType.UntilNoStock => state.BoughtCount < Stock,
            _ => false,
        };
    }

    /// <summary>
    /// This item (when asked) and the chain of its overrides, stopping at an empty id or an id without
    /// a row. A chain that comes back to an item already listed stops there, so a looping
    /// configuration cannot hang the walk.
    /// </summary>
    public List<LogicShopItemInfo> GetOverrideItemsRecursive(PlayerModel player, bool includeSelf)
    {
        ArgumentNullException.ThrowIfNull(player);
        var chain = new List<LogicShopItemInfo>();
        if (includeSelf)
            chain.Add(this);
        LogicShopItemInfo current = this;
        while (current.OverrideItemId != null
            && player.GameConfig.ShopItemInfos.TryGetValue(current.OverrideItemId, out LogicShopItemInfo? next)
            && next != this && !chain.Contains(next))
        {
            chain.Add(next);
            current = next;
        }
        return chain;
    }
}

public sealed partial class LogicShopRefreshInfo
{
    public MetaDuration RefreshDuration => MetaDuration.FromMinutes(RefreshDurationMinutes);
    public MetaDuration AdRefreshCooldownDuration => MetaDuration.FromMinutes(AdRefreshCooldownMinutes);

    /// <summary>The price of the next paid refresh: the base cost plus the cumulative cost per refresh bought this period; null without a base product.</summary>
    public InAppProductInfo? GenerateRefreshTotalCostInAppProduct(LogicShopState shopState)
    {
        ArgumentNullException.ThrowIfNull(shopState);
        InAppProductInfo? baseProduct = RefreshBaseCostProduct?.MaybeRef;
        if (baseProduct == null)
            return null;
        int cost = baseProduct.Cost;
        InAppProductInfo? cumulative = RefreshCumulativeCostProduct?.MaybeRef;
        if (cumulative != null)
            cost = (int)Math.Clamp(cost + (long)shopState.NumRefreshesBought * cumulative.Cost, int.MinValue, int.MaxValue);
        string id = string.Format("refreshshop_{0}", ShopId);
        return new InAppProductInfo
        {
            ProductId = InAppProductId.FromString(id),
            Name = id,
            Type = InAppProductType.Consumable,
            InAppCurrencyType = baseProduct.InAppCurrencyType,
            Cost = cost,
            Price = F64.FromInt(cost),
        };
    }
}

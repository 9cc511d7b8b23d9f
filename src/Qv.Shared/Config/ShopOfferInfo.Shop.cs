using Qv.Shared.Values;

namespace Qv.Shared.Config;

// An offer stands in a shop's list beside configured items; it is bought with its own product, never for free.
public sealed partial class ShopOfferInfo : IShopItem
{
    private LogicShopItemId? _shopItemId;

    public LogicShopItemId? GetShopItemId() => OfferId is null ? null : _shopItemId ??= LogicShopItemId.FromString(OfferId.ToString());
    public InAppProductInfo? GetInAppProduct() => InAppProduct?.MaybeRef;
    public ShopItemFreePurchaseType GetFreePurchaseType() => ShopItemFreePurchaseType.None;
    public MetaDuration GetFreePurchaseCooldown() => MetaDuration.Zero;
    public bool GetFreePurchaseRequiresAd() => true;
    public int GetStock() => 0;
}

using Qv.Client.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>One offer of the offer list, and the tab that shows it while it is in view.</summary>
public sealed class OfferDynamicItem : DynamicItem
{
    readonly ShopOfferInfo _offerInfo;
    ShopOfferEntry? _component;

    public OfferDynamicItem(DynamicScrollListBase list, IItemClass itemClass, ShopOfferInfo offer, ShopOfferId source, long sortPriority)
        : base(list, itemClass, source, sortPriority)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _offerInfo = offer;
    }

    public ShopOfferInfo Offer => _offerInfo;

    /// <summary>The tab showing this offer; null while scrolled out or once its view went to another offer.</summary>
    public ShopOfferEntry? Component =>
        _component is { IsDestroyed: false } entry && isVisible && ReferenceEquals(instance?.Object, entry.Object) ? entry : null;

    public void Configure(ShopOfferEntry entry, OfferShopDynamicList list, OfferKioskShop? page)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _component = entry;
        entry.Setup(_offerInfo, list, this, page);
    }
}

using Qv.Client.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>How the offer list makes and fills its tabs; a tab that collapses or grows has the list re-placed.</summary>
public sealed class OfferItemClass : ItemClass<ShopOfferId, ShopOfferEntry>
{
    public Action? CollapseCallback;
}

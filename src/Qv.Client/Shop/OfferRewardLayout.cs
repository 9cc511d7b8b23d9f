using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>The reward area of an offer screen: shows one offer's rewards, replacing what it showed before.</summary>
public abstract class OfferRewardLayout : Component
{
    /// <summary>Clears the old rewards and shows the offer's.</summary>
    public void Set(ShopOfferInfo offerInfo)
    {
        ArgumentNullException.ThrowIfNull(offerInfo);
        Clear();
        Refresh(offerInfo);
    }

    protected abstract void Refresh(ShopOfferInfo offerInfo);

    public abstract void Clear();
}

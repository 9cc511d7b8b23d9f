using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>
/// Content chosen when a purchase is prepared rather than fixed by the product's row (a shop
/// offer's rewards): kept pending per product until the purchase is granted.
/// </summary>
[MetaSerializable]
public abstract partial class DynamicPurchaseContent
{
    /// <summary>The rewards the purchase grants, consumed in list order.</summary>
    public abstract IReadOnlyList<PlayerReward> PurchaseRewards { get; }

    /// <summary>Runs once when the purchase is granted, before its rewards are consumed.</summary>
    public virtual void OnPurchased(PlayerModel player)
    {
    }
}

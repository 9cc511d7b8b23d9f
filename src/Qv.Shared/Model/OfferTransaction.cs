using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>A purchase the game started and has not granted yet: what is bought, through which offer, and what it grants.</summary>
[MetaSerializable]
public sealed partial class OfferTransaction
{
    [MetaMember(1)] public InAppProductId? ProductId;

    /// <summary>The generic offer it was bought through; null for a plain product.</summary>
    [MetaMember(2)] public GenericOfferId? GenericOfferId;

    /// <summary>The reward row to grant; null for products whose content is chosen at purchase time.</summary>
    [MetaMember(3)] public RewardId? RewardId;

    [MetaMember(4)] public MetaTime PurchaseStartedTime;

    /// <summary>Always written false by the game; carried for the backend.</summary>
    [MetaMember(5)] public bool IsValidated;

    public OfferTransaction()
    {
    }

    public OfferTransaction(InAppProductId? productId, GenericOfferId? genericOfferId, RewardId? rewardId, MetaTime purchaseStartedTime)
    {
        ProductId = productId;
        GenericOfferId = genericOfferId;
        RewardId = rewardId;
        PurchaseStartedTime = purchaseStartedTime;
    }

    /// <summary>Same product, offer, reward and start time: the same purchase.</summary>
    public bool IsSamePurchase(OfferTransaction? other) =>
        other != null && Equals(ProductId, other.ProductId) && Equals(GenericOfferId, other.GenericOfferId)
        && Equals(RewardId, other.RewardId) && PurchaseStartedTime == other.PurchaseStartedTime;
}

using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>
/// One real-money purchase as the backend's purchase flow records it: the transaction (our
/// server's order id), the product, when it was paid, its reference price, the game's offer
/// transaction, and the content it carried or resolved to once claimed.
/// </summary>
[MetaSerializable]
public sealed partial class InAppPurchaseEvent
{
    [MetaMember(1)] public string? TransactionId;
    [MetaMember(2)] public InAppProductId? ProductId;
    [MetaMember(3)] public MetaTime PurchaseTime;

    /// <summary>The product's price when it was paid, in the store's currency.</summary>
    [MetaMember(4)] public F64 ReferencePrice;

    /// <summary>Content chosen when the purchase was prepared; null for products with fixed rewards.</summary>
    [MetaMember(5)] public DynamicPurchaseContent? DynamicContent;

    /// <summary>What the claim granted; null until claimed, or when it granted nothing.</summary>
    [MetaMember(6)] public List<PlayerReward>? ResolvedContent;

    [MetaMember(12)] public OfferTransaction? OfferTransaction;
}

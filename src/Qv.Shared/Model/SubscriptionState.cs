using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>One store subscription of the player: the product, until when it runs and whether it is expected to renew.</summary>
[MetaSerializable]
public sealed partial class SubscriptionState
{
    [MetaMember(1)] public InAppProductId? ProductId;
    [MetaMember(2)] public MetaTime ExpirationTime;
    [MetaMember(3)] public SubscriptionRenewalStatus RenewalStatus;

    public SubscriptionState()
    {
    }

    public SubscriptionState(InAppProductId productId, MetaTime expirationTime, SubscriptionRenewalStatus renewalStatus)
    {
        ProductId = productId;
        ExpirationTime = expirationTime;
        RenewalStatus = renewalStatus;
    }
}

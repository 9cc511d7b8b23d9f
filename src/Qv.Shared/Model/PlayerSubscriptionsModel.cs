using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>The player's store subscriptions, one state per product, in the order they were first bought.</summary>
[MetaSerializable]
public sealed partial class PlayerSubscriptionsModel
{
    [MetaMember(1)] public List<SubscriptionState>? Subscriptions = [];

    /// <summary>
    /// Records a paid period: a product bought again takes the new expiry and status in its
    /// existing place, so renewals keep the order of first purchase.
    /// </summary>
    public void AddOrUpdate(SubscriptionState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Subscriptions ??= [];
        foreach (SubscriptionState existing in Subscriptions)
        {
            if (Equals(existing.ProductId, state.ProductId))
            {
                existing.ExpirationTime = state.ExpirationTime;
                existing.RenewalStatus = state.RenewalStatus;
                return;
            }
        }
        Subscriptions.Add(new SubscriptionState(state.ProductId!, state.ExpirationTime, state.RenewalStatus));
    }

    /// <summary>The first subscription (in stored order) that runs past <paramref name="now"/>, or null.</summary>
    public SubscriptionState? FirstActive(MetaTime now)
    {
        if (Subscriptions == null)
            return null;
        foreach (SubscriptionState state in Subscriptions)
        {
            if (state.ExpirationTime > now)
                return state;
        }
        return null;
    }
}

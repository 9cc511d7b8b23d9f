using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// The server's word that a store subscription the player holds changed its expiry or renewal
/// status (an operator's command stands in for the store's notice). Only a subscription already
/// recorded is changed. Issued by the server only.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerSetSubscriptionState)]
public sealed partial class PlayerSetSubscriptionState : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public SubscriptionState? Subscription;

    public PlayerSetSubscriptionState()
    {
    }

    public PlayerSetSubscriptionState(SubscriptionState subscription)
    {
        Subscription = subscription;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Subscription?.ProductId == null
            || player.IAPSubscriptions?.Subscriptions?.Exists(s => Equals(s.ProductId, Subscription.ProductId)) != true)
            return MetaActionResult.InvalidInAppProductId;
        if (commit)
            player.IAPSubscriptions.AddOrUpdate(Subscription);
        return ActionResult.Success;
    }
}

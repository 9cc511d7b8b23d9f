using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Our server's word that a subscription period was paid: the purchase is claimed (its reward
/// granted, the player's pending transaction for it finished), the subscription recorded with the
/// expiry the server set, and the game's subscription reaction runs. Issued by the server only.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimSubscriptionPurchase)]
public sealed partial class PlayerClaimSubscriptionPurchase : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public InAppPurchaseEvent? Purchase;
    [MetaMember(2)] public SubscriptionState? Subscription;

    public PlayerClaimSubscriptionPurchase()
    {
    }

    public PlayerClaimSubscriptionPurchase(InAppPurchaseEvent purchase, SubscriptionState subscription)
    {
        Purchase = purchase;
        Subscription = subscription;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Purchase?.ProductId == null || !player.GameConfig.TryGetInAppProductInfo(Purchase.ProductId, out InAppProductInfo? product))
            return MetaActionResult.InvalidInAppProductId;
        if (product.Type != InAppProductType.Subscription || Subscription == null || !Equals(Subscription.ProductId, Purchase.ProductId))
            return MetaActionResult.InvalidInAppPurchaseEvent;
        if (!commit)
            return ActionResult.Success;
        if (player.InApps.GetPendingOfferTransaction(product.ProductId) is { } pending)
            player.InApps.RemovePendingOfferTransaction(pending);
        player.ClaimSubscriptionPurchase(Purchase, product, Subscription);
        return ActionResult.Success;
    }
}

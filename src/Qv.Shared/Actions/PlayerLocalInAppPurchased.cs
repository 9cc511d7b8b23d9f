/*
 * Delivers a paid product by one of two routes, chosen by whether the product has dynamic content.
 * Execute first settles what would be granted, either a configured reward or content already
 * waiting in the player model, and refuses if it finds neither. Only then does a commit hand it
 * over and notify the client listener.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Grants a product the player has paid for: the reward of the transaction passed in (the newest
/// pending transaction of the product is removed), or the content prepared for the product.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerLocalInAppPurchased)]
public sealed partial class PlayerLocalInAppPurchased : PlayerAction
{
    [MetaMember(1)] public InAppProductId? ProductId;
    [MetaMember(2)] public OfferTransaction? OfferTransaction;

    public PlayerLocalInAppPurchased()
    {
    }

    public PlayerLocalInAppPurchased(InAppProductId productId, OfferTransaction? offerTransaction)
    {
        ProductId = productId;
        OfferTransaction = offerTransaction;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        if (ProductId == null || !config.TryGetInAppProductInfo(ProductId, out InAppProductInfo? product))
        {
            player.Log.Warning($"InAppProductId {ProductId} does not exist in SharedGameConfig.InAppProduct, state: {(OfferTransaction == null ? "NoTransaction" : "Pending")}");
            return MetaActionResult.InvalidInAppProductId;
        }
        RewardData? reward = null;
        // The transaction's product id takes precedence when looking up prepared content; the
        // action's own id serves when there is no transaction.
        InAppProductId contentProductId = OfferTransaction?.ProductId ?? ProductId;
        if (!product.HasDynamicContent)
        {
            // A product without dynamic content needs a transaction whose reward id the
            // configuration knows, so past this check its reward is never null.
            if (OfferTransaction?.RewardId is not { } rewardId || !config.RewardData.TryGetValue(rewardId, out reward))
            {
                player.Log.Warning("Invalid RewardId");
                return MetaActionResult.InvalidInAppPurchaseEvent;
            }
        }
        else if (player.PendingDynamicPurchaseContents?.ContainsKey(contentProductId) != true)
        {
            return ActionResult.NoPendingDynamicPurchaseContent;
        }
        if (!commit)
            return ActionResult.Success;

        // A null reward here means dynamic content, because a failed reward lookup has already
        // returned.
        if (reward != null)
        {
            // No pending transaction: the grant already happened, or was never started here.
            if (player.InApps.GetPendingOfferTransaction(ProductId) is { } pending)
            {
                // Taking the pending transaction away is what stops a repeat: with none left,
                // running the action again skips the claim.
                player.InApps.RemovePendingOfferTransaction(pending);
                player.ClaimRewardData(reward, InAppCurrencyType.RealWorldCurrency, product.Cost, $"iap_{ProductId}");
            }
        }
        else
        {
            InAppPurchaseHelpers.GrantDynamicContent(player, contentProductId);
        }
        // Reached on both routes, even when no pending transaction was found and no reward was
        // claimed.
        player.ClientListener.OnIAPClaimed(product);
        return ActionResult.Success;
    }
}

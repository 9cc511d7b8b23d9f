/*
 * Gives the player a configured product's reward from the server: the id is looked up, an unknown
 * one is refused, and on commit the reward goes through ClaimRewardData.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>A product the server gives the player (an operator's gift): its reward is granted as if it had been bought.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.GiftPlayerInAppPurchaseAction)]
public sealed partial class GiftPlayerInAppPurchaseAction : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public InAppProductId? InAppProductIdentifier;

    public GiftPlayerInAppPurchaseAction()
    {
    }

    public GiftPlayerInAppPurchaseAction(InAppProductId productId)
    {
        InAppProductIdentifier = productId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // A null id and an id missing from the config end the same way, with a warning and
        // InvalidInAppProductId, in a dry run too.
        if (InAppProductIdentifier == null || !player.GameConfig.TryGetInAppProductInfo(InAppProductIdentifier, out InAppProductInfo? product))
        {
            player.Log.Warning($"ProductId {InAppProductIdentifier} doesn't exist in GameConfig");
            return MetaActionResult.InvalidInAppProductId;
        }
        if (!commit)
            return ActionResult.Success;
        // A product without a resolvable reward grants nothing and logs nothing, yet the action
        // succeeds.
        if (product.Rewards?.MaybeRef is { } reward)
        {
            player.Log.Information($"Gifting IAP {InAppProductIdentifier}, With rewards {reward.RewardId}");
            // The claim carries the product's cost as real-world currency; the giftiap_ prefix in
            // the source marks it as a gift.
            player.ClaimRewardData(reward, InAppCurrencyType.RealWorldCurrency, product.Cost, $"giftiap_{InAppProductIdentifier}");
        }
        return ActionResult.Success;
    }
}

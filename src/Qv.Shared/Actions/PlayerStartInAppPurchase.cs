using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Records that the player is about to pay for a product (through a generic offer, or none): the
/// transaction waits in the model, with the reward it will grant, until the payment succeeds.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerStartInAppPurchase)]
public sealed partial class PlayerStartInAppPurchase : PlayerAction
{
    /// <summary>The product id as text.</summary>
    [MetaMember(1)] public string? SKU;
    [MetaMember(2)] public GenericOfferId? OfferId;

    public PlayerStartInAppPurchase()
    {
    }

    public PlayerStartInAppPurchase(string sku, GenericOfferId? offerId)
    {
        SKU = sku;
        OfferId = offerId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        // A transaction for something the configuration cannot price or grant would wait forever.
        // Product ids are ASCII: any other text names no product, and the id type refuses to hold it.
        if (string.IsNullOrEmpty(SKU) || !ClientInputLimits.IsWithin(SKU, ClientInputLimits.MaxIdLength) || !System.Text.Ascii.IsValid(SKU))
            return MetaActionResult.InvalidInAppProductId;
        InAppProductId? productId = InAppProductId.FromString(SKU);
        if (productId == null || !config.TryGetInAppProductInfo(productId, out InAppProductInfo? product))
            return MetaActionResult.InvalidInAppProductId;
        LogicGenericOfferInfo? offer = null;
        if (OfferId != null && !config.GenericOffers.TryGetValue(OfferId, out offer))
            return MetaActionResult.InvalidInAppProductId;
        if (!commit)
            return ActionResult.Success;

        RewardId? rewardId = offer != null
            ? offer.Rewards?.KeyObject as RewardId
            : product.HasDynamicContent ? null : product.Rewards?.KeyObject as RewardId;
        player.InApps.AddPendingOfferTransaction(new OfferTransaction(productId, OfferId, rewardId, player.CurrentTime));
        return ActionResult.Success;
    }
}

/*
 * Sells a rift-ticket refill whose gem price rises with the number already bought. Execute works
 * out the price from two config products and the refill counter in the inventory, checks currency
 * and balance, and on commit takes the gems, raises the counter and claims the reward. The counter
 * feeds the next price, so it must change only on commit.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Buys a rift-ticket refill for gems; every refill bought this season costs the cumulative product's price more.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicRiftTicketRefillAction)]
public sealed partial class LogicRiftTicketRefillAction : PlayerAction
{
    [MetaMember(1)] public InAppProductId? ProductId;

    private const string RefillSink = "legacy_currency_iap";
    private static readonly InAppProductId CumulativeProductId = InAppProductId.FromString("sku_rift_rider_ticket_refill_cumulative")!;

    public LogicRiftTicketRefillAction()
    {
    }

    public LogicRiftTicketRefillAction(InAppProductId productId)
    {
        ProductId = productId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        if (ProductId == null || !config.InAppProductData.TryGetValue(ProductId, out InAppProductInfo? product))
            return MetaActionResult.InvalidInAppProductId;
        PlayerInventoryModel inventory = player.Inventory;
        // Read without a fallback, even for a free refill, so the config has to contain this
        // product.
        InAppProductInfo cumulative = config.InAppProductData[CumulativeProductId];
        // With a base cost of 50, a cumulative cost of 10 and 3 refills bought, the price is 50 +
        // 10 * 3 = 80. The multiplication runs in 64 bits and the result is capped at
        // int.MaxValue, so a large counter cannot wrap the price to a negative number that any
        // balance would cover.
        int cost = (int)Math.Min(product.Cost + (long)cumulative.Cost * inventory.NumberOfRiftTicketRefillsBought, int.MaxValue);
        bool free = product.InAppCurrencyType == InAppCurrencyType.Free;
        if (!free && product.InAppCurrencyType != InAppCurrencyType.Gems)
            return ActionResult.NotSupportedCurrency;
        if (!free && inventory.NumGems < cost)
            return ActionResult.NotEnoughGems;
        if (!commit)
            return ActionResult.Success;

        // A free refill neither takes gems nor raises the counter, so it does not make the next
        // paid one dearer.
        if (!free)
        {
            inventory.TakeGems(player, cost, RefillSink);
            inventory.NumberOfRiftTicketRefillsBought++;
        }
        RewardData? reward = product.Rewards?.MaybeRef;
        if (reward != null)
        {
            player.ClaimRewardData(reward, product.InAppCurrencyType, cost, string.Format("igp_{0}", product.ProductId));
            player.ClientListener.OnInGamePurchase(
            [
                new("inventory_unlock", reward.GetUnlockedRewardsString()),
                new("currency_source", reward.GetCurrencySourceString()),
                new("purchase_id", product.ProductId?.ToString() ?? ""),
                new("currency_sink", product.GetAnalyticsSinkString()),
            ]);
        }
        return ActionResult.Success;
    }
}

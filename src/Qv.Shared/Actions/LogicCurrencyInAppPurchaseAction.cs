using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Buys a product priced in game currency (gems, coins, rift bolts, or free): the price is taken and the product's reward granted.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicCurrencyInAppPurchaseAction)]
public sealed partial class LogicCurrencyInAppPurchaseAction : PlayerAction
{
    private const string SpendSource = "legacy_currency_iap";

    [MetaMember(1)] public InAppProductId? ProductId;

    public LogicCurrencyInAppPurchaseAction()
    {
    }

    public LogicCurrencyInAppPurchaseAction(InAppProductId productId)
    {
        ProductId = productId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (ProductId == null || !player.GameConfig.TryGetInAppProductInfo(ProductId, out InAppProductInfo? product))
            return MetaActionResult.InvalidInAppProductId;
        if (product.HasDynamicContent && player.PendingDynamicPurchaseContents?.ContainsKey(ProductId) != true)
            return ActionResult.NoPendingDynamicPurchaseContent;
        PlayerInventoryModel inventory = player.Inventory;
        MetaActionResult? priceFailure = product.InAppCurrencyType switch
        {
            InAppCurrencyType.Gems => inventory.NumGems < product.Cost ? ActionResult.NotEnoughGems : null,
            InAppCurrencyType.Coins => inventory.NumCoins < product.Cost ? ActionResult.NotEnoughCoins : null,
            InAppCurrencyType.RiftBolts => inventory.NumRiftBolts < product.Cost ? ActionResult.NotEnoughRiftBolts : null,
            InAppCurrencyType.Free => null,
            _ => ActionResult.NotSupportedCurrency,
        };
        if (priceFailure != null)
            return priceFailure;
        if (!commit)
            return ActionResult.Success;

        switch (product.InAppCurrencyType)
        {
            case InAppCurrencyType.Gems:
                inventory.TakeGems(player, product.Cost, SpendSource);
                break;
            case InAppCurrencyType.Coins:
                inventory.TakeCoins(player, product.Cost, SpendSource);
                break;
            case InAppCurrencyType.RiftBolts:
                inventory.TakeRiftBolts(player, product.Cost, SpendSource);
                break;
        }
        if (product.HasDynamicContent)
        {
            InAppPurchaseHelpers.GrantDynamicContent(player, ProductId);
            return ActionResult.Success;
        }
        RewardData? reward = product.Rewards?.MaybeRef;
        if (reward != null)
            player.ClaimRewardData(reward, product.InAppCurrencyType, product.Cost, $"igp_{ProductId}");
        player.ClientListener.OnInGamePurchase(InAppPurchaseHelpers.InGamePurchasePayload(reward, product));
        return ActionResult.Success;
    }
}

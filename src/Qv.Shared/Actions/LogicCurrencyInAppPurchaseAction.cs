/*
 * Sells one product for in-game currency in two phases: checks that change nothing, then, only
 * when commit is true, payment followed by the grant. Execute looks up the product in the player's
 * config, refuses it if its dynamic content was not prepared or OwnedItemFailure finds something
 * already owned, and then compares the price with the balance. From there the path splits: dynamic
 * products are granted through InAppPurchaseHelpers, fixed ones through ClaimRewardData and a
 * client notification. Every refusal has to come before the commit check, because nothing after it
 * can report a failure.
 */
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
        // A missing dictionary counts the same as a missing entry: the comparison with true turns
        // null into a refusal. Without this check the price would be taken with no prepared
        // content to grant.
        if (product.HasDynamicContent && player.PendingDynamicPurchaseContents?.ContainsKey(ProductId) != true)
            return ActionResult.NoPendingDynamicPurchaseContent;
        PlayerInventoryModel inventory = player.Inventory;
        // Runs before the price check, so a player who owns the item and is also short of gems is
        // told about the item. Products with dynamic content skip it, since what they grant is not
        // in Rewards.
        if (!product.HasDynamicContent && product.Rewards?.MaybeRef is { } sold && OwnedItemFailure(inventory, product, sold) is { } owned)
            return owned;
        // Null means the price can be paid. A balance equal to the cost is enough: with a cost of
        // 100, 100 gems pass and 99 give NotEnoughGems. A currency outside the four listed fails
        // here, so the payment switch below needs no default case.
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

        // Free has no case because nothing is taken for it.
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
        // Also reached when the reward is null, so InGamePurchasePayload receives a null reward in
        // that case.
        player.ClientListener.OnInGamePurchase(InAppPurchaseHelpers.InGamePurchasePayload(reward, product));
        return ActionResult.Success;
    }

    /// <summary>
    /// An item the player already owns is not sold again: the grant would give nothing for the price
    /// (an owned helmet or arena), or a second copy of a one-time product (a car sold as its parts).
    /// </summary>
    static MetaActionResult? OwnedItemFailure(PlayerInventoryModel inventory, InAppProductInfo product, RewardData reward)
    {
        // One owned car refuses the whole bundle: with cars A and B on sale and only B owned,
        // neither is sold. A null list counts as empty, here and in the loops below.
        foreach (LogicCarId car in reward.Cars ?? [])
        {
            if (inventory.IsCarUnlocked(car))
                return ActionResult.CarIsAlreadyUnlocked;
        }
        // Parts of an owned car block only a one-time product; a product of another type may sell
        // parts for a car the player already has.
        if (product.Type == InAppProductType.NonConsumable)
        {
            foreach (Model.LogicCarPartsInfo parts in reward.CarParts ?? [])
            {
                if (parts.CarId != null && inventory.IsCarUnlocked(parts.CarId))
                    return ActionResult.CarIsAlreadyUnlocked;
            }
        }
        foreach (LogicHelmetId helmet in reward.Helmets ?? [])
        {
            if (inventory.IsHelmetUnlocked(helmet))
                return ActionResult.HelmetIsAlreadyUnlocked;
        }
        foreach (LogicArenaId arena in reward.Arenas ?? [])
        {
            if (inventory.IsArenaUnlocked(arena))
                return ActionResult.ArenaIsAlreadyUnlocked;
        }
        return null;
    }
}

using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Actions;

public static class PlayerActionHelpers
{
    /// <summary>
    /// Checks and, on commit, takes the in-game price of a product from the balance its currency
    /// names. Free and ad products cost nothing; real money and unknown currencies are refused,
    /// since no in-game balance can pay them. <paramref name="source"/> names the spend for analytics.
    /// </summary>
    public static MetaActionResult BuyInAppProduct(PlayerModel player, InAppProductInfo inAppProduct, bool commit, string source)
    {
        PlayerInventoryModel inventory = player.Inventory;
        return inAppProduct.InAppCurrencyType switch
        {
            InAppCurrencyType.Gems => Pay(player, inventory.NumGems, ActionResult.NotEnoughGems, inventory.TakeGems),
            InAppCurrencyType.Free or InAppCurrencyType.Ad => ActionResult.Success,
            InAppCurrencyType.Coins => Pay(player, inventory.NumCoins, ActionResult.NotEnoughCoins, inventory.TakeCoins),
            InAppCurrencyType.Bolts => Pay(player, inventory.NumBolts, ActionResult.NotEnoughBolts, inventory.TakeBolts),
            InAppCurrencyType.RiftBolts => Pay(player, inventory.NumRiftBolts, ActionResult.NotEnoughRiftBolts, inventory.TakeRiftBolts),
            InAppCurrencyType.Tickets => Pay(player, inventory.NumBasicTickets, ActionResult.NotEnoughBasicTickets, inventory.TakeBasicTickets),
            InAppCurrencyType.RiftTickets => Pay(player, inventory.NumRiftTickets, ActionResult.NotEnoughRiftTickets, inventory.TakeRiftTickets),
            InAppCurrencyType.Wrenches => Pay(player, inventory.NumWrenches, ActionResult.NotEnoughWrenches, inventory.TakeWrenches),
            InAppCurrencyType.Tokens => Pay(player, inventory.NumTokens, ActionResult.NotEnoughTokens, inventory.TakeTokens),
            _ => ActionResult.ShopInvalidCurrencyType,
        };

        MetaActionResult Pay(PlayerModel payer, int balance, MetaActionResult notEnough, Action<PlayerModel, int, string> take)
        {
            if (balance < inAppProduct.Cost)
                return notEnough;
            if (commit)
                take(payer, inAppProduct.Cost, source);
            return ActionResult.Success;
        }
    }
}

using Qv.Client.App;
using Qv.Client.Content;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Garage;

/// <summary>
/// Buying a locked car, helmet or arena from the older carousels: the product of the configuration
/// that sells exactly that item for game currency, bought with the currency purchase action (a dry
/// run first, so a refused purchase sends nothing).
/// </summary>
public static class CarouselPurchase
{
    /// <summary>The products that sell one item each for gems or coins, by the item's kind and content id.</summary>
    public static Dictionary<(ItemType Kind, int Id), InAppProductInfo> Offers(SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var offers = new Dictionary<(ItemType, int), InAppProductInfo>();
        foreach (InAppProductInfo product in config.InAppProductData.Values)
        {
            if (product.ProductId == null || product.HasDynamicContent || product.InAppCurrencyType is not (InAppCurrencyType.Gems or InAppCurrencyType.Coins)
                || product.Rewards?.MaybeRef is not { } reward || SoleItem(reward) is not { } item)
                continue;
            // Two products for one item: the first in the sheet sells it.
            offers.TryAdd(item, product);
        }
        return offers;
    }

    // The one car, helmet or arena a reward holds, when it holds nothing else. A car is sold as parts:
    // any parts open a car whose first level costs none, and the rest count towards its next level.
    static (ItemType, int)? SoleItem(RewardData reward)
    {
        List<LogicRewardType> kinds = reward.GetRewardTypes();
        if (kinds.Count != 1)
            return null;
        return kinds[0] switch
        {
            LogicRewardType.CarParts when reward.CarParts is [{ CarId: { } car, NumParts: > 0 }] && LegacyId.GetFor(car) is int id and > 0 => (ItemType.Car, id),
            LogicRewardType.Helmet when reward.Helmets is [{ } helmet] && LegacyId.GetFor(helmet) is int id and > 0 => (ItemType.Helmet, id),
            LogicRewardType.Arena when reward.Arenas is [{ } arena] && LegacyId.GetFor(arena) is int id and > 0 => (ItemType.Level, id),
            _ => null,
        };
    }

    /// <summary>
    /// Buys <paramref name="product"/>: the purchase is dry-run first and sent only when the model takes
    /// it; the result says why when it does not (too few gems or coins, an unknown product).
    /// </summary>
    public static MetaActionResult Buy(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.ProductId is not { } id)
            return MetaActionResult.InvalidInAppProductId;
        UserStateManager users = UserStateManager.Require();
        var purchase = new LogicCurrencyInAppPurchaseAction(id);
        if (!users.DryExecuteAction(purchase, out MetaActionResult result))
            return result;
        users.ExecuteAction(purchase);
        return ActionResult.Success;
    }
}

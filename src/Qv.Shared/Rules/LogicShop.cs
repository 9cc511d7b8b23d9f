/*
 * Builds the set of items a generator shop shows a player. GenerateShopItems first tries the
 * scripted opening set, and only when that yields nothing does it fill the places one by one with
 * TryGenerateItem. A rolled place draws its price, then its reward kind, and for car parts also a
 * rarity, a roll type and a car, with the price deciding the amount. These draws share one
 * generator, so adding, dropping or moving one shifts all later results. The shop state is only
 * read here: nothing in this class raises NumFirstTimeItemsGenerated.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Rules;

/// <summary>
/// Rolls the items of a generator shop for one player, on the server only. Every draw advances the
/// in-app model's stored shop generator, so the order of draws is part of the rules.
/// </summary>
public static class LogicShop
{
    /// <summary>A new set for the shop; without items when the shop is no generator shop or the player has no state for it.</summary>
    public static LogicShopGeneratorResult GenerateShopItems(PlayerModel player, LogicShopId shopId)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(shopId);
        PlayerInAppModel inApps = player.InApps;
        // Creates and stores the generator on first use, even when the shop is then turned down
        // below.
        var rnd = new ShopRnd(inApps.ShopGeneratorRandom ??= new RandomPCG());
        var result = new LogicShopGeneratorResult { ShopId = shopId };
        SharedGameConfig config = player.GameConfig;
        // This exit comes before any draw and before GeneratedItems is assigned.
        if (!config.ShopInfos.TryGetValue(shopId, out LogicShopInfo? shop)
            || shop.ShopType != LogicShopInfo.ShopContentType.Generator
            || shop.ShopGenerator == null
            || inApps.ShopStates == null
            || !inApps.ShopStates.TryGetValue(shopId, out LogicShopState? state))
        {
            return result;
        }
        // Falls back to a lookup by key when the reference has no resolved target.
        LogicShopGeneratorInfo generator = shop.ShopGenerator.MaybeRef
            ?? config.ShopGeneratorInfos[(LogicShopGeneratorId)shop.ShopGenerator.KeyObject];
        result.GeneratedItems = [];

        // The opening set replaces the rolled one as a whole; the two are never mixed.
        if (TryAddFirstTimeItems(player, shopId, generator, state, result.GeneratedItems))
        {
            result.FirstTimeItems = true;
            player.Log.Information("Got first time items!");
        }
        else
        {
            // The index picks the price band and the item's id. A failed place is not retried: if
            // index 1 fails, the ids end in 0 and 2. The list so far is passed on so that later
            // places can avoid its cars.
            for (int i = 0; i < generator.MaxItemCount; i++)
            {
                LogicGeneratedShopItem? item = TryGenerateItem(player, shopId, generator, rnd, i, result.GeneratedItems);
                if (item != null)
                    result.GeneratedItems.Add(item);
            }
        }
        player.Log.Information(string.Format("Generated {0} out of {1} items", result.GeneratedItems.Count, generator.MaxItemCount));
        return result;
    }

    /// <summary>New, collectable or any car: the last new-car row the player's collectable count reaches decides, with a percent test.</summary>
    public static LogicGachaCarRollType RollNewCar(LogicShopGeneratorId generatorId, ShopRnd rnd, SharedGameConfig gameConfig, int collectableCarCount)
    {
        ArgumentNullException.ThrowIfNull(rnd);
        ArgumentNullException.ThrowIfNull(gameConfig);
        LogicShopGeneratorNewCarChances? last = null;
        // The last match wins, not the highest minimum, so a generator's rows must stand in rising
        // order of CollectableCarMinCount. With minimums 0, 5 and 10, a count of 7 picks the row
        // for 5.
        foreach (LogicShopGeneratorNewCarChances row in gameConfig.ShopGeneratorNewCarChances.Values)
        {
            if (Equals(row.GeneratorId, generatorId) && row.CollectableCarMinCount <= collectableCarCount)
                last = row;
        }
        // Without a matching row no draw is made, so adding the first row for a generator also
        // shifts its later draws.
        if (last == null)
            return LogicGachaCarRollType.Any;
        // Adding 1 turns 0 to 99 into 1 to 100, so a Chance of 30 wins on 1 to 30, 0 never wins
        // and 100 always does.
        return rnd.NextInt(100) + 1 <= last.Chance ? LogicGachaCarRollType.New : LogicGachaCarRollType.Collectable;
    }

    // The generator's scripted opening sets: each claimed set shows the next entry of each item's
    // override chain, deepest first. No draw is made.
    private static bool TryAddFirstTimeItems(PlayerModel player, LogicShopId shopId, LogicShopGeneratorInfo generator, LogicShopState state, List<LogicGeneratedShopItem> items)
    {
        if (generator.FirstTimeItems == null || generator.FirstTimeItems.Count == 0)
            return false;
        int generated = state.NumFirstTimeItemsGenerated;
        // Numbers only the items really added, so skipped entries leave no gap in the ids.
        int k = 0;
        foreach (LogicShopItemId itemId in generator.FirstTimeItems)
        {
            if (!player.GameConfig.ShopItemInfos.TryGetValue(itemId, out LogicShopItemInfo? itemInfo))
                continue;
            List<LogicShopItemInfo> chain = itemInfo.GetOverrideItemsRecursive(player, includeSelf: true);
            // Chains may differ in length, so later sets can hold fewer items. Once all are used
            // up, k stays 0 and the caller goes over to rolled items.
            if (generated >= chain.Count)
                continue;
            // Walks the chain from its end: with 3 entries, 0 generated sets picks index 2, 1
            // picks index 1 and 2 picks index 0.
            LogicShopItemInfo picked = chain[chain.Count - 1 - generated];
            InAppProductInfo? product = picked.InAppProduct?.MaybeRef;
            var item = NewItem(shopId, k, generator, product?.Cost ?? 0, picked.Stock);
            item.AppendFromRewardData(product?.Rewards?.MaybeRef);
            items.Add(item);
            k++;
        }
        return k > 0;
    }

    /// <summary>
    /// Returns null when the place stays empty. Draws made up to that point are not taken back.
    /// </summary>
    private static LogicGeneratedShopItem? TryGenerateItem(PlayerModel player, LogicShopId shopId, LogicShopGeneratorInfo generator, ShopRnd rnd, int index, List<LogicGeneratedShopItem> generatedSoFar)
    {
        if (!TryRollItemCost(player.GameConfig, generator, rnd, index, tier: 0, out int cost))
            return null;
        LogicRewardType rewardType = rnd.RollRewardType(RewardTypeChances(player.GameConfig, generator.GeneratorId!));
        LogicGeneratedShopItem item = NewItem(shopId, index, generator, cost, stock: 1);
        switch (rewardType)
        {
            // These kinds are not sold as rolled items: drawing one uses up the place, so their
            // chances lower the number of items in a set.
            case LogicRewardType.Car:
            case LogicRewardType.Helmet:
            case LogicRewardType.Arena:
            case LogicRewardType.GameMode:
            case LogicRewardType.GachaBox:
                return null;
            case LogicRewardType.CarParts:
                switch (TryRollCarParts(player, generator, rnd, cost, generatedSoFar, out LogicCarPartsInfo parts, out int maxCost))
                {
                    case CarPartsRoll.Rolled:
                        // Lowers the price to what the car can still take. At 10 per part, a price
                        // of 500 and room for 20 parts, the item becomes 20 parts for 200.
                        if (maxCost < cost)
                            item.Cost = maxCost;
                        item.CarParts = [parts];
                        return item;
                    // Only a lack of cars leads to another reward kind; a failed roll leaves the
                    // place empty.
                    case CarPartsRoll.NoCarLeft:
                        return TryAddOtherReward(player.GameConfig, generator, rnd, item, cost) ? item : null;
                    default:
                        return null;
                }
            default:
                return TryAddReward(player.GameConfig, generator, item, rewardType, cost) ? item : null;
        }
    }

    /// <summary>
    /// NoCarLeft means that no car passed the roll; Failed means that config rows are missing or
    /// the chosen car has no room.
    /// </summary>
    private enum CarPartsRoll { Rolled, NoCarLeft, Failed }

    // A car-parts place whose rarity has no car left to sell (all full, or, without duplicates, all
    // already on this set) keeps its place and price and sells one of the generator's other reward
    // kinds, drawn by their own chances: a page stays full without naming a car twice.
    private static bool TryAddOtherReward(SharedGameConfig config, LogicShopGeneratorInfo generator, ShopRnd rnd, LogicGeneratedShopItem item, int cost)
    {
        var others = new List<RewardTypeChance>();
        foreach (RewardTypeChance chance in RewardTypeChances(config, generator.GeneratorId!))
        {
            // Leaving car parts out keeps the second draw from landing on the kind that has just
            // failed.
            if (chance.RewardType != LogicRewardType.CarParts && chance.Chance > 0)
                others.Add(chance);
        }
        if (others.Count == 0)
            return false;
        LogicRewardType rewardType = rnd.RollRewardType([.. others]);
        return TryAddReward(config, generator, item, rewardType, cost);
    }

    /// <summary>The price of the item at <paramref name="index"/>: a draw in its band's range, rounded to the band's step (halves to even).</summary>
    internal static bool TryRollItemCost(SharedGameConfig config, LogicShopGeneratorInfo generator, ShopRnd rnd, int index, int tier, out int cost)
    {
        // Only a placeholder for the failure paths; callers must check the return value before
        // using it.
        cost = int.MaxValue;
        if (!config.ShopGeneratorTierDistribution.TryGetValue(new TupleKey<LogicShopGeneratorId, int>(generator.GeneratorId!, tier), out LogicShopGeneratorTierDistribution? tiers))
            return false;
        // The counts are laid end to end. With 2 cheap and 3 medium places, indexes 0 and 1 are
        // cheap, 2 to 4 medium, and 5 onwards expensive.
        MetaRef<LogicShopGeneratorDistributionInfo>? band =
            index < tiers.CheapCount ? tiers.CheapDistribution
            : index < tiers.CheapCount + tiers.MediumCount ? tiers.MediumDistribution
            : tiers.ExpensiveDistribution;
        LogicShopGeneratorDistributionInfo? distribution = band?.MaybeRef;
        if (distribution == null && band != null)
            config.ShopGeneratorDistributionInfos.TryGetValue((LogicShopGeneratorDistributionId)band.KeyObject, out distribution);
        if (distribution == null)
            return false;
        // A fixed price is taken as it stands, with no draw and no rounding to the step.
        if (distribution.MinCost == distribution.MaxCost)
        {
            cost = distribution.MinCost;
            return true;
        }
        // The + 1 makes MaxCost itself reachable: for 100 to 200 the draw is over 101 values.
        int drawn = distribution.MinCost + rnd.NextInt(distribution.MaxCost - distribution.MinCost + 1);
        // With a step of 50, 125 is 2.5 steps and becomes 100, while 175 is 3.5 steps and becomes
        // 200. The price is sure to stay in the range when both bounds are multiples of the step.
        double steps = Math.Round(drawn / (double)distribution.StepSize, MidpointRounding.ToEven);
        cost = (int)(steps * distribution.StepSize);
        return true;
    }

    /// <summary>
    /// Keeps the config's row order and also rows with a chance of 0; TryAddOtherReward filters
    /// those out itself.
    /// </summary>
    private static RewardTypeChance[] RewardTypeChances(SharedGameConfig config, LogicShopGeneratorId generatorId)
    {
        var chances = new List<RewardTypeChance>();
        foreach (LogicShopGeneratorRewardTypeChance row in config.ShopGeneratorRewardTypeChances.Values)
        {
            if (Equals(row.GeneratorId, generatorId))
                chances.Add(new RewardTypeChance(row.RewardType, row.Chance));
        }
        return [.. chances];
    }

    /// <summary>
    /// Draws a rarity, then new or collectable, then the car, and turns the price into a part
    /// count. The out values mean something only when the result is Rolled.
    /// </summary>
    private static CarPartsRoll TryRollCarParts(PlayerModel player, LogicShopGeneratorInfo generator, ShopRnd rnd, int cost, List<LogicGeneratedShopItem> generatedSoFar, out LogicCarPartsInfo parts, out int maxCost)
    {
        parts = default;
        maxCost = 0;
        SharedGameConfig config = player.GameConfig;
        var rarities = new List<RarityChance>();
        foreach (LogicShopGeneratorRarityChances row in config.ShopGeneratorCarRarityChances.Values)
        {
            if (Equals(row.GeneratorId, generator.GeneratorId) && row.Chance > 0)
                rarities.Add(new RarityChance(row.Rarity, row.Chance));
        }
        // Checked before the draw, so a generator without usable rarity rows fails without rolling
        // a rarity.
        if (rarities.Count == 0)
            return CarPartsRoll.Failed;
        LogicRarity rarity = rnd.RollRarity([.. rarities]);
        List<LogicCarInfo> cars = config.GetShopCars(player, rarity);

        // Only unlocked cars that are collectable count towards the new-car rows in RollNewCar.
        int collectable = 0;
        foreach (LogicCar owned in player.Inventory.UnlockedCars.Values)
        {
            if (owned.IsCollectable)
                collectable++;
        }
        LogicGachaCarRollType rollType = RollNewCar(generator.GeneratorId!, rnd, config, collectable);

        // Tells the roll which cars to pass over. A car with no parts left to gain is refused even
        // when AllowDuplicates is set; that flag only lifts the check against cars already in this
        // set.
        bool Excluded(LogicCarId carId)
        {
            if (player.Inventory.GetCar(config, carId).PartsUntilMax(config) < 1)
                return true;
            if (generator.AllowDuplicates)
                return false;
            foreach (LogicGeneratedShopItem other in generatedSoFar)
            {
                if (other.CarParts == null)
                    continue;
                foreach (LogicCarPartsInfo entry in other.CarParts)
                {
                    if (Equals(entry.CarId, carId))
                        return true;
                }
            }
            return false;
        }

        // Wraps the shop's own generator instead of a fresh one, so the car roll continues the
        // same sequence.
        if (!LogicGacha.RollCarGeneric(player, config, new GachaRnd(rnd.Rnd), cars, rollType, true, Excluded, out LogicCar? car))
            return CarPartsRoll.NoCarLeft;
        if (!config.ShopGeneratorCarPartCosts.TryGetValue(new TupleKey<InAppCurrencyType, LogicRarity>(generator.Currency, rarity), out LogicShopGeneratorCarPartCost? costRow))
            return CarPartsRoll.Failed;
        // The cast drops the fraction: 99 at 10 per part buys 9 parts.
        int count = (int)(cost / costRow.CostPerOne);
        int room = car.PartsUntilMax(config);
        // A full car would give a maxCost of 0, and the caller would then lower the item's price
        // to 0.
        if (room < 1)
            return CarPartsRoll.Failed;
        maxCost = (int)(costRow.CostPerOne * room);
        parts = new LogicCarPartsInfo { CarId = car.CarInfo!.Id, NumParts = Math.Min(count, room) };
        return CarPartsRoll.Rolled;
    }

    /// <summary>
    /// Turns the price into an amount of gems, tokens or coins. A missing cost row or another kind
    /// gives false and leaves the item untouched.
    /// </summary>
    private static bool TryAddReward(SharedGameConfig config, LogicShopGeneratorInfo generator, LogicGeneratedShopItem item, LogicRewardType rewardType, int cost)
    {
        if (!config.ShopGeneratorRewardCosts.TryGetValue(new TupleKey<InAppCurrencyType, LogicRewardType>(generator.Currency, rewardType), out LogicShopGeneratorRewardCost? costRow))
            return false;
        // Rounds down while the item keeps its full price: 250 at 20 each gives 12.
        int amount = (int)(cost / costRow.CostPerOne);
        switch (rewardType)
        {
            case LogicRewardType.Gems:
                item.Gems += amount;
                return true;
            case LogicRewardType.Tokens:
                item.Tokens += amount;
                return true;
            case LogicRewardType.Coins:
                item.Coins += amount;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The number keeps ids apart only within one set; a later set of the same shop uses the same
    /// ids again.
    /// </summary>
    private static LogicGeneratedShopItem NewItem(LogicShopId shopId, int number, LogicShopGeneratorInfo generator, int cost, int stock) => new()
    {
        ShopItemId = LogicShopItemId.FromString(string.Format("{0}_generated_item_{1}", shopId, number)),
        CurrencyType = generator.Currency,
        Cost = cost,
        Stock = stock,
    };
}

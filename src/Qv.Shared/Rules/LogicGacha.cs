/*
 * Turns a gacha box id into a LogicGachaResult and, in a separate step, pays that result into the
 * player's inventory. Opening takes a predetermined reward row, rolls the box's content and cars,
 * or does both; it grants nothing itself. ClaimGachaResult makes the grants and advances
 * NumGachaUsed and NumForcedGachaUsed, which decide the predetermined row a later normal box looks
 * up. The random choices of a box run through one GachaRnd in a fixed order, so adding, removing
 * or moving a draw changes later outcomes from the same seed.
 */
using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Rules;

/// <summary>
/// The gacha rolls and the claim. The server rolls on its model (the draws advance the gacha
/// generator the model carries, which only the server holds); the client claims what it was sent.
/// </summary>
public static class LogicGacha
{
    /// <summary>
    /// Starts from an empty result that the private overload fills in place. A box of type None
    /// comes back as that empty result, without box id or cost.
    /// </summary>
    public static LogicGachaResult OpenGachaBox(PlayerModel user, SharedGameConfig gameConfig, LogicGachaBoxId gachaBoxId, InAppCurrencyType costType, int cost)
    {
        var result = new LogicGachaResult();
        OpenGachaBox(user, gameConfig, gachaBoxId, costType, cost, result);
        return result;
    }

    /// <summary>
    /// Boxes open in list order over the same generator, so the order affects what each one gives.
    /// An id listed twice is opened twice, and the full cost is recorded on each result rather than
    /// divided among them.
    /// </summary>
    public static List<LogicGachaResult> OpenGachaBoxes(PlayerModel user, SharedGameConfig gameConfig, IReadOnlyList<LogicGachaBoxId> gachaBoxIds, InAppCurrencyType costType, int cost)
    {
        ArgumentNullException.ThrowIfNull(gachaBoxIds);
        var results = new List<LogicGachaResult>(gachaBoxIds.Count);
        foreach (LogicGachaBoxId id in gachaBoxIds)
            results.Add(OpenGachaBox(user, gameConfig, id, costType, cost));
        return results;
    }

    private static void OpenGachaBox(PlayerModel user, SharedGameConfig gameConfig, LogicGachaBoxId gachaBoxId, InAppCurrencyType costType, int cost, LogicGachaResult result)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(gameConfig);
        ArgumentNullException.ThrowIfNull(gachaBoxId);
        PlayerGachaModel gacha = user.Gacha;
        // The wrapper draws from the model's own generator, so the rolls move the player's
        // sequence forward. A model without a seeded generator, such as the client's, cannot open
        // boxes and throws here.
        var rnd = new GachaRnd(gacha.GachaRandom ?? throw new InvalidOperationException("#Gacha - the gacha generator was never seeded"));
        LogicGachaBoxInfo box = gameConfig.GachaBoxes[gachaBoxId];
        bool found = false;
        bool overridden = false;
        // Only normal boxes consult the predetermined rows; other types go straight to the roll.
        if (box.BoxType == LogicGachaBoxType.NormalBox)
        {
            (found, overridden) = TryPredeterminedRows(gacha, gameConfig, result);
        }
        else if (box.BoxType == LogicGachaBoxType.None)
        {
            // Returning here skips the id and cost assignments below, and no draw has been made.
            user.Log.Warning("#Gacha tried to open LogicGachaBoxType.None");
            return;
        }
        // An override row replaces the roll, while an additive row is already in the result and
        // the roll is added on top. With no row found, the roll is all there is.
        if (!(found && overridden))
        {
            result.BoxType = box.BoxType;
            RollBox(user, gameConfig, box, rnd, result);
        }
        // The cost is only recorded, for the report that the claim sends; neither opening nor
        // claiming charges it in this class.
        result.GachaBoxId = gachaBoxId;
        result.GachaCostType = costType;
        result.GachaCost = cost;
    }

    /// <summary>
    /// Looks for a hand-set reward for the player's next box and adds at most one row to the
    /// result. Found tells whether a row matched, Overridden whether it stands in place of the
    /// roll.
    /// </summary>
    private static (bool Found, bool Overridden) TryPredeterminedRows(PlayerGachaModel gacha, SharedGameConfig config, LogicGachaResult result)
    {
        // Added whether or not a row matches. A box that is then rolled gains further shares in
        // RollBox and RollContent.
        result.GuildContributionTokens += config.CrewSettings.ContributionTokensPerGachaBox;
        // The counters hold claimed boxes, so the box being opened is the next number: with
        // NumGachaUsed at 4, the override looked up is "gacha_override5".
        int forced = gacha.NumForcedGachaUsed + 1;
        int used = gacha.NumGachaUsed + 1;
        // The first match wins, so the order is the priority: forced rows before ordinary ones
        // and, within each, overrides before additives.
        if (TryRow(config, "gacha_forced_override{0}", forced, out RewardData? row))
            return Apply(row, forced: true, overrides: true);
        if (TryRow(config, "gacha_forced_additive{0}", forced, out row))
            return Apply(row, forced: true, overrides: false);
        if (TryRow(config, "gacha_override{0}", used, out row))
            return Apply(row, forced: false, overrides: true);
        if (TryRow(config, "gacha_additive{0}", used, out row))
            return Apply(row, forced: false, overrides: false);
        return (false, false);

        (bool, bool) Apply(RewardData reward, bool forced, bool overrides)
        {
            result.Append(LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.NormalBox)!);
            // The claim reads this flag to advance NumForcedGachaUsed; without it the same forced
            // row would be found again for the next normal box.
            result.IsForcedReward = forced;
            return (true, overrides);
        }
    }

    /// <summary>
    /// Builds the row id from the format and number with the invariant culture, so the id does not
    /// vary with the machine's settings. A missing row is the normal case and gives false.
    /// </summary>
    private static bool TryRow(SharedGameConfig config, string format, int n, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RewardData? row)
    {
        RewardId id = RewardId.FromString(string.Format(CultureInfo.InvariantCulture, format, n))!;
        return config.RewardData.TryGetValue(id, out row);
    }

    /// <summary>
    /// Adds the box's fixed rewards first, then its random content, then its cars. The result may
    /// already hold an additive predetermined row, so everything here adds to it and nothing is
    /// reset.
    /// </summary>
    private static void RollBox(PlayerModel player, SharedGameConfig config, LogicGachaBoxInfo box, GachaRnd rnd, LogicGachaResult result)
    {
        int tokensPerBox = config.CrewSettings.ContributionTokensPerGachaBox;
        if (box.RewardType != GachaRewardApplyType.None)
        {
            foreach (RewardId id in box.RewardIds)
            {
                // A reward id without a row is skipped, and earns no contribution tokens either.
                if (!config.RewardData.TryGetValue(id, out RewardData? reward))
                    continue;
                result.Append(LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.NormalBox)!);
                result.GuildContributionTokens += tokensPerBox;
            }
        }
        LogicGachaBoxTypeInfo type = config.GachaBoxTypes[box.BoxType];
        // Each pass is a full, independent content roll: a multiplier of 3 tries every reward type
        // three times, and 0 gives no content.
        for (int i = 0; i < type.NormalBoxMultiplier; i++)
            RollContent(player, config, box, rnd, result);
        for (int i = 0; i < type.CarCount; i++)
            RollCar(player, config, box, type, rnd, result);
    }

    private static void RollContent(PlayerModel player, SharedGameConfig config, LogicGachaBoxInfo box, GachaRnd rnd, LogicGachaResult result)
    {
        // Counted before the type check, so a box whose content is not additive still earns its
        // tokens on each pass.
        result.GuildContributionTokens += config.CrewSettings.ContributionTokensPerGachaBox;
        if (box.RewardType != GachaRewardApplyType.Additive)
            return;
        // Each row is tried on its own, so one pass can give several reward types or none.
        foreach (LogicGachaBoxRewardTypeChance row in config.GachaBoxRewardTypeChances.Values)
        {
            // Cars and parts come from RollCar. They are skipped before the draw, so these rows do
            // not advance the generator.
            if (row.RewardType is LogicRewardType.Car or LogicRewardType.CarParts)
                continue;
            // The draw is 1 to 100, so a chance of 30 passes on 1 to 30, a chance of 0 never
            // passes and 100 always does.
            if (rnd.NextInt(100) + 1 > row.Chance)
                continue;
            if (row.RewardType is LogicRewardType.Helmet or LogicRewardType.Arena)
                RollHelmetArena(player, config, row.RewardType, rnd, result);
            else
                RollCurrency(config, row.RewardType, rnd, result);
        }
    }

    /// <summary>
    /// Rolls a rarity first, then picks evenly among the items of that rarity the player does not
    /// own. If all of them are owned, nothing is added and the second draw is not made; no other
    /// rarity is tried.
    /// </summary>
    private static void RollHelmetArena(PlayerModel player, SharedGameConfig config, LogicRewardType type, GachaRnd rnd, LogicGachaResult result)
    {
        LogicRarity rarity = rnd.RollRarity(config.GachaBoxCarHelmetArenaRarityChances.Values.Select(r => new RarityChance(r.Rarity, r.Chance)).ToArray());
        PlayerInventoryModel inventory = player.Inventory;
        if (type == LogicRewardType.Arena)
        {
            List<LogicArenaInfo> left = config.GachaArenas[rarity].Where(a => !inventory.IsArenaUnlocked(a.Id!)).ToList();
            if (left.Count > 0)
                result.Arenas.Add(left[rnd.NextInt(left.Count)].Id!);
        }
        else if (type == LogicRewardType.Helmet)
        {
            List<LogicHelmetInfo> left = config.GachaHelmets[rarity].Where(h => !inventory.IsHelmetUnlocked(h.Id!)).ToList();
            if (left.Count > 0)
                result.Helmets.Add(left[rnd.NextInt(left.Count)].Id!);
        }
    }

    private static void RollCurrency(SharedGameConfig config, LogicRewardType type, GachaRnd rnd, LogicGachaResult result)
    {
        // The amount depends on this rarity together with the reward type, so each rarity that can
        // be rolled needs a limits row for the type.
        LogicRarity rarity = rnd.RollRarity(config.GachaNormalBoxRarityChances.Values.Select(r => new RarityChance(r.Rarity, r.Chance)).ToArray());
        LogicGachaBoxRewardRarityLimits limits = config.GachaBoxRewardRarityAmounts[new TupleKey<LogicRewardType, LogicRarity>(type, rarity)];
        // Both limits are included: 10 and 20 draw 0 to 10 and give 10 to 20. Equal limits give
        // exactly that amount, and the upper limit must not be below the lower.
        int amount = limits.LowerLimit + rnd.NextInt(limits.UpperLimit - limits.LowerLimit + 1);
        // A type without a case adds nothing, though its rarity and amount draws have already been
        // made.
        switch (type)
        {
            case LogicRewardType.Gems: result.Gems += amount; break;
            case LogicRewardType.Coins: result.Coins += amount; break;
            case LogicRewardType.Wrenches: result.Wrenches += amount; break;
            case LogicRewardType.MissionKeys: result.MissionKeys += amount; break;
            case LogicRewardType.BasicTickets: result.BasicTickets += amount; break;
            case LogicRewardType.RiftTickets: result.RiftTickets += amount; break;
            case LogicRewardType.Bolts: result.Bolts += amount; break;
            case LogicRewardType.RiftBolts: result.RiftBolts += amount; break;
            case LogicRewardType.Tokens: result.Tokens += amount; break;
            case LogicRewardType.BattlePassExperience: result.BattlePassExperience += amount; break;
        }
    }

    /// <summary>
    /// Chooses a car and a number of parts for it, in this order: preferred kind, car rarity, part
    /// amount, then the car itself. Parts the car cannot take, or the whole amount when no car can
    /// be picked, become coins.
    /// </summary>
    private static void RollCar(PlayerModel player, SharedGameConfig config, LogicGachaBoxInfo box, LogicGachaBoxTypeInfo type, GachaRnd rnd, LogicGachaResult result)
    {
        PlayerInventoryModel inventory = player.Inventory;
        int collectable = inventory.UnlockedCars.Values.Count(c => c != null && c.IsCollectable);
        LogicGachaCarRollType kind = RollNewCar(config, box.BoxType, collectable, rnd);

        List<LogicCarInfo> whole = WholePool(config, box);
        List<LogicCarInfo> pool;
        LogicRarity rolled;
        if (box.RarityChances == null)
        {
            // Without rarity chances no rarity is drawn: the box's own pool is used, or the
            // configuration's gacha cars if that is empty. Common then serves only as the rate for
            // converting parts when no car is found.
            pool = whole.Count == 0 ? config.GetGachaCars(player) : whole;
            rolled = LogicRarity.Common;
        }
        else
        {
            LogicGachaRarityChances chances = box.RarityChances.Ref;
            rolled = rnd.RollRarity(chances.GetRarityChances());
            if (whole.Count == 0)
            {
                pool = config.GetGachaCars(player, rolled);
            }
            else
            {
                List<LogicCarInfo> ofRarity = whole.Where(c => c.Rarity == rolled).ToList();
                // A pool without a car of the rolled rarity falls back to the whole pool, so the
                // picked car's rarity can differ from the rolled one.
                pool = ofRarity.Count > 0 ? ofRarity : whole;
            }
        }

        int amount = 0;
        // The part rarity is drawn separately from the car's rarity and sets only how many parts
        // are given. Full-unlock boxes make neither of these draws and take their amount from the
        // level 1 part cost below.
        if (!type.CarFullUnlock)
        {
            LogicRarity partRarity = rnd.RollRarity(config.GachaPartRarityChances.Values.Select(r => new RarityChance(r.Rarity, r.Chance)).ToArray());
            LogicGachaPartAmount amounts = config.GachaPartAmounts[new TupleKey<LogicGachaBoxType, LogicRarity>(box.BoxType, partRarity)];
            amount = amounts.LowerLimit + rnd.NextInt(amounts.UpperLimit - amounts.LowerLimit + 1);
        }

        // Holds the cars that earlier rolls for this result have already filled. Excluding them
        // steers later rolls to cars that still have room.
        List<LogicCarId> maxed = result.MaxedOutCars;
        if (!RollCarGeneric(player, config, rnd, pool, kind, type.CarWeightedRoll, id => maxed.Contains(id), out LogicCar? car))
        {
            // No car is left to pick, so the roll pays coins instead. A full-unlock box has no
            // amount yet and borrows the level 1 cost of the pool's first car; an empty pool
            // leaves it at 0.
            if (type.CarFullUnlock && pool.Count > 0 && config.UpgradeData.TryGetValue(new LogicUpgradeLevel(pool[0].Rarity, 1), out LogicUpgradeLevelInfo? first))
                amount = first.PartCost;
            result.Coins += LogicCarPartsInfo.ConvertCarPartsToCoins(config, rolled, amount);
            return;
        }
        LogicRarity carRarity = car.CarInfo!.Rarity;
        // A full unlock is expressed as the parts that level 1 costs for this car's rarity, so it
        // goes through the same overflow handling as ordinary parts.
        if (type.CarFullUnlock && config.UpgradeData.TryGetValue(new LogicUpgradeLevel(carRarity, 1), out LogicUpgradeLevelInfo? levelOne))
            amount = levelOne.PartCost;
        int room = car.PartsUntilMax(config);
        LogicCarId carId = car.CarInfo.Id!;
        // An amount equal to the room goes on to the lines below, with no overflow, so that the
        // car is marked as filled.
        if (amount < room)
        {
            result.CarParts.Add(new LogicCarPartsInfo { CarId = carId, NumParts = amount });
            return;
        }
        int coins = LogicCarPartsInfo.ConvertCarPartsToCoins(config, carRarity, amount - room);
        // With room for 30 and an amount of 50, the entry holds 30 parts, 20 overflow parts and
        // the coins for those 20. The claim pays the coins from result.Coins, so NumConvertedCoins
        // only records the conversion.
        result.CarParts.Add(new LogicCarPartsInfo { CarId = carId, NumParts = room, NumOverflowParts = amount - room, NumConvertedCoins = coins });
        result.Coins += coins;
        maxed.Add(carId);
    }

    /// <summary>
    /// Decides whether the roll prefers cars the player already has as collectable or ones not yet
    /// so. Any comes back without a draw when the box type does not use this roll or no row fits.
    /// </summary>
    private static LogicGachaCarRollType RollNewCar(SharedGameConfig config, LogicGachaBoxType boxType, int collectable, GachaRnd rnd)
    {
        if (!config.GachaBoxTypes.TryGetValue(boxType, out LogicGachaBoxTypeInfo? type) || !type.UseNewCarRoll)
            return LogicGachaCarRollType.Any;
        LogicGachaNewCarChance? chosen = null;
        foreach (LogicGachaNewCarChance row in config.GachaNewCarChances.Values)
        {
            // The last fitting row wins, so the rows are expected in rising order of minimum
            // count: with minimums 0, 10 and 20 and 12 collectable cars, the row for 10 applies.
            if (row.BoxType == boxType && row.CollectableCarMinCount <= collectable)
                chosen = row;
        }
        if (chosen == null)
            return LogicGachaCarRollType.Any;
        return rnd.NextInt(100) + 1 <= chosen.Chance ? LogicGachaCarRollType.New : LogicGachaCarRollType.Collectable;
    }

    /// <summary>
    /// Joins the box's pools in order, skipping pool and car ids the configuration lacks. A car in
    /// two pools appears twice and so has two entries in the pick. An empty list makes RollCar use
    /// the configuration's cars instead.
    /// </summary>
    private static List<LogicCarInfo> WholePool(SharedGameConfig config, LogicGachaBoxInfo box)
    {
        var cars = new List<LogicCarInfo>();
        foreach (LogicGachaCarPoolId poolId in box.CarPoolIds)
        {
            if (!config.GachaCarPools.TryGetValue(poolId, out LogicGachaCarPoolInfo? pool))
                continue;
            foreach (LogicCarId carId in pool.CarIds)
            {
                if (config.CarData.TryGetValue(carId, out LogicCarInfo? car))
                    cars.Add(car);
            }
        }
        return cars;
    }

    /// <summary>The box's car pool grouped by rarity, each group in pool order.</summary>
    public static Dictionary<LogicRarity, List<LogicCarInfo>> GetCarPoolsByRarity(PlayerModel player, SharedGameConfig gameConfig, LogicGachaBoxInfo gachaBoxInfo, out List<LogicCarInfo> allCars)
    {
        ArgumentNullException.ThrowIfNull(gachaBoxInfo);
        allCars = WholePool(gameConfig, gachaBoxInfo);
        // A rarity without cars has no key, so callers must look groups up with care.
        var byRarity = new Dictionary<LogicRarity, List<LogicCarInfo>>();
        foreach (LogicCarInfo car in allCars)
        {
            if (!byRarity.TryGetValue(car.Rarity, out List<LogicCarInfo>? group))
                byRarity[car.Rarity] = group = [];
            group.Add(car);
        }
        return byRarity;
    }

    /// <summary>
    /// Picks a car of <paramref name="rarityPool"/>: cars of the wanted kind first, any car not
    /// excluded otherwise; false (and no draw) when every car is excluded.
    /// </summary>
    public static bool RollCarGeneric(PlayerModel player, SharedGameConfig gameConfig, GachaRnd rnd, List<LogicCarInfo> rarityPool, LogicGachaCarRollType carRollType,
        bool weightedRoll, Func<LogicCarId, bool> excludeCarsFunc, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogicCar? rolledCar)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rnd);
        ArgumentNullException.ThrowIfNull(rarityPool);
        ArgumentNullException.ThrowIfNull(excludeCarsFunc);
        PlayerInventoryModel inventory = player.Inventory;
        // Both lists hold indexes into rarityPool, not cars. The fallback list takes every car
        // that is not excluded, preferred ones included, but is used only when no car is
        // preferred.
        var preferred = new List<int>();
        var fallback = new List<int>();
        for (int i = 0; i < rarityPool.Count; i++)
        {
            LogicCarId id = rarityPool[i].Id!;
            if (excludeCarsFunc(id))
                continue;
            fallback.Add(i);
            bool prefer = carRollType switch
            {
                LogicGachaCarRollType.Collectable => inventory.GetCar(gameConfig, id).IsCollectable,
                LogicGachaCarRollType.New => !inventory.GetCar(gameConfig, id).IsCollectable,
                _ => true,
            };
            if (prefer)
                preferred.Add(i);
        }
        List<int> candidates = preferred.Count > 0 ? preferred : fallback;
        if (candidates.Count == 0)
        {
            rolledCar = null;
            return false;
        }
        int pick;
        if (weightedRoll)
        {
            // Weights stand in the same order as the candidates, so the index drawn from them is
            // an index into candidates. This path draws once per candidate, the even pick below
            // only once.
            var weights = new int[candidates.Count];
            for (int i = 0; i < candidates.Count; i++)
                weights[i] = CalculateCarWeight(gameConfig, inventory.GetCar(gameConfig, rarityPool[candidates[i]].Id!));
            pick = rnd.Rnd.NextWeightedIndex(weights);
        }
        else
        {
            pick = rnd.NextInt(candidates.Count);
        }
        // Two steps lead back to the car: pick selects a candidate, and the candidate is the
        // position in rarityPool.
        rolledCar = inventory.GetCar(gameConfig, rarityPool[candidates[pick]].Id!);
        return true;
    }

    /// <summary>A car's pick weight: base, plus per level, plus progress toward the next level while below 100%.</summary>
    public static int CalculateCarWeight(SharedGameConfig gameConfig, LogicCar car)
    {
        ArgumentNullException.ThrowIfNull(gameConfig);
        ArgumentNullException.ThrowIfNull(car);
        LogicGachaWeights weights = gameConfig.GachaWeights;
        // For example, base 10, level weight 5 and level 2 give 20. With 30 of 40 parts, progress
        // is 75, and a progress weight of 0.1 adds 7.5, so 27.5 is returned as 28.
        double weight = weights.BaseWeight + weights.LevelWeight * car.Level;
        if (car.TryGetNextLevelInfo(gameConfig, out LogicUpgradeLevelInfo? next))
        {
            // Progress in 16.16 fixed point: the division truncates, a part cost of 0 gives 0.
            long progressRaw = next.PartCost == 0 ? 0 : ((long)car.NumParts << 16) / next.PartCost * 100;
            double progress = progressRaw / 65536.0;
            // A car with enough parts for its next level gets no progress share, so its weight
            // drops back to base plus level.
            if (progress < 100)
                weight += progress * weights.ProgressWeight;
        }
        long fixedWeight = (long)(weight * 65536.0);
        // Adding half of 65536 before the shift rounds to the nearest whole number, with halves
        // going up.
        return (int)((fixedWeight + 32768) >> 16);
    }

    /// <summary>
    /// Grants one result. Beyond coins, gems, keys, tickets, bolts, wrenches, cars, helmets, arenas
    /// and parts, the rift tickets, tokens, pass experience and emblem items the box showed are
    /// granted too, so nothing shown is lost.
    /// </summary>
    public static void ClaimGachaResult(PlayerModel player, SharedGameConfig gameConfig, LogicGachaResult result)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(gameConfig);
        ArgumentNullException.ThrowIfNull(result);
        PlayerGachaModel gacha = player.Gacha;
        // Each claim counts, whatever the box type, and a forced reward advances both counters.
        // Claiming a result twice would grant it twice and shift the predetermined rows, as
        // nothing here marks a result as claimed.
        gacha.NumGachaUsed++;
        if (result.IsForcedReward)
            gacha.NumForcedGachaUsed++;
        string source = string.Format(CultureInfo.InvariantCulture, "gacha_{0}", result.GachaBoxId);
        PlayerInventoryModel inventory = player.Inventory;
        inventory.GiveCoins(player, result.Coins, source, null);
        inventory.GiveGems(player, result.Gems, source, null);
        inventory.GiveMissionKeys(player, result.MissionKeys, source, null);
        inventory.GiveBasicTickets(player, result.BasicTickets, source, null);
        inventory.GiveBolts(player, result.Bolts, source, null);
        inventory.GiveRiftBolts(player, result.RiftBolts, source, null);
        inventory.GiveWrenches(player, result.Wrenches, source, null);
        inventory.GiveRiftTickets(player, result.RiftTickets, source, null);
        inventory.GiveTokens(player, result.Tokens, source, null);
        // Made for the closing event only. The loops below remove helmets and arenas that turn out
        // to be owned, so the event lists what was really unlocked.
        RewardData report = result.ToRewardData();

        // Whole cars are granted as their level 1 parts. If that is 30 and the car has room for
        // 20, it gets 20 parts, and the other 10 are paid as coins here because result.Coins does
        // not include them.
        foreach (LogicCarId carId in result.Cars)
        {
            LogicCar car = inventory.GetCar(gameConfig, carId);
            LogicRarity rarity = car.CarInfo!.Rarity;
            int levelOne = gameConfig.UpgradeData[new LogicUpgradeLevel(rarity, 1)].PartCost;
            int room = car.PartsUntilMax(gameConfig);
            if (levelOne > room)
            {
                int coins = LogicCarPartsInfo.ConvertCarPartsToCoins(gameConfig, rarity, levelOne - room);
                if (coins > 0)
                    inventory.GiveCoins(player, coins, source, null);
            }
            inventory.GiveCarParts(player, gameConfig, carId, Math.Min(levelOne, room), source);
        }
        foreach (LogicHelmetId helmetId in result.Helmets)
        {
            // Ownership is checked again because the item may have been unlocked since the roll,
            // or may appear twice in one result. An owned one is neither granted nor counted.
            if (!inventory.IsHelmetUnlocked(helmetId))
            {
                inventory.UnlockHelmet(player, gameConfig, helmetId, source);
                player.Stats.NumHelmetsWonFromGacha++;
            }
            else
            {
                report.Helmets!.Remove(helmetId);
            }
        }
        foreach (LogicArenaId arenaId in result.Arenas)
        {
            if (!inventory.IsArenaUnlocked(arenaId))
            {
                inventory.UnlockArena(player, gameConfig, arenaId, source);
                player.Stats.NumArenasWonFromGacha++;
            }
            else
            {
                report.Arenas!.Remove(arenaId);
            }
        }
        foreach (LogicCarPartsInfo parts in result.CarParts)
        {
            // Checked before the parts are given, since giving them can change whether the car is
            // unlocked. Only NumParts is granted, as the overflow was already turned into coins at
            // the roll.
            if (!inventory.IsCarUnlocked(parts.CarId!))
                player.Stats.NumCarsWonFromGacha++;
            inventory.GiveCarParts(player, gameConfig, parts.CarId!, parts.NumParts, source);
        }
        // Pass experience belongs to a season, so without an active one it is not granted.
        if (result.BattlePassExperience > 0 && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) && season.SeasonId != null)
            player.InApps.GiveBattlePassExperience(player, season.SeasonId, result.BattlePassExperience, source);
        player.GiveEmblems(result.EmblemBackgroundColor, result.EmblemPattern, result.EmblemPatternColor, result.EmblemIllustration, result.EmblemFrame);

        // Sent last, once the grants are made and the report has been trimmed.
        player.ClientListener.OnGachaClaimed(
        [
            new("box_id", result.GachaBoxId?.ToString() ?? ""),
            new("box_type", result.BoxType.ToString()),
            new("currency_type", result.GachaCostType.ToString()),
            new("currency_cost", result.GachaCost.ToString(CultureInfo.InvariantCulture)),
            new("inventory_unlock", report.GetUnlockedRewardsString()),
            new("currency_source", report.GetCurrencySourceString()),
            new("currency_sink", result.GachaCostType + "," + result.GachaCost.ToString(CultureInfo.InvariantCulture)),
        ]);
    }
}

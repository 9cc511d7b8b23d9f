/*
 * Validates the finished configuration as a whole, after its cells have been read. Check is the
 * entry point: it runs the rules one after another, and the first broken one throws a
 * ConfigBuildException, so later rules are not reached in that build. The rules read the typed
 * config; the raw sheets serve to find the line an error message points at. LocateRow does that
 * for sheets with one row per id, and Locate for key-value sheets with one row per member. The
 * quest and saga rules live in the other parts of this class.
 */
using Qv.Shared.Config;
using Qv.Shared.Config.Sheets;

namespace Qv.ConfigBuild;

/// <summary>Values that read fine cell by cell but would break the game, refused at build time.</summary>
internal static partial class ConfigRules
{
    public static void Check(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets)
    {
        LogicCurrencyPoolInfo pools = config.CurrencyPoolInfo;
        // A pool with room to fill and no time between refills would refill forever in one tick.
        RequireRecharge(sheets, "CurrencyPoolInfo", pools.MissionKeysMax, pools.MissionKeyRechargeIntervalMinutes, nameof(pools.MissionKeysMax), nameof(pools.MissionKeyRechargeIntervalMinutes));
        RequireRecharge(sheets, "CurrencyPoolInfo", pools.CoinPoolMax, pools.CoinPoolRechargeIntervalMinutes, nameof(pools.CoinPoolMax), nameof(pools.CoinPoolRechargeIntervalMinutes));
        RequireRecharge(sheets, "CurrencyPoolInfo", pools.TokenPoolMax, pools.TokenPoolRechargeIntervalMinutes, nameof(pools.TokenPoolMax), nameof(pools.TokenPoolRechargeIntervalMinutes));
        RequireRecharge(sheets, "CurrencyPoolInfo", pools.RiftTicketPoolMax, pools.RiftTicketRechargeTimeMinutes, nameof(pools.RiftTicketPoolMax), nameof(pools.RiftTicketRechargeTimeMinutes));
        LogicCarPartPoolSettings partPools = config.CarPartPoolSettings;
        // The refill price is the base product's cost plus the cumulative product's per refill bought.
        if (partPools.Enabled)
        {
            // These products are demanded only while the pools are enabled; a disabled pool may
            // leave both empty.
            RequireProduct(sheets, partPools.RefillBaseCostProduct, nameof(partPools.RefillBaseCostProduct));
            RequireProduct(sheets, partPools.RefillCumulativeCostProduct, nameof(partPools.RefillCumulativeCostProduct));
        }
        LogicRewardSpinnerSettings spinner = config.RewardSpinnerSettings;
        // A disabled spinner may hold any ad limit and interval, since the check is skipped for
        // it.
        if (spinner.Enabled)
            RequireRecharge(sheets, "RewardSpinnerSettings", spinner.MaxAds, spinner.AdRechargeIntervalMinutes, nameof(spinner.MaxAds), nameof(spinner.AdRechargeIntervalMinutes));
        RequireBattlePassLadders(config, sheets);
        // The three rarity sheets below are tested even if no box uses them. An empty one passes
        // here and is caught later by RequireRarities if a box needs it.
        RequireLeadingChance(sheets, "GachaNormalBoxRarityChances", config.GachaNormalBoxRarityChances.Values.Select(r => (r.Rarity.ToString(), r.Chance)));
        RequireLeadingChance(sheets, "GachaBoxCarHelmetArenaRarityChances", config.GachaBoxCarHelmetArenaRarityChances.Values.Select(r => (r.Rarity.ToString(), r.Chance)));
        RequireLeadingChance(sheets, "GachaPartRarityChances", config.GachaPartRarityChances.Values.Select(r => (r.Rarity.ToString(), r.Chance)));
        foreach (LogicGachaRarityChances chances in config.GachaRarityChances.Values)
        {
            Qv.Shared.Rules.RarityChance[] listed = chances.GetRarityChances();
            // The test is on the integer weight and not on the chance itself, because a tiny
            // chance can be above 0 and still weigh nothing: by the limit in the message, 0.00001
            // is refused, as 1/65536 is about 0.000015. An empty list passes.
            if (listed.Length > 0 && Qv.Shared.Rules.GachaRnd.ToWeight(listed[0].Chance) <= 0)
                throw new ConfigBuildException($"{LocateRow(sheets, "GachaRarityChances", chances.Id?.ToString())}: the first chance above 0 ({listed[0].Rarity}) is below 1/65536; a roll cannot start with a zero chance");
        }
        foreach (LogicGachaBoxInfo box in config.GachaBoxes.Values)
            RequireGachaBoxRows(config, sheets, box);
        RequireShopGenerators(config, sheets);
        RequireSpinnerPools(config, sheets);
        RequireQuestRows(config, sheets);
        RequireSagaMaps(config, sheets);
        // Takes no sheets because mission rewards come from Missions.json, which its message names
        // directly.
        RequireMissionItems(config);
    }

    // A won mission's items are granted from these rows; one that names nothing would never arrive.
    private static void RequireMissionItems(SharedGameConfig config)
    {
        foreach (string mission in config.MissionData.MissionsWithItems)
        {
            foreach (LogicMissionItemReward item in config.MissionData.ItemRewardsOf(mission))
            {
                // Each kind is looked up in its own table by content number. Keys name no row, so
                // they pass; a kind not listed here is treated as a helmet, so a new kind needs
                // its own arm.
                bool known = item.Kind switch
                {
                    LogicMissionItemKind.Car => config.CarData.ContainsKey(LogicCarId.FromContentNumber(item.ContentId)),
                    LogicMissionItemKind.Level => config.ArenaData.ContainsKey(LogicArenaId.FromContentNumber(item.ContentId)),
                    LogicMissionItemKind.Keys => true,
                    _ => config.HelmetData.ContainsKey(LogicHelmetId.FromContentNumber(item.ContentId)),
                };
                if (!known)
                    throw new ConfigBuildException($"Missions.json: {mission} gives {item.Kind} {item.ContentId}, which names no row of the configuration");
            }
        }
    }

    // A spin picks a slot by the pool's weights, one weight per slot of the wheel.
    private static void RequireSpinnerPools(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets)
    {
        int slots = config.RewardSpinnerItemInfos.Count;
        foreach (LogicRewardSpinnerRewardPoolInfo pool in config.RewardSpinnerRewardPools.Values)
        {
            // A pool without a weight list counts as 0 weights, which passes only when the wheel
            // has no slots either.
            int weights = pool.Weights?.Count ?? 0;
            // With 8 slots, a pool of 7 or 9 weights is refused, and so is one of 8 that starts
            // with 0. Later weights may be 0. The count test comes first and short-circuits, and
            // the index is read only when there is a weight.
            if (weights != slots || (weights > 0 && pool.Weights![0] <= 0))
            {
                throw new ConfigBuildException(
                    $"{LocateRow(sheets, "RewardSpinnerRewardPoolInfo", pool.Id?.ToString())}: pool '{pool.Id}' has {weights} weights for the {slots} slots of RewardSpinnerItemInfo; it needs one weight per slot, the first above 0");
            }
        }
    }

    // A generated price divides by the step; an override chain is walked to its end; a weighted
    // draw cannot start from a zero weight.
    private static void RequireShopGenerators(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets)
    {
        foreach (LogicShopGeneratorDistributionInfo distribution in config.ShopGeneratorDistributionInfos.Values)
        {
            // A step of 0 is accepted when both costs are equal, because the price is then fixed
            // and there is no range to divide.
            if (distribution.StepSize == 0 && distribution.MinCost != distribution.MaxCost)
            {
                throw new ConfigBuildException(
                    $"{LocateRow(sheets, "ShopGeneratorDistributionInfos", distribution.DistributionId?.ToString())}: StepSize is 0 while MinCost {distribution.MinCost} and MaxCost {distribution.MaxCost} differ; a price range needs a step of at least 1");
            }
        }
        foreach (LogicShopItemInfo item in config.ShopItemInfos.Values)
        {
            // Each item starts its own walk with a fresh set that already holds the item, so an
            // item that overrides itself is caught at the first step.
            var seen = new HashSet<LogicShopItemInfo> { item };
            LogicShopItemInfo current = item;
            // The chain ends normally at an item without an override, or at an override id that
            // has no row.
            while (current.OverrideItemId != null && config.ShopItemInfos.TryGetValue(current.OverrideItemId, out LogicShopItemInfo? next))
            {
                // Add returns false for an item met before. For A to B to A the walk from A adds
                // B, then meets A again and throws. An item that merely leads into such a loop is
                // refused too, and the message then names both the item and the point of return.
                if (!seen.Add(next))
                {
                    throw new ConfigBuildException(
                        $"{LocateRow(sheets, "ShopItemInfos", item.ShopItemId?.ToString())}: the OverrideItemId chain of '{item.ShopItemId}' comes back to '{next.ShopItemId}'; an override chain must end");
                }
                current = next;
            }
        }
        foreach (LogicShopGeneratorInfo generator in config.ShopGeneratorInfos.Values)
        {
            // Takes the generator's first row in table order, as only the leading chance matters
            // here; later rows may be 0, and a generator with no rows passes.
            LogicShopGeneratorRewardTypeChance? first = config.ShopGeneratorRewardTypeChances.Values.FirstOrDefault(r => Equals(r.GeneratorId, generator.GeneratorId));
            if (first != null && first.Chance <= 0)
            {
                throw new ConfigBuildException(
                    $"{LocateRow(sheets, "ShopGeneratorRewardTypeChances", generator.GeneratorId?.ToString())}: the first reward type of generator '{generator.GeneratorId}' has chance {first.Chance}; its rows must not start with a zero chance");
            }
        }
    }


    // A weighted roll draws below the running total, which a leading zero chance leaves at 0.
    private static void RequireLeadingChance(IReadOnlyDictionary<string, ConfigSheet> sheets, string sheetName, IEnumerable<(string Key, double Chance)> rows)
    {
        // Take(1) limits the test to the first row and also copes with an empty sheet, where First
        // would throw.
        foreach ((string key, double chance) in rows.Take(1))
        {
            if (Qv.Shared.Rules.GachaRnd.ToWeight(chance) <= 0)
                throw new ConfigBuildException($"{LocateRow(sheets, sheetName, key)}: the first chance is {chance}; a roll cannot start with a zero chance");
        }
    }

    // The rows each roll of a box looks up; a missing one would abort every open of that box.
    private static void RequireGachaBoxRows(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets, LogicGachaBoxInfo box)
    {
        // A box of type None is exempt from all the row checks below.
        if (box.BoxType == LogicGachaBoxType.None)
            return;
        string id = box.Id?.ToString() ?? "";
        SheetLocation where = LocateRow(sheets, "GachaBoxes", id);
        // The type row decides which rolls the box makes, and so which tables the rest of this
        // method has to check.
        if (!config.GachaBoxTypes.TryGetValue(box.BoxType, out LogicGachaBoxTypeInfo? type))
            throw new ConfigBuildException($"{where}: box '{id}' is a {box.BoxType}, which has no row in GachaBoxTypes");
        // Reward contents are checked only for additive boxes whose type has a normal multiplier
        // above 0; other boxes go straight to the car part check.
        if (box.RewardType == GachaRewardApplyType.Additive && type.NormalBoxMultiplier > 0)
        {
            foreach (LogicGachaBoxRewardTypeChance content in config.GachaBoxRewardTypeChances.Values)
            {
                // Car and car part contents do not use the two rarity sheets checked in this loop,
                // and a content with no chance needs no rows behind it.
                if (content.RewardType is LogicRewardType.Car or LogicRewardType.CarParts || content.Chance <= 0)
                    continue;
                // Helmets and arenas need at least one item available in the gacha for each rarity
                // that can come up; other contents need an amount row instead.
                if (content.RewardType is LogicRewardType.Helmet or LogicRewardType.Arena)
                {
                    // The gacha's helmet and arena lists, by rarity, as the import derives them.
                    HashSet<LogicRarity> lists = content.RewardType == LogicRewardType.Helmet
                        ? config.HelmetData.Values.Where(h => h.AvailableInGacha).Select(h => h.Rarity).ToHashSet()
                        : config.ArenaData.Values.Where(a => a.AvailableInGacha).Select(a => a.Rarity).ToHashSet();
                    RequireRarities(where, id, content.RewardType.ToString(), "GachaBoxCarHelmetArenaRarityChances",
                        config.GachaBoxCarHelmetArenaRarityChances.Values.Select(r => (r.Rarity, r.Chance)),
                        rarity => lists.Contains(rarity), rarity => $"no {content.RewardType} of rarity {rarity} is available in the gacha");
                    continue;
                }
                // The amount is keyed by reward type and rarity together, so a row for the same
                // rarity under another reward type does not count.
                RequireRarities(where, id, content.RewardType.ToString(), "GachaNormalBoxRarityChances",
                    config.GachaNormalBoxRarityChances.Values.Select(r => (r.Rarity, r.Chance)),
                    rarity => config.GachaBoxRewardRarityAmounts.ContainsKey(new Qv.Shared.Serialization.TupleKey<LogicRewardType, LogicRarity>(content.RewardType, rarity)),
                    rarity => $"GachaBoxRewardRarityAmounts has no row for ({content.RewardType}, {rarity})");
            }
        }
        // Part rolls are checked when the box gives cars without unlocking them fully. This does
        // not depend on the reward type, so it applies to boxes that skipped the block above.
        if (type.CarCount > 0 && !type.CarFullUnlock)
        {
            RequireRarities(where, id, "car parts", "GachaPartRarityChances",
                config.GachaPartRarityChances.Values.Select(r => (r.Rarity, r.Chance)),
                rarity => config.GachaPartAmounts.ContainsKey(new Qv.Shared.Serialization.TupleKey<LogicGachaBoxType, LogicRarity>(box.BoxType, rarity)),
                rarity => $"GachaBoxPartAmounts has no row for ({box.BoxType}, {rarity})");
        }
    }

    /// <summary>
    /// Shared by the three kinds of roll: hasRow says whether a rarity has something behind it, and
    /// missing words the error. The second is called only on failure, so its text is not built for
    /// rows that pass.
    /// </summary>
    private static void RequireRarities(SheetLocation where, string boxId, string what, string chanceSheet, IEnumerable<(LogicRarity Rarity, double Chance)> chances,
        Func<LogicRarity, bool> hasRow, Func<LogicRarity, string> missing)
    {
        var listed = chances.ToList();
        // An empty chance sheet would make the loop below pass without testing anything, so it is
        // refused first.
        if (listed.Count == 0)
            throw new ConfigBuildException($"{where}: box '{boxId}' rolls {what}, but {chanceSheet} has no rows");
        foreach ((LogicRarity rarity, double chance) in listed)
        {
            // A rarity with chance 0 may lack its row, since the check covers only what a roll can
            // land on; at chance 0.05 the same gap throws.
            if (chance > 0 && !hasRow(rarity))
                throw new ConfigBuildException($"{where}: box '{boxId}' rolls {what} of rarity {rarity}, but {missing(rarity)}");
        }
    }

    // The row of a library sheet whose key (first cell) is the given text; the sheet alone when not found.
    private static SheetLocation LocateRow(IReadOnlyDictionary<string, ConfigSheet> sheets, string sheetName, string? key)
    {
        if (!sheets.TryGetValue(sheetName, out ConfigSheet? sheet))
            return new SheetLocation(sheetName + ".csv", 1, null);
        SheetRow? row = sheet.Rows.Skip(1).FirstOrDefault(r => r.Cells.Count > 0 && r.Cells[0].Trim() == key);
        return new SheetLocation(sheet.Name, row?.Line ?? 1, null);
    }

    // The repeating interval and base come from the two rows before the repeating (last) row.
    private static void RequireBattlePassLadders(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets)
    {
        foreach (LogicBattlePassSeason season in config.BattlePassSeasons.Values)
        {
            // With three rows, the first two give the base and interval and the third repeats;
            // with two, only one row would precede the repeating one.
            int count = config.GetBattlePassRewards(season.SeasonId).Count;
            if (count >= 3)
                continue;
            string id = season.SeasonId?.ToString() ?? "";
            SheetRow? row = sheets.TryGetValue("BattlePassSeasons", out ConfigSheet? sheet)
                ? sheet.Rows.Skip(1).FirstOrDefault(r => r.Cells.Count > 0 && r.Cells[0].Trim() == id)
                : null;
            var location = new SheetLocation(sheet?.Name ?? "BattlePassSeasons.csv", row?.Line ?? 1, null);
            throw new ConfigBuildException(
                $"{location}: season '{id}' has {count} rows in BattlePassRewards; a season needs at least three, the last one repeating");
        }
    }

    private static void RequireRecharge(IReadOnlyDictionary<string, ConfigSheet> sheets, string sheetName, int max, int intervalMinutes, string maxMember, string intervalMember)
    {
        // A pool that holds nothing may have any interval. A max of 5 with an interval of 0
        // throws, while 5 with 1 and 0 with 0 both pass.
        if (max <= 0 || intervalMinutes > 0)
            return;
        throw new ConfigBuildException(
            $"{Locate(sheets, sheetName, intervalMember)}: {intervalMember} is {intervalMinutes} while {maxMember} is {max}; a pool that holds anything needs a recharge interval of at least 1 minute");
    }

    private static void RequireProduct(IReadOnlyDictionary<string, ConfigSheet> sheets, Qv.Shared.Serialization.MetaRef<InAppProductInfo>? product, string member)
    {
        if (product != null)
            return;
        throw new ConfigBuildException(
            $"{Locate(sheets, "CarPartPoolSettings", member)}: {member} is empty while Enabled is TRUE; enabled car-part pools need both refill products");
    }

    // The row of a member in a key-value sheet; a member left out of the sheet is named by the sheet alone.
    private static SheetLocation Locate(IReadOnlyDictionary<string, ConfigSheet> sheets, string sheetName, string member)
    {
        if (!sheets.TryGetValue(sheetName, out ConfigSheet? sheet))
            return new SheetLocation(sheetName + ".csv", 1, null);
        // Key-value sheets carry the member name in the first cell, so the name passed in through
        // nameof must match the sheet's spelling exactly.
        SheetRow? row = sheet.Rows.Skip(1).FirstOrDefault(r => r.Cells.Count > 0 && r.Cells[0].Trim() == member);
        return row is null
            ? new SheetLocation(sheet.Name, 1, null) with { Column = member + " (not in the sheet)" }
            : new SheetLocation(sheet.Name, row.Line, SheetRowReader.KeyValueValueColumn + " of " + member);
    }
}

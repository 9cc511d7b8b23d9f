using Qv.Shared.Config;
using Qv.Shared.Config.Sheets;

namespace Qv.ConfigBuild;

/// <summary>Values that read fine cell by cell but would break the game, refused at build time.</summary>
internal static class ConfigRules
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
            RequireProduct(sheets, partPools.RefillBaseCostProduct, nameof(partPools.RefillBaseCostProduct));
            RequireProduct(sheets, partPools.RefillCumulativeCostProduct, nameof(partPools.RefillCumulativeCostProduct));
        }
        LogicRewardSpinnerSettings spinner = config.RewardSpinnerSettings;
        if (spinner.Enabled)
            RequireRecharge(sheets, "RewardSpinnerSettings", spinner.MaxAds, spinner.AdRechargeIntervalMinutes, nameof(spinner.MaxAds), nameof(spinner.AdRechargeIntervalMinutes));
        RequireBattlePassLadders(config, sheets);
    }

    // The repeating interval and base come from the two rows before the repeating (last) row.
    private static void RequireBattlePassLadders(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets)
    {
        foreach (LogicBattlePassSeason season in config.BattlePassSeasons.Values)
        {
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
        SheetRow? row = sheet.Rows.Skip(1).FirstOrDefault(r => r.Cells.Count > 0 && r.Cells[0].Trim() == member);
        return row is null
            ? new SheetLocation(sheet.Name, 1, null) with { Column = member + " (not in the sheet)" }
            : new SheetLocation(sheet.Name, row.Line, SheetRowReader.KeyValueValueColumn + " of " + member);
    }
}

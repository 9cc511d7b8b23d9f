/*
 * Rolls BoxCount boxes of one kind through LogicGacha.OpenGachaBox and holds the results in one
 * list, so the rolling is finished before any summing starts. Run then appends one section after
 * another to a shared text builder. Its local functions Amounts and Items capture that list and
 * builder, so the order in which they are called is the order of the report. Car parts are summed
 * in Run itself, because each entry carries both a part count and a car. The finished text goes to
 * the player's log and to the caller.
 */
using System.Globalization;
using System.Text;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Rules;

/// <summary>A developer's statistics run: a box opened 10,000 times without claiming, summed into one log report.</summary>
public static class LogicGachaTest
{
    /// <summary>
    /// Also the divisor of the per-box averages and percentages, so it must stay above zero.
    /// </summary>
    public const int BoxCount = 10000;

    /// <summary>
    /// Sets the order of the rarity rows. A rarity missing here would still count in the totals but
    /// get no row.
    /// </summary>
    private static readonly LogicRarity[] ReportedRarities = [LogicRarity.Common, LogicRarity.Uncommon, LogicRarity.Rare, LogicRarity.Epic, LogicRarity.Legendary];

    public static string Run(PlayerModel player, SharedGameConfig gameConfig, LogicGachaBoxId gachaBoxId)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(gameConfig);
        var results = new List<LogicGachaResult>(BoxCount);
        // The same player object is used throughout, so anything an opening changes on it carries
        // over to the next one.
        for (int i = 0; i < BoxCount; i++)
            results.Add(LogicGacha.OpenGachaBox(player, gameConfig, gachaBoxId, InAppCurrencyType.Free, 0));

        // Keeps the decimal separator the same whatever the machine's locale.
        CultureInfo inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendFormat(inv, "Gacha Stats for {0} {1} boxes:", gachaBoxId, BoxCount);
        Amounts("Gems", r => r.Gems);
        Amounts("Coins", r => r.Coins);
        Amounts("Wrenches", r => r.Wrenches);
        // Results hold only ids, so the rarity comes from the config.
        Items("Helmets", r => r.Helmets.Select(id => gameConfig.HelmetData[id].Rarity).ToList());
        Items("Arenas", r => r.Arenas.Select(id => gameConfig.ArenaData[id].Rarity).ToList());

        text.AppendFormat(inv, "\n\n---{0}---", "Car parts");
        long totalParts = 0;
        // The first box replaces the int.MaxValue start. carsWithParts counts entries, not cars:
        // one car in two boxes adds 2 here but 1 to distinct.
        int min = int.MaxValue, max = 0, carsWithParts = 0;
        var distinct = new HashSet<LogicCarId>();
        var partsByRarity = new Dictionary<LogicRarity, long>();
        var carsByRarity = new Dictionary<LogicRarity, int>();
        foreach (LogicGachaResult result in results)
        {
            // A box without car parts still reaches Min and Max with 0, so a single such box
            // brings the minimum down to 0.
            int boxParts = 0;
            foreach (LogicCarPartsInfo parts in result.CarParts)
            {
                boxParts += parts.NumParts;
                carsWithParts++;
                distinct.Add(parts.CarId!);
                LogicRarity rarity = gameConfig.CarData[parts.CarId!].Rarity;
                partsByRarity[rarity] = partsByRarity.GetValueOrDefault(rarity) + parts.NumParts;
                carsByRarity[rarity] = carsByRarity.GetValueOrDefault(rarity) + 1;
            }
            totalParts += boxParts;
            min = Math.Min(min, boxParts);
            max = Math.Max(max, boxParts);
        }
        text.AppendFormat(inv, "\nTotal amount: {0}", totalParts);
        text.AppendFormat(inv, "\n\nAvg part amount per box: {0} (Min: {1}, Max: {2})", (double)totalParts / BoxCount, min, max);
        text.AppendFormat(inv, "\n# of cars that got parts: {0} ({1} distinct)", carsWithParts, distinct.Count);
        foreach (LogicRarity rarity in ReportedRarities)
        {
            long parts = partsByRarity.GetValueOrDefault(rarity);
            int cars = carsByRarity.GetValueOrDefault(rarity);
            // Both divisions are guarded, so a rarity that never came up prints zeros. For
            // example, 300 parts over 40 entries average 7.5, and are 25% of 1200 parts.
            text.AppendFormat(inv, "\n{0}\n{1} Parts for {2} Cars (Avg {3} parts per car) ({4}% of all parts)", rarity, parts, cars,
                cars == 0 ? 0 : (double)parts / cars, totalParts == 0 ? 0 : 100.0 * parts / totalParts);
        }
        string report = text.ToString();
        player.Log.Information(report);
        return report;

        // Empty boxes count in the average and the minimum but not in boxes. Amounts of 0, 5 and
        // 10 give a total of 15, a least of 0, a most of 10 and 2 boxes.
        void Amounts(string name, Func<LogicGachaResult, int> amount)
        {
            // A long, because the sum of thousands of int amounts can pass the int range.
            long total = 0;
            int boxes = 0, least = int.MaxValue, most = 0;
            foreach (LogicGachaResult result in results)
            {
                int value = amount(result);
                if (value > 0)
                    boxes++;
                total += value;
                least = Math.Min(least, value);
                most = Math.Max(most, value);
            }
            text.AppendFormat(inv, "\n\n---{0}---", name);
            text.AppendFormat(inv, "\nTotal amount: {0}", total);
            text.AppendFormat(inv, "\nAvg amount per box: {0} (Min: {1}, Max: {2})", (double)total / BoxCount, least, most);
            text.AppendFormat(inv, "\n# of boxes contain: {0}", boxes);
            text.AppendFormat(inv, "\n% of boxes contain: {0}%", 100.0 * boxes / BoxCount);
        }

        // Counts items and boxes apart: a box with two helmets adds 2 to total and 1 to boxes.
        void Items(string name, Func<LogicGachaResult, List<LogicRarity>> rarities)
        {
            int boxes = 0, total = 0;
            var byRarity = new Dictionary<LogicRarity, int>();
            foreach (LogicGachaResult result in results)
            {
                List<LogicRarity> list = rarities(result);
                if (list.Count > 0)
                    boxes++;
                total += list.Count;
                foreach (LogicRarity rarity in list)
                    byRarity[rarity] = byRarity.GetValueOrDefault(rarity) + 1;
            }
            text.AppendFormat(inv, "\n\n---{0}---", name);
            text.AppendFormat(inv, "\nTotal amount: {0}", total);
            text.AppendFormat(inv, "\n# of boxes contain: {0}", boxes);
            text.AppendFormat(inv, "\n% of boxes contain: {0}%", 100.0 * boxes / BoxCount);
            foreach (LogicRarity rarity in ReportedRarities)
                text.AppendFormat(inv, "\n{0}: {1}", rarity, byRarity.GetValueOrDefault(rarity));
        }
    }
}

/*
 * Sorts the battle-pass quest rows into daily and seasonal groups per season and one flat list of
 * achievements. The three public properties read through QuestIndex, which hands out the cached
 * index while its row count matches the library and otherwise has BuildQuestIndex make a new one.
 * Callers receive the lists of the cached index itself, so they share them and should only read
 * them.
 */
namespace Qv.Shared.Config;

/// <summary>The battle-pass quest rows grouped the way quest generation reads them.</summary>
public partial class SharedGameConfig
{
    // Built on first read and rebuilt when rows were added after the import (tests, tools).
    private sealed record BattlePassQuestIndex(
        int RowCount,
        Dictionary<LogicBattlePassSeasonId, List<LogicBattlePassQuestInfo>> Daily,
        Dictionary<LogicBattlePassSeasonId, List<LogicBattlePassQuestInfo>> Seasonal,
        List<LogicBattlePassQuestInfo> Achievements);

    private BattlePassQuestIndex? _battlePassQuestIndex;

    /// <summary>Daily quest rows by season, in library order.</summary>
    public IReadOnlyDictionary<LogicBattlePassSeasonId, List<LogicBattlePassQuestInfo>> BattlePassDailyQuestsBySeason => QuestIndex.Daily;

    /// <summary>Seasonal quest rows by season, in library order.</summary>
    public IReadOnlyDictionary<LogicBattlePassSeasonId, List<LogicBattlePassQuestInfo>> BattlePassSeasonalQuests => QuestIndex.Seasonal;

    /// <summary>Achievement quest rows of every season, in library order.</summary>
    public IReadOnlyList<LogicBattlePassQuestInfo> BattlePassAchievements => QuestIndex.Achievements;

    private BattlePassQuestIndex QuestIndex
    {
        get
        {
            BattlePassQuestIndex? index = _battlePassQuestIndex;
            // The test compares counts: an index built from 40 rows is replaced once the library
            // holds 41, while swapping a row at an unchanged count keeps the index.
            if (index == null || index.RowCount != BattlePassQuestInfos.Count)
                _battlePassQuestIndex = index = BuildQuestIndex();
            return index;
        }
    }

    private BattlePassQuestIndex BuildQuestIndex()
    {
        var daily = new Dictionary<LogicBattlePassSeasonId, List<LogicBattlePassQuestInfo>>();
        var seasonal = new Dictionary<LogicBattlePassSeasonId, List<LogicBattlePassQuestInfo>>();
        var achievements = new List<LogicBattlePassQuestInfo>();
        foreach (LogicBattlePassQuestInfo row in BattlePassQuestInfos.Values)
        {
            switch (row.Type)
            {
                // A dictionary cannot take a null key, so a daily or seasonal row without a season
                // matches no case and is left out.
                case QuestType.BattlePassDaily when row.SeasonId != null:
                    AddTo(daily, row.SeasonId, row);
                    break;
                case QuestType.BattlePassSeasonal when row.SeasonId != null:
                    AddTo(seasonal, row.SeasonId, row);
                    break;
                // Achievements are not grouped by season, so a row with a null season stays in.
                case QuestType.BattlePassAchievement:
                    achievements.Add(row);
                    break;
            }
        }
        return new BattlePassQuestIndex(BattlePassQuestInfos.Count, daily, seasonal, achievements);
    }

    private static void AddTo(Dictionary<LogicBattlePassSeasonId, List<LogicBattlePassQuestInfo>> groups, LogicBattlePassSeasonId season, LogicBattlePassQuestInfo row)
    {
        // A season gets its list with its first row, so a season without rows has no entry.
        if (!groups.TryGetValue(season, out List<LogicBattlePassQuestInfo>? list))
            groups.Add(season, list = []);
        list.Add(row);
    }
}

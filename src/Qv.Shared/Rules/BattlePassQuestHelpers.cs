using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Rules;

/// <summary>How many battle-pass quests a set holds, which rows feed it, and when seasonal batches unlock.</summary>
public static class BattlePassQuestHelpers
{
    private const long MillisecondsPerDay = 86_400_000;
    private const long MillisecondsPerHour = 3_600_000;

    /// <summary>Whole days of a duration, truncated toward zero.</summary>
    public static long Days(MetaDuration duration) => duration.Milliseconds / MillisecondsPerDay;

    /// <summary>Whole hours of a duration, rounded down.</summary>
    public static long ElapsedHours(MetaDuration duration) => Math.DivRem(duration.Milliseconds, MillisecondsPerHour, out long rest) - (rest < 0 ? 1 : 0);

    /// <summary>The season's rows of one quest kind; null for another kind or a season without rows.</summary>
    public static IReadOnlyList<LogicBattlePassQuestInfo>? GetQuestsByType(PlayerModel player, QuestType type, LogicBattlePassSeasonId? seasonId)
    {
        ArgumentNullException.ThrowIfNull(player);
        SharedGameConfig config = player.GameConfig;
        List<LogicBattlePassQuestInfo>? rows = null;
        switch (type)
        {
            case QuestType.BattlePassDaily when seasonId != null:
                config.BattlePassDailyQuestsBySeason.TryGetValue(seasonId, out rows);
                return rows;
            case QuestType.BattlePassSeasonal when seasonId != null:
                config.BattlePassSeasonalQuests.TryGetValue(seasonId, out rows);
                return rows;
            case QuestType.BattlePassAchievement:
                return config.BattlePassAchievements;
            default:
                return null;
        }
    }

    public static int GetQuestCountByType(PlayerModel player, QuestType type)
    {
        ArgumentNullException.ThrowIfNull(player);
        LogicBattlePassQuestSettings s = player.GameConfig.BattlePassQuestSettings;
        return type switch
        {
            QuestType.BattlePassDaily => s.NormalDailyQuestCount + s.PremiumDailyQuestCount,
            QuestType.BattlePassSeasonal => GetTotalAmountOfQuestsForSeason(player),
            QuestType.BattlePassAchievement => s.AchievementQuestCount,
            _ => 0,
        };
    }

    public static int GetTotalAmountOfQuestsForSeason(PlayerModel player)
    {
        LogicBattlePassQuestSettings s = player.GameConfig.BattlePassQuestSettings;
        return GetAmountOfSeasonQuestBatches(player) * (s.NormalSeasonalQuestsPerBatch + s.PremiumSeasonalQuestsPerBatch);
    }

    public static int GetAmountOfSeasonQuestBatches(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        int interval = player.GameConfig.BattlePassQuestSettings.SeasonQuestsUnlockIntervalDays;
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) || interval == 0)
            return 0;
        return (int)(Days(season.EndTime - season.StartTime) / interval);
    }

    /// <summary>The seasonal batches due now after <paramref name="latestBatch"/> batches; at least one.</summary>
    public static int GetNewSeasonBatchesCount(PlayerModel player, int latestBatch)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return 0;
        long days = Days(player.CurrentTime - season.StartTime);
        int interval = player.GameConfig.BattlePassQuestSettings.SeasonQuestsUnlockIntervalDays;
        long due = interval == 0 ? 0 : (days - (long)interval * latestBatch) / interval;
        return (int)Math.Max(1, due);
    }

    /// <summary>When batch <paramref name="batchNumber"/> unlocks: one interval per batch after the first, from the season's start.</summary>
    public static MetaTime GetSeasonalQuestBatchUnlockDate(PlayerModel player, int batchNumber)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Game time rather than the wall clock, so client and server agree even without a season.
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return player.CurrentTime;
        int interval = player.GameConfig.BattlePassQuestSettings.SeasonQuestsUnlockIntervalDays;
        return season.StartTime + MetaDuration.FromDays((long)interval * (batchNumber - 1));
    }
}

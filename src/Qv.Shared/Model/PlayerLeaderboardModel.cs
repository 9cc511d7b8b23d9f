/*
 * Records which score-track rewards were collected in each game mode and checks what the player's
 * best score has earned. A row is earned when its required score is at or below that score and it
 * carries a reward. FindEarnedTrackRow does not consult the collected sets, so a caller that
 * grants the reward has to check HasCollectedLeaderboardReward first and call
 * MarkLeaderboardRewardCollected as well.
 */
using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>The player's leaderboard tags and, per mode, the leaderboard rewards already collected.</summary>
[MetaSerializable]
public sealed partial class PlayerLeaderboardModel : PlayerSubModel
{
    [MetaMember(1)] public List<string>? Tags;

    /// <summary>
    /// The map, a mode's entry or its set may be null or missing; reads take that as nothing
    /// collected.
    /// </summary>
    [MetaMember(6)] public OrderedDictionary<LogicGameMode, OrderedSet<LogicScoreLimitedRewardId>?>? LeaderboardRewardsCollected = new()
    {
        [LogicGameMode.BattleArena] = new(),
        [LogicGameMode.ZaveVodeze] = new(),
    };

    public OrderedSet<LogicScoreLimitedRewardId>? GetCollectedRewards(LogicGameMode mode) =>
        LeaderboardRewardsCollected != null && LeaderboardRewardsCollected.TryGetValue(mode, out OrderedSet<LogicScoreLimitedRewardId>? set) ? set : null;

    public bool HasCollectedLeaderboardReward(LogicGameMode mode, LogicScoreLimitedRewardId rewardId) =>
        GetCollectedRewards(mode)?.Contains(rewardId) == true;

    /// <summary>Some row of the mode's score track is reached, carries a reward and is not yet collected.</summary>
    public bool HasUncollectedAchievementReward(PlayerModel player, LogicGameMode mode) => mode switch
    {
        LogicGameMode.BattleArena => AnyUncollected(player.GameConfig.GetSortedBattleArenaLeaderboardTiers(), mode, player.GameModes.BestDeckScore),
        LogicGameMode.ZaveVodeze => AnyUncollected(player.GameConfig.GetSortedZaveVodezeEvolutionData(), mode, player.Events.NumZaveVodezeAllTimeHighscore),
        _ => false,
    };

    /// <summary>The row of the mode's score track that the score has reached, or null.</summary>
    public static LogicScoreLimitedRewardInfo? FindEarnedTrackRow(PlayerModel player, LogicGameMode mode, LogicScoreLimitedRewardId? rewardId)
    {
        if (rewardId == null)
            return null;
        // An id absent from the mode's own table fails its guard and falls through to null.
        LogicScoreLimitedRewardInfo? row = mode switch
        {
            LogicGameMode.BattleArena when player.GameConfig.BattleArenaLeaderboardTiers.TryGetValue(rewardId, out LogicBattleArenaLeaderboardTier? tier) => tier,
            LogicGameMode.ZaveVodeze when player.GameConfig.ZaveVodezeEvolutionData.TryGetValue(rewardId, out LogicZaveVodezeEvolutionData? level) => level,
            _ => null,
        };
        // Modes other than the two tracks also read the second score, but their row is already
        // null.
        int score = mode == LogicGameMode.BattleArena ? player.GameModes.BestDeckScore : player.Events.NumZaveVodezeAllTimeHighscore;
        // The bound is inclusive: a row requiring 500 is earned at 500, not at 499.
        return row != null && row.RequiredScore <= score && row.Reward != null ? row : null;
    }

    public void MarkLeaderboardRewardCollected(LogicGameMode mode, LogicScoreLimitedRewardId rewardId)
    {
        LeaderboardRewardsCollected ??= new();
        // A null set is replaced like a missing one, and stored in the map before the id is added
        // so the mark is kept.
        if (!LeaderboardRewardsCollected.TryGetValue(mode, out OrderedSet<LogicScoreLimitedRewardId>? set) || set == null)
            LeaderboardRewardsCollected[mode] = set = new();
        set.Add(rewardId);
    }

    private bool AnyUncollected<T>(IReadOnlyList<T> rows, LogicGameMode mode, int score) where T : LogicScoreLimitedRewardInfo
    {
        foreach (T row in rows)
        {
            // Rows without an id are passed over, since collection is recorded by id.
            if (row.RequiredScore <= score && row.Reward != null && row.Id != null && !HasCollectedLeaderboardReward(mode, row.Id))
                return true;
        }
        return false;
    }
}

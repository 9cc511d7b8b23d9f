using System.Diagnostics.CodeAnalysis;
using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The trophy-road milestones the player has reached (unlocked) and claimed, and the highest total
/// trophy count recorded. A claimed milestone stays unlocked; the two sets are independent.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerTrophyRoadModel : PlayerSubModel
{
    [MetaMember(1)] private OrderedSet<LogicScoreLimitedRewardId>? _claimedTrophyRoadRewards = new();
    [MetaMember(2)] private OrderedSet<LogicScoreLimitedRewardId>? _unlockedTrophyRoadRewards = new();
    [MetaMember(3)] public int NumTrophiesAllTimeHigh;

    public IReadOnlyList<LogicScoreLimitedRewardId> GetClaimedTrophyRoadRewards() => _claimedTrophyRoadRewards == null ? [] : [.. _claimedTrophyRoadRewards];

    public IReadOnlyList<LogicScoreLimitedRewardId> GetUnlockedTrophyRoadRewards() => _unlockedTrophyRoadRewards == null ? [] : [.. _unlockedTrophyRoadRewards];

    public bool ClaimedTrophyRoadRewardsContains(LogicScoreLimitedRewardId id) => _claimedTrophyRoadRewards?.Contains(id) == true;

    public void AddClaimedTrophyRoadReward(LogicScoreLimitedRewardId id) => (_claimedTrophyRoadRewards ??= new()).Add(id);

    public void RemoveClaimedTrophyRoadReward(LogicScoreLimitedRewardId id) => _claimedTrophyRoadRewards?.Remove(id);

    public void ClearClaimedTrophyRoadRewards() => _claimedTrophyRoadRewards?.Clear();

    public bool UnlockedTrophyRoadRewardsContains(LogicScoreLimitedRewardId id) => _unlockedTrophyRoadRewards?.Contains(id) == true;

    public void AddUnlockedTrophyRoadReward(LogicScoreLimitedRewardId id) => (_unlockedTrophyRoadRewards ??= new()).Add(id);

    public void RemoveUnlockedTrophyRoadReward(LogicScoreLimitedRewardId id) => _unlockedTrophyRoadRewards?.Remove(id);

    public void ClearUnlockedTrophyRoadRewards() => _unlockedTrophyRoadRewards?.Clear();

    /// <summary>
    /// The lowest milestone within <paramref name="trophies"/> that a battle has unlocked and the
    /// player has not claimed. A milestone reached but not yet unlocked is not claimable.
    /// </summary>
    public bool TryGetNextClaimableTrophyRoadReward(PlayerModel player, int trophies, [MaybeNullWhen(false)] out LogicTrophyRoadRewardInfo rewardInfo)
    {
        foreach (LogicTrophyRoadRewardInfo row in player.GameConfig.GetSortedTrophyRoadRewards())
        {
            if (row.RequiredScore > trophies || row.Id == null || ClaimedTrophyRoadRewardsContains(row.Id) || !UnlockedTrophyRoadRewardsContains(row.Id))
                continue;
            rewardInfo = row;
            return true;
        }
        rewardInfo = null;
        return false;
    }

    /// <summary>Raises the recorded high; with <paramref name="forceIfLower"/> sets it even when lower.</summary>
    public void SetTrophiesAllTimeHigh(int newHigh, bool forceIfLower) =>
        NumTrophiesAllTimeHigh = forceIfLower ? newHigh : Math.Max(NumTrophiesAllTimeHigh, newHigh);
}

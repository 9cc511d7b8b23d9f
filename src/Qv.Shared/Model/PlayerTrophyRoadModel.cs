using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>Trophy-road milestones reached and claimed, and the highest total trophy count recorded.</summary>
[MetaSerializable]
public sealed partial class PlayerTrophyRoadModel : PlayerSubModel
{
    [MetaMember(1)] private OrderedSet<LogicScoreLimitedRewardId>? _claimedTrophyRoadRewards = new();
    [MetaMember(2)] private OrderedSet<LogicScoreLimitedRewardId>? _unlockedTrophyRoadRewards = new();
    [MetaMember(3)] public int NumTrophiesAllTimeHigh;

    public IReadOnlyList<LogicScoreLimitedRewardId> GetClaimedTrophyRoadRewards() => _claimedTrophyRoadRewards?.ToList() ?? [];

    public IReadOnlyList<LogicScoreLimitedRewardId> GetUnlockedTrophyRoadRewards() => _unlockedTrophyRoadRewards?.ToList() ?? [];

    public bool ClaimedTrophyRoadRewardsContains(LogicScoreLimitedRewardId id) => _claimedTrophyRoadRewards?.Contains(id) ?? false;

    public void AddClaimedTrophyRoadReward(LogicScoreLimitedRewardId id) => (_claimedTrophyRoadRewards ??= new()).Add(id);

    public void RemoveClaimedTrophyRoadReward(LogicScoreLimitedRewardId id) => _claimedTrophyRoadRewards?.Remove(id);

    public void ClearClaimedTrophyRoadRewards() => _claimedTrophyRoadRewards?.Clear();

    public bool UnlockedTrophyRoadRewardsContains(LogicScoreLimitedRewardId id) => _unlockedTrophyRoadRewards?.Contains(id) ?? false;

    public void AddUnlockedTrophyRoadReward(LogicScoreLimitedRewardId id) => (_unlockedTrophyRoadRewards ??= new()).Add(id);

    public void RemoveUnlockedTrophyRoadReward(LogicScoreLimitedRewardId id) => _unlockedTrophyRoadRewards?.Remove(id);

    public void ClearUnlockedTrophyRoadRewards() => _unlockedTrophyRoadRewards?.Clear();

    /// <summary>Records a new high; a lower value only replaces it when forced (the developer reset).</summary>
    public void SetTrophiesAllTimeHigh(int newHigh, bool forceIfLower)
    {
        if (forceIfLower || newHigh > NumTrophiesAllTimeHigh)
            NumTrophiesAllTimeHigh = newHigh;
    }
}

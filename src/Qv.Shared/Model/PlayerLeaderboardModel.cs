using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>The player's leaderboard tags and, per mode, the leaderboard rewards already collected.</summary>
[MetaSerializable]
public sealed partial class PlayerLeaderboardModel : PlayerSubModel
{
    [MetaMember(1)] public List<string>? Tags;

    [MetaMember(6)] public OrderedDictionary<LogicGameMode, OrderedSet<LogicScoreLimitedRewardId>?>? LeaderboardRewardsCollected = new()
    {
        [LogicGameMode.BattleArena] = new(),
        [LogicGameMode.ZaveVodeze] = new(),
    };
}

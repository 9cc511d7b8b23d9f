using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>
/// A reward earned on reaching a score. Its members sit at tags 100 and up so rows derived from it
/// keep tags from 1 for their own.
/// </summary>
[MetaSerializable]
public partial class LogicScoreLimitedRewardInfo
{
    [MetaMember(100)] public LogicScoreLimitedRewardId? Id;
    [MetaMember(101)] public int RequiredScore;
    [MetaMember(102)] public MetaRef<RewardData>? Reward;

    public LogicScoreLimitedRewardId ConfigKey => Id!;
}

/// <summary>A reward of a zave vodeze event, by the score that earns it.</summary>
[MetaSerializable]
public sealed partial class LogicZaveVodezeEventRewardInfo : LogicScoreLimitedRewardInfo, IGameConfigData<LogicScoreLimitedRewardId>
{
}

/// <summary>A trophy road step: the trophies that earn it and its reward.</summary>
[MetaSerializable]
public sealed partial class LogicTrophyRoadRewardInfo : LogicScoreLimitedRewardInfo, IGameConfigData<LogicScoreLimitedRewardId>
{
}

/// <summary>One stage of the zave vodeze boss's growth and what reaching it gives.</summary>
[MetaSerializable]
public sealed partial class LogicZaveVodezeEvolutionData : LogicScoreLimitedRewardInfo, IGameConfigData<LogicScoreLimitedRewardId>
{
    [MetaMember(1)] public int Trophies;
    [MetaMember(2)] public int Tokens;
    [MetaMember(3)] public int Damage;
    [MetaMember(4)] public int Health;
    [MetaMember(5)] public int MinionRage;
    [MetaMember(6)] public MetaRef<RewardData>? EventReward;
    [MetaMember(7)] public string? FirstTitle;
    [MetaMember(8)] public string? SecondTitle;
}

/// <summary>A tier of the battle arena leaderboard: its place, titles, score needed and reward.</summary>
[MetaSerializable]
public sealed partial class LogicBattleArenaLeaderboardTier : LogicScoreLimitedRewardInfo, IGameConfigData<LogicScoreLimitedRewardId>
{
    [MetaMember(1)] public int Index;
    [MetaMember(2)] public string? FirstTitle;
    [MetaMember(3)] public string? SecondTitle;
}

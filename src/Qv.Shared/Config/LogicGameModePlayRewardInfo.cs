using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

public enum LogicGameModePlayRewardType
{
    None = 0,
    Chest = 1,
    RewardSpinner = 2,
    GoldRush = 3,
}

/// <summary>What playing a game mode gives: the kind, the reward with and without an ad, its cooldown in minutes and threshold.</summary>
[MetaSerializable]
public sealed partial class LogicGameModePlayRewardInfo : IGameConfigData<LogicGameMode>
{
    [MetaMember(1)] public LogicGameMode GameMode;
    [MetaMember(2)] public LogicGameModePlayRewardType RewardType;
    [MetaMember(3)] public MetaRef<RewardData>? Reward;
    [MetaMember(4)] public MetaRef<RewardData>? RewardWithAd;
    [MetaMember(5)] public int RewardCooldown;
    [MetaMember(6)] public int RewardThreshold;

    public LogicGameMode ConfigKey => GameMode;
}

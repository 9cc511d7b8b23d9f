using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A collectable arena.</summary>
public sealed class LogicArenaInfo : IGameConfigData<LogicArenaId>
{
    public LogicArenaId? Id;
    public string? Name;
    public LogicRarity Rarity;
    public LogicRewardSource RewardSource;
    public bool AvailableInGacha;

    public LogicArenaId ConfigKey => Id!;
}

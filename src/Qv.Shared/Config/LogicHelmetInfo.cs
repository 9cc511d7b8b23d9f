using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A collectable helmet (driver head).</summary>
public sealed class LogicHelmetInfo : IGameConfigData<LogicHelmetId>
{
    public LogicHelmetId? Id;
    public string? Name;
    public LogicRarity Rarity;
    public LogicRewardSource RewardSource;
    public bool AvailableInGacha;
    public string? PunchlineKey;

    public LogicHelmetId ConfigKey => Id!;
}

/*
 * Holds one helmet's configuration as serialized fields and hands out its Id as the row's key.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A collectable helmet (driver head).</summary>
[MetaSerializable]
public sealed partial class LogicHelmetInfo : IGameConfigData<LogicHelmetId>
{
    [MetaMember(1)] public LogicHelmetId? Id;
    [MetaMember(2)] public string? Name;
    [MetaMember(3)] public LogicRarity Rarity;
    [MetaMember(4)] public LogicRewardSource RewardSource;
    [MetaMember(5)] public bool AvailableInGacha;
    [MetaMember(6)] public string? PunchlineKey;

    /// <summary>
    /// Id must be set before this is read; the ! checks nothing at run time.
    /// </summary>
    public LogicHelmetId ConfigKey => Id!;
}

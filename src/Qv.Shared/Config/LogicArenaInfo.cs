/*
 * A plain data row keyed by the arena's id, pairing its name and rarity with its reward source and
 * a separate gacha flag.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A collectable arena.</summary>
[MetaSerializable]
public sealed partial class LogicArenaInfo : IGameConfigData<LogicArenaId>
{
    [MetaMember(1)] public LogicArenaId? Id;
    [MetaMember(2)] public string? Name;
    [MetaMember(3)] public LogicRarity Rarity;
    [MetaMember(4)] public LogicRewardSource RewardSource;
    [MetaMember(5)] public bool AvailableInGacha;

    public LogicArenaId ConfigKey => Id!;
}

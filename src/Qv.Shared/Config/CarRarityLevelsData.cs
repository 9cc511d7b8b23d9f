using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>One trophy rank of cars of one rarity: its highest trophy count and its coin reward.</summary>
[MetaSerializable]
public sealed partial class CarRarityLevelsData : IGameConfigData<LogicUpgradeLevel>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public int Level;
    [MetaMember(3)] public int UpperLimit;
    [MetaMember(4)] public int CoinReward;

    public LogicUpgradeLevel ConfigKey => new(Rarity, Level);
}

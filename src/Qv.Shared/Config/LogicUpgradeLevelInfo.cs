using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The cost of reaching one level for cars of one rarity: parts, coins and wrenches.</summary>
[MetaSerializable]
public sealed partial class LogicUpgradeLevelInfo : IGameConfigData<LogicUpgradeLevel>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public int Level;
    [MetaMember(3)] public int TotalStats;
    [MetaMember(4)] public int CoinCost;
    [MetaMember(5)] public int WrenchCost;
    [MetaMember(6)] public int PartCost;

    public LogicUpgradeLevel ConfigKey => new(Rarity, Level);
}

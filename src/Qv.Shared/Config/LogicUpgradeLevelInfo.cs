using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The cost of reaching one level for cars of one rarity: parts, coins and wrenches.</summary>
public sealed class LogicUpgradeLevelInfo : IGameConfigData<LogicUpgradeLevel>
{
    public LogicRarity Rarity;
    public int Level;
    public int TotalStats;
    public int CoinCost;
    public int WrenchCost;
    public int PartCost;

    public LogicUpgradeLevel ConfigKey => new(Rarity, Level);
}

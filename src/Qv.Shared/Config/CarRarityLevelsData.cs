using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>One trophy rank of cars of one rarity: its highest trophy count and its coin reward.</summary>
public sealed class CarRarityLevelsData : IGameConfigData<LogicUpgradeLevel>
{
    public LogicRarity Rarity;
    public int Level;
    public int UpperLimit;
    public int CoinReward;

    public LogicUpgradeLevel ConfigKey => new(Rarity, Level);
}

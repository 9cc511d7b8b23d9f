using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Base attack and health of a car of one rarity at one level.</summary>
public sealed class LogicCarBaseStats : IGameConfigData<LogicUpgradeLevel>
{
    public LogicRarity Rarity;
    public int Level;
    public int Attack;
    public int Health;

    public LogicUpgradeLevel ConfigKey => new(Rarity, Level);
}

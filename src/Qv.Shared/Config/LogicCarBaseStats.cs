using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Base attack and health of a car of one rarity at one level.</summary>
[MetaSerializable]
public sealed partial class LogicCarBaseStats : IGameConfigData<LogicUpgradeLevel>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public int Level;
    [MetaMember(3)] public int Attack;
    [MetaMember(4)] public int Health;

    public LogicUpgradeLevel ConfigKey => new(Rarity, Level);
}

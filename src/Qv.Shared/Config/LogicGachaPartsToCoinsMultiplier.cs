using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Coins paid per car part of one rarity that a car cannot take.</summary>
[MetaSerializable]
public sealed partial class LogicGachaPartsToCoinsMultiplier : IGameConfigData<LogicRarity>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public int Multiplier;

    public LogicRarity ConfigKey => Rarity;
}

using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Coins paid per car part of one rarity that a car cannot take.</summary>
public sealed class LogicGachaPartsToCoinsMultiplier : IGameConfigData<LogicRarity>
{
    public LogicRarity Rarity;
    public int Multiplier;

    public LogicRarity ConfigKey => Rarity;
}

using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>One grant of car parts: how many reached the car, how many overflowed and the coins paid for them.</summary>
[MetaSerializable]
public partial struct LogicCarPartsInfo
{
    [MetaMember(1)] public LogicCarId? CarId;
    [MetaMember(2)] public int NumParts;
    [MetaMember(3)] public int NumOverflowParts;
    [MetaMember(4)] public int NumConvertedCoins;

    /// <summary>Coins for parts a car cannot take: the rarity's multiplier per part (at most int.MaxValue), 0 without a row or parts.</summary>
    public static int ConvertCarPartsToCoins(SharedGameConfig gameConfig, LogicRarity carRarity, int partAmount)
    {
        if (partAmount < 1)
            return 0;
        return gameConfig.GachaPartsToCoinsMultipliers.TryGetValue(carRarity, out LogicGachaPartsToCoinsMultiplier? row)
            ? (int)Math.Clamp((long)partAmount * row.Multiplier, 0, int.MaxValue)
            : 0;
    }
}

using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The chance of each rarity, in rarity order.</summary>
[MetaSerializable]
public sealed partial class LogicGachaRarityChances : IGameConfigData<LogicGachaRarityChanceId>
{
    [MetaMember(1)] public LogicGachaRarityChanceId? Id;
    [MetaMember(2)] public double Common;
    [MetaMember(3)] public double Uncommon;
    [MetaMember(4)] public double Rare;
    [MetaMember(5)] public double Epic;
    [MetaMember(6)] public double Legendary;
    [MetaMember(7)] public double Mythical;

    public LogicGachaRarityChanceId ConfigKey => Id!;

    /// <summary>The rarities whose chance is above 0, in rarity order.</summary>
    public Rules.RarityChance[] GetRarityChances()
    {
        var chances = new List<Rules.RarityChance>(6);
        Add(LogicRarity.Common, Common);
        Add(LogicRarity.Uncommon, Uncommon);
        Add(LogicRarity.Rare, Rare);
        Add(LogicRarity.Epic, Epic);
        Add(LogicRarity.Legendary, Legendary);
        Add(LogicRarity.Mythical, Mythical);
        return chances.ToArray();

        void Add(LogicRarity rarity, double chance)
        {
            if (chance > 0)
                chances.Add(new Rules.RarityChance(rarity, chance));
        }
    }
}

/// <summary>The chance of a rarity in a normal box.</summary>
[MetaSerializable]
public sealed partial class LogicGachaBoxRarityChance : IGameConfigData<LogicRarity>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public double Chance;

    public LogicRarity ConfigKey => Rarity;
}

/// <summary>The chance of a car, helmet or arena rarity and what duplicates pay.</summary>
[MetaSerializable]
public sealed partial class LogicCarHelmetArenaRarityChance : IGameConfigData<LogicRarity>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public double Chance;
    [MetaMember(3)] public int DuplicateBolts;
    [MetaMember(4)] public int ExtraPartCoins;

    public LogicRarity ConfigKey => Rarity;
}

/// <summary>The chance of a reward type in a box.</summary>
[MetaSerializable]
public sealed partial class LogicGachaBoxRewardTypeChance : IGameConfigData<LogicRewardType>
{
    [MetaMember(1)] public LogicRewardType RewardType;
    [MetaMember(2)] public double Chance;

    public LogicRewardType ConfigKey => RewardType;
}

/// <summary>The amount range of a reward type at a rarity in a box.</summary>
[MetaSerializable]
public sealed partial class LogicGachaBoxRewardRarityLimits : IGameConfigData<TupleKey<LogicRewardType, LogicRarity>>
{
    [MetaMember(1)] public LogicRewardType RewardType;
    [MetaMember(2)] public LogicRarity Rarity;
    [MetaMember(3)] public int LowerLimit;
    [MetaMember(4)] public int UpperLimit;

    public TupleKey<LogicRewardType, LogicRarity> ConfigKey => new(RewardType, Rarity);
}

/// <summary>The amount range of a reward type at a rarity.</summary>
[MetaSerializable]
public sealed partial class LogicRewardAmountRarity : IGameConfigData<TupleKey<LogicRewardType, LogicRarity>>
{
    [MetaMember(1)] public LogicRewardType RewardType;
    [MetaMember(2)] public LogicRarity Rarity;
    [MetaMember(3)] public int LowerLimit;
    [MetaMember(4)] public int UpperLimit;

    public TupleKey<LogicRewardType, LogicRarity> ConfigKey => new(RewardType, Rarity);
}

/// <summary>The chance of a new car by box type and cars collected.</summary>
[MetaSerializable]
public sealed partial class LogicGachaNewCarChance : IGameConfigData<TupleKey<LogicGachaBoxType, int>>
{
    [MetaMember(1)] public LogicGachaBoxType BoxType;
    [MetaMember(2)] public int CollectableCarMinCount;
    [MetaMember(3)] public double Chance;

    public TupleKey<LogicGachaBoxType, int> ConfigKey => new(BoxType, CollectableCarMinCount);
}

/// <summary>The chance of car parts of a rarity.</summary>
[MetaSerializable]
public sealed partial class LogicGachaPartRarityChances : IGameConfigData<LogicRarity>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public double Chance;

    public LogicRarity ConfigKey => Rarity;
}

/// <summary>The car-part amount range by box type and rarity.</summary>
[MetaSerializable]
public sealed partial class LogicGachaPartAmount : IGameConfigData<TupleKey<LogicGachaBoxType, LogicRarity>>
{
    [MetaMember(1)] public LogicGachaBoxType BoxType;
    [MetaMember(2)] public LogicRarity Rarity;
    [MetaMember(3)] public int LowerLimit;
    [MetaMember(4)] public int UpperLimit;

    public TupleKey<LogicGachaBoxType, LogicRarity> ConfigKey => new(BoxType, Rarity);
}

/// <summary>Weights of the gacha car roll.</summary>
[MetaSerializable]
public sealed partial class LogicGachaWeights : GameConfigKeyValue<LogicGachaWeights>
{
    [MetaMember(1)] public double BaseWeight;
    [MetaMember(2)] public double LevelWeight;
    [MetaMember(3)] public double ProgressWeight;
}

using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A shop generator: its currency, size, duplicates rule and first-time items.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorInfo : IGameConfigData<LogicShopGeneratorId>
{
    [MetaMember(1)] public LogicShopGeneratorId? GeneratorId;
    [MetaMember(2)] public InAppCurrencyType Currency;
    [MetaMember(3)] public int MaxItemCount;
    [MetaMember(4)] public bool AllowDuplicates;
    [MetaMember(5)] public List<LogicShopItemId>? FirstTimeItems;

    public LogicShopGeneratorId ConfigKey => GeneratorId!;
}

/// <summary>The chance of a reward type in a generated shop.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorRewardTypeChance : IGameConfigData<TupleKey<LogicShopGeneratorId, LogicRewardType>>
{
    [MetaMember(1)] public LogicShopGeneratorId? GeneratorId;
    [MetaMember(2)] public LogicRewardType RewardType;
    [MetaMember(3)] public double Chance;

    public TupleKey<LogicShopGeneratorId, LogicRewardType> ConfigKey => new(GeneratorId!, RewardType);
}

/// <summary>The chance of a car rarity in a generated shop.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorRarityChances : IGameConfigData<TupleKey<LogicShopGeneratorId, LogicRarity>>
{
    [MetaMember(1)] public LogicShopGeneratorId? GeneratorId;
    [MetaMember(2)] public LogicRarity Rarity;
    [MetaMember(3)] public double Chance;

    public TupleKey<LogicShopGeneratorId, LogicRarity> ConfigKey => new(GeneratorId!, Rarity);
}

/// <summary>The chance of a new car in a generated shop by cars collected.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorNewCarChances : IGameConfigData<TupleKey<LogicShopGeneratorId, int>>
{
    [MetaMember(1)] public LogicShopGeneratorId? GeneratorId;
    [MetaMember(2)] public int CollectableCarMinCount;
    [MetaMember(3)] public double Chance;

    public TupleKey<LogicShopGeneratorId, int> ConfigKey => new(GeneratorId!, CollectableCarMinCount);
}

/// <summary>A price band of generated items.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorDistributionInfo : IGameConfigData<LogicShopGeneratorDistributionId>
{
    [MetaMember(1)] public LogicShopGeneratorDistributionId? DistributionId;
    [MetaMember(2)] public int MinCost;
    [MetaMember(3)] public int MaxCost;
    [MetaMember(4)] public int StepSize;

    public LogicShopGeneratorDistributionId ConfigKey => DistributionId!;
}

/// <summary>How many cheap, medium and expensive items a generator tier makes.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorTierDistribution : IGameConfigData<TupleKey<LogicShopGeneratorId, int>>
{
    [MetaMember(1)] public LogicShopGeneratorId? GeneratorId;
    [MetaMember(2)] public int Tier;
    [MetaMember(3)] public MetaRef<LogicShopGeneratorDistributionInfo>? CheapDistribution;
    [MetaMember(4)] public int CheapCount;
    [MetaMember(5)] public MetaRef<LogicShopGeneratorDistributionInfo>? MediumDistribution;
    [MetaMember(6)] public int MediumCount;
    [MetaMember(7)] public MetaRef<LogicShopGeneratorDistributionInfo>? ExpensiveDistribution;
    [MetaMember(8)] public int ExpensiveCount;

    public TupleKey<LogicShopGeneratorId, int> ConfigKey => new(GeneratorId!, Tier);
}

/// <summary>The price of one car part of a rarity in a currency.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorCarPartCost : IGameConfigData<TupleKey<InAppCurrencyType, LogicRarity>>
{
    [MetaMember(1)] public InAppCurrencyType CurrencyType;
    [MetaMember(2)] public LogicRarity Rarity;
    [MetaMember(3)] public double CostPerOne;

    public TupleKey<InAppCurrencyType, LogicRarity> ConfigKey => new(CurrencyType, Rarity);
}

/// <summary>The price of one unit of a reward type in a currency.</summary>
[MetaSerializable]
public sealed partial class LogicShopGeneratorRewardCost : IGameConfigData<TupleKey<InAppCurrencyType, LogicRewardType>>
{
    [MetaMember(1)] public InAppCurrencyType CurrencyType;
    [MetaMember(2)] public LogicRewardType RewardType;
    [MetaMember(3)] public double CostPerOne;

    public TupleKey<InAppCurrencyType, LogicRewardType> ConfigKey => new(CurrencyType, RewardType);
}

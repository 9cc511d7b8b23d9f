using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A gacha box: its type, rarity chances, car pools, rewards and art.</summary>
[MetaSerializable]
public sealed partial class LogicGachaBoxInfo : IGameConfigData<LogicGachaBoxId>
{
    [MetaMember(1)] public LogicGachaBoxId? Id;
    [MetaMember(2)] public LogicGachaBoxType BoxType;
    [MetaMember(3)] public MetaRef<LogicGachaRarityChances>? RarityChances;
    [MetaMember(4)] public List<LogicGachaCarPoolId> CarPoolIds = [];
    [MetaMember(5)] public List<RewardId> RewardIds = [];
    [MetaMember(6)] public GachaRewardApplyType RewardType;
    [MetaMember(7)] public string? Name;
    [MetaMember(8)] public string? Description;
    [MetaMember(9)] public string? LongDescription;
    [MetaMember(10)] public string? BoxSprite;
    [MetaMember(11)] public string? ScreenSprite;

    public LogicGachaBoxId ConfigKey => Id!;
}

/// <summary>What a kind of gacha box rolls: multiplier, car count and roll rules.</summary>
[MetaSerializable]
public sealed partial class LogicGachaBoxTypeInfo : IGameConfigData<LogicGachaBoxType>
{
    [MetaMember(1)] public LogicGachaBoxType BoxType;
    [MetaMember(2)] public int NormalBoxMultiplier;
    [MetaMember(3)] public int CarCount;
    [MetaMember(4)] public bool CarFullUnlock;
    [MetaMember(5)] public bool CarWeightedRoll;
    [MetaMember(6)] public bool UseNewCarRoll;

    public LogicGachaBoxType ConfigKey => BoxType;
}

/// <summary>A pool of cars a gacha box may give.</summary>
[MetaSerializable]
public sealed partial class LogicGachaCarPoolInfo : IGameConfigData<LogicGachaCarPoolId>
{
    [MetaMember(1)] public LogicGachaCarPoolId? Id;
    [MetaMember(2)] public List<LogicCarId> CarIds = [];

    public LogicGachaCarPoolId ConfigKey => Id!;
}

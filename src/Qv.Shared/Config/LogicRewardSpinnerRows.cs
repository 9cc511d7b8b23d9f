using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

public enum SpinnerGraphicStyle
{
    Default = 0,
    Rift = 1,
    Christmas = 2,
}

/// <summary>For one spinner location, the reward pools the spinner may use there (ids, not references).</summary>
[MetaSerializable]
public sealed partial class LogicRewardSpinnerContextualItemInfo : IGameConfigData<LogicRewardSpinnerContextualItemInfoId>
{
    [MetaMember(1)] public LogicRewardSpinnerContextualItemInfoId? Id;
    [MetaMember(2)] public SpinnerLocation SpinnerLocation;
    [MetaMember(3)] public List<LogicRewardSpinnerRewardPoolInfoId>? RewardPools;

    public LogicRewardSpinnerContextualItemInfoId ConfigKey => Id!;
}

/// <summary>A pool of spinner rewards; <see cref="Weights"/>[i] weighs <see cref="Rewards"/>[i].</summary>
[MetaSerializable]
public sealed partial class LogicRewardSpinnerRewardPoolInfo : IGameConfigData<LogicRewardSpinnerRewardPoolInfoId>
{
    [MetaMember(1)] public LogicRewardSpinnerRewardPoolInfoId? Id;
    [MetaMember(2)] public List<MetaRef<RewardData>>? Rewards;
    [MetaMember(3)] public List<int>? Weights;
    [MetaMember(5)] public SpinnerGraphicStyle GraphicStyle;

    public LogicRewardSpinnerRewardPoolInfoId ConfigKey => Id!;
}

/// <summary>One slot of the wheel: its reward and weight.</summary>
[MetaSerializable]
public sealed partial class LogicRewardSpinnerItemInfo : IGameConfigData<LogicRewardSpinnerItemInfoId>
{
    [MetaMember(1)] public LogicRewardSpinnerItemInfoId? Id;
    [MetaMember(2)] public MetaRef<RewardData>? Reward;
    [MetaMember(3)] public int Weight;

    public LogicRewardSpinnerItemInfoId ConfigKey => Id!;
}

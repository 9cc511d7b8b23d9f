using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>The reward spinner's switch, its ad recharge, the number of spins an animation makes and its fallback rewards.</summary>
[MetaSerializable]
public sealed partial class LogicRewardSpinnerSettings : GameConfigKeyValue<LogicRewardSpinnerSettings>
{
    [MetaMember(1)] public bool Enabled;
    [MetaMember(2)] public int AdRechargeIntervalMinutes;
    [MetaMember(3)] public int AdRechargeAmount;
    [MetaMember(4)] public int MaxAds;

    /// <summary>Seconds one spin of the animation takes; only the client's presentation reads it.</summary>
    [MetaMember(5)] public float SingleSpinTime;
    [MetaMember(6)] public int MinimumSpins;
    [MetaMember(7)] public int MaximumSpins;

    /// <summary>Rewards that stand in for a car-part slot whose car is already at its top level.</summary>
    [MetaMember(8)] public List<MetaRef<RewardData>>? FallbackRewards;
    [MetaMember(9)] public bool FreeSpin;
    [MetaMember(10)] public int TrophyRequirement;

    public MetaDuration AdRechargeInterval => MetaDuration.FromMilliseconds(AdRechargeIntervalMinutes * 60_000L);
}

using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>The reward spinner's switch, its ad recharge and the number of spins an animation makes.</summary>
public sealed class LogicRewardSpinnerSettings : GameConfigKeyValue<LogicRewardSpinnerSettings>
{
    public bool Enabled;
    public int AdRechargeIntervalMinutes;
    public int AdRechargeAmount;
    public int MaxAds;

    /// <summary>Seconds one spin of the animation takes; only the client's presentation reads it.</summary>
    public float SingleSpinTime;
    public int MinimumSpins;
    public int MaximumSpins;
    public bool FreeSpin;
    public int TrophyRequirement;

    public MetaDuration AdRechargeInterval => MetaDuration.FromMilliseconds(AdRechargeIntervalMinutes * 60_000L);
}

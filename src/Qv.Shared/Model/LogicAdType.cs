namespace Qv.Shared.Model;

/// <summary>The kinds of ads the history records and the pacing may force.</summary>
public enum LogicAdType
{
    Interstitial = 0,
    RewardedAd = 1,
    RateUs = 2,
}

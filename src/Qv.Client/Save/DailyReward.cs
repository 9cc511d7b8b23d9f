namespace Qv.Client.Save;

/// <summary>Daily reward state of earlier releases, kept so their files still load.</summary>
[Serializable]
public sealed class DailyReward
{
    public int consecutiveDays;
    public DateTime previousRewardDate;
    public DateTime nextRewardTime;
}

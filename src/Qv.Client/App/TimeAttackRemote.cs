namespace Qv.Client.App;

/// <summary>A timed survival event as the remote settings describe it: its schedule, score rewards and next-week item.</summary>
public sealed class TimeAttackRemote
{
    /// <summary>"level,mission,start,end" (dates as yyyy/MM/dd HH:mm).</summary>
    public string TimeAttackEvents = "15,40003,2019/01/17 00:01,2019/01/18 23:59";

    public bool TimeAttackOverrideRewards;

    /// <summary>Entries "score,reward type,value" joined by ";".</summary>
    public string TimeAttackRewards = "750,Coins,150;1500,Coins,250;2250,Helmet,21;4000,Car,144";

    /// <summary>Legacy content id of next week's item; 0 for none.</summary>
    public int NextItemReward;

    /// <summary>"car", "helmet" or "arena" in any case.</summary>
    public string NextItemRewardType = "Car";
}

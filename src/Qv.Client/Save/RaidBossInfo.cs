namespace Qv.Client.Save;

/// <summary>Raid boss event state of earlier releases, kept so their files still load.</summary>
[Serializable]
public sealed class RaidBossInfo
{
    public int eventID;
    public int stage;
    public bool available = true;
    public int health;
    public DateTime bossAvailableTime;
    public DateTime ticketAdAvailableTime;
    public int completionCount;
    public int ticketsUsed;
    public bool analyticsSent;
    public bool initialTicketsGiven;
    public int RaidBossMinutesBetweenAds;
    public bool lootCollected;

    // Automatic properties: stored under their backing-field names, after the fields above.
    public int MaxHealth { get; set; }
    public int[]? RaidBossMissionIds { get; set; }
    public string? Name { get; set; }
    public int StageCount { get; set; }
    public int[]? RaidBossStageHealths { get; set; }
    public int[]? WaitMinutesPerStage { get; set; }
    public int[]? RaidBossPlayCostPerStage { get; set; }
    public int LootCoins { get; set; }
    public int LootCar { get; set; }
    public int LootHelmet { get; set; }
    public int RaidBossInitialTickets { get; set; }
    public int RaidBossAdTicketReward { get; set; }
    public int LastCompletedStage { get; set; }
}

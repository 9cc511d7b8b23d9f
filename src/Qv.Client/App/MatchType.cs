namespace Qv.Client.App;

/// <summary>The kind of the last match, counted by the application manager when the match scene opens.</summary>
public enum MatchType
{
    NA = 0,
    Classic = 1,
    Koth = 2,
    Wifi = 3,
    CalendarMission = 4,
    CampaignMission = 5,
    RaidBoss = 6,
}

namespace Qv.Client.Content;

/// <summary>What a player must achieve to unlock an item.</summary>
public enum AchievementConditionType
{
    GamesPlayed1PScore = 0,
    GamesPlayed2PScore = 1,
    FlawlessVictories = 2,
    Nemesis = 3,
    MissionsCompleted = 4,
    Mission = 5,
    Free = 6,
    SuperStarMissionsCompleted = 7,
}

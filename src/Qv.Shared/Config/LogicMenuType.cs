namespace Qv.Shared.Config;

/// <summary>The menus the menu stack holds; each value's name is its menu's asset key.</summary>
public enum LogicMenuType
{
    Unknown = -1,
    ModeSelection = 0,
    Missions = 1,
    MissionCards = 2,
    Settings = 3,
    Calendar = 4,
    BattleArena = 5,
    ZaveVodeze = 6,
    Collection = 7,
    CarUpgrade = 8,
    TrophyRoad = 9,
    Statistics = 10,
    Arcade = 11,
    ProgressiveAds = 12,
    Leaderboards = 13,
    CommunityHub = 14,
    SagaMap = 15,
    Shop = 16,
    BattlePass = 17,
    Quests = 18,
    Crews = 19,
    BossHunt = 20,
    LegacyCarSelection = 21,
    LegacyInventory = 22,
}

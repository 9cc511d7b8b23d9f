namespace Qv.Client.App.Missions;

/// <summary>The look of a mission card. Stored in saves by value.</summary>
public enum MissionTheme
{
    Default = 0,
    Halloween = 1,
    Winter = 2,
    Alien = 3,
    Motordrome = 4,
    Dinosaurs = 5,
    Football = 6,
    Robots = 7,
    Vorariz = 8,
    RobotBoss = 9,
    ChineseNewYear = 10,
    ChineseNewYearGolden = 11,
    ChineseGrandPrix = 12,
    ChineseGrandPrixGolden = 13,
    CalendarDefined = 14,
    CalendarDefinedGolden = 15,
    ZipstreakHalloween = 16,
    Winter2017 = 17,
}

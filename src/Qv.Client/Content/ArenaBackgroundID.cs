namespace Qv.Client.Content;

/// <summary>The stadium backgrounds, the keys under which their templates are filed.</summary>
public enum ArenaBackgroundID
{
    Default = 0,
    China = 1,
    ChinaNight = 2,
    Dinosaur = 3,
    Football = 4,
    Halloween = 5,
    ZipStreak = 6,
    Motordrome = 7,
    Robots = 8,
    Summer_2017 = 9,
    Winter = 10,
    ZipStreakCity = 11,
    Aliens = 12,
    ZaveVodeze = 13,
    Space = 14,
    XmasNight = 15,
}

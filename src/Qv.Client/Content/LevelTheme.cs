namespace Qv.Client.Content;

/// <summary>The content themes of cars, helmets, arenas and collection pages.</summary>
public enum LevelTheme
{
    Default = 0,
    Halloween = 1,
    Winter = 2,
    Alien = 3,
    Motordrome = 4,
    Dinosaurs = 5,
    Football = 6,
    Robots = 7,
    China = 8,
    ChinaNight = 9,
    Summer2017 = 10,
    ZipStreak = 11,
    ZipStreakCity = 12,
    ZaveVodeze = 13,
    None = 14,
    Space = 15,
    Xmas = 16,
}

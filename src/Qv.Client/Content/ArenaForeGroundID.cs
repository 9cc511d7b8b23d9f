namespace Qv.Client.Content;

/// <summary>The foreground effect layer of an arena. Stored in saves by value.</summary>
public enum ArenaForeGroundID
{
    None = 0,
    Blizzard = 1,
    China = 2,
    FireSparkles = 3,
    Flames = 4,
    Fog = 5,
    Halloween = 6,
    HeartRain = 7,
    HeavyRain = 8,
    OilSmoke = 9,
    ShootingStars = 10,
    SnowRain = 11,
    TurboParticles = 12,
    Underwater = 13,
    PenguinArmy = 14,
    PenguinArmy2 = 15,
    BlizzardDark = 16,
    Candycanes = 17,
    ForegroundSoccer = 18,
}

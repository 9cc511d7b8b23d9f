namespace Qv.Client.Content;

/// <summary>What ends a saga mission in the player's favour; the count is the definition's win requirement.</summary>
public enum SagaMissionWinCondition
{
    Kills = 0,
    Time = 1,
    KillBoss = 2,
    Collect = 3,
    Classic = 4,
    HighScore = 5,
}

/// <summary>The score that a high-score mission, the high-score challenge and the HUD's score count.</summary>
public enum SagaHighscoreType
{
    Kills = 0,
    TimeSurvived = 1,
    ItemsCollected = 2,
    Distance = 3,
}

/// <summary>The collectable a saga mission places; each has one content entry.</summary>
public enum SagaCollectableID
{
    Trophy = 0,
    TikiMask = 1,
    Bolt = 2,
    Bone = 3,
    Chalise = 4,
    Cheese = 5,
    Cow = 6,
    Lemonade = 7,
    Egg = 8,
    Flag = 9,
    Pearl = 10,
    Spell = 11,
    Ghost = 12,
    Elfgage = 13,
    Target = 14,
    SawObject = 15,
    SoccerBall = 16,
}

/// <summary>Hazards, moving parts and scripted bosses a saga mission creates by id.</summary>
public enum SagaObstacleID
{
    None = 0,
    SideSawBladeWalls = 1,
    FullLevelDamageFlames = 2,
    BouncingWater = 3,
    OilSmoke = 4,
    BouncingWaterLow = 5,
    TurboField = 6,
    PumpkinBoss = 7,
    UfoBoss = 8,
    PenguinBossHead = 9,
    CowBoss = 10,
    TentacleBoss = 11,
    CandyCanes = 12,
    FestivalVisuals = 13,
    SawBladesWithChains = 14,
    GravityField = 15,
    FloatingSawBlades = 16,
    MegaLaser = 17,
    StaticSawsSide = 18,
    BouncingWaterConstant = 19,
    BossFullScreenExplosion = 20,
    IonCannonStrike = 21,
    MotordromeGage = 22,
    InstantDeath = 23,
    ArenaForegroundSoccer = 24,
    // A second tentacled body beside the spider that the tentacle obstacle brings.
    TentacleBeast = 25,
}

/// <summary>The liquids a saga sudden death fills the arena with; <see cref="None"/> keeps the arena's or the theme's.</summary>
public enum SagaWaterType
{
    Water = 0,
    Oil = 1,
    Acid = 2,
    PumpkinJuice = 3,
    Lava = 4,
    None = 5,
}

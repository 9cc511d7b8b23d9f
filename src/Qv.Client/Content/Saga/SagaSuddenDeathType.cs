namespace Qv.Client.Content;

/// <summary>The saga sudden-death kinds an arena lists and the content holds one record each for.</summary>
public enum SagaSuddenDeathType
{
    None = 0,
    StaticWater = 1,
    RisingWater = 2,
    Saws = 3,
    SpikeWalls = 4,
    Meteors = 5,
    StaticDeadlyWater = 6,
    RisingDeadlyWater = 7,
    StaticSpikeWalls = 8,
    Penguins = 9,
    Cows = 10,
    Mines = 11,
    Tyres = 12,
    OneHp = 13,
    TotalDeath = 14,
}

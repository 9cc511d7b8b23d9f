namespace Qv.Client.Save;

/// <summary>The stadium a mission pool belongs to.</summary>
public enum MissionPoolType
{
    ClassicStadium = 0,
    AliensStadium = 1,
    MotordromeStadium = 2,
    HalloweenStadium = 3,
    ChristmasStadium = 4,
    DinosaursStadium = 5,
    RobotsStadium = 6,
    SummerStadium = 7,
}

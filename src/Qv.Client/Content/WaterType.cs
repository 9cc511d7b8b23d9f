namespace Qv.Client.Content;

/// <summary>The liquid of a rising-water sudden death. Stored in saves by value.</summary>
public enum WaterType
{
    Water = 0,
    Acid = 1,
    PumpkinJuice = 2,
    Lava = 3,
    Oil = 4,
    BrightWater = 5,
}

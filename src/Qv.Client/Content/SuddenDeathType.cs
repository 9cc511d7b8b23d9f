namespace Qv.Client.Content;

/// <summary>The hazards a sudden death can bring into an arena. Stored in saves by value.</summary>
public enum SuddenDeathType
{
    Water = 0,
    Asteroids = 1,
    Spikes = 2,
    StaticWater = 3,
    Volcano = 4,
    Cows = 5,
    Football = 6,
    Mine = 7,
    Tyres = 8,
    RandomItems = 9,
    Penguins = 10,
    Rockets = 11,
    Lanterns = 12,
    BurningTyres = 13,
}

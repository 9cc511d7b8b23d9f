namespace Qv.Client.Arena;

/// <summary>The kind of an arena; its name is handed to the car set-up.</summary>
public enum LevelType
{
    Cave = 0,
    Outside = 1,
    Circuit = 2,
    Tower = 3,
}

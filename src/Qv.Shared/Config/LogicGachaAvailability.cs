namespace Qv.Shared.Config;

/// <summary>Whether a car can come out of gacha boxes: never, only for owners, or for everyone.</summary>
public enum LogicGachaAvailability
{
    Never = 0,
    IfUnlocked = 1,
    Always = 2,
}

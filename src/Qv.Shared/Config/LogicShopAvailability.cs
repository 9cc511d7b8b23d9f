namespace Qv.Shared.Config;

/// <summary>Whether a car can be offered in generated shops: never, only to owners, or to everyone.</summary>
public enum LogicShopAvailability
{
    Never = 0,
    IfUnlocked = 1,
    Always = 2,
}

namespace Qv.Shared.Config;

/// <summary>The store kind of an in-app product.</summary>
public enum InAppProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

namespace Qv.Client.Shop;

/// <summary>Where a score-limited reward stands for the player.</summary>
public enum RewardStatus
{
    Normal = 0,
    Collectable = 1,
    CollectableLocked = 2,
    Collected = 3,
    CollectedNow = 4,
}

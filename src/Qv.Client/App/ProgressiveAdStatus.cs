namespace Qv.Client.App;

/// <summary>Where a step of the progressive-ad ladder stands for the player.</summary>
public enum ProgressiveAdStatus
{
    Normal = 0,
    Collectable = 1,
    Collected = 2,
    Cooldown = 3,
}

namespace Qv.Engine.Time;

/// <summary>What a sequence clip can do beyond playing in its span.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,
    Looping = 1,
    Extrapolation = 2,
    ClipIn = 4,
    SpeedMultiplier = 8,
    /// <summary>Overlapping clips of the track cross-fade their weights over the overlap.</summary>
    Blending = 16,
}

namespace Qv.Engine.Time;

/// <summary>Tracks and events over <see cref="Length"/> seconds, played once (holding the last frame) or looped.</summary>
public sealed class AnimationClip
{
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; set; } = [];
    public List<AnimationEvent> Events { get; set; } = [];
}

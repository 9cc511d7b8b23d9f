namespace Qv.Engine.Time;

/// <summary>A state of an animator: a clip under a name, played at its own speed.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    public AnimationClip Clip { get; set; } = new();
    public float Speed { get; set; } = 1f;
}

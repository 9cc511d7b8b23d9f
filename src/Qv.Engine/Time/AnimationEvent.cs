namespace Qv.Engine.Time;

/// <summary>A named method the animator calls on its object's components when the clip passes <see cref="Time"/>.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string Method { get; set; } = "";

    /// <summary>Passed to a method with one parameter (a string, or a number parsed from it); null calls one without.</summary>
    public string? Argument { get; set; }
}

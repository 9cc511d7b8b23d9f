using System.Numerics;

namespace Qv.Engine.Time;

/// <summary>
/// One animated value of a clip: a property of the object at <see cref="Path"/> (child names from the
/// animator's object, "" for the object itself) over a curve, or for sprites the frames
/// [time, sprite index] each held until the next, or a float of one of its components.
/// </summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    public Curve? Curve { get; set; }
    public List<Vector2> Frames { get; set; } = [];

    /// <summary>For <see cref="AnimatedProperty.ComponentFloat"/>: the class name of the component set.</summary>
    public string Component { get; set; } = "";

    /// <summary>For <see cref="AnimatedProperty.ComponentFloat"/>: its public float field or property.</summary>
    public string Member { get; set; } = "";
}

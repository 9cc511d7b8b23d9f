using System.Numerics;

namespace Qv.Engine.Time;

/// <summary>
/// One animated value of a clip: a property of the object at <see cref="Path"/> (child names from the
/// animator's object, "" for the object itself) over a curve, or for sprites the frames
/// [time, sprite index] each held until the next.
/// </summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    public Curve? Curve { get; set; }
    public List<Vector2> Frames { get; set; } = [];
}

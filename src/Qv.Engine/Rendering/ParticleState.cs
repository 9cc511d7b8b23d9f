using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>
/// One live particle as effects read and write it: where it is (in the emitter's simulation space),
/// how it moves, and how long it lives. A particle written back with no remaining lifetime dies at
/// the emitter's next step.
/// </summary>
public struct ParticleState
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    /// <summary>Degrees, counter-clockwise; turns sprite particles (discs look the same at any angle).</summary>
    public float Rotation;
}

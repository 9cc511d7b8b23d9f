using System.Numerics;

namespace Qv.Engine.Physics;

/// <summary>One point of a contact, in game units, as seen from the collider that receives it.</summary>
public readonly record struct ContactPoint(
    Vector2 Point,
    /// <summary>Unit vector pointing from the other collider toward the receiving one.</summary>
    Vector2 Normal,
    /// <summary>Impulse the solver applied along the normal in the last step (mass times units per second).</summary>
    float NormalImpulse,
    float TangentImpulse);

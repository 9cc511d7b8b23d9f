using System.Numerics;

namespace Qv.Engine.Physics;

/// <summary>The nearest collider a ray met, in game units.</summary>
public readonly record struct RayHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public RigidBody? Body => Collider.AttachedBody;
}

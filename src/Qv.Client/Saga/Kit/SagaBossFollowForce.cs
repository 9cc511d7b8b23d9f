using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Client.Saga.Kit;

/// <summary>Pushes a boss's body towards its path's next node each physics step, and holds off while it waits there.</summary>
public sealed class SagaBossFollowForce : SagaBossFollow
{
    public const float ReachDistance = 15f;

    public float _force = 1000f;
    public RigidBody? _body;

    protected override void FixedUpdate()
    {
        if (_body is not { IsDestroyed: false } body || !CanFollow())
            return;
        Vector2 d = body.Position - Destination!.Transform.Position;
        if (d.Length() < ReachDistance && !NodeReached())
            return;
        if (d.LengthSquared() > 1e-6f)
            body.AddForce(-Vector2.Normalize(d) * _force * body.Mass);
    }
}

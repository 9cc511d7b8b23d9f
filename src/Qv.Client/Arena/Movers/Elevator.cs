using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>
/// A platform that pushes its own body along a direction while it moves slowly, and wraps to the
/// other end when it passes its vertical limit. Cars on it ride along by contact.
/// </summary>
public sealed class Elevator : Component
{
    public float ascensionForce = 10000f;
    public float speed = 10f;
    public Vector2 forceDirection;

    /// <summary>Only y is read: the platform wraps between -y and +y.</summary>
    public Vector2 limits;

    RigidBody? _body;

    protected override void OnCreate() => _body = GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        // The threshold is the squared speed, as tuned on the shipped platforms.
        if (_body != null && _body.Velocity.LengthSquared() < speed)
            _body.AddForce(ascensionForce * forceDirection);
    }

    protected override void Update()
    {
        if (_body == null)
            return;
        Vector2 p = _body.Position;
        if (p.Y > limits.Y)
            ElevatorTeleport.Move(_body, new Vector2(p.X, 0.1f - limits.Y));
        else if (p.Y < -limits.Y)
            ElevatorTeleport.Move(_body, new Vector2(p.X, limits.Y - 0.1f));
    }
}

using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Moves its object at a constant velocity along its own axes, without physics.</summary>
public sealed class StaticMover : Component
{
    public Vector2 velocity;

    RigidBody? _body;

    protected override void Start() => _body = GetComponent<RigidBody>();

    protected override void Update()
    {
        Vector2 step = velocity * Clock.DeltaTime;
        Vector2 to = (_body?.Position ?? Transform.Position) + Transform.Right * step.X + Transform.Up * step.Y;
        PlacedMotion.Place(Transform, _body, to);
    }
}

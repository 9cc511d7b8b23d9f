using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;

namespace Qv.Client.Arena.Items;

/// <summary>A loose tyre that rolls toward the nearest opponent.</summary>
public sealed class ItemTyre : OpponentLocationReader
{
    public RigidBody? _tyreRigidbody2D;
    public float _speed = 1000f;

    protected override void Update()
    {
        if (_tyreRigidbody2D == null)
            return;
        // Counter-clockwise spin rolls toward negative x.
        _tyreRigidbody2D.AngularVelocity = ClosestEnemyPosition().X < _tyreRigidbody2D.Position.X ? _speed : -_speed;
    }
}

using Qv.Engine.Physics;

namespace Qv.Client.Car.Scripts;

/// <summary>A hinged part that a torque swings toward the nearest opponent, damped so it settles.</summary>
public sealed class PhysicRotatingTowards : RotatingTowardsOpponent
{
    public float _force = 10000f;
    public RigidBody? _rigid;
    public float _angularMultiplier = 0.9f;

    protected override void FixedUpdate()
    {
        if (_rigid != null)
            _rigid.AngularVelocity *= _angularMultiplier;
    }

    public override void Rotate()
    {
        if (!IsEnabled || _rigid == null)
            return;
        // Without an opponent the aim is the origin, as the reader reports it.
        System.Numerics.Vector2 target = ClosestEnemyPosition();
        float own = Transform.Rotation;
        float blended = Aim.Delta(own, Aim.AngleOf(target - Transform.Position)) * 0.005f;
        _rigid.AngularVelocity *= _angularMultiplier;
        _rigid.AddTorque((blended < 0f ? -1f : 1f) * _rigid.Mass * Clock.DeltaTime * _force);
    }
}

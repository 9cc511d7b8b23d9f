/*
 * Applies a full-strength, mass-scaled torque in each physics step, whose sign alone depends on
 * which side the target lies.
 */
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Rolls its body toward a target's x, resting within a dead zone.</summary>
public sealed class TyreFollow : Component
{
    public CarBehavior? _carScript;
    public Transform? _target;
    public float _speed = 100f;
    public float _deadZone = 20f;
    public RigidBody? _rigidbody;

    protected override void FixedUpdate()
    {
        if (_rigidbody == null || _target == null)
            return;
        float dx = Transform.Position.X - _target.Position.X;
        // Own x 100 and target x 150 give dx -50 and s -1, a roll toward positive x.
        float s = MathF.Abs(dx) < _deadZone ? 0f : dx < 0f ? -1f : 1f;
        _rigidbody.AddTorque(_speed * _rigidbody.Mass * s);
    }
}

using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Winds a part up the way the player steers, up to a most torque, and lets it go when the stick is free.</summary>
public sealed class SpinByVelocity : Component
{
    public CarBehavior? _carScript;
    public float _maxTorque = 10000f;
    public RigidBody? _rigidbody2D;
    float _current;

    protected override void Update()
    {
        if (_carScript == null)
            return;
        float input = _carScript.Input;
        if (input > 0.1f)
            _current = MathF.Max(_current, 0f) + _maxTorque * Clock.DeltaTime;
        else if (input < -0.1f)
            _current = MathF.Min(_current, 0f) - _maxTorque * Clock.DeltaTime;
        else
            _current = 0f;
        _current = Math.Clamp(_current, -_maxTorque, _maxTorque);
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody2D != null && _current != 0f)
            _rigidbody2D.AddTorque(_rigidbody2D.Mass * _current);
    }
}

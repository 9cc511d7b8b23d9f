using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Spins its part at a fixed speed (the other way on the red car when asked).</summary>
public sealed class ForceRotation : Component
{
    public float _speed = 10000f;
    public CarBehavior? _carScript;
    public bool _flipForRed;
    RigidBody? _rigidbody;

    protected override void Start()
    {
        _rigidbody = GetComponent<RigidBody>();
        if (_flipForRed && _carScript is { Player: 2 })
            _speed = -_speed;
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody != null)
            _rigidbody.AngularVelocity = _speed;
    }
}

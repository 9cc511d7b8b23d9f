using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Pulls its part down harder once it climbs above a height, so it cannot float off the top.</summary>
public sealed class GravityController : Component
{
    public float _maxHeight = 200f;
    public float _gravity = 3f;
    RigidBody? _rigidBody;
    float _defaultGravity;

    protected override void Start()
    {
        _rigidBody = GetComponent<RigidBody>();
        if (_rigidBody != null)
            _defaultGravity = _rigidBody.GravityScale;
    }

    protected override void Update()
    {
        if (_rigidBody != null)
            _rigidBody.GravityScale = Transform.Position.Y > _maxHeight ? _gravity : _defaultGravity;
    }
}

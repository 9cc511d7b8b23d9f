using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Turns its body with a steady torque per unit of mass.</summary>
public sealed class ConstantTorque : Component
{
    public RigidBody? _rigidbody2D;
    public float _force = 100f;

    protected override void Start() => _rigidbody2D ??= GetComponent<RigidBody>();

    protected override void FixedUpdate() => _rigidbody2D?.AddTorque(_force * _rigidbody2D.Mass);
}

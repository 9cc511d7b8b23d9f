using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Pushes its body along its own up axis every physics step.</summary>
public sealed class constantPropulsion : Component
{
    public float force = 100f;

    RigidBody? _r;

    protected override void Start() => _r = GetComponent<RigidBody>();

    protected override void FixedUpdate() => _r?.AddForce(Transform.Up * (force * Clock.FixedDeltaTime * _r.Mass));
}

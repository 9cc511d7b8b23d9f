using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Foliage that sways after something passes through it, by the leaver's velocity.</summary>
public sealed class FoliageBehaviour : Component, ITriggerListener
{
    public float additionalForce = 10000f;

    RigidBody? _rigidbody;

    protected override void Start() => _rigidbody = GetComponent<RigidBody>();

    public void OnTriggerExit(Collider other)
    {
        if (_rigidbody == null || other.Object.GetComponent<RigidBody>() is not { } leaving)
            return;
        _rigidbody.AddForce(leaving.Velocity * additionalForce);
    }
}

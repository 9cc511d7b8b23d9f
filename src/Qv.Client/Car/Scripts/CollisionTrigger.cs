using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Activates its car script when its body hits something hard enough.</summary>
public sealed class CollisionTrigger : Component, ICollisionListener
{
    public float _requiredCollisionVelocity;
    public CarTriggerScript? _triggerScript;
    public bool _ignoreGround;
    RigidBody? _rigid;
    float _velocity;
    float _oldVelocity;

    protected override void Start() => _rigid = GetComponent<RigidBody>();

    protected override void Update()
    {
        _oldVelocity = _velocity;
        _velocity = _rigid?.Velocity.Length() ?? 0f;
    }

    // The contact has already slowed the body when it is reported, so the frame before decides.
    public void OnCollisionEnter(in Collision collision)
    {
        if (_oldVelocity < _requiredCollisionVelocity || _triggerScript == null)
            return;
        if (_ignoreGround && collision.OtherObject.CompareTag("Ground"))
            return;
        _triggerScript.Activate();
    }
}

using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Keeps a stabiliser part level while the car drives on the ground and lets it swing in the air.</summary>
public sealed class TurnOffStabilator : Component
{
    public CarBehavior? _carBehaviour;
    public RigidBody? _stabilator;
    bool _grounded;

    protected override void Start() => _grounded = _carBehaviour?.IsOnGround() ?? false;

    protected override void Update()
    {
        if (_carBehaviour == null || _stabilator == null)
            return;
        bool onGround = _carBehaviour.IsOnGround();
        if (!_grounded && onGround)
        {
            _stabilator.MoveRotation(0f);
            _stabilator.FreezeRotation = true;
            _grounded = true;
        }
        else if (_grounded && !onGround)
        {
            _stabilator.FreezeRotation = false;
            _grounded = false;
        }
    }
}

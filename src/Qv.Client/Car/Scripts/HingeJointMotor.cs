using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>Drives its hinge's motor at a speed that follows a curve over the game's time.</summary>
public sealed class HingeJointMotor : Component
{
    public float _speed = 90f;
    public Curve? _speedCurve;
    public float _duration = 1f;
    HingeJoint? _hinge;
    JointMotor _motor;

    protected override void Start()
    {
        _hinge = GetComponent<HingeJoint>();
        if (_hinge != null)
            _motor = _hinge.Motor;
    }

    protected override void Update()
    {
        if (_hinge == null || _speedCurve == null || !(_duration > 0f))
            return;
        _motor = _motor with { Speed = _speedCurve.Evaluate(Clock.Time / _duration) * _speed };
        _hinge.Motor = _motor;
    }
}

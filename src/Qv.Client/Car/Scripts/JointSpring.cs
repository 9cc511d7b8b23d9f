/*
 * Each physics step measures how far the hinge angle lies outside its limits and turns that into a
 * torque on the body. Inside the limits nothing is applied. The torque grows with the square of
 * the overshoot up to MaxTorque, and its sign is flipped for player 2.
 */
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Pushes a hinged part back inside its angle limits, harder the further it overshoots.</summary>
public sealed class JointSpring : Component
{
    public const float MaxTorque = 400000f;
    public const float LogInterval = 1f;

    HingeJoint? _joint;
    RigidBody? _body;
    CarBehavior? _car;
    /// <summary>
    /// Far enough in the past that the first strong push is logged even at time zero.
    /// </summary>
    float _lastLog = -99f;

    protected override void Start()
    {
        _joint = GetComponent<HingeJoint>();
        _body = GetComponent<RigidBody>();
        _car = Object.GetComponentInParent<CarBehavior>();
    }

    protected override void FixedUpdate()
    {
        if (_joint == null || _body == null)
            return;
        // The two limits may be given in either order, so they are sorted first.
        float lower = MathF.Min(_joint.LowerAngle, _joint.UpperAngle);
        float upper = MathF.Max(_joint.LowerAngle, _joint.UpperAngle);
        float a = _joint.JointAngle;
        float overshoot = a > upper ? a - upper : a < lower ? a - lower : 0f;
        if (overshoot == 0f)
            return;
        if (_car is { Player: 2 })
            overshoot = -overshoot;
        // Squaring loses the sign, so it is put back. An overshoot of 10 gives 250000, and the cap
        // of 400000 is reached at about 12.6.
        float g = MathF.Sign(overshoot) * overshoot * overshoot * 2500f;
        float torque = MathF.Sign(g) * MathF.Min(MathF.Abs(g), MaxTorque);
        _body.AddTorque(torque);
        // A strong spring works every step; the line is kept to one a second.
        if (torque > 1000f && Clock.Time - _lastLog >= LogInterval)
        {
            _lastLog = Clock.Time;
            Log.Info("#JointSpring - Distance: " + overshoot + " Force: " + torque);
        }
    }
}

/*
 * Update turns the curve into a target height and FixedUpdate pushes the body up or down towards
 * it, so the platform chases the curve and is not placed on it. Height and time are both counted
 * from the values noted in OnCreate.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Movers;

/// <summary>A platform that follows a height curve by pushing itself towards the target, braking above 40 units/s.</summary>
public sealed class SmoothElevator : Component
{
    public float range = 130f;
    public float cycleTime = 4f;
    public float force = 10000f;
    public Curve? movementCurve;

    RigidBody? _body;
    float _targetPosition;
    float _startTime;
    float _startPosition;

    protected override void OnCreate()
    {
        _body = GetComponent<RigidBody>();
        _startTime = Clock.Time;
        _startPosition = Transform.Position.Y;
        cycleTime = ArenaTuning.AtLeast(this, nameof(cycleTime), cycleTime, 0.01f);
        _targetPosition = _startPosition;
    }

    protected override void Update()
    {
        float curve = movementCurve?.Evaluate((Clock.Time - _startTime) / cycleTime) ?? 0f;
        // At the default range a curve value of 0.5 puts the target 65 above the start.
        _targetPosition = _startPosition + curve * range;
    }

    protected override void FixedUpdate()
    {
        if (_body == null)
            return;
        float m = _body.Mass;
        float vy = _body.Velocity.Y;
        if (vy > 40f)
            _body.AddForce(new Vector2(0f, -force * m * 2f));
        else if (vy < -40f)
            _body.AddForce(new Vector2(0f, force * m * 2f));
        // Added on top of the brake: rising at 50 below the target, -2 + 1 leaves -1 x force x
        // mass.
        _body.AddForce(new Vector2(0f, _body.Position.Y > _targetPosition ? -force * m : force * m));
    }
}

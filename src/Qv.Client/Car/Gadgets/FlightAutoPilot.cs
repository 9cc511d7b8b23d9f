/*
 * Chooses a turning sign in Update from the car body's rotation and direction of travel, which
 * FixedUpdate applies as torque to _steerBody, scaled by its mass. The sign goes back to 0 at the
 * start of each frame. Torque therefore stops once the car is too slow or GroundAirRatio is below
 * 0.66.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>In fast flight, turns the car's nose into its direction of travel.</summary>
public sealed class FlightAutoPilot : Component
{
    public CarBehavior? _carBehavior;
    public float _steerForce = 1000f;
    public RigidBody? _steerBody;
    public float _activationVelocity = 40f;
    float _dir;

    /// <summary>The nose is being turned into the flight this frame.</summary>
    public bool Steering => _dir != 0f;

    protected override void Update()
    {
        _dir = 0f;
        if (_carBehavior?.Body is not { } body || _carBehavior.GroundAirRatio < 0.66f || body.Velocity.Length() <= _activationVelocity)
            return;
        Vector2 v = body.Velocity;
        float target = MathF.Atan2(v.Y, v.X) * 57.29578f - 90f;
        float current = Normalize(body.Rotation);
        float delta = DeltaAngle(current, target);
        float step = Normalize(current + Math.Clamp(delta, -0.1f, 0.1f));
        _dir = current < step ? -1f : 1f;
    }

    protected override void FixedUpdate()
    {
        if (_steerBody != null && _dir != 0f)
            _steerBody.AddTorque(_dir * _steerForce * _steerBody.Mass);
    }

    /// <summary>
    /// The remainder keeps the sign of its input, hence the second wrap: -90 becomes 270.
    /// </summary>
    static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// Gives the shorter way round with its sign: from 350 to 10 is 20, from 10 to 350 is -20.
    /// </summary>
    static float DeltaAngle(float from, float to)
    {
        float d = Normalize(to - from);
        return d > 180f ? d - 360f : d;
    }
}

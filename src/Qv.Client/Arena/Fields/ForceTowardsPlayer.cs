/*
 * Every physics step pulls the body along the line to the car with a force scaled by mass, so
 * distance changes nothing. If a rotation force is set, it also compares the body's angle with the
 * car's direction and applies a torque of fixed size, only its sign varying.
 */
using System.Numerics;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Pulls its body towards player 1's car and turns it to face the car.</summary>
public sealed class ForceTowardsPlayer : Component
{
    public RigidBody? _rigidbody;
    public float _force = 666f;
    public float _rotationForce;

    protected override void FixedUpdate()
    {
        if (_rigidbody == null || BaseScene.instance?.GetPlayerCar(1) is not { Body: { } car })
            return;
        Vector2 to = car.Position - _rigidbody.Position;
        // Normalizing a zero vector would give NaN and spoil the body's motion.
        if (to.LengthSquared() < 1e-6f)
            return;
        Vector2 dir = Vector2.Normalize(to);
        float m = _rigidbody.Mass;
        _rigidbody.AddForce(dir * (_force * m));
        if (_rotationForce < 0.01f)
            return;
        float current = Wrap(_rigidbody.Rotation);
        // The 90 degrees make the up axis the facing side: a car straight above gives 90 - 90 = 0.
        float target = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        // 0.5 % of the shortest turn towards the target.
        float delta = Wrap(target - current + 180f) - 180f;
        float s = Wrap(current + delta * 0.005f);
        _rigidbody.AddTorque(s < current ? _rotationForce * m : -_rotationForce * m);
    }

    /// <summary>
    /// Floor rounds down, so negatives land in range too: -90 becomes 270.
    /// </summary>
    static float Wrap(float degrees) => degrees - MathF.Floor(degrees / 360f) * 360f;
}

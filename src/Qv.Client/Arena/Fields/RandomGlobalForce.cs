/*
 * Start finds the body and schedules a repeating kick, which draws a fresh force and torque each
 * time.
 */
using System.Numerics;
using Qv.Client.Arena.Movers;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Kicks its body with a random force and torque at a steady interval.</summary>
public sealed class RandomGlobalForce : Component
{
    public Vector2 _forceMin;
    public Vector2 _forceMax;
    public float _time = 0.5f;
    public float _angularMin;
    public float _angularMax;
    public RigidBody? _rigidbody;

    protected override void Start()
    {
        // A body assigned beforehand wins over the object's own.
        _rigidbody ??= GetComponent<RigidBody>();
        // Must come before the scheduling, which takes the interval as it is then.
        _time = ArenaTuning.AtLeast(this, nameof(_time), _time, 0.02f);
        CallRepeating(Kick, _time, _time);
    }

    void Kick()
    {
        if (_rigidbody == null)
            return;
        // Scaling by mass gives light and heavy bodies the same change of speed for the same draw.
        float m = _rigidbody.Mass;
        var force = new Vector2(GameRandom.Range(_forceMin.X, _forceMax.X), GameRandom.Range(_forceMin.Y, _forceMax.Y));
        _rigidbody.AddForce(force * m);
        _rigidbody.AddTorque(GameRandom.Range(_angularMin, _angularMax) * m);
    }
}

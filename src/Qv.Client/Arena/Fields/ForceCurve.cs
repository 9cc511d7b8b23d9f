/*
 * Each physics step reads the curve at the time since enabling and turns the value, scaled by the
 * force, into a push or a set velocity. Enabling restarts the clock, and disabling also stops the
 * body dead.
 */
using System.Numerics;
using Qv.Client.Arena.Movers;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Fields;

/// <summary>Pushes (or sets the velocity of) its body along its right axis by a curve over time.</summary>
public sealed class ForceCurve : Component
{
    public float _force = 100f;
    public Curve? _curve;
    public float _timeFrame = 5f;
    public bool _setVelocity;

    RigidBody? _rigid;
    float _time;

    protected override void OnCreate()
    {
        _rigid = GetComponent<RigidBody>();
        // Divides the elapsed time in every step, so it must stay above zero.
        _timeFrame = ArenaTuning.AtLeast(this, nameof(_timeFrame), _timeFrame, 0.01f);
    }

    protected override void OnEnable() => _time = 0f;

    protected override void OnDisable()
    {
        _time = 0f;
        if (_rigid != null)
        {
            _rigid.Velocity = Vector2.Zero;
            _rigid.AngularVelocity = 0f;
        }
    }

    protected override void FixedUpdate()
    {
        if (_rigid == null)
            return;
        // With a frame of 5, 2.5 seconds in reads the curve at 0.5; later steps read beyond 1.
        // Without a curve the result is 0, which in velocity mode holds the body still.
        float k = (_curve?.Evaluate(_time / _timeFrame) ?? 0f) * _force;
        Vector2 right = Transform.Right;
        if (_setVelocity)
            _rigid.Velocity = new Vector2(right.X * right.X * k, right.Y * right.Y * k);
        else
            _rigid.AddForce(right * (k * _rigid.Mass * Clock.FixedDeltaTime));
        _time += Clock.FixedDeltaTime;
    }
}

using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Movers;

/// <summary>Sets its body's velocity along its right axis to a curve over time, restarting each time it is enabled.</summary>
public sealed class StaticVelocityCurve : Component
{
    public float _velocity = 100f;
    public Curve? _velocityCurve;
    public float _timeFrame = 5f;

    float _time;
    RigidBody? _rigid;

    protected override void OnCreate()
    {
        _rigid = GetComponent<RigidBody>();
        _timeFrame = ArenaTuning.AtLeast(this, nameof(_timeFrame), _timeFrame, 0.01f);
    }

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        if (_rigid != null)
            _rigid.Velocity = Transform.Right * ((_velocityCurve?.Evaluate(_time / _timeFrame) ?? 0f) * _velocity);
        _time += Clock.DeltaTime;
    }
}

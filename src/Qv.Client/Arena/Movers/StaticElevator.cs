using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Movers;

/// <summary>
/// Climbs in steps of one cycle length, shaped by a curve within each cycle, and starts again from
/// the bottom after its last cycle; the placed position is reached in the start cycle.
/// </summary>
public sealed class StaticElevator : Component
{
    public Curve? _movementCurve;
    public float _cycleLength = 90f;
    public float _cycleTime = 3f;
    public int _totalCycles = 10;
    public int _startCycle = 5;

    float _time;
    int _cycle;
    Vector2 _startPosition;
    RigidBody? _body;

    public int Cycle => _cycle;

    protected override void Start()
    {
        _cycleTime = ArenaTuning.AtLeast(this, nameof(_cycleTime), _cycleTime, 0.01f);
        _totalCycles = ArenaTuning.AtLeast(this, nameof(_totalCycles), _totalCycles, 0);
        _body = GetComponent<RigidBody>();
        _cycle = _startCycle;
        _startPosition = Transform.Position - Transform.Up * (_startCycle * _cycleLength);
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime / _cycleTime;
        while (_time > 1f)
        {
            _time -= 1f;
            _cycle = _cycle >= _totalCycles ? 0 : _cycle + 1;
        }
        float along = (_movementCurve?.Evaluate(_time) ?? 0f) + _cycle;
        PlacedMotion.Place(Transform, _body, _startPosition + Transform.Up * (_cycleLength * along));
    }
}

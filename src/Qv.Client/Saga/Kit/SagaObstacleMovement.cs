using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>Moves an obstacle's part onto its target along a curve, once, from its first frame.</summary>
public sealed class SagaObstacleMovement : Component
{
    public SceneObject? _item;
    public SceneObject? _target;
    public float _moveDuration = 0.5f;
    /// <summary>The fraction of the way covered over the move's time (0 to 1).</summary>
    public Curve _movementCurve = Curve.Linear(0f, 0f, 1f, 1f);

    Vector2 _start;
    Vector2 _offset;
    float _t;
    bool _started;
    bool _arrived;

    public bool Arrived => _arrived;

    protected override void Update()
    {
        if (_arrived || _item == null || _target == null)
            return;
        if (!_started)
        {
            _started = true;
            _start = _item.Transform.Position;
            _offset = _target.Transform.Position - _start;
            _t = 0f;
            return;
        }
        _t = _moveDuration < 0.01f ? 1f : _t + Clock.DeltaTime / _moveDuration;
        if (_t >= 0.999f)
        {
            _item.Transform.Position = _target.Transform.Position;
            _arrived = true;
            return;
        }
        _item.Transform.Position = _start + _offset * _movementCurve.Evaluate(_t);
    }
}

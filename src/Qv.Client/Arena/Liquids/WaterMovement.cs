using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Liquids;

/// <summary>Bobs a piece of water decoration along a curve, forth and back.</summary>
public sealed class WaterMovement : Component
{
    public float _speed = 1f;
    public Vector2 _amount;
    public Curve? _curve;

    Vector2 _originalPosition;

    protected override void Start() => _originalPosition = Transform.Position;

    protected override void Update()
    {
        float t = Curve.PingPong(Clock.Time * _speed, 1f);
        float a = _curve?.Evaluate(t) ?? t;
        Transform.Position = _originalPosition + _amount * a;
    }
}

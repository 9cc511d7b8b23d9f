using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>A level part swinging on an ellipse about its placed position, after a random delay.</summary>
public sealed class StaticLevelPartMove : Component
{
    public Vector2 _movementVector;
    public Vector2 _startOffset;
    public float _speed = 1f;
    public float _speedRandomness;
    public float _delayMin;
    public float _delayMax;
    public bool _randomDirection = true;

    /// <summary>Start phase in quarter turns.</summary>
    public int _startPosition = 1;

    float _delay;
    float _time = 1.5707964f;
    Vector2 _startVector;
    float _realTime;
    RigidBody? _body;

    // At start rather than creation, so a part built in code is set up with its own values too.
    protected override void Start()
    {
        _body = GetComponent<RigidBody>();
        _speed = _speed + _speedRandomness / 2f - GameRandom.Range(0f, _speedRandomness);
        int phase = _startPosition;
        if (_randomDirection && GameRandom.Range(0, 100) <= 49)
            phase = ((_startPosition + 2) % 4 + 4) % 4;
        _time = phase * 1.5707964f;
        (float min, float max) = ArenaTuning.Ordered(this, "_delay", _delayMin, _delayMax);
        _delay = GameRandom.Range(min, max);
        _startVector = Transform.Position + _startOffset;
        Transform.Position = PositionAt(_time);
    }

    Vector2 PositionAt(float t) =>
        new(_startVector.X + MathF.Sin(t) * _movementVector.X, _startVector.Y + MathF.Cos(t) * _movementVector.Y);

    protected override void Update()
    {
        _realTime += Clock.DeltaTime;
        if (_realTime < _delay)
            return;
        _time += Clock.DeltaTime * _speed;
        PlacedMotion.Place(Transform, _body, PositionAt(_time));
    }
}

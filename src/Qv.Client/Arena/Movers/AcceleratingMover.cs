using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>
/// Moves along its own axes and speeds up by a step every interval; with the rubber band it is kept
/// within reach behind player 1's car.
/// </summary>
public sealed class AcceleratingMover : Component
{
    public Vector2 _speed;
    public Vector2 _acceleration;

    /// <summary>Seconds between two speed steps.</summary>
    public float _time = 1f;
    public bool _rubberBand;
    public float _rubberBandDistance = 300f;

    float time;

    public Vector2 Speed => _speed;

    protected override void Start() => _time = ArenaTuning.AtLeast(this, nameof(_time), _time, 0.01f);

    protected override void LateUpdate()
    {
        if (_rubberBand && BaseScene.instance?.GetPlayerCar(1) is { Body: { } body })
        {
            float behind = body.Position.X - _rubberBandDistance;
            if (Transform.Position.X < behind)
                Transform.Position = Transform.Position with { X = behind };
        }
        Vector2 step = _speed * Clock.DeltaTime;
        Transform.Position += Transform.Right * step.X + Transform.Up * step.Y;
        time += Clock.DeltaTime;
        if (time > _time)
        {
            time = 0f;
            _speed += _acceleration;
        }
    }
}

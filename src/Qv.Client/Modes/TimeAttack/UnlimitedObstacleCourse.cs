/*
 * Keeps a line of obstacle copies running ahead of player one's car. A start routine looks the car
 * up, then Update compares its X with the running course distance and adds at most one copy per
 * frame. Old copies are dropped in that same step, so the list changes only when one is placed.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// An endless course in front of the player: copies of one obstacle placed further and further to the
/// right of the player's car, with a gap that grows after each, and removed once left far behind.
/// </summary>
public sealed class UnlimitedObstacleCourse : Component
{
    public const float LookAhead = 400f;
    public const float LeaveBehind = 900f;

    /// <summary>
    /// Gap before the next obstacle; Update overwrites it, adding _gapIncrease after each
    /// placement.
    /// </summary>
    public float _distanceBetween = 150f;
    public float _gapIncrease;
    public Vector2 _offset;
    public Vector2 _randomness;
    public ObjectTemplate? _obstacleToCopy;
    float _currentDistance;
    readonly List<SceneObject> _obstacles = new();
    CarBehavior? _p1Car;
    bool _ready;

    public IReadOnlyList<SceneObject> Obstacles => _obstacles;

    public float CurrentDistance => _currentDistance;

    protected override void Start() => StartRoutine(TakeCar());

    IEnumerator TakeCar()
    {
        yield return null;
        _p1Car = BaseScene.instance?.GetPlayerCar(1);
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready)
            return;
        // A missing or destroyed car is looked up again, and placing resumes on a later frame.
        if (_p1Car is not { IsDestroyed: false } car)
        {
            _p1Car = BaseScene.instance?.GetPlayerCar(1);
            return;
        }
        if (_obstacleToCopy == null)
            return;
        float x = (car.Body?.Transform ?? car.Transform).Position.X;
        if (x <= _currentDistance - LookAhead)
            return;
        // Advances before the gap grows: with 150 and an increase of 10, obstacles land at 150,
        // 310 and 480, before offset and randomness.
        _currentDistance += _distanceBetween;
        _distanceBetween += _gapIncrease;
        var at = new Vector2(
            _currentDistance + _offset.X + GameRandom.Range(-_randomness.X, _randomness.X),
            _offset.Y + GameRandom.Range(-_randomness.Y, _randomness.Y));
        _obstacles.Add(TemplateLoader.Instantiate(_obstacleToCopy, World, at, 0f, BaseScene.instance?.Level?.Transform));
        // Runs backwards so that RemoveAt never shifts an entry still to be visited.
        for (int i = _obstacles.Count - 1; i >= 0; i--)
        {
            SceneObject o = _obstacles[i];
            if (o.IsDestroyed)
            {
                _obstacles.RemoveAt(i);
                continue;
            }
            if (o.Transform.Position.X < x - LeaveBehind)
            {
                o.Destroy();
                _obstacles.RemoveAt(i);
            }
        }
    }
}

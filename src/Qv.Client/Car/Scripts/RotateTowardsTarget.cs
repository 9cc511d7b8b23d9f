/*
 * Times itself from each enabling and, strictly between the start delay and the stop time, blends
 * its rotation toward a target position looked up anew every frame.
 */
using System.Numerics;

namespace Qv.Client.Car.Scripts;

/// <summary>A part that turns to the nearest opponent during a window after it is switched on.</summary>
public sealed class RotateTowardsTarget : OpponentLocationReader
{
    public float _torqueForce = 100f;
    public float _startDelay;
    public float _stopTime = 3f;
    public bool _targetBothIn2P;
    float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        if (!_isEnabled)
            return;
        // With a delay of 0 the first frame does not turn, because _time is still 0.
        if (_startDelay < _time && _time < _stopTime)
        {
            // A missing match or missing rules counts as two humans.
            bool twoHumans = !(Match?.Rules?.p2AIOn ?? false);
            Vector2 target = twoHumans && _targetBothIn2P ? ClosestCarPosition() : ClosestEnemyPosition();
            Transform.Rotation = Aim.Blend(Transform.Rotation, Aim.AngleOf(target - Transform.Position), _torqueForce * Clock.DeltaTime);
        }
        _time += Clock.DeltaTime;
    }
}

using System.Numerics;

namespace Qv.Client.Car.Scripts;

/// <summary>A part that keeps turning at a steady pace to face the nearest opponent (or to turn its back with <see cref="_flip"/>).</summary>
public class RotatingTowardsOpponent : OpponentLocationReader
{
    public float _rotationSpeed = 10f;
    public float _timeToFullRotation;
    public bool _flip;

    protected override void Update() => Rotate();

    /// <summary>One frame's turn toward the target.</summary>
    public virtual void Rotate()
    {
        if (!IsEnabled || AimDirection() is not { } d)
            return;
        float own = Transform.Rotation;
        float step = _rotationSpeed * Clock.DeltaTime;
        float gap = Aim.Delta(own, Aim.AngleOf(d));
        // No overshoot: the last bit of the turn lands on the aim.
        Transform.Rotation = Aim.Wrap(own + Math.Clamp(gap, -step, step));
    }

    /// <summary>Own position to the nearest opponent, reversed by <see cref="_flip"/> or the red side (not both); null without one.</summary>
    protected Vector2? AimDirection()
    {
        Vector2 target = ClosestEnemyPosition();
        if (target.Length() < 0.1f)
            return null;
        Vector2 d = target - Transform.Position;
        bool red = _carScript != null && _carScript.Player == 2;
        return _flip != red ? -d : d;
    }
}

namespace Qv.Client.Car;

/// <summary>A zone where the computer driver brakes above a speed, in one or both directions (before a jump or a pit).</summary>
public sealed class AISpeedLimitZone : AIHelperZone
{
    public enum Direction
    {
        Both = 0,
        Left = 1,
        Right = 2,
    }

    public float _speedLimit = 75f;
    public Direction _direction;

    /// <summary>The limit for driving toward negative x; no limit when the zone only limits the other way.</summary>
    public float GetSpeedLimitLeft() => _direction is Direction.Both or Direction.Left ? _speedLimit : float.MaxValue;

    public float GetSpeedLimitRight() => _direction is Direction.Both or Direction.Right ? _speedLimit : float.MaxValue;
}

using System.Numerics;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// How long the player's head has been out of the arena's box (above it or beyond either side); after
/// <see cref="OutsideArenaSeconds"/> in a row the run brings the car back.
/// </summary>
public sealed class TimeAttackArenaWatch
{
    public const float OutsideArenaSeconds = 8f;
    public const float OutsideArenaHeight = 150f;
    public const float OutsideArenaHalfWidth = 200f;

    float _timeOutsideArena;

    public float TimeOutside => _timeOutsideArena;

    public void Reset() => _timeOutsideArena = 0f;

    /// <summary>One frame of <paramref name="dt"/> seconds with the head at <paramref name="head"/>; true when the car is to be brought back.</summary>
    public bool Step(Vector2 head, float dt)
    {
        if (head.Y > OutsideArenaHeight || MathF.Abs(head.X) > OutsideArenaHalfWidth)
        {
            _timeOutsideArena += dt;
            if (_timeOutsideArena > OutsideArenaSeconds)
            {
                _timeOutsideArena = 0f;
                return true;
            }
            return false;
        }
        _timeOutsideArena = 0f;
        return false;
    }
}

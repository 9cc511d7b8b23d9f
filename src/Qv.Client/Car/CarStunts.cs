using Qv.Engine.Physics;
using Qv.Shared.Config;

namespace Qv.Client.Car;

/// <summary>A stunt or hit of <see cref="Car"/> that counts for the player's quests.</summary>
public readonly record struct QuestRecord(QuestCondition Condition, CarBehavior Car, int Progress);

/// <summary>
/// A car's stunts (time in the air, wheelies, backflips) and the quest records of its stunts and hits.
/// The car only records them, from its updates and its contact handlers; the match reads them once
/// the frame's physics steps and updates are done (<see cref="ICarMatch.RecordsWaiting"/>), so no
/// contact handler calls up into quest code.
/// </summary>
public sealed class CarStunts
{
    readonly CarBehavior _car;
    // A frame brings a few records at most; the list is kept and reused.
    readonly List<QuestRecord> _records = new(4);
    float _lastTimeTouchedGround;
    bool _inAirPreviousFrame;
    float _wheelieTime;
    float _previousAngle;

    public CarStunts(CarBehavior car) => _car = car;

    /// <summary>Records waiting for the match, oldest first.</summary>
    public int Count => _records.Count;

    public QuestRecord this[int index] => _records[index];

    /// <summary>The match has read the records.</summary>
    public void Clear() => _records.Clear();

    /// <summary>The car starts: its time in the air counts from here.</summary>
    public void Started(float now) => _lastTimeTouchedGround = now;

    /// <summary>A tyre touches the ground this frame: a landing after more than a second in the air counts its whole seconds.</summary>
    public void OnGround(float now)
    {
        if (_inAirPreviousFrame && !_car.AIControlled && _car.Match is { PlayerSignedIn: true })
        {
            int seconds = (int)MathF.Floor(now - _lastTimeTouchedGround);
            if (seconds > 1)
                Record(QuestCondition.StayInAir, seconds);
            _inAirPreviousFrame = false;
        }
        _lastTimeTouchedGround = now;
    }

    /// <summary>No tyre touches the ground at the end of this frame's update.</summary>
    public void InAir() => _inAirPreviousFrame = true;

    // Wheelies and backflips count for player 1's quests while the player is online.
    public void Watch(float dt, int tyresOnGround, float groundAirRatio, RigidBody? body)
    {
        // The car's own checks first: the online check asks the session, and most cars are the computer's.
        if (_car.AIControlled || _car.Player != 1 || body == null || !IsOnline)
            return;
        if (tyresOnGround == 1)
            _wheelieTime += dt;
        if (tyresOnGround >= 2 || groundAirRatio > 0.9f)
        {
            if (_wheelieTime > 1f)
                CountForPlayerOne(QuestCondition.Wheelie, (int)_wheelieTime);
            _wheelieTime = 0f;
        }
        float z = (body.Rotation % 360f + 360f) % 360f;
        bool upsideDown = MathF.Abs(z - 180f) < 90f;
        if (upsideDown && ((z > 180f && _previousAngle < 180f) || (z < 180f && _previousAngle > 180f)))
            CountForPlayerOne(QuestCondition.Backflip, 0);
        _previousAngle = z;
    }

    bool IsOnline => _car.Match is { PlayerOnline: true };

    /// <summary>A stunt or hit that counts only for player 1's own car, and only online.</summary>
    public void CountForPlayerOne(QuestCondition condition, int progress)
    {
        if (!IsOnline || _car.AIControlled || _car.Player != 1)
            return;
        Record(condition, progress);
    }

    // Outside a match nothing counts: there are no quests to count in.
    void Record(QuestCondition condition, int progress)
    {
        if (_car.Match is not { } match)
            return;
        if (_records.Count == 0)
            match.RecordsWaiting(_car);
        _records.Add(new QuestRecord(condition, _car, progress));
    }
}

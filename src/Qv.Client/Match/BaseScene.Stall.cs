using Qv.Client.Car;
using Qv.Engine;

namespace Qv.Client.Match;

// The round's watchdog: a round in play that can no longer end by itself is ended after a bound.
public partial class BaseScene
{
    /// <summary>Real seconds a round in play may go on without a living car on one side before it is ended.</summary>
    public const float RoundStallSeconds = 20f;

    float _stalledSeconds;
    bool _roundInPlay;
    bool _nextRoundPending;

    /// <summary>Real seconds the round has been stalled so far; 0 while it advances.</summary>
    public float StalledSeconds => _stalledSeconds;

    /// <summary>
    /// True when the round is in play but cannot end by itself: a car of the round is a wreck and its side
    /// has no living car left (its hit went unheard). A round without cars is waiting for them, not stalled.
    /// Modes with their own states add theirs.
    /// </summary>
    protected virtual bool IsRoundStalled()
    {
        bool first = false;
        bool second = false;
        bool wreck = false;
        foreach (CarBehavior car in cars)
        {
            if (car.IsDestroyed || !car.alive)
            {
                wreck = true;
                continue;
            }
            if (car.Player % 2 == 1)
                first = true;
            else
                second = true;
        }
        return wreck && !(first && second);
    }

    /// <summary>What ends a stalled round; by default a drawn round, after which the next one is set up.</summary>
    protected virtual void OnRoundStalled() => EndRound(false, "draw");

    // Counted in real time: slow motion or a frozen clock must not stretch the bound.
    void WatchRoundProgress()
    {
        // An ended round waits for its next one; a lost schedule would leave the wrecks standing.
        if (_nextRoundPending && roundOver && !_gameOver && !_paused)
        {
            _stalledSeconds += World.Clock.UnscaledDeltaTime;
            if (_stalledSeconds < RoundStallSeconds + newRoundDelay)
                return;
            Log.Warning($"#BaseScene - The next round did not start within {RoundStallSeconds + newRoundDelay:0} s of the last one's end; starting it");
            RestartRound();
            return;
        }
        if (!_roundInPlay || roundOver || _gameOver || _paused || !IsRoundStalled())
        {
            _stalledSeconds = 0f;
            return;
        }
        _stalledSeconds += World.Clock.UnscaledDeltaTime;
        if (_stalledSeconds < RoundStallSeconds)
            return;
        _stalledSeconds = 0f;
        Log.Warning($"#BaseScene - The round made no progress for {RoundStallSeconds:0} s ({cars.Count} cars, time scale {World.Clock.TimeScale}); ending it");
        OnRoundStalled();
    }
}

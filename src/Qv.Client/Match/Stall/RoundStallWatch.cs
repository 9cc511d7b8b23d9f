using Qv.Client.Car;

namespace Qv.Client.Match.Stall;

/// <summary>
/// The round's watchdog: a round in play that can no longer end by itself is ended after a bound, and an
/// ended round whose next one never came is started. Counted in real time, so slow motion or a frozen
/// clock does not stretch the bound.
/// </summary>
public sealed class RoundStallWatch
{
    /// <summary>Real seconds a round in play may go on without a living car on one side before it is ended.</summary>
    public const float RoundStallSeconds = 20f;

    public enum Verdict
    {
        /// <summary>The round goes on, or waits as it should.</summary>
        None,
        /// <summary>The next round was due long ago: start it.</summary>
        StartNextRound,
        /// <summary>The round cannot end by itself: end it.</summary>
        EndStalledRound,
    }

    readonly Func<bool> _isStalled;

    /// <param name="isStalled">Whether the round in play can no longer end by itself; asked only while it is in play.</param>
    public RoundStallWatch(Func<bool> isStalled) => _isStalled = isStalled;

    /// <summary>Real seconds the round has been stalled (or its next round overdue) so far; 0 while it advances.</summary>
    public float StalledSeconds;

    /// <summary>The match has started, so rounds are played rather than shown behind the start screen.</summary>
    public bool RoundInPlay;

    /// <summary>A round ended and its next one is scheduled.</summary>
    public bool NextRoundPending;

    /// <summary>One frame of <paramref name="unscaledDt"/> real seconds: what the match must do about a stall, if anything.</summary>
    public Verdict Watch(float unscaledDt, bool roundOver, bool gameOver, bool paused, float newRoundDelay)
    {
        // An ended round waits for its next one; a lost schedule would leave the wrecks standing.
        if (NextRoundPending && roundOver && !gameOver && !paused)
        {
            StalledSeconds += unscaledDt;
            return StalledSeconds < RoundStallSeconds + newRoundDelay ? Verdict.None : Verdict.StartNextRound;
        }
        if (!RoundInPlay || roundOver || gameOver || paused || !_isStalled())
        {
            StalledSeconds = 0f;
            return Verdict.None;
        }
        StalledSeconds += unscaledDt;
        if (StalledSeconds < RoundStallSeconds)
            return Verdict.None;
        StalledSeconds = 0f;
        return Verdict.EndStalledRound;
    }

    /// <summary>
    /// True when a car of the round is a wreck and its side has no living car left (its hit went unheard).
    /// A round without cars is waiting for them, not stalled.
    /// </summary>
    public static bool OneSideLeftWithoutLivingCar(List<CarBehavior> cars)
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
}

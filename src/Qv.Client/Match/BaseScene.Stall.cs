using Qv.Client.Match.Stall;

namespace Qv.Client.Match;

// The match's side of the round's watchdog (its own part): what a stalled round means and what ends it.
public partial class BaseScene
{
    RoundStallWatch? _roundStallWatch;

    /// <summary>The round's watchdog.</summary>
    public RoundStallWatch RoundWatch => _roundStallWatch ??= new RoundStallWatch(IsRoundStalled);

    /// <summary>Real seconds the round has been stalled so far; 0 while it advances.</summary>
    public float StalledSeconds => RoundWatch.StalledSeconds;

    /// <summary>
    /// True when the round is in play but cannot end by itself: a car of the round is a wreck and its side
    /// has no living car left (its hit went unheard). A round without cars is waiting for them, not stalled.
    /// Modes with their own states add theirs.
    /// </summary>
    protected virtual bool IsRoundStalled() => RoundStallWatch.OneSideLeftWithoutLivingCar(cars);

    /// <summary>What ends a stalled round; by default a drawn round, after which the next one is set up.</summary>
    protected virtual void OnRoundStalled() => EndRound(false, "draw");
}

using System.Collections;
using Qv.Engine.Time;

namespace Qv.Client.App;

/// <summary>Routine helpers that follow real time, unaffected by the game's time scale.</summary>
public static class CoroutineUtils
{
    /// <summary>Waits <paramref name="seconds"/> of real time from its first step, frame by frame.</summary>
    public static IEnumerator WaitForUnscaledSeconds(Clock clock, float seconds)
    {
        ArgumentNullException.ThrowIfNull(clock);
        double until = clock.RealTimeSinceStartup + seconds;
        while (clock.RealTimeSinceStartup < until)
            yield return null;
    }
}

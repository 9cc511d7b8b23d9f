using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>
/// Slows the whole game for a while in real time. Stops may overlap: the scale from before the first is the
/// one restored when the last ends, so the game never stays slowed or stopped.
/// </summary>
public static class BossTimeStop
{
    sealed class State
    {
        public int Depth;
        public float ScaleBefore = 1f;
    }

    static readonly Qv.Engine.StateSlot<State> s_state = new(() => new State());

    public static int Running => s_state.Value.Depth;

    /// <summary>The stop's routine: run it on the component that starts it, or yield it from one.</summary>
    public static IEnumerator Run(Clock clock, float timeScale, float realSeconds)
    {
        State state = s_state.Value;
        if (state.Depth == 0)
            state.ScaleBefore = clock.TimeScale;
        state.Depth++;
        try
        {
            clock.TimeScale = timeScale;
            yield return Wait.RealSeconds(realSeconds);
        }
        finally
        {
            // Also when the iterator is disposed early.
            state.Depth--;
            if (state.Depth == 0)
                clock.TimeScale = state.ScaleBefore;
        }
    }
}

/*
 * Keeps pending calls in a list in the order they were added, each with an absolute due time on
 * the world's game clock. Add appends, Cancel only marks, and Run invokes what is due and then
 * removes the marked entries in one sweep. Since nothing is removed while Run loops, a called
 * method may add or cancel calls without shifting the indexes.
 */
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>
/// A world's pending timed and repeating calls, each known by its component and method name so that
/// it can be cancelled by name. Calls run on game time after the frame's updates.
/// </summary>
internal sealed class TimedCalls
{
    static readonly Predicate<Entry> s_cancelled = e => e.Cancelled;

    readonly World _world;
    readonly List<Entry> _entries = new();
    bool _anyCancelled;

    public TimedCalls(World world)
    {
        _world = world;
    }

    public void Add(Component owner, Action method, float delaySeconds, float intervalSeconds)
    {
        ArgumentNullException.ThrowIfNull(method);
        // The negated test also rejects NaN, for which every comparison is false.
        if (!(delaySeconds >= 0f) || float.IsInfinity(delaySeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A delay is a finite, non-negative number of seconds");
        }
        // An interval of zero or less makes a one-shot call, as Run repeats only those above zero.
        _entries.Add(new Entry(owner, method, method.Method.Name, _world.Clock.TimeAsDouble + delaySeconds, intervalSeconds));
    }

    /// <summary>Game time moved back by <paramref name="seconds"/>: each call keeps the delay it had left.</summary>
    public void ShiftGameTime(double seconds)
    {
        for (int i = 0; i < _entries.Count; i++)
            _entries[i].DueAt -= seconds;
    }

    /// <summary>
    /// A null name cancels all of the owner's calls. A call cancelled by an earlier one in the same
    /// Run is skipped.
    /// </summary>
    public void Cancel(Component owner, string? methodName)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Owner == owner && (methodName == null || entry.Name == methodName))
            {
                entry.Cancelled = true;
                _anyCancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string methodName)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (!entry.Cancelled && entry.Owner == owner && entry.Name == methodName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs the calls that are due; a repeating call runs at most once a frame.</summary>
    public void Run(Clock clock)
    {
        double now = clock.TimeAsDouble + Clock.TimeSlack;
        // Calls added by a running method lie past this count and wait for the next Run, even with
        // a zero delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Cancelled)
            {
                continue;
            }
            if (entry.Owner.IsDestroyed)
            {
                entry.Cancelled = true;
                _anyCancelled = true;
                continue;
            }
            if (entry.DueAt > now)
            {
                continue;
            }
            if (entry.Interval > 0f)
            {
                // Counts from the due time, not from now, so the beat does not drift. Due at 1.0
                // with interval 0.5 and now at 2.2, it runs once and moves to 1.5, then catches up
                // one run a frame.
                entry.DueAt += entry.Interval;
            }
            else
            {
                // Marked before the call, so inside its own method a one-shot is no longer pending
                // and can be added again.
                entry.Cancelled = true;
                _anyCancelled = true;
            }
            try
            {
                entry.Method();
            }
            catch (Exception e)
            {
                // A failing call is reported and the others still run; a repeating one stays
                // scheduled.
                _world.ReportError(entry.Owner, "timed call " + entry.Name, e);
            }
        }
        if (_anyCancelled)
        {
            _entries.RemoveAll(s_cancelled);
            _anyCancelled = false;
        }
    }

    sealed class Entry(Component owner, Action method, string name, double dueAt, float interval)
    {
        public Component Owner { get; } = owner;

        public Action Method { get; } = method;

        public string Name { get; } = name;

        public double DueAt { get; set; } = dueAt;

        public float Interval { get; } = interval;

        public bool Cancelled { get; set; }
    }
}

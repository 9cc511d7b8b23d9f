namespace Qv.Engine.Time;

/// <summary>
/// What a routine waits for: <c>yield return</c> one of these. <c>yield return null</c> waits one frame;
/// yielding another <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a
/// <see cref="Routine"/> or a <see cref="Task"/> waits until it has finished. Waits are immutable and may be
/// kept and yielded again.
/// </summary>
public sealed class Wait
{
    Wait(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    /// <summary>Resumes at the next physics step, after the physics system stepped.</summary>
    public static Wait FixedStep { get; } = new(WaitKind.FixedStep, 0, null);

    /// <summary>Resumes at the end of this frame, after rendering.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame, 0, null);

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    internal Func<bool>? Condition { get; }

    // Timers that beat every second or so would otherwise make a wait on every beat.
    const int SharedWholeSeconds = 10;
    static readonly Wait[] s_gameWholeSeconds = WholeSeconds(WaitKind.GameSeconds);
    static readonly Wait[] s_realWholeSeconds = WholeSeconds(WaitKind.RealSeconds);

    /// <summary>Resumes after <paramref name="seconds"/> of game time (stops while paused, stretches in slow motion).</summary>
    public static Wait Seconds(float seconds) => Shared(s_gameWholeSeconds, seconds) ?? new(WaitKind.GameSeconds, CheckSeconds(seconds), null);

    /// <summary>Resumes after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => Shared(s_realWholeSeconds, seconds) ?? new(WaitKind.RealSeconds, CheckSeconds(seconds), null);

    /// <summary>Resumes at the first frame (after updates) at which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resumes at the first frame (after updates) at which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) =>
        new(WaitKind.While, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    static Wait[] WholeSeconds(WaitKind kind)
    {
        var waits = new Wait[SharedWholeSeconds + 1];
        for (int i = 0; i < waits.Length; i++)
        {
            waits[i] = new Wait(kind, i, null);
        }
        return waits;
    }

    static Wait? Shared(Wait[] waits, float seconds)
    {
        if (seconds >= 0f && seconds <= SharedWholeSeconds && seconds == MathF.Floor(seconds))
        {
            return waits[(int)seconds];
        }
        return null;
    }

    static double CheckSeconds(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait lasts a finite, non-negative number of seconds");
        }
        return seconds;
    }
}

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    While,
    EndOfFrame,
    FixedStep,
    Routine,
    Task,
}

using System.Collections;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>
/// A routine running on a component: an iterator that yields <see cref="Wait"/>s. It ends when the
/// iterator ends, when it is stopped, when its component is destroyed, or when its object is
/// deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    // The outer body, and the iterators it yielded to: most routines never nest, so the list is made
    // only when one does.
    IEnumerator? _body;
    List<IEnumerator>? _nested;
    bool _stepping;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    /// <summary>The innermost body the routine is running, for probes that name routines.</summary>
    internal IEnumerator Body => _nested is { Count: > 0 } nested ? nested[^1] : _body!;

    /// <summary>The component the routine runs on.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine has ended or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal WaitKind WaitingFor { get; private set; }

    internal double ResumeAt { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Routine? Awaited { get; private set; }

    internal Task? AwaitedTask { get; private set; }

    /// <summary>The frame in which the routine last took a step; "next frame" means a later one.</summary>
    internal int LastStepFrame { get; private set; } = -1;

    /// <summary>Ends the routine; its iterators are disposed, innermost first, so their <c>finally</c> blocks
    /// run (at once, or when the step that ended it returns).</summary>
    internal void End()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        if (!_stepping)
            DisposeBodies();
    }

    void DisposeBodies()
    {
        List<IEnumerator>? nested = _nested;
        IEnumerator? body = _body;
        _nested = null;
        _body = null;
        if (nested != null)
        {
            for (int i = nested.Count - 1; i >= 0; i--)
                (nested[i] as IDisposable)?.Dispose();
        }
        (body as IDisposable)?.Dispose();
    }

    /// <summary>Game time moved back by <paramref name="seconds"/>: a wait on game time keeps what it had left.</summary>
    internal void ShiftGameTime(double seconds)
    {
        if (WaitingFor == WaitKind.GameSeconds)
            ResumeAt -= seconds;
    }

    /// <summary>True when the routine's wait is over at a frame's routine pass.</summary>
    internal bool IsDueInFrame(Clock clock)
    {
        if (LastStepFrame == clock.CurrentFrame)
        {
            return false;
        }
        return WaitingFor switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => clock.TimeAsDouble + Clock.TimeSlack >= ResumeAt,
            WaitKind.RealSeconds => clock.RealTimeSinceStartup + Clock.TimeSlack >= ResumeAt,
            WaitKind.Until => Condition!(),
            WaitKind.While => !Condition!(),
            WaitKind.Routine => !Awaited!.IsRunning,
            WaitKind.Task => AwaitedTask!.IsCompleted,
            _ => false,
        };
    }

    /// <summary>Advances the iterators until the routine waits again or ends.</summary>
    internal void Step(Clock clock)
    {
        LastStepFrame = clock.CurrentFrame;
        _stepping = true;
        try
        {
            StepIterators(clock);
        }
        finally
        {
            _stepping = false;
        }
        // Stopped from inside its own step (or ended): an iterator cannot be disposed while it runs.
        if (!IsRunning)
            DisposeBodies();
    }

    void StepIterators(Clock clock)
    {
        while (IsRunning)
        {
            bool inner = _nested is { Count: > 0 };
            IEnumerator top = inner ? _nested![^1] : _body!;
            if (!top.MoveNext())
            {
                if (inner)
                {
                    _nested!.RemoveAt(_nested.Count - 1);
                }
                else
                {
                    _body = null;
                    IsRunning = false;
                }
                continue;
            }
            if (Accept(top.Current, clock))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine now waits for; false when it yielded a nested iterator to run at once.</summary>
    bool Accept(object? yielded, Clock clock)
    {
        Condition = null;
        Awaited = null;
        AwaitedTask = null;
        switch (yielded)
        {
            case null:
                WaitingFor = WaitKind.NextFrame;
                return true;
            case Wait wait:
                WaitingFor = wait.Kind;
                Condition = wait.Condition;
                if (wait.Kind == WaitKind.GameSeconds)
                {
                    ResumeAt = clock.TimeAsDouble + wait.Duration;
                }
                else if (wait.Kind == WaitKind.RealSeconds)
                {
                    ResumeAt = clock.RealTimeSinceStartup + wait.Duration;
                }
                return true;
            case Routine routine:
                WaitingFor = WaitKind.Routine;
                Awaited = routine;
                return true;
            case Task task:
                WaitingFor = WaitKind.Task;
                AwaitedTask = task;
                return true;
            case IEnumerator nested:
                (_nested ??= new List<IEnumerator>(2)).Add(nested);
                return false;
            default:
                throw new InvalidOperationException(
                    $"A routine of {Owner.GetType().Name} yielded {yielded.GetType().Name}; yield null, a Wait, a Routine, a Task or an IEnumerator");
        }
    }
}

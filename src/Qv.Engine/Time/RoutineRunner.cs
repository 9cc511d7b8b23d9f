/*
 * Keeps one world's routines in start order and steps those whose wait is over. Start takes a
 * routine's first step at once; later steps come from the three passes, which pick routines by the
 * kind of wait they are in and go through Advance, where an exception from a step is caught and
 * reported to the world. Ending a routine only marks it, so the list does not shrink while a pass
 * or a stop walks it by index. Compact removes the marked ones and so has to run outside the
 * passes.
 */
using System.Collections;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>Keeps a world's running routines and advances them at the frame loop's routine passes.</summary>
internal sealed class RoutineRunner
{
    static readonly Predicate<Routine> s_ended = r => !r.IsRunning;

    readonly World _world;
    readonly List<Routine> _routines = new();
    /// <summary>
    /// Set when a routine ends, so that Compact scans the list only when there is something to
    /// remove.
    /// </summary>
    bool _anyEnded;

    public RoutineRunner(World world)
    {
        _world = world;
    }

    public int Count => _routines.Count;

    /// <summary>
    /// The first step runs before this returns, so the routine handed back may already have ended.
    /// It joins the list before that step, so a StopAll called from its own body finds it.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"Cannot start a routine on {owner.GetType().Name} of '{owner.Object.Name}': the object is inactive or destroyed");
        }
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void ShiftGameTime(double seconds)
    {
        for (int i = 0; i < _routines.Count; i++)
            _routines[i].ShiftGameTime(seconds);
    }

    public void Stop(Routine routine)
    {
        if (routine.IsRunning)
        {
            _anyEnded = true;
            try
            {
                routine.End();
            }
            catch (Exception e)
            {
                // A finally block that throws: reported like a throwing step, never thrown into whoever stopped it.
                _world.ReportError(routine.Owner, "routine", e);
            }
        }
    }

    public void StopAll(Component owner)
    {
        // Count is read again on each turn: a routine that a finally block starts on this
        // component during the loop is stopped too.
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
            {
                Stop(_routines[i]);
            }
        }
    }

    public void StopAllOf(SceneObject owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner.Object == owner)
            {
                Stop(_routines[i]);
            }
        }
    }

    /// <summary>Resumes the routines whose frame wait (next frame, seconds, condition, routine, task) is over.</summary>
    public void RunFramePass(Clock clock) => RunPass(clock, PassKind.Frame);

    public void RunFixedStepPass(Clock clock) => RunPass(clock, PassKind.FixedStep);

    public void RunEndOfFramePass(Clock clock) => RunPass(clock, PassKind.EndOfFrame);

    /// <summary>Drops ended routines; called once a frame, outside the passes.</summary>
    public void Compact()
    {
        if (_anyEnded)
        {
            _routines.RemoveAll(s_ended);
            _anyEnded = false;
        }
    }

    void RunPass(Clock clock, PassKind pass)
    {
        // Routines started during this pass already took their first step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine routine = _routines[i];
            // A routine earlier in the list may have stopped this one during the same pass.
            if (!routine.IsRunning)
            {
                continue;
            }
            if (!IsDue(routine, clock, pass))
            {
                continue;
            }
            Advance(routine);
        }
    }

    /// <summary>
    /// Only the frame pass goes through IsDueInFrame, which refuses a second step in the same
    /// frame. A routine waiting for the fixed step advances on each fixed pass, even if several run
    /// in one frame.
    /// </summary>
    static bool IsDue(Routine routine, Clock clock, PassKind pass) => pass switch
    {
        PassKind.FixedStep => routine.WaitingFor == WaitKind.FixedStep,
        PassKind.EndOfFrame => routine.WaitingFor == WaitKind.EndOfFrame,
        _ => routine.WaitingFor is not (WaitKind.FixedStep or WaitKind.EndOfFrame) && routine.IsDueInFrame(clock),
    };

    void Advance(Routine routine)
    {
        Component owner = routine.Owner;
        // The owner may have been destroyed or deactivated since the wait began; the routine then
        // ends without another step.
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            Stop(routine);
            return;
        }
        try
        {
            if (_world.Allocations is { } probe)
            {
                // The body is taken first: a step that ends the routine empties its stack.
                Type body = routine.Body.GetType();
                long since = AllocationProbe.Now();
                routine.Step(_world.Clock);
                probe.Add("routine", body, since);
            }
            else
                routine.Step(_world.Clock);
        }
        catch (Exception e)
        {
            Stop(routine);
            _world.ReportError(owner, "routine", e);
        }
        // A routine whose iterator simply runs out ends inside Step without passing through Stop,
        // so the flag is set here as well.
        if (!routine.IsRunning)
        {
            _anyEnded = true;
        }
    }

    enum PassKind
    {
        Frame,
        FixedStep,
        EndOfFrame,
    }
}

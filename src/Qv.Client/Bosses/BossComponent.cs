using System.Collections;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses;

/// <summary>
/// One job of a boss or a gadget, started by a timed run, an open-ended activation or stopped by a
/// deactivation. Subclasses replace the timed run, or <see cref="Activate"/> where they start something else.
/// </summary>
public abstract class BossComponent : Component
{
    /// <summary>Length of a timed run; a run with a positive override writes it here first.</summary>
    public float duration = 1f;

    Routine? _activation;

    /// <summary>The run kept by <see cref="Activate"/>, while it lasts.</summary>
    protected Routine? ActivationRun => _activation is { IsRunning: true } run ? run : null;

    /// <summary>
    /// Starts a timed run that a caller may wait on; -1 (or anything at or below 0) runs with the component's
    /// own length. Null, and nothing started, while the component's object is inactive.
    /// </summary>
    public virtual Routine? RunComponentsCoroutine(float overrideDuration) => StartTimedRun(overrideDuration);

    /// <summary>Starts a timed run without handing it back.</summary>
    public virtual void StartComponentCoroutine(float overrideDuration) => StartTimedRun(overrideDuration);

    /// <summary>Starts an open-ended run that <see cref="Deactivate"/> stops.</summary>
    public virtual void Activate() => _activation = StartTimedRun(-1f);

    /// <summary>Stops the run kept by <see cref="Activate"/>, when there is one.</summary>
    public virtual void Deactivate()
    {
        StopRoutine(_activation);
        _activation = null;
    }

    /// <summary>A contact another object had, reported by its <see cref="CollisionListener"/>.</summary>
    public virtual void SendCollision(in Collision collision, Transform sender)
    {
    }

    /// <summary>A trigger overlap another object had, reported by its <see cref="CollisionListener"/>.</summary>
    public virtual void SendTrigger(Collider collider, Transform sender)
    {
    }

    /// <summary>The timed run; the base waits one frame. At or below 0 means no override.</summary>
    protected virtual IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        yield return null;
    }

    /// <summary>Keeps a run started elsewhere as the activation's, so <see cref="Deactivate"/> stops it.</summary>
    protected void KeepActivation(Routine? run) => _activation = run;

    /// <summary>Starts the timed run, only while the object is active.</summary>
    protected Routine? StartTimedRun(float overrideDuration) =>
        IsDestroyed || !Object.ActiveInHierarchy ? null : StartRoutine(ComponentsCoroutine(overrideDuration));

    /// <summary>Writes a positive override into <see cref="duration"/> and returns the length to run.</summary>
    protected float TakeOverride(float overrideDuration)
    {
        if (overrideDuration > 0f)
            duration = overrideDuration;
        return duration;
    }
}

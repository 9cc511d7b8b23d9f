using System.Collections;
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

    public Routine RunComponentsCoroutine(float overrideDuration) => StartRoutine(ComponentsCoroutine(overrideDuration));

    public void StartComponentCoroutine(float overrideDuration) => StartRoutine(ComponentsCoroutine(overrideDuration));

    public virtual void Activate() => _activation = StartRoutine(ComponentsCoroutine(-1f));

    public virtual void Deactivate()
    {
        StopRoutine(_activation);
        _activation = null;
    }

    /// <summary>The timed run; the base waits one frame.</summary>
    protected virtual IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        yield return null;
    }
}

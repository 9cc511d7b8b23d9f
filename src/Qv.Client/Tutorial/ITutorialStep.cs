using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>A running step of the menu tutorial: it moves through numbered phases and ends with <see cref="Complete"/>.</summary>
public abstract class ITutorialStep
{
    protected int _phase;

    public abstract LogicTutorialStep GetStep { get; }

    public virtual bool CanTrigger() => true;

    public abstract void Setup();

    public abstract void NextPhase();

    public abstract void PreviousPhase();

    public virtual void Complete() => OnComplete();

    protected abstract void OnComplete();

    public virtual void ToggleDimmer(bool on)
    {
    }

    public virtual bool HasAnyHighlightedObjects => true;

    /// <summary>
    /// Whether the step can run in the scene named <paramref name="sceneName"/>; where it cannot, the
    /// runner saves it and the next scene that can resumes it.
    /// </summary>
    public virtual bool RunsInScene(string sceneName) => true;

    public virtual void HighlightObject(HighlightableTutorialBase highlightable)
    {
    }

    /// <summary>
    /// Lets go of what the step lifted when another step replaces it, without completing it (no events,
    /// no end work).
    /// </summary>
    internal virtual void ReleaseHighlights()
    {
    }

    public void SetPhase(int phase) => _phase = phase;

    public int GetPhase() => _phase;
}

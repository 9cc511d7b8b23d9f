using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>A running step of the menu tutorial: it moves through numbered phases and ends with <see cref="Complete"/>.</summary>
public abstract class ITutorialStep
{
    int _phase;

    public abstract LogicTutorialStep GetStep { get; }

    public virtual bool CanTrigger() => true;

    public abstract void Setup();

    public abstract void NextPhase();

    public abstract void PreviousPhase();

    public virtual void Complete() => OnComplete();

    protected abstract void OnComplete();

    public void SetPhase(int phase) => _phase = phase;

    public int GetPhase() => _phase;
}

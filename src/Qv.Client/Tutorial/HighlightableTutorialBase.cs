using System.Collections;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>A (step, phase) pair in which a highlightable lights up.</summary>
public readonly record struct HighlightCondition(LogicTutorialStep tutorialStep, int tutorialPhase);

/// <summary>
/// A screen object that a running tutorial step lifts above the dim in given (step, phase) pairs. While
/// highlighted it shows its highlight objects and hides its unhighlight objects.
/// </summary>
public abstract class HighlightableTutorialBase : Component
{
    // Enabled highlightables in the order they were enabled: the steps search these at each phase change.
    static readonly StateSlot<List<HighlightableTutorialBase>> s_enabled = new(() => []);

    bool _highlighed;
    bool _warnedAtCreation;

    public HighlightCondition[] _highlightConditions = [];
    public SceneObject? _highlightObject;
    public List<SceneObject?> _additionalHighlightObjects = [];
    public List<SceneObject?> _unhighlightObjects = [];

    /// <summary>True when the object became highlighted, false when it lost it.</summary>
    public event Action<bool>? OnHighlightStatusChanged;

    public bool IsHighlighted => _highlighed;

    /// <summary>Whether the dimmer's failsafe counts this as something lifted above the dim.</summary>
    public virtual bool CountsAsHighlighted => true;

    /// <summary>Every enabled highlightable of the loaded scenes, in the order they were enabled.</summary>
    internal static void FindEnabled(List<HighlightableTutorialBase> results)
    {
        foreach (HighlightableTutorialBase highlightable in s_enabled.Value)
        {
            if (!highlightable.IsDestroyed)
                results.Add(highlightable);
        }
    }

    /// <summary>Sets the conditions (as the screen that builds the object does).</summary>
    public void SetConditions(params HighlightCondition[] conditions) => _highlightConditions = conditions ?? [];

    protected override void OnCreate()
    {
        // Conditions are usually set right after the component is added; warn when the first frame still has none.
        CallLater(WarnWithoutConditionsOnce, 0f);
    }

    protected override void OnEnable()
    {
        if (!s_enabled.Value.Contains(this))
            s_enabled.Value.Add(this);
        StartRoutine(OnEnableRoutine());
    }

    protected override void OnDisable() => s_enabled.Value.Remove(this);

    protected override void OnDestroy() => s_enabled.Value.Remove(this);

    protected virtual IEnumerator OnEnableRoutine()
    {
        yield return null;
        TutorialSteps.CurrentStepObject?.HighlightObject(this);
    }

    public virtual bool IsIncludedInStep(LogicTutorialStep step)
    {
        foreach (HighlightCondition condition in _highlightConditions)
        {
            if (condition.tutorialStep == step)
                return true;
        }
        return false;
    }

    public virtual bool IsIncludedInPhase(LogicTutorialStep step, int phase)
    {
        if (_highlightConditions.Length == 0)
        {
            WarnWithoutConditions();
            return false;
        }
        foreach (HighlightCondition condition in _highlightConditions)
        {
            if (condition.tutorialStep == step && condition.tutorialPhase == phase)
                return true;
        }
        return false;
    }

    public void Highlight() => Highlight(LogicTutorialStep.None, 0);

    public void Highlight(LogicTutorialStep step, int phase)
    {
        if (_highlighed)
            return;
        OnHighlight(step, phase);
        _highlightObject?.SetActive(true);
        SetAll(_additionalHighlightObjects, true);
        SetAll(_unhighlightObjects, false);
        _highlighed = true;
        OnHighlightStatusChanged?.Invoke(true);
    }

    public void Unhighlight()
    {
        if (!_highlighed)
            return;
        OnUnhighlight();
        _highlightObject?.SetActive(false);
        SetAll(_additionalHighlightObjects, false);
        SetAll(_unhighlightObjects, true);
        _highlighed = false;
        OnHighlightStatusChanged?.Invoke(false);
    }

    /// <summary>Moves the running step one phase on (for buttons that end a phase).</summary>
    public void TutorialPhaseCompleted() => TutorialSteps.CurrentStepObject?.NextPhase();

    protected abstract void OnHighlight(LogicTutorialStep step, int phase);

    protected abstract void OnUnhighlight();

    protected static void SetAll(IEnumerable<SceneObject?> objects, bool active)
    {
        foreach (SceneObject? target in objects)
            target?.SetActive(active);
    }

    void WarnWithoutConditionsOnce()
    {
        if (!_warnedAtCreation && _highlightConditions.Length == 0)
            WarnWithoutConditions();
        _warnedAtCreation = true;
    }

    void WarnWithoutConditions() =>
        Log.Warning("Highlightable Tutorial object " + Object.Name + " doesn't have any conditions, it will never be shown!");
}

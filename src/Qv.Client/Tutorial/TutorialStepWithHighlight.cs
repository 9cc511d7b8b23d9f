/*
 * Holds the list of objects lifted for one menu step: HighlightObjectsForPhase rebuilds it,
 * HighlightObject adds to it, and Complete and ReleaseHighlights empty it. TutorialSteps sets the
 * phase before it calls Setup, then ends the step through Complete, or through ReleaseHighlights
 * when another step takes its place. NextPhase and PreviousPhase change and save the number but do
 * not call HighlightObjectsForPhase themselves.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// Base of the menu steps: at each phase it lifts the highlightables of its (step, phase) above the dim and
/// releases them at the next phase change and at completion; every phase change is saved at once.
/// </summary>
public abstract class TutorialStepWithHighlight : ITutorialStep
{
    protected readonly List<HighlightableTutorialBase> _highlightableObjects = [];
    protected readonly List<HighlightableTutorialBase> _currentlyHighlightedObjects = [];
    /// <summary>
    /// Null until Setup runs, and afterwards if Find returned nothing, so uses are
    /// null-conditional.
    /// </summary>
    protected HighlightDimmer? _dimmer;

    /// <summary>What this phase lifts above the dim now.</summary>
    public IReadOnlyList<HighlightableTutorialBase> HighlightedObjects => _currentlyHighlightedObjects;

    public override void Setup() => _dimmer = HighlightDimmer.Find();

    public override void NextPhase()
    {
        Log.Info($"<color=red>TUTORIAL</color> - NextPhase: {_phase + 1}");
        // Changed before the action is built, so leaving phase 0 saves 1.
        _phase++;
        UserStateManager.Require().ExecuteAction(new LogicSetTutorialAction(GetStep, _phase));
    }

    public override void PreviousPhase()
    {
        Log.Info($"<color=red>TUTORIAL</color> - PreviousPhase: {_phase - 1}");
        _phase--;
        UserStateManager.Require().ExecuteAction(new LogicSetTutorialAction(GetStep, _phase));
    }

    public override void ToggleDimmer(bool on) => _dimmer?.Toggle(on);

    public void HighlightObjectsForPhase(LogicTutorialStep step, int phase)
    {
        // Must come before the new lifts: it empties the list, so an object in both phases is
        // lowered, lifted again and listed once.
        UnhighlightAll();
        _highlightableObjects.Clear();
        HighlightableTutorialBase.FindEnabled(_highlightableObjects);
        foreach (HighlightableTutorialBase highlightable in _highlightableObjects)
        {
            if (highlightable.IsIncludedInPhase(step, phase))
            {
                highlightable.Highlight(step, phase);
                _currentlyHighlightedObjects.Add(highlightable);
            }
        }
    }

    public override void HighlightObject(HighlightableTutorialBase highlightable)
    {
        ArgumentNullException.ThrowIfNull(highlightable);
        // Lowered first, so an object outside the current phase ends up unlifted.
        highlightable.Unhighlight();
        if (highlightable.IsIncludedInPhase(GetStep, _phase))
        {
            highlightable.Highlight(GetStep, _phase);
            _currentlyHighlightedObjects.Add(highlightable);
        }
    }

    public override bool HasAnyHighlightedObjects
    {
        get
        {
            foreach (HighlightableTutorialBase highlightable in _currentlyHighlightedObjects)
            {
                // A destroyed object stays listed until the next release, so it is ruled out
                // before its state is read.
                if (!highlightable.IsDestroyed && highlightable.CountsAsHighlighted)
                    return true;
            }
            return false;
        }
    }

    public override void Complete()
    {
        _dimmer?.Toggle(false);
        UnhighlightAll();
        AnalyticsController.GenericAnalyticsEventV2("TutorialStepCompleted", [new("stepName", GetStep.ToString())]);
        TutorialSteps.SendStepEvent("ftue_step_completed", GetStep);
        // Runs last because it may start the next step; a later Toggle(false) could switch off
        // that step's dim.
        OnComplete();
    }

    /// <summary>
    /// Unlike Complete, leaves the dimmer alone, sends no analytics and skips OnComplete.
    /// </summary>
    internal override void ReleaseHighlights()
    {
        UnhighlightAll();
    }

    void UnhighlightAll()
    {
        foreach (HighlightableTutorialBase highlightable in _currentlyHighlightedObjects)
        {
            if (!highlightable.IsDestroyed)
                highlightable.Unhighlight();
        }
        _currentlyHighlightedObjects.Clear();
    }
}

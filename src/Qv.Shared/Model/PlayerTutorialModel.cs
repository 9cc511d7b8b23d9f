using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The guided tutorial (current step and phase, steps done), one-time guide hints already shown,
/// the story-tip counter, the end-screen flow position and two flags.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerTutorialModel : PlayerSubModel
{
    [MetaMember(1)] private OrderedSet<string>? _seenGuideItems = new();
    [MetaMember(2)] public bool RateUsPopupShown;
    [MetaMember(10)] private OrderedSet<LogicTutorialStep>? _completedTutorialSteps = new();
    [MetaMember(11)] public LogicTutorialStep CurrentTutorialStep;
    [MetaMember(12)] public int CurrentTutorialPhase;
    [MetaMember(13)] public int TipProgress;

    /// <summary>Ordinal of the end-screen-flow row last used.</summary>
    [MetaMember(14)] public int EndScreenFlowProgress = 1;
    [MetaMember(15)] public bool TermsOfServiceAccepted;

    // Tutorial stages whose prize was granted; kept through tutorial resets so a prize pays once.
    [MetaMember(16)] private OrderedSet<LogicTutorialStep>? _paidTutorialStages = new();

    public override void Initialize(PlayerModel player)
    {
        CurrentTutorialStep = LogicTutorialStep.InitialTutorial;
        TipProgress = 0;
        EndScreenFlowProgress = 1;
    }

    public bool IsTutorialRunning() => CurrentTutorialStep != LogicTutorialStep.None;

    public void SetTutorial(LogicTutorialStep step, int phase)
    {
        CurrentTutorialStep = step;
        CurrentTutorialPhase = phase;
    }

    public void EndTutorial() => SetTutorial(LogicTutorialStep.None, 0);

    public void IncrementTutorialPhase() => CurrentTutorialPhase++;

    public bool IsTutorialStepCompleted(LogicTutorialStep step) => _completedTutorialSteps?.Contains(step) ?? false;

    public void MarkTutorialStepCompleted(LogicTutorialStep step) => (_completedTutorialSteps ??= new()).Add(step);

    public void ClearCompletedTutorialSteps() => _completedTutorialSteps?.Clear();

    public bool IsTutorialStagePaid(LogicTutorialStep step) => _paidTutorialStages?.Contains(step) ?? false;

    public void MarkTutorialStagePaid(LogicTutorialStep step) => (_paidTutorialStages ??= new()).Add(step);

    public IReadOnlyCollection<string> GetSeenGuideItems() => (IReadOnlyCollection<string>?)_seenGuideItems ?? [];

    public bool HasSeenGuideItem(string id) => _seenGuideItems?.Contains(id) ?? false;

    public void AddSeenGuideItem(string id) => (_seenGuideItems ??= new()).Add(id);

    public void RemoveSeenGuideItem(string id) => _seenGuideItems?.Remove(id);

    public void ClearSeenGuideItems() => _seenGuideItems?.Clear();

    public void NextTip() => TipProgress++;

    public void ResetTips() => TipProgress = 0;

    /// <summary>Stores the ordinal unchecked; the screen picked it from the configured rows.</summary>
    public void SetEndScreenFlowProgress(PlayerModel player, int ordinal) => EndScreenFlowProgress = ordinal;

    public void ResetEndScreenFlowProgress() => EndScreenFlowProgress = 1;

    /// <summary>Moves to the next end-screen-flow row, back to 1 after the last one.</summary>
    public void IncreaseEndScreenFlowProgress(PlayerModel player)
    {
        int next = EndScreenFlowProgress + 1;
        EndScreenFlowProgress = player.GameConfig.EndScreenFlow.ContainsKey(next) ? next : 1;
    }
}

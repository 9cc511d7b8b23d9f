using Qv.Client.App;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>The step runner of this game, as the managers ask it.</summary>
public sealed class TutorialGuide : ITutorialGuide
{
    public bool IsTutorialCompleted => TutorialSteps.Instance?.IsTutorialCompleted() ?? false;

    public bool GoToStep(LogicTutorialStep step, int phase, bool save) => TutorialSteps.GoToStep(step, phase, save);

    public void OnGachaResultClaimed() => TutorialSteps.OnGachaResultClaimed();
}

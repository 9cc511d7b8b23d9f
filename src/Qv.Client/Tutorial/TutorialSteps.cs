using Qv.Engine;
using Qv.Client.App;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// The runner of the menu tutorial: owns the one running step and answers whether the tutorial is
/// done, from the player model's tutorial state.
/// </summary>
public sealed class TutorialSteps : SingletonBase<TutorialSteps>
{
    // Step objects are started by the step runner's GoToStep, which comes with the tutorial steps themselves;
    // until then no step object runs.
#pragma warning disable CS0649
    static readonly StateSlot<ITutorialStep?> s_currentStep = new();
#pragma warning restore CS0649

    /// <summary>The running step's identity; <see cref="LogicTutorialStep.None"/> when no step object runs.</summary>
    public static LogicTutorialStep CurrentStep => s_currentStep.Value?.GetStep ?? LogicTutorialStep.None;

    /// <summary>The running step object, or null.</summary>
    public static ITutorialStep? CurrentStepObject => s_currentStep.Value;

    /// <summary>False before the client-state facade exists; then true exactly when the model runs no tutorial step.</summary>
    public bool IsTutorialCompleted()
    {
        if (UserStateManager.Instance is not { } users)
            return false;
        PlayerModel? model = users.PlayerModel;
        return model is not null && !model.Tutorial.IsTutorialRunning();
    }
}

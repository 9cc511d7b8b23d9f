using System.Collections;
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// The runner of the menu tutorial: owns the one running step, starts and ends steps (saving each change
/// as a player action at once) and resumes the saved step after a load of the menu or battle pass scene.
/// </summary>
public sealed class TutorialSteps : SingletonBase<TutorialSteps>
{
    public const string MenuSceneName = "Menu";
    public const string BattlePassSceneName = "BattlePass";

    static readonly StateSlot<ITutorialStep?> s_currentStep = new();
    static readonly StateSlot<bool> s_startRunning = new();
    // One constructor per step that has a class.
    static readonly StateSlot<Dictionary<LogicTutorialStep, Func<ITutorialStep>>> s_stepFactories = new(MenuTutorialStep.DefaultTable);

    World? _subscribedWorld;

    /// <summary>The running step's identity; <see cref="LogicTutorialStep.None"/> when no step object runs.</summary>
    public static LogicTutorialStep CurrentStep => s_currentStep.Value?.GetStep ?? LogicTutorialStep.None;

    /// <summary>The running step object, or null.</summary>
    public static ITutorialStep? CurrentStepObject => s_currentStep.Value;

    /// <summary>Whether the resume routine runs now.</summary>
    public static bool IsResuming => s_startRunning.Value;

    /// <summary>Makes <paramref name="create"/> the step object of <paramref name="step"/> (the table of step classes).</summary>
    public static void RegisterStep(LogicTutorialStep step, Func<ITutorialStep> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        s_stepFactories.Value[step] = create;
    }

    /// <summary>False before the client-state facade exists; then true exactly when the model runs no tutorial step.</summary>
    public bool IsTutorialCompleted()
    {
        if (UserStateManager.Instance is not { } users)
            return false;
        PlayerModel? model = users.PlayerModel;
        return model is not null && !model.Tutorial.IsTutorialRunning();
    }

    /// <summary>
    /// Starts <paramref name="step"/> at <paramref name="phase"/>; true when it started. Outside the menu and
    /// battle pass scenes it waits for one and then starts with saving on.
    /// </summary>
    public static bool GoToStep(LogicTutorialStep step, int phase, bool save)
    {
        if (UserStateManager.TryGetPlayer(out PlayerModel? model) && model.Tutorial.IsTutorialStepCompleted(step))
        {
            Log.Info($"Tutorial step {step} has already been completed");
            return false;
        }
        if (step == LogicTutorialStep.InitialTutorial)
            return true;
        if (Instance is { } runner && !runner.IsSceneValidForSteps())
        {
            runner.StartRoutine(runner.WaitForValidScene(step, phase));
            return false;
        }

        ITutorialStep? previous = s_currentStep.Value;
        if (step == LogicTutorialStep.CraftCar)
            phase = 0;
        Log.Info($"<color=red>TUTORIAL</color> - GoToStep: {step}, {phase}");

        if (!s_stepFactories.Value.TryGetValue(step, out Func<ITutorialStep>? create))
        {
            s_currentStep.Value = null;
            previous?.ReleaseHighlights();
            return false;
        }
        ITutorialStep created = create();
        s_currentStep.Value = created;
        bool canTrigger = created.CanTrigger();
        if (canTrigger && Instance is { } host && !created.RunsInScene(host.World.ActiveScene.Name))
        {
            // Saved now and resumed by the next scene it runs in; the step it replaces lets go of this screen.
            s_currentStep.Value = null;
            previous?.ReleaseHighlights();
            HighlightDimmer.Find()?.Toggle(false);
            if (save)
                UserStateManager.Require().ExecuteAction(new LogicSetTutorialAction(step, phase));
            Log.Info($"Tutorial step {step} waits for another scene than {host.World.ActiveScene.Name}");
            return false;
        }
        if (canTrigger)
        {
            // The step it replaces is dropped without completion; its lifted objects must not stay over the dim.
            previous?.ReleaseHighlights();
            created.SetPhase(phase);
            created.Setup();
            if (save)
                UserStateManager.Require().ExecuteAction(new LogicSetTutorialAction(step, phase));
            SendStepEvent("ftue_step_reached", step);
            return true;
        }

        Log.Info($"Tutorial step {step} couldn't be triggered");
        previous?.Complete();
        s_currentStep.Value = null;
        return false;
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then starts the step.</summary>
    public static void GoToStep(float delay, LogicTutorialStep step, int phase, bool save)
    {
        if (Instance is { } runner)
            runner.StartRoutine(runner.After(delay, () => GoToStep(step, phase, save)));
        else
            Log.Warning($"#TutorialSteps - No runner to start {step} after {delay.ToString(CultureInfo.InvariantCulture)} s");
    }

    /// <summary>A claimed gacha result during the prize machine or battle pass step leads on to the arena battle.</summary>
    public static void OnGachaResultClaimed()
    {
        if (CurrentStep is LogicTutorialStep.UseGacha or LogicTutorialStep.BattlePassTutorial)
            GoToStep(GachaToArenaDelay, LogicTutorialStep.PlayBattleArena, 0, true);
    }

    public const float GachaToArenaDelay = 2f;

    /// <summary>
    /// A battle pass reward was claimed. One that opens a box leads on when its result is claimed
    /// (<see cref="OnGachaResultClaimed"/>); any other (coins, gems) leads on to the arena battle at
    /// once, or the battle pass step could never end once its only claimable reward is taken.
    /// </summary>
    public static void OnBattlePassRewardClaimed(bool opensGachaBox)
    {
        if (CurrentStep == LogicTutorialStep.BattlePassTutorial && !opensGachaBox)
            GoToStep(LogicTutorialStep.PlayBattleArena, 0, true);
    }

    /// <summary>Completes the running step and ends the tutorial in the model (also when no step object runs).</summary>
    public static void EndTutorial()
    {
        LogicTutorialStep noted = CurrentStep;
        Log.Info("<color=red>TUTORIAL END</color>");
        s_currentStep.Value?.Complete();
        // The completion may have started the next step.
        if (CurrentStep != noted)
            return;
        s_currentStep.Value = null;
        UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then ends the tutorial.</summary>
    public static void EndTutorial(float delay)
    {
        if (Instance is { } runner)
            runner.StartRoutine(runner.After(delay, EndTutorial));
        else
            Log.Warning("#TutorialSteps - No runner to end the tutorial later");
    }

    /// <summary>Resumes the saved step after a load of the menu or the battle pass scene.</summary>
    public void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (scene.Name is MenuSceneName or BattlePassSceneName)
            StartRoutine(Resume());
    }

    /// <summary>Analytics of a step: its name with "V2" and the play time in seconds.</summary>
    internal static void SendStepEvent(string id, LogicTutorialStep step) => SendStepEvent(id, $"{step}V2");

    /// <summary>Analytics of a named step with the play time in seconds.</summary>
    internal static void SendStepEvent(string id, string stepName)
    {
        float hours = PlayerDataManager.Instance?.PlayerData?.statistics?.totalPlayTimeHours ?? 0f;
        AnalyticsController.GenericAnalyticsEventV2(id,
        [
            new("step_name", stepName),
            new("total_playtime_in_seconds", (hours * 3600f).ToString(CultureInfo.InvariantCulture)),
        ]);
    }

    protected override void Start() => StartRoutine(Resume());

    protected override void OnDestroy()
    {
        if (_subscribedWorld is not null)
            _subscribedWorld.SceneLoaded -= OnSceneLoaded;
        _subscribedWorld = null;
        Unregister();
    }

    bool IsSceneValidForSteps()
    {
        string name = World.ActiveScene.Name;
        return (name == MenuSceneName && MenuHandler.Instance is not null) || name == BattlePassSceneName;
    }

    IEnumerator WaitForValidScene(LogicTutorialStep step, int phase)
    {
        while (!IsSceneValidForSteps())
            yield return null;
        GoToStep(step, phase, true);
    }

    IEnumerator After(float delay, Action then)
    {
        yield return Wait.Seconds(delay);
        then();
    }

    IEnumerator Resume()
    {
        if (s_startRunning.Value)
            yield break;
        s_startRunning.Value = true;
        try
        {
            PlayerModel? model;
            while (!UserStateManager.TryGetPlayer(out model))
                yield return null;
            if (!IsTutorialCompleted() && (GameManager.Instance?.HasInternetConnection ?? false))
            {
                LogicTutorialStep saved = model.Tutorial.CurrentTutorialStep;
                int phase = saved == LogicTutorialStep.ClaimTrophyRoadReward ? 1 : model.Tutorial.CurrentTutorialPhase;
                GoToStep(saved, phase, false);
            }
            if (_subscribedWorld is not null)
                _subscribedWorld.SceneLoaded -= OnSceneLoaded;
            _subscribedWorld = World;
            World.SceneLoaded -= OnSceneLoaded;
            World.SceneLoaded += OnSceneLoaded;
        }
        finally
        {
            s_startRunning.Value = false;
        }
    }
}

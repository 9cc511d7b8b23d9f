/*
 * Runs tutorial steps against a started game world and checks how they start, resume, get replaced
 * and end, and how highlighted objects and the dimmer behave around them. Started builds a
 * StartupWorld over a temporary folder, swaps five steps for probe steps and, unless told
 * otherwise, loads the battle pass scene. The tests then drive the static TutorialSteps, step
 * frames where work is spread over time, and compare the saved player model, the per-step counters
 * in _probes and the analytics strings in _events. The running step and the model can disagree on
 * purpose, so many checks read both.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Tutorial;

public sealed class TutorialStepsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test starts from its own
    /// empty directory and no saved progress leaks from one to the next.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-tutorial-steps-").FullName;
    /// <summary>
    /// Filled by the handler that Started attaches, as "event id:first payload value", for example
    /// "TutorialStepCompleted:UpgradeCar".
    /// </summary>
    readonly List<string> _events = [];

    /// <summary>
    /// Runs after the test method has returned, so the game held by its using declaration is
    /// already disposed when the directory goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // What the probe steps did, per step.
    sealed class Probe
    {
        /// <summary>
        /// Read through the probe on each call, so a test can flip it after the step has been
        /// registered.
        /// </summary>
        public bool CanTrigger = true;
        /// <summary>
        /// Counted in the factory and not in Setup, so a zero shows that a request was refused
        /// before any step object was built.
        /// </summary>
        public int Created;
        public int Setups;
        public int Completions;
    }

    /// <summary>
    /// Reports into a probe that outlives it: the step object may be dropped or replaced, while the
    /// test keeps reading the same counters from _probes.
    /// </summary>
    sealed class ProbeStep(LogicTutorialStep step, Probe probe) : TutorialStepWithHighlight
    {
        public override LogicTutorialStep GetStep => step;

        public override bool CanTrigger() => probe.CanTrigger;

        public override void Setup()
        {
            base.Setup();
            probe.Setups++;
            // Lights the objects whose conditions match this step and the current phase, which is
            // how starting a probe step lifts what LiftableAt5 made.
            HighlightObjectsForPhase(step, _phase);
        }

        protected override void OnComplete() => probe.Completions++;
    }

    readonly Dictionary<LogicTutorialStep, Probe> _probes = [];

    /// <summary>
    /// Pass false for inBattlePass to stay out of the menu scene, which lets a test see a step
    /// waiting, or prepare a saved step before the load resumes it.
    /// </summary>
    StartupWorld Started(bool inBattlePass = true)
    {
        var game = new StartupWorld(_folder);
        game.RunStartup();
        // One placeholder object is enough for the scene to load under the name the tutorial looks
        // for.
        game.Host.World.SceneRegistry.Register(TutorialSteps.BattlePassSceneName, scene => scene.CreateObject("Battle pass stand-in"));
        foreach (LogicTutorialStep step in new[] { LogicTutorialStep.CraftCar, LogicTutorialStep.UpgradeCar, LogicTutorialStep.ChangeCar, LogicTutorialStep.ClaimTrophyRoadReward, LogicTutorialStep.ChangeMode })
        {
            // The factory closure and the dictionary share this one probe, so Created adds up over
            // repeated starts of the same step.
            var probe = _probes[step] = new Probe();
            TutorialSteps.RegisterStep(step, () =>
            {
                probe.Created++;
                return new ProbeStep(step, probe);
            });
        }
        AnalyticsController.EventRecorded += (id, payload) =>
        {
            // The id is tested before the payload is indexed, so events with other ids may carry
            // an empty payload.
            if (id.Contains("step", StringComparison.OrdinalIgnoreCase))
                _events.Add(id + ":" + payload[0].Value);
        };
        // Comes last because the load itself can start a step: the factories and the event handler
        // must be in place by then.
        if (inBattlePass)
            LoadBattlePass(game);
        return game;
    }

    static void LoadBattlePass(StartupWorld game)
    {
        game.Host.World.LoadScene(TutorialSteps.BattlePassSceneName);
        // Callers assert straight after this method, so it steps enough frames for a waiting or
        // saved step to have started.
        game.Host.StepFrames(3);
    }

    /// <summary>
    /// Needs RunStartup to have run, since the player model is assumed to be there.
    /// </summary>
    static PlayerTutorialModel Model(StartupWorld game) => game.Users.PlayerModel!.Tutorial;

    // A highlightable UI object on a canvas of its own at order 5, lit in the given step's phase 0.
    static HighlightableTutorialObject LiftableAt5(StartupWorld game, LogicTutorialStep step)
    {
        World world = game.Host.World;
        Canvas root = world.CreateObject("Screen").AddComponent<Canvas>();
        SceneObject button = world.CreateObject("upgrade", root.Transform);
        button.AddComponent<RectLayout>().Place(new(0.5f, 0.5f), new(200, 80));
        button.AddComponent<UIImage>();
        // The button's own canvas, nested under the screen's, gives it a sorting order that a lift
        // can change and must put back.
        Canvas own = button.AddComponent<Canvas>();
        own.SortOrder = 5;
        var highlightable = button.AddComponent<HighlightableTutorialObject>();
        highlightable.SetConditions(new HighlightCondition(step, 0));
        return highlightable;
    }

    /// <summary>
    /// Walks one game through a chain of requests, so each block starts from the step the block
    /// before it left running.
    /// </summary>
    [Fact]
    public void Starting_steps_saves_them_and_the_first_battle_and_completed_steps_start_nothing()
    {
        using StartupWorld game = Started();
        PlayerTutorialModel model = Model(game);

        // The first battle is its own scene: nothing runs, nothing changes.
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.InitialTutorial, 4, true));
        // The request reports success although no step object exists, and the asked phase 4 is not
        // written to the model.
        Assert.Null(TutorialSteps.CurrentStepObject);
        Assert.Equal((LogicTutorialStep.InitialTutorial, 0), (model.CurrentTutorialStep, model.CurrentTutorialPhase));

        // Crafting always starts at its first phase.
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.CraftCar, 3, true));
        Assert.Equal(LogicTutorialStep.CraftCar, TutorialSteps.CurrentStep);
        // Phase 3 was asked for, yet both the step object and the model hold 0.
        Assert.Equal(0, TutorialSteps.CurrentStepObject!.GetPhase());
        Assert.Equal((LogicTutorialStep.CraftCar, 0), (model.CurrentTutorialStep, model.CurrentTutorialPhase));
        Assert.Contains("ftue_step_reached:CraftCarV2", _events);

        TutorialSteps.CurrentStepObject.NextPhase();
        // Moving on a phase is saved at once: the model goes from 0 to 1 with no further call.
        Assert.Equal((LogicTutorialStep.CraftCar, 1), (model.CurrentTutorialStep, model.CurrentTutorialPhase));

        // A step without a class cannot run (every menu step has one now; None never does).
        Assert.False(TutorialSteps.GoToStep(LogicTutorialStep.None, 0, true));
        // The refused start also took down the CraftCar step that was running, unlike the refusal
        // of a completed step below.
        Assert.Null(TutorialSteps.CurrentStepObject);

        game.Users.ExecuteAction(new LogicSetTutorialAction(LogicTutorialStep.UpgradeCar, 0));
        TutorialSteps.GoToStep(LogicTutorialStep.UpgradeCar, 0, true);
        model.MarkTutorialStepCompleted(LogicTutorialStep.ChangeCar);
        ITutorialStep running = TutorialSteps.CurrentStepObject!;
        // ChangeCar is already completed in the model, so the request is turned down before its
        // factory runs and UpgradeCar stays as the same object.
        Assert.False(TutorialSteps.GoToStep(LogicTutorialStep.ChangeCar, 0, true));
        Assert.Same(running, TutorialSteps.CurrentStepObject);
        Assert.Equal(0, _probes[LogicTutorialStep.ChangeCar].Created);
    }

    /// <summary>
    /// Separates two things that are easy to confuse: completing the step object, and ending the
    /// step in the saved model.
    /// </summary>
    [Fact]
    public void Ending_completes_the_step_in_the_model_and_a_step_that_cannot_trigger_completes_the_running_one_without_ending_it()
    {
        using StartupWorld game = Started();
        PlayerTutorialModel model = Model(game);
        HighlightableTutorialObject lit = LiftableAt5(game, LogicTutorialStep.UpgradeCar);
        game.Host.StepFrames(2);

        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.UpgradeCar, 0, true));
        Assert.True(lit.IsHighlighted);
        // Set only after UpgradeCar is running, so the refusal happens while there is a step to
        // complete.
        _probes[LogicTutorialStep.ChangeCar].CanTrigger = false;
        Assert.False(TutorialSteps.GoToStep(LogicTutorialStep.ChangeCar, 0, true));
        Assert.Null(TutorialSteps.CurrentStepObject);
        Assert.False(lit.IsHighlighted);
        // The running step gets its OnComplete call, its highlights are released and both
        // completion events are recorded.
        Assert.Equal(1, _probes[LogicTutorialStep.UpgradeCar].Completions);
        Assert.Contains("TutorialStepCompleted:UpgradeCar", _events);
        Assert.Contains("ftue_step_completed:UpgradeCarV2", _events);
        // The model still has UpgradeCar as its current, uncompleted step. Only the EndTutorial
        // call below marks it completed and moves the model to None, phase 0.
        Assert.Equal(LogicTutorialStep.UpgradeCar, model.CurrentTutorialStep);
        Assert.False(model.IsTutorialStepCompleted(LogicTutorialStep.UpgradeCar));

        // Ending with no step object still ends the model's step.
        TutorialSteps.EndTutorial();
        Assert.Equal(LogicTutorialStep.None, TutorialSteps.CurrentStep);
        Assert.True(TutorialSteps.Instance!.IsTutorialCompleted());
        Assert.True(model.IsTutorialStepCompleted(LogicTutorialStep.UpgradeCar));
        Assert.Equal((LogicTutorialStep.None, 0), (model.CurrentTutorialStep, model.CurrentTutorialPhase));
    }

    /// <summary>
    /// The counterpart of the test above: when the next step can start, the old one is only cleaned
    /// up, with no OnComplete call and no completion event.
    /// </summary>
    [Fact]
    public void A_step_replaced_by_another_releases_what_it_lifted_without_completing()
    {
        using StartupWorld game = Started();
        HighlightableTutorialObject lit = LiftableAt5(game, LogicTutorialStep.UpgradeCar);
        game.Host.StepFrames(2);
        TutorialSteps.GoToStep(LogicTutorialStep.UpgradeCar, 0, true);
        Assert.True(lit.IsHighlighted);

        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.ChangeCar, 0, true));
        Assert.False(lit.IsHighlighted);
        // The lift raised this canvas, so cleaning up has to restore the order of 5 as well as
        // clear the highlight flag.
        Assert.Equal(5, lit.GetComponent<Canvas>()!.SortOrder);
        Assert.Equal(0, _probes[LogicTutorialStep.UpgradeCar].Completions);
        Assert.DoesNotContain(_events, e => e.StartsWith("TutorialStepCompleted", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_asked_outside_the_menu_waits_for_a_valid_scene_and_then_starts_saved()
    {
        using StartupWorld game = Started(inBattlePass: false);
        // False here means not started yet. The request is remembered with its phase 2, and the
        // later scene load starts it there without a second call.
        Assert.False(TutorialSteps.GoToStep(LogicTutorialStep.UpgradeCar, 2, false));
        game.Host.StepFrames(5);
        Assert.Null(TutorialSteps.CurrentStepObject);

        LoadBattlePass(game);
        Assert.Equal(LogicTutorialStep.UpgradeCar, TutorialSteps.CurrentStep);
        Assert.Equal(2, TutorialSteps.CurrentStepObject!.GetPhase());
        Assert.Equal((LogicTutorialStep.UpgradeCar, 2), (Model(game).CurrentTutorialStep, Model(game).CurrentTutorialPhase));
    }

    /// <summary>
    /// Covers resuming, where the step comes from the model and not from a GoToStep call.
    /// </summary>
    [Fact]
    public void A_load_resumes_the_saved_step_once_without_saving_and_the_trophy_road_at_phase_one()
    {
        using StartupWorld game = Started(inBattlePass: false);
        // States a precondition of the scenario: the resume below is checked with a connection
        // present.
        Assert.True(GameManager.Instance!.HasInternetConnection);
        // Puts the step into the model before any menu scene is loaded, so the load finds it as
        // saved progress.
        game.Users.ExecuteAction(new LogicSetTutorialAction(LogicTutorialStep.ClaimTrophyRoadReward, 0));

        LoadBattlePass(game);
        Assert.Equal(LogicTutorialStep.ClaimTrophyRoadReward, TutorialSteps.CurrentStep);
        Assert.Equal(1, TutorialSteps.CurrentStepObject!.GetPhase());
        // The step object runs at phase 1 while the model keeps 0, which shows that resuming does
        // not write its adjusted phase back.
        Assert.Equal(0, Model(game).CurrentTutorialPhase);
        Assert.Contains("ftue_step_reached:ClaimTrophyRoadRewardV2", _events);

        // Two loads in a row: one resume each, never two at once, so one step object a load.
        int created = _probes[LogicTutorialStep.ClaimTrophyRoadReward].Created;
        game.Host.World.LoadScene(TutorialSteps.BattlePassSceneName);
        game.Host.World.LoadScene(TutorialSteps.BattlePassSceneName);
        game.Host.StepFrames(5);
        // No frame runs between the two loads, so one shared resume and one resume per load are
        // both accepted. Zero would mean a lost step, and three or more a duplicated one.
        Assert.InRange(_probes[LogicTutorialStep.ClaimTrophyRoadReward].Created - created, 1, 2);
        Assert.False(TutorialSteps.IsResuming);

        // A phase saved before a restart is where the next resume starts.
        TutorialSteps.CurrentStepObject!.NextPhase();
        // The phase is counted from the running object's 1 and not from the model's 0, so the
        // saved value jumps from 0 to 2.
        Assert.Equal(2, Model(game).CurrentTutorialPhase);
    }

    /// <summary>
    /// Calls Highlight and Unhighlight directly, without a running step, to pin the canvas values
    /// and the change notifications.
    /// </summary>
    [Fact]
    public void A_lifted_object_goes_from_its_order_5_to_30006_above_the_dim_and_back()
    {
        using StartupWorld game = Started();
        HighlightableTutorialObject lit = LiftableAt5(game, LogicTutorialStep.UpgradeCar);
        int changes = 0;
        lit.OnHighlightStatusChanged += _ => changes++;
        Canvas canvas = lit.GetComponent<Canvas>()!;

        lit.Highlight(LogicTutorialStep.UpgradeCar, 0);
        // Repeating the call must change nothing: a second lift that took 30006 for the object's
        // own order would make the release restore the wrong value.
        lit.Highlight(LogicTutorialStep.UpgradeCar, 0);
        Assert.Equal(1, changes);
        // The lifted order keeps the object's own as an offset: 5 gives 30006 here, and an object
        // without a canvas gives 30001 in the next test.
        Assert.Equal((30006, true), (canvas.SortOrder, canvas.OverrideSorting));
        Assert.NotNull(lit.GetComponent<CanvasRaycaster>());

        lit.Unhighlight();
        lit.Unhighlight();
        game.Host.StepFrame();
        Assert.Equal(2, changes);
        Assert.Equal((5, false), (canvas.SortOrder, canvas.OverrideSorting));
        // The pattern is false for a missing raycaster as well as for a disabled one, so either
        // way of ending the lift passes.
        Assert.False(lit.GetComponent<CanvasRaycaster>() is { Enabled: true }, "the lift's raycaster still takes touches");
    }

    // A step re-highlights an object one frame after it is enabled: a release and a lift in the same frame.
    [Fact]
    public void A_release_and_lift_in_one_frame_leaves_the_object_lifted_and_touchable_after_the_frame()
    {
        using StartupWorld game = Started();
        World world = game.Host.World;
        world.CreateObject("Screen").AddComponent<Canvas>();
        SceneObject button = world.CreateObject("Plain", world.FindObject("Screen")!.Transform);
        // This object has no canvas or raycaster of its own, so the lift has to supply both, and
        // the release has to take back what it supplied.
        HighlightableTutorialObject lit = button.AddComponent<HighlightableTutorialObject>();
        lit.SetConditions(new HighlightCondition(LogicTutorialStep.UpgradeCar, 0));
        lit.Highlight(LogicTutorialStep.UpgradeCar, 0);
        game.Host.StepFrame();
        lit.Unhighlight();
        // No frame runs between release and lift. Cleanup that the release leaves for later must
        // not remove the canvas and raycaster this lift relies on, and the two frames below give
        // such cleanup time to show.
        lit.Highlight(LogicTutorialStep.UpgradeCar, 0);
        game.Host.StepFrames(2);
        Assert.Equal((30001, true), (lit.GetComponent<Canvas>()?.SortOrder, lit.GetComponent<Canvas>()?.OverrideSorting));
        Assert.True(lit.GetComponent<CanvasRaycaster>() is { Enabled: true });

        lit.Unhighlight();
        game.Host.StepFrame();
        Assert.False(lit.GetComponent<Canvas>() is { OverrideSorting: true });
        Assert.False(lit.GetComponent<CanvasRaycaster>() is { Enabled: true });
    }

    /// <summary>
    /// Uses a highlighted scroll list as the only lit object, because it does not count as lifted
    /// and so does not keep the dim on.
    /// </summary>
    [Fact]
    public void The_dim_switches_itself_off_about_two_seconds_after_nothing_counts_as_lifted()
    {
        using StartupWorld game = Started();
        World world = game.Host.World;
        Canvas dimCanvas = world.CreateObject("Dim").AddComponent<Canvas>();
        dimCanvas.Object.AddComponent<UIImage>();
        var dimmer = dimCanvas.Object.AddComponent<HighlightDimmer>();
        var scroll = world.CreateObject("list", dimCanvas.Transform);
        scroll.AddComponent<RectLayout>();
        scroll.AddComponent<ScrollView>();
        scroll.AddComponent<TutorialScrollRect>().SetConditions(new HighlightCondition(LogicTutorialStep.UpgradeCar, 0));
        game.Host.StepFrames(2);

        TutorialSteps.GoToStep(LogicTutorialStep.UpgradeCar, 0, true);
        Assert.True(scroll.GetComponent<TutorialScrollRect>()!.IsHighlighted);
        // While highlighted, the list is locked: vertical scrolling is off.
        Assert.False(scroll.GetComponent<ScrollView>()!.Vertical);
        TutorialSteps.CurrentStepObject!.ToggleDimmer(true);
        Assert.True(dimmer.IsOn);

        game.Host.StepSeconds(1.5);
        Assert.True(dimmer.IsOn);
        // Brings the total to 2.5 seconds. With the check at 1.5 this brackets the switch-off
        // without tying the test to an exact frame.
        game.Host.StepSeconds(1.0);
        Assert.False(dimmer.IsOn);
    }

    [Fact]
    public void The_dim_stays_while_an_object_is_lifted_and_a_tutorial_canvas_offsets_from_its_first_order()
    {
        using StartupWorld game = Started();
        World world = game.Host.World;
        Canvas dimCanvas = world.CreateObject("Dim").AddComponent<Canvas>();
        dimCanvas.SortOrder = 3;
        dimCanvas.Object.AddComponent<UIImage>();
        var dimmer = dimCanvas.Object.AddComponent<HighlightDimmer>();
        LiftableAt5(game, LogicTutorialStep.UpgradeCar);
        game.Host.StepFrames(2);
        TutorialSteps.GoToStep(LogicTutorialStep.UpgradeCar, 0, true);
        TutorialSteps.CurrentStepObject!.ToggleDimmer(true);
        // Well past the 2.5 seconds by which the dim is off in the test above, so here it is the
        // lifted button that keeps it on.
        game.Host.StepSeconds(5.0);
        Assert.True(dimmer.IsOn);

        var tutorialCanvas = dimCanvas.Object.AddComponent<TutorialCanvas>();
        tutorialCanvas.SortingOrder = 11;
        // The canvas started at order 3, so setting 11 reads back as 3 + 11 = 14. Setting 0 then
        // gives 3 and not 14, because each offset is taken from the first order and does not add
        // up.
        Assert.Equal(14, tutorialCanvas.SortingOrder);
        tutorialCanvas.SortingOrder = 0;
        Assert.Equal(3, dimCanvas.SortOrder);
    }

    [Fact]
    public void The_change_mode_step_starts_only_when_one_open_mode_beyond_the_defaults_is_available()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        // Picks modes from the game's config that are neither default, nor among the three
        // excluded ones, nor available to the player yet.
        LogicGameModeInfo[] extra = [.. player.GameConfig.GameModeInfos.Values.Where(m => !m.IsDefaultGameMode
            && m.GameMode is not (LogicGameMode.ZaveVodeze or LogicGameMode.SagaMap or LogicGameMode.None)
            && !player.GameModes.GetAvailableGameModes().Contains(m.GameMode))];
        // Two are needed: one to ask the tutorial for, and another to add later so that too many
        // new modes are available.
        Assert.True(extra.Length >= 2);
        LogicGameMode mode = extra[0].GameMode;

        Assert.False(game.Data.TryTriggerGameModeTutorial(mode)); // only the defaults are available
        player.GameModes.AddAvailableGameMode(LogicGameMode.ZaveVodeze);
        Assert.False(game.Data.TryTriggerGameModeTutorial(LogicGameMode.ZaveVodeze)); // teased: its event is over
        Assert.False(game.Data.TryTriggerGameModeTutorial(LogicGameMode.None));
        Assert.Null(TutorialSteps.CurrentStepObject);

        // The one available mode beyond the defaults is the ZaveVodeze added above. This test
        // never adds the requested mode itself, which is why adding extra[1] below makes two.
        Assert.True(game.Data.TryTriggerGameModeTutorial(mode));
        Assert.Equal(LogicTutorialStep.ChangeMode, TutorialSteps.CurrentStep);
        // This step uses its phase to carry the game mode, as the enum's integer value, both in
        // the step object and in the model.
        Assert.Equal((int)mode, TutorialSteps.CurrentStepObject!.GetPhase());
        Assert.Equal((LogicTutorialStep.ChangeMode, (int)mode), (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase));

        player.GameModes.AddAvailableGameMode(extra[1].GameMode);
        Assert.False(game.Data.TryTriggerGameModeTutorial(mode)); // two new modes: not the moment
        TutorialSteps.EndTutorial();
        Assert.False(game.Data.TryTriggerGameModeTutorial(mode)); // completed
    }

    [Fact]
    public void An_owned_car_lights_up_for_upgrading_only_when_parts_and_coins_cover_its_next_level()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        // Tries ids 1 to 300 and takes the first car that has content and is unlocked. First
        // throws if there is none, so the test cannot pass without a car.
        CarContentInfoScriptable info = Enumerable.Range(1, 300)
            .Select(n => ResourceManagerMono.Instance!.GetCarContentInfo(n))
            .First(c => c is not null && player.Inventory.IsCarUnlocked(c.BackendCompliantId))!;
        LogicCar car = player.Inventory.GetCar(player.GameConfig, info.BackendCompliantId);
        Assert.True(car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next));

        // One part short while the coins are covered, so the refusal can only come from the parts.
        // Setting the exact part cost then turns the answer with the coins unchanged.
        car.NumParts = next.PartCost - 1;
        player.Inventory.GiveCoins(player, next.CoinCost, "test", null);
        Assert.False(HighlightableTutorialCar.CanUpgradeCar(info));
        car.NumParts = next.PartCost;
        Assert.True(HighlightableTutorialCar.CanUpgradeCar(info));

        // At its last level there is nothing to upgrade to.
        while (car.TryGetNextLevelInfo(player.GameConfig, out _))
            car.Level++;
        // A large stock of parts rules out a shortage as the reason for the refusal at the last
        // level.
        car.NumParts = 10_000;
        Assert.False(HighlightableTutorialCar.CanUpgradeCar(info));
        Assert.False(HighlightableTutorialCar.CanUpgradeCar(null));
    }
}

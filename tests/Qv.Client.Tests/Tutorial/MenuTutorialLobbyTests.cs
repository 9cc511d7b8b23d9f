using Qv.Client.App;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Input;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Shared.Config;
using Qv.Engine.Rendering;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Tutorial;

/// <summary>The lobby a new player reaches after the first battle: the menu steps show, and Escape asks to quit.</summary>
public sealed class MenuTutorialLobbyTests
{
    // As the first battle hands over: the next step saved, then the menu scene loaded.
    static ClassicWorld AfterFirstBattle(LogicTutorialStep next, Action<ClassicWorld>? before = null)
    {
        var world = new ClassicWorld();
        before?.Invoke(world);
        // The start-up, skipped here, starts the remote settings that the arena step waits for.
        world.World.CreateObject(nameof(RemoteSettingsManager)).AddComponent<RemoteSettingsManager>().Object.KeepAcrossLoads();
        Assert.True(world.StepUntilLoaded(() => RemoteSettingsManager.Instance is { RemoteSettingsLoaded: true }), "no remote settings");
        UserStateManager.Require().ExecuteAction(new LogicSetTutorialAction(next, 0));
        // The lobby's first-visit explanations would queue in front of the step.
        world.Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(ArcadeMenu.Info2PGuideItem));
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }), "no lobby");
        world.Host.StepFrames(3);
        return world;
    }

    static HighlightableTutorialObject Lifted(ClassicWorld world, string name, bool inSidebar = false)
    {
        var all = new List<HighlightableTutorialObject>();
        world.World.FindComponents(all);
        return Assert.Single(all, h => h.Object.Name == name && (h.Object.GetComponentInParent<SidebarPlayer>() is not null) == inSidebar);
    }

    [Fact]
    public void The_battle_pass_step_dims_the_lobby_lifts_the_battle_pass_and_shows_its_hint()
    {
        using ClassicWorld world = AfterFirstBattle(LogicTutorialStep.BattlePassTutorial);
        Assert.Equal(LogicTutorialStep.BattlePassTutorial, TutorialSteps.CurrentStep);

        HighlightDimmer dimmer = HighlightDimmer.Find()!;
        Assert.NotNull(dimmer);
        Assert.True(dimmer.IsOn);
        HighlightableTutorialObject lifted = Lifted(world, "BattlePass", inSidebar: true);
        Assert.True(lifted.IsHighlighted);
        // The lobby's own pass button too: both open the pass.
        Assert.True(Lifted(world, "BattlePass").IsHighlighted);
        Assert.True(TutorialSteps.CurrentStepObject!.HasAnyHighlightedObjects);
        // Lifted above the dim, which lies over the menus, the sidebar and the dialogs.
        Canvas dimLayer = dimmer.Object.Transform.Parent!.Object.GetComponent<Canvas>()!;
        Assert.True(lifted.GetComponent<Canvas>()!.SortOrder > dimLayer.SortOrder);
        Assert.True(dimLayer.SortOrder > QVDialogManager.CanvasSortOrder);

        TutorialHint hint = world.World.FindComponent<TutorialHint>()!;
        Assert.Equal("首场胜利为你带来了通行证经验！点击通行证看看吧。", hint.ShownText);
        // The failsafe leaves a dim that lifts something in place.
        world.Host.StepSeconds(HighlightDimmer.FailsafeSeconds * 2);
        Assert.True(dimmer.IsOn);

        TutorialSteps.CurrentStepObject!.NextPhase();
        world.Host.StepFrame();
        Assert.True(lifted.IsHighlighted);
        Assert.Equal("点击通行证，领取你的第一份奖励！", hint.ShownText);
        Assert.Equal(1, world.Player.Tutorial.CurrentTutorialPhase);

        // Lifted above the dim, the pass bar takes the player's tap and opens the pass.
        Canvas sidebarCanvas = lifted.Object.GetComponentInParent<SidebarPlayer>()!.Object.Transform.Parent!.Parent!.Object.GetComponent<Canvas>()!;
        System.Numerics.Vector2 centre = System.Numerics.Vector2.Transform(lifted.GetComponent<RectLayout>()!.Rect.Center, sidebarCanvas.CanvasToPixels);
        world.Keys.MovePointer(centre);
        world.Host.StepFrame();
        world.Keys.PressPointer();
        world.Keys.ReleasePointer();
        Assert.True(world.StepUntil(() => world.World.ActiveScene.Name == Qv.Client.Progression.BattlePassScene.Name, 30), "the lifted pass bar took no tap");
    }

    // A tap where a player taps: through the pixels of the object's own canvas.
    static void TapOn(ClassicWorld world, Qv.Engine.Scenes.SceneObject target)
    {
        Canvas canvas = target.GetComponentInParent<Canvas>()!;
        System.Numerics.Vector2 centre = System.Numerics.Vector2.Transform(target.GetComponent<RectLayout>()!.Rect.Center, canvas.CanvasToPixels);
        world.Keys.MovePointer(centre);
        world.Host.StepFrame();
        world.Keys.PressPointer();
        world.Keys.ReleasePointer();
    }

    // The arena step's button is in the lobby: claimed on the pass, its hint waits for the lobby, and the
    // pass's back button still takes the very next tap.
    [Fact]
    public void Claiming_the_first_pass_reward_and_going_back_at_once_shows_the_arena_hint_in_the_lobby_only()
    {
        const string arenaHint = "点击“开战！”，开始你的第一场竞技场战斗！";
        using ClassicWorld world = AfterFirstBattle(LogicTutorialStep.BattlePassTutorial);
        TutorialSteps.CurrentStepObject!.NextPhase();
        world.World.LoadScene(Qv.Client.Progression.BattlePassScene.Name);
        Qv.Client.Progression.BattlePassScene? pass = null;
        Assert.True(world.StepUntilLoaded(() => (pass = world.World.FindComponent<Qv.Client.Progression.BattlePassScene>()) is { ShownSeason: not null }), "no pass");
        world.Host.StepFrames(3);
        Assert.Equal(LogicTutorialStep.BattlePassTutorial, TutorialSteps.CurrentStep);

        Qv.Client.Progression.BattlePassRewardSlot first = pass!.Slots.First(s =>
            s.RewardId == world.Player.GameConfig.GetBattlePassRewards(pass.ShownSeason!.SeasonId)[0].FreeRewardIds![0]);
        Assert.True(first.OnClaimButtonPressed());
        world.Host.StepFrames(2);
        // Saved at once, so a player who quits here still meets the arena step in the lobby.
        Assert.Equal(LogicTutorialStep.PlayBattleArena, world.Player.Tutorial.CurrentTutorialStep);
        Assert.NotEqual(arenaHint, world.World.FindComponent<TutorialHint>()?.ShownText);
        Assert.False(HighlightDimmer.Find()?.IsOn ?? false, "the pass stays dimmed for a step whose button is elsewhere");

        TapOn(world, pass.Object.Transform.Find("Header")!.Find("Back")!.Object);
        Assert.True(world.StepUntilLoaded(() => world.World.ActiveScene.Name == MenuScene.Name
            && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }, 600),
            "the back tap did not lead to the battle lobby");
        world.Host.StepFrames(3);
        Assert.Equal(LogicTutorialStep.PlayBattleArena, TutorialSteps.CurrentStep);
        Assert.True(Lifted(world, "Battle").IsHighlighted);
        Assert.Equal(arenaHint, world.World.FindComponent<TutorialHint>()!.ShownText);
    }

    static Rect OnScreen(Qv.Engine.Scenes.SceneObject o)
    {
        Canvas? root = null;
        for (Qv.Engine.Scenes.SceneObject? at = o; at != null; at = at.Transform.Parent?.Object)
            root = at.GetComponent<Canvas>() ?? root;
        return o.GetComponent<RectLayout>()!.Rect.Transform(root!.CanvasToPixels);
    }

    // The deck steps' hint once lay behind the lifted deck cards (only its frame showed) and lost its first
    // character behind the car card; a tap elsewhere on the dim answered nothing at all.
    [Theory]
    [InlineData(LogicTutorialStep.ChangeCar, "换一辆车上场试试！")]
    [InlineData(LogicTutorialStep.UpgradeCar, "这辆车可以升级了，点击它！")]
    public void The_deck_steps_hint_reads_over_and_clear_of_the_lifted_cards_and_a_tap_on_the_dim_is_told_why(LogicTutorialStep step, string text)
    {
        using ClassicWorld world = AfterFirstBattle(step, w =>
        {
            if (step == LogicTutorialStep.UpgradeCar)
            {
                // Parts and coins for a level of every owned car, so the upgrade step has a car to point at.
                DeveloperSetup.Run(w.Host, new PlayerGiveCarPartsToOwnedCarsDebugAction(500), new LogicGiveCoinsDebugAction(50_000, "debug"));
                return;
            }
            // The switch step comes with the fourth car.
            foreach (int car in (int[])[1, 2, 3, 5, 12, 19])
            {
                if (w.Player.Inventory.UnlockedCars.Count(c => c.Value is { } owned && owned.IsCarUnlocked()) >= BattleTutorial.SwitchCarCount)
                    break;
                DeveloperSetup.Run(w.Host, new LogicUnlockCarDebugAction(LogicCarId.FromContentNumber(car)));
            }
        });
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        var lifted = new List<HighlightableTutorialCar>();
        Assert.True(world.StepUntilLoaded(() =>
        {
            lifted.Clear();
            world.World.FindComponents(lifted);
            lifted.RemoveAll(l => !l.IsHighlighted || !l.Object.ActiveInHierarchy);
            return AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu } && lifted.Count > 0;
        }), $"no deck card lifted: step {TutorialSteps.CurrentStep}, running {TutorialSteps.CurrentStepObject?.GetStep}, dim {HighlightDimmer.Find()?.IsOn}, cars {world.World.FindComponent<HighlightableTutorialCar>() != null}, menu {AsyncMenuHandler.Instance?.CurrentMenuType}");
        world.Host.StepFrames(3);
        Assert.Equal(step, TutorialSteps.CurrentStep);
        TutorialHint hint = world.World.FindComponent<TutorialHint>()!;
        Assert.Equal(text, hint.ShownText);
        UIText label = hint.Object.World.FindObject("TutorialHintLayer")!.GetComponentInChildren<UIText>()!;
        Canvas hintCanvas = label.Object.GetComponentInParent<Canvas>()!;
        Rect plate = OnScreen(label.Object.Transform.Parent!.Object);
        foreach (HighlightableTutorialCar card in lifted)
        {
            Assert.True(hintCanvas.SortOrder > card.GetComponent<Canvas>()!.SortOrder, $"{card.Object.Name} draws over the hint");
            Assert.False(plate.Overlaps(OnScreen(card.Object)), $"the hint {plate} covers {card.Object.Name} {OnScreen(card.Object)}");
        }
        var (width, height) = ((float)world.Screen.ScreenWidth, (float)world.Screen.ScreenHeight);
        Assert.True(plate.X >= 0f && plate.Y >= 0f && plate.XMax <= width && plate.YMax <= height, $"the hint {plate} runs off the screen");

        // A tap on the dim, away from the cards (the daily box's corner), is told why nothing answered.
        Assert.False(hint.NoticeShown);
        world.Keys.MovePointer(new System.Numerics.Vector2(width - 30f, height - 30f));
        world.Host.StepFrame();
        world.Keys.PressPointer();
        world.Keys.ReleasePointer();
        world.Host.StepFrames(2);
        Assert.True(hint.NoticeShown);
        Assert.Equal(step, TutorialSteps.CurrentStep);
        world.Host.StepSeconds(TutorialHint.NoticeSeconds + 0.5f);
        Assert.False(hint.NoticeShown);
    }

    [Fact]
    public void The_arena_step_lifts_the_battle_button_of_the_battle_lobby()
    {
        using ClassicWorld world = AfterFirstBattle(LogicTutorialStep.PlayBattleArena);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }),
            "the step did not open the battle lobby");
        world.Host.StepFrames(3);
        Assert.Equal(LogicTutorialStep.PlayBattleArena, TutorialSteps.CurrentStep);
        HighlightableTutorialObject lifted = Lifted(world, "Battle");
        Assert.NotNull(lifted.Object.GetComponentInParent<Qv.Client.Screens.Battle.BattleModeMenu>());
        Assert.True(lifted.IsHighlighted);
        Assert.True(HighlightDimmer.Find()!.IsOn);
        Assert.Equal("点击“开战！”，开始你的第一场竞技场战斗！", world.World.FindComponent<TutorialHint>()!.ShownText);
    }

    [Theory]
    [InlineData(LogicTutorialStep.BattlePassTutorial)]
    [InlineData(LogicTutorialStep.None)]
    public void Escape_in_the_lobby_after_the_first_battle_asks_to_quit(LogicTutorialStep next)
    {
        using ClassicWorld world = AfterFirstBattle(next);
        if (next == LogicTutorialStep.None)
            TutorialSteps.EndTutorial();
        world.Host.StepFrame();
        Assert.Null(MenuHandler.Instance!.CurrentPopup);
        world.PressForOneFrame(Key.Escape);
        world.Host.StepFrames(3);
        Assert.Contains("QuitGamePopup", MenuHandler.Instance.CurrentPopup?.Object.Name ?? "no popup", StringComparison.Ordinal);
        // Back once more answers the question with "no": the lobby stays.
        world.PressForOneFrame(Key.Escape);
        world.Host.StepFrames(3);
        Assert.Null(MenuHandler.Instance.CurrentPopup);
        Assert.IsType<ArcadeMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
    }

    [Fact]
    public void The_quit_question_comes_over_the_step_which_lifts_its_objects_again_after_it()
    {
        using ClassicWorld world = AfterFirstBattle(LogicTutorialStep.BattlePassTutorial);
        HighlightableTutorialObject lifted = Lifted(world, "BattlePass", inSidebar: true);
        TutorialHint hint = world.World.FindComponent<TutorialHint>()!;
        HighlightDimmer dimmer = HighlightDimmer.Find()!;
        world.PressForOneFrame(Key.Escape);
        world.Host.StepFrames(3);
        Popup quit = Assert.IsType<Popup>(MenuHandler.Instance!.CurrentPopup);
        Assert.False(lifted.IsHighlighted);
        Assert.Null(hint.ShownText);
        Assert.False(dimmer.GetComponent<UIImage>()!.Enabled);
        // The failsafe does not end the dim while the question is up.
        world.Host.StepSeconds(HighlightDimmer.FailsafeSeconds * 2);
        Assert.True(dimmer.IsOn);

        quit.OnButton1Click();
        world.Host.StepFrames(3);
        Assert.Null(MenuHandler.Instance.CurrentPopup);
        Assert.True(lifted.IsHighlighted);
        Assert.True(dimmer.GetComponent<UIImage>()!.Enabled);
        Assert.NotNull(hint.ShownText);
    }

    [Fact]
    public void Escape_is_held_back_during_the_first_battle_only()
    {
        using var world = new ClassicWorld();
        Assert.Equal(LogicTutorialStep.InitialTutorial, world.Player.Tutorial.CurrentTutorialStep);
        GarageLobby.Open(world);
        world.PressForOneFrame(Key.Escape);
        world.Host.StepFrames(3);
        Assert.Null(MenuHandler.Instance!.CurrentPopup);
    }
}

using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Tutorial;

public sealed class MenuTutorialStepsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-menu-steps-").FullName;

    public void Dispose()
    {
        BattleTutorial.OverrideTipKey = null;
        Directory.Delete(_folder, recursive: true);
    }

    // A started game in the battle pass scene, where steps may start.
    StartupWorld Started()
    {
        var game = new StartupWorld(_folder);
        game.RunStartup();
        World world = game.Host.World;
        world.SceneRegistry.Register(TutorialSteps.BattlePassSceneName, scene => scene.CreateObject("Battle pass stand-in"));
        world.LoadScene(TutorialSteps.BattlePassSceneName);
        game.Host.StepFrames(3);
        SingletonBase<MatchSettings>.Ensure(world.ActiveScene);
        return game;
    }

    // The arena step runs only where its lobby is: a menu stand-in with the menus' handler.
    static void ToMenu(StartupWorld game)
    {
        World world = game.Host.World;
        world.SceneRegistry.Wrap(TutorialSteps.MenuSceneName, _ => scene => SingletonBase<MenuHandler>.Ensure(scene));
        world.LoadScene(TutorialSteps.MenuSceneName);
        game.Host.StepFrames(3);
        SingletonBase<MatchSettings>.Ensure(world.ActiveScene);
    }

    static PlayerModel Player(StartupWorld game) => game.Users.PlayerModel!;

    // The owned cars, made exactly `count` (each with level 1); cars of the registry are added as needed.
    internal static void OwnCars(PlayerModel player, int count)
    {
        var ids = Enumerable.Range(1, 300).Select(n => ResourceManagerMono.Instance!.GetCarContentInfo(n)).Where(c => c is not null)
            .Select(c => c!.BackendCompliantId).Where(player.GameConfig.CarData.ContainsKey).ToList();
        Assert.True(ids.Count >= count, $"only {ids.Count} cars");
        foreach (LogicCarId id in ids)
        {
            LogicCar car = player.Inventory.GetCar(player.GameConfig, id);
            car.Level = ids.IndexOf(id) < count ? 1 : 0;
            player.Inventory.UnlockedCars[id] = car;
        }
    }

    [Fact]
    public void Each_step_starts_only_when_its_rule_holds()
    {
        using StartupWorld game = Started();
        PlayerModel player = Player(game);

        player.Gacha.NumGachaUsed = 2;
        Assert.True(new PlayPrizeMachineOne().CanTrigger());
        player.Gacha.NumGachaUsed = 3;
        Assert.False(new PlayPrizeMachineOne().CanTrigger());

        // The three craftable cars have records: bolts enough for one start the step; one of them owned ends that, whatever the bolts.
        player.Inventory.TakeBolts(player, player.Inventory.NumBolts, "test");
        Assert.False(new CraftVehicle().CanTrigger());
        player.Inventory.GiveBolts(player, 1_000_000, "test", null);
        Assert.All(CraftVehicle.CraftableCars, car => Assert.NotNull(ResourceManagerMono.Instance!.GetCarContentInfo(car)));
        Assert.True(new CraftVehicle().CanTrigger());
        LogicCarId car6 = LogicCarId.FromContentNumber(6);
        player.Inventory.UnlockedCars[car6] = new LogicCar { Level = 1 };
        Assert.False(new CraftVehicle().CanTrigger());

        Assert.True(new PlayBattleArena().CanTrigger());

        // The change-mode step for a mode names the mode as its phase (ZaveVodeze is 5).
        LogicGameMode extra = player.GameConfig.GameModeInfos.Values.First(m => !m.IsDefaultGameMode
            && m.GameMode is not (LogicGameMode.ZaveVodeze or LogicGameMode.SagaMap or LogicGameMode.None)).GameMode;
        Assert.False(new ChangeMode().CanTrigger());
        player.GameModes.AddAvailableGameMode(extra);
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.ChangeMode, (int)LogicGameMode.ZaveVodeze, true));
        Assert.Equal((LogicTutorialStep.ChangeMode, 5), (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase));
        TutorialSteps.EndTutorial();

        // A battle pass season runs in this configuration; one claimed reward of it ends the chance.
        Assert.True(player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season));
        Assert.True(new BattlePassTutorial().CanTrigger());
        player.InApps.GiveBattlePassExperience(player, season!.SeasonId!, 1, "test");
        Assert.True(player.InApps.TryGetBattlePassState(season.SeasonId!, out LogicBattlePassState? state));
        state!.ClaimedRewards!.Add(player.GameConfig.BattlePassRewardsBySeason[season.SeasonId!][0].FreeRewardIds![0]);
        Assert.False(new BattlePassTutorial().CanTrigger());

        // Only while the next claimable trophy road reward is the road's first one.
        IReadOnlyList<LogicTrophyRoadRewardInfo> road = player.GameConfig.GetSortedTrophyRoadRewards();
        LogicTrophyRoadRewardInfo first = road[0];
        Assert.Equal(ClaimTrophyRoad.FirstRewardId, first.Id!.ToString());
        Assert.False(new ClaimTrophyRoad().CanTrigger());
        player.TrophyRoad.SetTrophiesAllTimeHigh(road[1].RequiredScore, true);
        player.TrophyRoad.AddUnlockedTrophyRoadReward(first.Id!);
        Assert.True(new ClaimTrophyRoad().CanTrigger());
        player.TrophyRoad.AddClaimedTrophyRoadReward(first.Id!);
        player.TrophyRoad.AddUnlockedTrophyRoadReward(road[1].Id!);
        Assert.False(new ClaimTrophyRoad().CanTrigger());
    }

    // Whatever makes the prize machine's open fail ends the prize machine step.
    [Fact]
    public void A_failed_prize_machine_open_ends_the_prize_machine_step()
    {
        using StartupWorld game = Started();
        PlayerModel player = Player(game);
        player.Gacha.NumGachaUsed = 0;
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.UseGacha, 0, true));
        SceneObject o = game.Host.World.CreateObject("PrizeMachine");
        var machine = o.AddComponent<Qv.Client.Screens.Sidebar.SidebarPrizeMachine>();
        Assert.False(player.Gacha.NumGachaUsed > 0);
        machine.RunGacha();
        Assert.Equal(LogicTutorialStep.None, player.Tutorial.CurrentTutorialStep);
        Assert.True(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.UseGacha));
    }

    // On the pass (a box that returns there) the arena step is saved but waits for the lobby, where its button is.
    [Fact]
    public void On_the_pass_the_arena_step_after_a_claimed_gacha_result_is_saved_and_waits_for_the_menu()
    {
        using StartupWorld game = Started();
        PlayerModel player = Player(game);
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.BattlePassTutorial, 1, true));
        TutorialSteps.OnGachaResultClaimed();
        game.StepUntil(() => player.Tutorial.CurrentTutorialStep == LogicTutorialStep.PlayBattleArena, "the saved arena step", maxFrames: 200);
        Assert.Equal(LogicTutorialStep.None, TutorialSteps.CurrentStep);

        ToMenu(game);
        game.StepUntil(() => TutorialSteps.CurrentStep == LogicTutorialStep.PlayBattleArena, "the arena step in the menu", maxFrames: 60);
        Assert.Equal((LogicTutorialStep.PlayBattleArena, 0), (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase));
    }

    // A claimed gacha result during the battle pass step leads to the arena step two seconds of game time later.
    [Fact]
    public void A_claimed_gacha_result_replaces_the_battle_pass_step_with_the_arena_step_after_two_seconds()
    {
        using StartupWorld game = Started();
        ToMenu(game);
        PlayerModel player = Player(game);
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.BattlePassTutorial, 0, true));
        TutorialSteps.OnGachaResultClaimed();
        game.Host.StepFrames(60);
        Assert.Equal(LogicTutorialStep.BattlePassTutorial, TutorialSteps.CurrentStep);
        game.StepUntil(() => TutorialSteps.CurrentStep == LogicTutorialStep.PlayBattleArena, "the arena step", maxFrames: 120);
        Assert.Equal((LogicTutorialStep.PlayBattleArena, 0), (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase));
        Assert.False(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.BattlePassTutorial));

        // Outside those two steps a claim changes nothing.
        TutorialSteps.OnGachaResultClaimed();
        game.Host.StepFrames(200);
        Assert.Equal(LogicTutorialStep.PlayBattleArena, TutorialSteps.CurrentStep);
    }

    // The sidebar's experience bar moves the battle pass step from phase 0 to 1 at the first reward level it reaches, and no further.
    [Fact]
    public void The_battle_pass_step_moves_on_once_when_the_sidebar_bar_reaches_a_reward_level()
    {
        using StartupWorld game = Started();
        PlayerModel player = Player(game);
        Assert.True(player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season));
        List<LogicBattlePassReward> rows = player.GameConfig.GetBattlePassRewards(season!.SeasonId);
        int second = rows.First(r => r.ExperienceRequirement > 0).ExperienceRequirement;
        int third = rows.First(r => r.ExperienceRequirement > second).ExperienceRequirement;
        var panel = game.Host.World.CreateObject("Sidebar player").AddComponent<SidebarPlayer>();
        game.Host.StepFrames(2);
        panel.RefreshBattlePass(useCachedValues: false, overrideChecks: true, leavingScene: true);
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.BattlePassTutorial, 0, true));
        ITutorialStep step = TutorialSteps.CurrentStepObject!;
        // The step's start is saved through the session: the server answers it before the gain below.
        game.Host.StepFrame();

        // Past two reward levels in one gain, on the server's model too as a real gain would leave both:
        // the step's next phase is saved through the session as well.
        foreach (PlayerModel model in new[] { player, game.Online.OfflineServer!.PlayerModel! })
            model.InApps.GetOrCreateBattlePassState(season.SeasonId!).Experience = third + 1;
        panel.StartRoutine(panel.BattlePassExperienceGainedRoutine());
        game.StepUntil(() => step.GetPhase() == 1, "the step's next phase");
        game.StepUntil(() => SidebarPlayer.CachedBattlePassExperience >= third, "the second reward level", maxFrames: 60 * 30);
        Assert.Equal(1, step.GetPhase());
        Assert.Equal(LogicTutorialStep.BattlePassTutorial, TutorialSteps.CurrentStep);
        // The move is saved in the session's model, not only on the step.
        Assert.Same(player, UserStateManager.Require().PlayerModel);
        Assert.Equal(1, player.Tutorial.CurrentTutorialPhase);
    }

    [Fact]
    public void Upgrade_is_decided_by_the_first_owned_deck_car_and_switch_by_exactly_four_cars()
    {
        using StartupWorld game = Started();
        PlayerModel player = Player(game);
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        Assert.True(deck.Count >= 2);
        LogicCar first = player.Inventory.GetCar(player.GameConfig, deck[0]);
        LogicCar second = player.Inventory.GetCar(player.GameConfig, deck[1]);
        player.Inventory.UnlockedCars[deck[0]] = first;
        player.Inventory.UnlockedCars[deck[1]] = second;
        first.Level = second.Level = 1;
        player.Inventory.GiveCoins(player, 1_000_000, "test", null);
        Assert.True(second.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next));
        second.NumParts = next.PartCost;
        first.NumParts = 0;
        Assert.True(BattleTutorial.UpgradeRequired); // the first cannot, the second can

        while (first.TryGetNextLevelInfo(player.GameConfig, out _))
            first.Level++;
        Assert.False(BattleTutorial.UpgradeRequired); // the first is at its last level: the walk stops there

        foreach ((int cars, bool expected) in new[] { (3, false), (4, true), (5, false) })
        {
            OwnCars(player, cars);
            Assert.True(expected == BattleTutorial.SwitchRequired, $"{cars} cars");
        }
        OwnCars(player, 4);
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.ChangeCar, 0, true));
        BattleTutorial.CarSwitched();
        Assert.True(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.ChangeCar));
        Assert.False(BattleTutorial.SwitchRequired);
    }

    static BattleTutorialProxy LobbyProxy(StartupWorld game, out InfoBox box)
    {
        SceneObject root = game.Host.World.CreateObject("Lobby");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        SceneObject boxObject = game.Host.World.CreateObject("InfoBox", root.Transform);
        boxObject.AddComponent<UIText>();
        box = boxObject.AddComponent<InfoBox>();
        BattleTutorialProxy proxy = root.AddComponent<BattleTutorialProxy>();
        proxy._infoBox = box;
        proxy._tutorialParent = root.Transform;
        root.SetActive(true);
        return proxy;
    }

    // After an upgrade the lobby shows the upgrade tip once, at its next refresh, and then random tips again.
    [Fact]
    public void The_upgrade_tip_shows_once_at_the_refresh_after_an_upgrade()
    {
        using StartupWorld game = Started();
        PlayerModel player = Player(game);
        player.Tutorial.MarkTutorialStepCompleted(LogicTutorialStep.ChangeCar);
        Assert.False(BattleTutorial.UpgradeRequired);
        BattleTutorialProxy proxy = LobbyProxy(game, out InfoBox box);
        Assert.Contains(proxy.ShownTip, BattleTutorial.RandomTips);
        Assert.True(box.Object.ActiveSelf);

        BattleTutorial.CarUpgraded();
        Assert.Contains(proxy.ShownTip, BattleTutorial.RandomTips);
        proxy.UpdateState();
        Assert.Equal(BattleTutorial.UpgradeTipKey, proxy.ShownTip);
        proxy.UpdateState();
        Assert.Contains(proxy.ShownTip, BattleTutorial.RandomTips);
    }

    [Fact]
    public void The_welcome_says_start_here_while_its_step_runs_then_try_again_until_the_first_trophy()
    {
        using StartupWorld game = Started();
        ToMenu(game);
        PlayerModel player = Player(game);
        SceneObject root = game.Host.World.CreateObject("Welcome");
        root.SetActive(false);
        SceneObject template = game.Host.World.CreateObject("Text", root.Transform);
        template.AddComponent<RectLayout>();
        template.AddComponent<UIText>();
        template.SetActive(false);
        BattleWelcomeTutorialProxy proxy = root.AddComponent<BattleWelcomeTutorialProxy>();
        proxy._tutorialParent = root.Transform;
        proxy._tutorialTextTemplate = template;
        root.SetActive(true);
        string Shown() => string.Join("|", proxy.TutorialTexts.Select(t => t.GetComponentInChildren<UIText>()!.Text));

        // Before its step is reached the lobby shows no pointer, however often it is visited.
        Assert.Equal("", Shown());
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.PlayBattleArena, 0, false));
        proxy.UpdateState();
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString("start_here"), Shown());
        TutorialSteps.EndTutorial();
        player.Tutorial.MarkTutorialStepCompleted(LogicTutorialStep.PlayBattleArena);
        proxy.UpdateState();
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString("try_again"), Shown());
        player.TrophyRoad.SetTrophiesAllTimeHigh(1, false);
        proxy.UpdateState();
        Assert.Equal("", Shown());
    }

    [Fact]
    public void A_trophy_road_claim_ends_only_a_running_trophy_road_step()
    {
        using StartupWorld game = Started();
        PlayerModel player = Player(game);
        Assert.False(BattleTutorial.TrophyRoadClaimed());
        Assert.Null(TutorialSteps.CurrentStepObject);

        // A saved trophy road step resumes; the claim ends it.
        player.Tutorial.CurrentTutorialStep = LogicTutorialStep.ClaimTrophyRoadReward;
        TutorialSteps.RegisterStep(LogicTutorialStep.ClaimTrophyRoadReward, () => new ResumedTrophyRoad());
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.ClaimTrophyRoadReward, 1, false));
        Assert.True(BattleTutorial.TrophyRoadClaimed());
        Assert.True(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.ClaimTrophyRoadReward));
        Assert.False(BattleTutorial.TrophyRoadClaimed());
    }

    // The trophy road step of a saved state, whose first reward this configuration does not have.
    sealed class ResumedTrophyRoad : MenuTutorialStep
    {
        public override LogicTutorialStep GetStep => LogicTutorialStep.ClaimTrophyRoadReward;
    }
}

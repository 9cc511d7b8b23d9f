using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.Tests.Modes;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens;

namespace Qv.Client.Tests.Tutorial;

public sealed class TutorialSceneTests
{
    static TutorialScene Load(ClassicWorld world)
    {
        world.World.LoadScene(TutorialScene.Name);
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is TutorialScene && world.World.FindComponent<GameUI>() != null),
            "the first battle did not load");
        world.Host.StepFrames(2);
        return (TutorialScene)BaseScene.instance!;
    }

    // Box, first-car popup, how to play, then the start sequence until both cars are in and the controls show.
    static void PlayIntro(ClassicWorld world, TutorialScene scene)
    {
        scene.OnClickOpenLootbox();
        scene.OnClickOpenLootbox();
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<BoughtItemDialog>() is { Content.ID: TutorialScene.PlayerCarId }),
            $"no first-car popup: shown {scene.FirstCarPopupShown}, how to play {scene._howToPlayPopup?.ActiveSelf}, dialogs {QVDialogManager.Instance != null}, time {world.World.Clock.TimeScale}");
        world.World.FindComponent<BoughtItemDialog>()!.Close();
        Assert.True(world.StepUntil(() => scene._howToPlayPopup is { ActiveSelf: true }, 300), "no how-to-play popup");
        scene.CloseHowToPlayPopup();
        // The fight call slams in oversized and settles at its own size before the controls show.
        Assert.True(world.StepUntil(() => scene._introObject is { ActiveSelf: true }, 300), "no fight call");
        world.Host.StepFrame();
        Assert.Equal(TutorialSceneView.IntroRunState, scene._introSequence!.CurrentState);
        Assert.True(scene._introObject!.Transform.LocalScale.X > 1.2f, $"the fight call starts at {scene._introObject.Transform.LocalScale.X}");
        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && scene._controls is { ActiveSelf: true }, 900), "the battle did not start");
        Assert.Equal(1f, scene._introObject.Transform.LocalScale.X, 3);
    }

    static void HitHead(ClassicWorld world, TutorialScene scene, int player)
    {
        CarBehavior car = scene.GetPlayerCar(player)!;
        scene.HelmetHit(player, player == 2, car.Helmet!.Object);
        world.Host.StepFrame();
    }

    // Waits for the interstitial after a hit, checks which one shows, and taps it away.
    static void TapThrough(ClassicWorld world, TutorialScene scene, Func<TutorialScene, Qv.Engine.Scenes.SceneObject?> expected)
    {
        Assert.True(world.StepUntil(() => scene.IsInBlackScreen, 900), "no interstitial");
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.True(expected(scene) is { ActiveSelf: true }, "another interstitial shows");
        scene.PlayerClickedBlackScreen();
        Assert.True(world.StepUntil(() => !scene.IsRestarting, 60), "the round did not resume");
        Assert.Equal(1f, world.World.Clock.TimeScale);
        Assert.Equal(2, scene.cars.Count);
    }

    [Fact]
    public void A_whole_first_battle_runs_from_the_box_to_the_menu_with_the_arena_step_saved()
    {
        using var world = new ClassicWorld(seed: 5);
        // The prize's hand-over saves the game through the player data, which the game always has.
        SingletonBase<PlayerDataManager>.Ensure(world.World.ActiveScene);
        PlayerModel player = world.Player;
        Assert.Equal(LogicTutorialStep.InitialTutorial, player.Tutorial.CurrentTutorialStep);
        var completed = new List<string>();
        int deaths = 0;
        void Record(string id, IReadOnlyList<KeyValuePair<string, string>> payload)
        {
            if (id == "TutorialStepCompleted")
                completed.Add(payload[0].Value);
            else if (id == "PlayerDiedInTutorial")
                deaths++;
        }
        AnalyticsController.EventRecorded += Record;
        using var log = new EventLog();
        try
        {
            TutorialScene scene = Load(world);
            PlayIntro(world, scene);
            Assert.Equal((120f, 60f, 10f), (scene.GetPlayerCar(2)!.HelmetBehaviour!.GetMaxHealth(), scene.GetPlayerDamage(1), scene.GetPlayerDamage(2)));
            Assert.Equal(279, scene.GetPlayerCar(2)!.id);
            Assert.IsType<TutorialAIController>(scene.GetPlayerCar(2)!.GetController());

            HitHead(world, scene, 2);
            HitHead(world, scene, 2);
            Assert.Equal(1, scene.P2Hits);
            TapThrough(world, scene, s => s._stage2Screen);
            Assert.Equal((2, 280), (TutorialScene.CurrentStage, scene.GetPlayerCar(2)!.id));

            // A death replays the same opponent and keeps the score.
            HitHead(world, scene, 1);
            TapThrough(world, scene, s => s._loseScreen);
            Assert.Equal((2, 1, 280, 1), (scene.Stages, scene.P2Hits, scene.GetPlayerCar(2)!.id, deaths));

            HitHead(world, scene, 2);
            TapThrough(world, scene, s => s._stage3Screen);
            Assert.Equal(281, scene.GetPlayerCar(2)!.id);
            Assert.IsNotType<TutorialAIController>(scene.GetPlayerCar(2)!.GetController());

            HitHead(world, scene, 2);
            Assert.True(world.StepUntil(() => scene.PrizeShown, 900), "no prize");
            Assert.Equal(["P1:1", "P1:2", "P1:3 won"], log.Entries.Where(e => e.StartsWith('P')).ToArray());
            // Hits after the match is decided count for nothing.
            if (scene.GetPlayerCar(2) is { Helmet: not null })
                HitHead(world, scene, 2);
            Assert.Equal(3, scene.P2Hits);

            // This configuration runs a battle pass season: the hand-over grants its first level's experience, at least 50.
            Assert.True(player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season));
            int expected = Math.Max(player.GameConfig.BattlePassRewardsBySeason[season!.SeasonId!][0].ExperienceRequirement, TutorialScene.HandOverAmount);
            int experience = Experience(player, season);
            int coins = player.Inventory.NumCoins;
            Assert.Equal(LogicTutorialStep.InitialTutorial, player.Tutorial.CurrentTutorialStep);
            scene.OnClickReceivePrize();
            scene.OnClickReceivePrize();
            world.Host.StepFrame();
            Assert.Equal((experience + expected, coins, LogicTutorialStep.BattlePassTutorial, 0),
                (Experience(player, season), player.Inventory.NumCoins, player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase));
            // The open chest says what it gave.
            Assert.True(world.StepUntil(() => scene.PrizeText.Length > 0, 120), "the chest never said what it gave");
            Assert.Equal(Qv.Client.Progression.ProgressionStage.RewardText(new RewardData { BattlePassExperience = expected }), scene.PrizeText);
            Assert.Contains(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.PrizeText, StringComparison.Ordinal);
            Assert.True(world.StepUntilLoaded(() => world.World.FindScene(MenuScene.Name) != null, 3000), "no menu after the prize");
            Assert.Equal(experience + expected, Experience(player, season));
            Assert.False(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.InitialTutorial));
            Assert.Equal(TutorialScene.AnalyticsSteps, completed.ToArray());
        }
        finally
        {
            AnalyticsController.EventRecorded -= Record;
        }
    }

    // The water of a lost stage must not follow the player into the retry; nor anything else of the stage before.
    [Fact]
    public void A_stage_lost_in_the_water_is_retried_dry_with_the_full_clock_from_the_tap()
    {
        // This seed plays the arena mirrored, where the stage's cars once came back on the wrong sides.
        using var world = new ClassicWorld(seed: 1);
        TutorialScene scene = Load(world);
        // A player who reads the box for a minute loses none of the clock.
        float atLoad = scene.SuddenDeathTimer;
        world.Host.StepFrames(60 * 60);
        Assert.False(scene.StageLive);
        Assert.Equal(atLoad, scene.SuddenDeathTimer);
        PlayIntro(world, scene);
        Assert.True(scene.StageLive);
        float full = scene.SuddenDeathTimer;
        Assert.InRange(full, atLoad - 0.1f, atLoad);
        Assert.True(scene.LevelMirrored);
        Assert.InRange(full, 5f, 120f);
        Assert.False(scene.IsSuddenDeathActive);
        var spawners = new List<Qv.Client.Arena.Items.ItemSpawner>();
        world.World.FindComponents(spawners);
        Assert.DoesNotContain(spawners, spawner => spawner.Spawned != null);

        // Parked on the spawn points, the cars wait for the water.
        Assert.True(world.StepUntil(() => scene.IsRestarting, (int)((full + 40f) * 60)), $"the water never came: clock {scene.SuddenDeathTimer}");
        Assert.True(scene.IsSuddenDeathActive);
        TapThrough(world, scene, s => s._loseScreen);

        Qv.Client.Arena.SuddenDeathWater water = Assert.IsType<Qv.Client.Arena.SuddenDeathWater>(scene.Level!.SuddenDeaths.Single());
        Assert.Equal(Qv.Client.Arena.SuddenDeathState.Inactive, water.state);
        Assert.Equal(water.LowestPosition.Y, water.Liquid!.Position.Y, 1);
        Assert.False(scene.IsSuddenDeathActive);
        Assert.InRange(scene.SuddenDeathTimer, full - 0.1f, full);
        Assert.True(scene.StageLive);
        Assert.False(scene._battleModeUI!.scoreText is { Object.ActiveInHierarchy: true }, "the score banner of the stage before still shows");
        var bodies = new List<Qv.Engine.Physics.RigidBody>();
        world.World.FindComponents(bodies);
        Assert.DoesNotContain(bodies, b => b.Object.Name.StartsWith("DriverBody", StringComparison.Ordinal));
        CarBehavior player = scene.GetPlayerCar(1)!;
        CarBehavior opponent = scene.GetPlayerCar(2)!;
        Assert.True(player.alive && opponent.alive);
        Assert.True(player.Body!.Position.X < opponent.Body!.Position.X, "the player starts on the right");

        // The retry lasts: five seconds in, nobody has drowned.
        world.Host.StepFrames(5 * 60);
        Assert.False(scene.IsRestarting);
        Assert.True(scene.GetPlayerCar(1)!.alive);
    }

    // A stage whose car was wrecked without its hit being heard would wait for ever; the watchdog plays it again.
    [Fact]
    public void A_stage_that_stalls_on_a_wreck_is_played_again_after_the_bound_and_can_be_paused()
    {
        using var world = new ClassicWorld(seed: 4);
        TutorialScene scene = Load(world);
        PlayIntro(world, scene);
        // The keys reach the pause panel while a stage is driven: P opens and closes it, so does Escape.
        foreach (Qv.Engine.Input.Key key in new[] { Qv.Engine.Input.Key.P, Qv.Engine.Input.Key.Escape })
        {
            world.PressForOneFrame(key);
            world.Host.StepFrame();
            Assert.True(scene.Paused && world.Ui.PauseMenuVisible, $"{key} did not pause");
            Assert.Equal(0f, world.World.Clock.TimeScale);
            world.PressForOneFrame(key);
            world.Host.StepFrame();
            Assert.False(scene.Paused || world.Ui.PauseMenuVisible, $"{key} did not resume");
            Assert.Equal(1f, world.World.Clock.TimeScale);
        }

        using var log = new Qv.Client.Tests.Content.LogCapture();
        scene.GetPlayerCar(2)!.alive = false;
        world.Host.StepFrames((int)(Qv.Client.Match.Stall.RoundStallWatch.RoundStallSeconds * 60) - 30);
        Assert.False(scene.IsRestarting);
        Assert.True(world.StepUntil(() => scene.IsRestarting, 90), "the stalled stage was not ended");
        Assert.Contains(log.Warnings, w => w.Contains("stalled", StringComparison.Ordinal));
        TapThrough(world, scene, s => s._loseScreen);
        Assert.Equal((3, 0), (scene.Stages, scene.P2Hits));
        Assert.True(scene.GetPlayerCar(2)!.alive);
    }

    static int Experience(PlayerModel player, LogicBattlePassSeason season) =>
        player.InApps.TryGetBattlePassState(season.SeasonId!, out LogicBattlePassState? state) ? state.Experience : 0;

    // The second opponent drives in bursts of at most 0.3 s between pauses of 1.5 to 2.5 s; other stages stand still.
    [Fact]
    public void The_stage_two_driver_alternates_short_bursts_and_long_pauses()
    {
        using var world = new ClassicWorld(seed: 11, session: false);
        var driver = new TutorialAIController(world.World.Clock);
        TutorialScene.CurrentStage = 3;
        world.Host.StepFrame();
        Assert.Equal(0f, driver.GetControl());
        Assert.Equal(0f, driver.timer);

        TutorialScene.CurrentStage = 2;
        var runs = new List<(float value, float seconds)>();
        for (int frame = 0; frame < 1500; frame++)
        {
            world.Host.StepFrame();
            float value = driver.GetControl();
            float dt = world.World.Clock.DeltaTime;
            if (runs.Count > 0 && runs[^1].value == value)
                runs[^1] = (value, runs[^1].seconds + dt);
            else
                runs.Add((value, dt));
        }
        TutorialScene.CurrentStage = 0;
        // The first and last runs are cut by the window.
        List<(float value, float seconds)> whole = runs.Skip(1).SkipLast(1).ToList();
        Assert.Contains(whole, r => r.value == 1f);
        Assert.Contains(whole, r => r.value == -1f);
        float frameTime = world.World.Clock.DeltaTime;
        foreach ((float value, float seconds) in whole)
        {
            if (value == 0f)
                Assert.InRange(seconds, 1.5f - frameTime, 2.5f + 2 * frameTime);
            else
                Assert.InRange(seconds, 0f, 0.3f + 2 * frameTime);
        }
    }

    // Through the intro and the first opponent (two hits) to the second stage, driven from there on.
    static TutorialScene AtStageTwo(ClassicWorld world)
    {
        TutorialScene scene = Load(world);
        PlayIntro(world, scene);
        HitHead(world, scene, 2);
        HitHead(world, scene, 2);
        TapThrough(world, scene, s => s._stage2Screen);
        return scene;
    }

    // Left to chance, one of the second opponent's bursts carried it over the arena's edge and the player
    // got the stage for nothing. A player who waits through the stage's first 20 s sees it stay.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_second_opponent_stays_on_the_arena_while_the_player_waits(int seed)
    {
        using var world = new ClassicWorld(seed: seed);
        TutorialScene scene = AtStageTwo(world);
        CarBehavior opponent = scene.GetPlayerCar(2)!;
        // Dropped in at its spawn point, it first settles on the ground.
        world.Host.StepFrames(60);
        float startY = opponent.Body!.Position.Y;
        float lowest = startY;
        for (int frame = 0; frame < 19 * 60; frame++)
        {
            world.Host.StepFrame();
            lowest = MathF.Min(lowest, opponent.Body!.Position.Y);
        }
        Assert.False(scene.IsRestarting, "the stage ended while the player waited");
        Assert.True(opponent.alive);
        Assert.Equal(1, scene.P2Hits);
        Assert.True(lowest > startY - 20f, $"the opponent fell to {lowest} from {startY}");
    }

    // The third opponent once took a careful beginner six tries; a player who drives at it at half
    // throttle (a stick half over) wins the stage within three.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_player_driving_at_the_third_opponent_at_half_throttle_wins_within_three_tries(int seed)
    {
        using var world = new ClassicWorld(seed: seed);
        TutorialScene scene = AtStageTwo(world);
        HitHead(world, scene, 2);
        TapThrough(world, scene, s => s._stage3Screen);
        Assert.Equal(1, TutorialScene.CurrentStage);

        var tries = new List<string>();
        while (tries.Count < 3 && scene.P2Hits < 3)
        {
            int frames = 0;
            while (!scene.IsRestarting && frames < 60 * 60)
            {
                CarBehavior? me = scene.GetPlayerCar(1);
                CarBehavior? them = scene.GetPlayerCar(2);
                float toward = me?.Body != null && them?.Body != null ? MathF.Sign(them.Body.Position.X - me.Body.Position.X) : 0f;
                world.Keys.SetGamepadAxis(0, Qv.Engine.Input.GamepadAxis.LeftX, 0.5f * toward);
                world.Host.StepFrame();
                frames++;
            }
            world.Keys.SetGamepadAxis(0, Qv.Engine.Input.GamepadAxis.LeftX, 0f);
            tries.Add($"{frames / 60f:0.0} s, {(scene.P2Hits >= 3 ? "won" : scene.IsRestarting ? "lost" : "undecided")}");
            if (scene.P2Hits >= 3 || !scene.IsRestarting)
                break;
            TapThrough(world, scene, s => s._loseScreen);
        }
        Assert.True(scene.P2Hits >= 3, "tries: " + string.Join("; ", tries));
        Assert.True(world.StepUntil(() => scene.PrizeShown, 900), "no prize");
    }
}

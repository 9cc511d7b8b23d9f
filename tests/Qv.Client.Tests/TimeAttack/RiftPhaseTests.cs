/*
 * Drives TimeAttackScene through its phases with small missions built by RiftRun and checks when a
 * phase starts, ends or is chosen, how the player's chain moves on, and how a run is lost. Tests
 * step the world until the scene reports a state, then compare clock times within a window that
 * allows for whole frames. Some report head hits to the scene directly, so they need no real
 * collision. The last test instead covers what comes before a run: loading a mission record and
 * preparing it.
 */
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The run's phase machine, its enemies and the player's car chain, played headless and seeded.</summary>
[Collection(nameof(AloneTests))]
public sealed class RiftPhaseTests
{
    [Fact]
    public void An_enemy_phase_of_five_at_four_seconds_spawns_at_once_and_counts_its_time_out_from_the_fifth()
    {
        using var world = new ClassicWorld(seed: 41);
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(5, 4f, timeOut: 3), RiftRun.Enemies(2, 4f)));
        world.WaitUntil(() => scene.MinionsSpawned >= 1, 10, "the first enemy in the first running frames");
        float first = world.World.Clock.Time;
        Assert.Equal(4, scene.carsNotSpawnedYet);
        world.WaitUntil(() => scene.MinionsSpawned >= 2, 60 * 8, "the second enemy");
        Assert.InRange(world.World.Clock.Time - first, 3.95f, 5f);
        // The time-out has not begun while enemies are still to come. It holds this marker until
        // the last spawn, then the clock time of that spawn.
        Assert.Equal(TimeAttackScene.NotStartedTime, scene.timeOutCounter);
        world.WaitUntil(() => scene.MinionsSpawned >= 5, 60 * 30, "the fifth enemy");
        float fifth = world.World.Clock.Time;
        Assert.InRange(scene.timeOutCounter, fifth - 0.05f, fifth);
        // Enemies still alive: the phase ends by its time-out, 3 s after the fifth.
        world.WaitUntil(() => scene.CurrentState != TimeAttackScene.State.Running, 60 * 6, "the time-out");
        Assert.InRange(world.World.Clock.Time - fifth, 2.95f, 3.3f);
        world.WaitUntil(() => scene.ActualPhase == 1, 120, "the next phase after a second");
        Assert.Equal(1, scene.CurrentPhase);
        Assert.Equal(TimeAttackScene.State.Running, scene.CurrentState);
    }

    /// <summary>
    /// The mission has five phases, 0 to 4, and the rage is 1. Past the end, the loop-back is taken
    /// off until the phase fits: 9 - 3 - 3 = 3. A loop-back of 0 stops at the last, so 7 gives 4. A
    /// phase requiring level 3 steps back, 4 - 2 = 2, while one requiring 1 is entered. Results
    /// below 0 become 0, as in 1 - 5.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> PhaseSteps => new()
    {
        // asked, loop-back, the phase with a threshold (-1 none), its required level, its step back, expected
        { 2, 3, -1, 0, 2, 2 },
        { 5, 3, -1, 0, 2, 2 },
        { 9, 3, -1, 0, 2, 3 },
        { 7, 0, -1, 0, 2, 4 },
        { 4, 3, 4, 3, 2, 2 },
        { 4, 3, 4, 1, 2, 4 },
        { 1, 3, 1, 3, 5, 0 },
        { -3, 3, -1, 0, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(PhaseSteps))]
    public void Set_phase_loops_back_past_the_last_steps_back_below_a_threshold_and_never_goes_below_the_first(
        int asked, int loopBack, int thresholdPhase, int required, int stepBack, int expected)
    {
        using var world = new ClassicWorld(seed: 42);
        TimeAttackPhase[] phases = Enumerable.Range(0, 5).Select(_ => RiftRun.Enemies(1, 4f)).ToArray();
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(phases));
        Assert.Equal(1, scene.BossRage);
        // The loop-back and the thresholds are changed after loading, so SetPhase must read them
        // from the live mission, which has to hold these same phase objects and not copies.
        MissionManager.Require().Mission!.timeAttackLoopBack = loopBack;
        if (thresholdPhase >= 0)
        {
            phases[thresholdPhase].HasThreshold = true;
            phases[thresholdPhase].RageRequired = required;
            phases[thresholdPhase].LoopBackPhasesAmount = stepBack;
        }
        scene.SetPhase(asked);
        Assert.Equal(expected, scene.CurrentPhase);
        Assert.Equal(expected, RiftRun.Hud(world).CurrentPhase);
    }

    /// <summary>
    /// Both hits are reported before any frame is stepped, so the scene has to settle them
    /// together. The enemy then stays in the car list as an uncounted wreck, while the chain index
    /// already points to the second car; the wreck is gone once that car has come.
    /// </summary>
    [Fact]
    public void The_players_and_an_enemys_head_hit_in_one_frame_advance_the_chain_count_no_kill_and_the_wreck_goes_later()
    {
        using var world = new ClassicWorld(seed: 43);
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(3, 0.5f)));
        world.WaitUntil(() => scene.cars.Any(c => c.Player == 2 && c.HelmetBehaviour != null), 120, "an enemy");
        CarBehavior enemy = scene.cars.First(c => c.Player == 2);
        CarBehavior player = scene.p1Car!;
        scene.HelmetHit(2, true, enemy.HelmetBehaviour!.Object);
        scene.HelmetHit(1, false, player.HelmetBehaviour!.Object);
        world.Host.StepFrame();
        Assert.Equal(0, scene.MinionsKilled);
        Assert.Contains(enemy, scene.cars);
        Assert.Equal(1, scene.UncountedWrecks);
        Assert.Equal(1, world.Settings.GetP1CarIndex());
        world.WaitUntil(() => scene.playerCars.Count == 1 && scene.p1Car != player, 60 * 8, "the next car of the chain");
        world.Host.StepFrame();
        Assert.DoesNotContain(enemy, scene.cars);
        Assert.Equal(0, scene.UncountedWrecks);
        Assert.Equal(3, scene.p1Car!.id);
        Assert.Equal(1, RiftRun.Hud(world).HiddenCars);
    }

    [Theory]
    [InlineData(false, TimeAttackScene.ReasonDied)]
    [InlineData(true, TimeAttackScene.ReasonTimeout)]
    public void The_last_cars_head_ends_the_run_as_lost_with_its_reason(bool runDry, string reason)
    {
        using var world = new ClassicWorld(seed: 44);
        // A single car makes its loss the end of the run. The head hit is reported straight to the
        // scene, so it ends the run even with immunity on; the fuel case turns immunity off and
        // leaves almost no energy, so the car soon runs dry.
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(1, 4f)), cars: [19], useFuel: runDry, immune: !runDry);
        TimeAttackScene? ended = null;
        void OnEnded(TimeAttackScene s) => ended = s;
        TimeAttackScene.RunEnded += OnEnded;
        try
        {
            if (runDry)
                scene.Fuel.energy = 0.05f;
            else
                scene.HelmetHit(1, false, scene.p1Car!.HelmetBehaviour!.Object);
            world.WaitUntil(() => ended != null, 60 * 4, "the run's end");
        }
        finally
        {
            // The event is static, so the handler is removed even when the wait fails; otherwise
            // it would stay attached and be called for runs of later tests.
            TimeAttackScene.RunEnded -= OnEnded;
        }
        Assert.Equal(TimeAttackScene.State.TimeAttackFinished, scene.CurrentState);
        Assert.Equal(reason, scene.gameEndReason);
        Assert.True(scene.GameOver);
        Assert.Contains(new KeyValuePair<string, string>("reason", reason), scene.RoundEndParameters(0));
        Assert.True(RiftRun.Hud(world).IsGameOver);
        Assert.True(RiftRun.Hud(world).EndScreensRequested);
    }

    // A special phase holds its object for its time, then half a second more before it ends, with a
    // nemesis to send away or without one.
    [Fact]
    public void A_special_phase_without_a_nemesis_ends_half_a_second_after_its_time()
    {
        using var world = new ClassicWorld(seed: 46);
        var special = new TimeAttackPhase
        {
            timeAttackPhaseType = TimeAttackPhaseType.Special,
            specialPhaseTimeOut = 2,
            timeAttackSpecials = [Qv.Engine.Scenes.TemplateLoader.Parse("{\"name\":\"Sign\"}", "test")],
        };
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(special, RiftRun.Enemies(0, 4f)));
        float start = world.World.Clock.Time;
        Assert.Equal(TimeAttackScene.State.Running, scene.CurrentState);
        world.WaitUntil(() => scene.CurrentState != TimeAttackScene.State.Running, 60 * 5, "the special phase's end");
        // The limit is 2 + 0.5 = 2.5 s from the phase's start. The clock is read only after
        // loading, when part of that may have passed, so the window reaches down to 2.35.
        Assert.InRange(world.World.Clock.Time - start, 2.35f, 2.55f);
    }

    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8.01f, true)]
    public void A_head_kept_above_the_arena_for_eight_seconds_is_brought_back_with_its_health(float seconds, bool teleported)
    {
        using var world = new ClassicWorld(seed: 45);
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(0, 4f), RiftRun.Enemies(0, 4f)));
        CarBehavior car = scene.p1Car!;
        car.HelmetBehaviour!.SetCurrentHealth(37f);
        float start = world.World.Clock.Time;
        // Holds the car until 0.02 s before the given time, and three more frames follow. At 60
        // frames a second the first case ends near 7.93 s, short of the limit, and the second near
        // 8.04 s, just past it. A replaced car ends the loop, as the old one is no longer the
        // player's.
        while (world.World.Clock.Time - start < seconds - 0.02f)
        {
            // Held high above the arena's box every frame.
            car.Body!.Teleport(new System.Numerics.Vector2(0f, 260f), 0f);
            world.Host.StepFrame();
            if (scene.p1Car != car)
                break;
        }
        world.Host.StepFrames(3);
        Assert.Equal(teleported, scene.p1Car != car);
        if (teleported)
        {
            // The car brought back is a new object, so the odd value 37 shows that health was
            // carried over and not reset; the id shows that the chain did not move on.
            Assert.Equal(37f, scene.p1Car!.HelmetBehaviour!.GetCurrentHealth());
            Assert.Equal(car.id, scene.p1Car.id);
        }
    }

    // The lobby starts nothing from a record it cannot play.
    [Theory]
    [InlineData(null)]                                                     // no file
    [InlineData("{ \"MissionID\": 9101, ")]                              // cut short
    [InlineData("{ \"MissionID\": 9101, \"timeAttackPhase\": [] }")]    // no phases
    public void A_missing_broken_or_phaseless_rift_record_gives_no_mission_and_a_phaseless_mission_is_not_prepared(string? text)
    {
        // A folder name of its own keeps the cases from seeing each other's files. The record lies
        // under Resources, the folder against which the store resolves the path given to Load.
        string root = Path.Combine(Path.GetTempPath(), "qv-rift-records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Records"));
        try
        {
            if (text != null)
                File.WriteAllText(Path.Combine(root, "Resources", "Records", "Bad.json"), text);
            using var engine = new Qv.Engine.Scenes.World();
            Assert.Null(TimeAttackMissionRecords.Load(new Qv.Engine.Assets.AssetStore(engine, root), "Records/Bad.json"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        using var world = new ClassicWorld(seed: 3);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        // The mode is read before the refused Prepare, which must return false without having
        // switched the settings to the rift.
        Qv.Client.App.GameMode before = world.Settings.gameMode;
        Assert.False(TimeAttackRun.Prepare(world.Settings, MissionManager.Require(), RiftRun.Mission(), [19], 1, 1));
        Assert.Equal(before, world.Settings.gameMode);
    }
}

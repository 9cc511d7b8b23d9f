/*
 * Tests the parts a boss is built from, each in its own world without a floor: activators, arena
 * actions, movers, time stops, explosions and freezers. Parts are put together on an inactive
 * object, so their fields are set before they wake, and the world is then stepped to let them
 * start. A test sets a part off by activating it, running its coroutine or calling it directly,
 * and samples its state on either side of the moment that matters. Marker components record when
 * they were activated. Time stops slow the world's own clock, while the steps that measure them
 * count real time.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses;
using Qv.Client.Arena.Movers;
using Qv.Client.Bosses.Kit;
using Qv.Client.Bosses.Special;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Bosses;

public sealed class BossKitComponentTests
{
    /// <summary>
    /// Activating the object after the set-up lets the component wake with the test's values and
    /// not its defaults. Callers step the world before using the result, so that its start has run.
    /// </summary>
    static T Add<T>(CarWorld world, string name, Action<T>? setUp = null) where T : Component, new()
    {
        SceneObject o = world.World.CreateObject(name);
        o.SetActive(false);
        T component = o.AddComponent<T>();
        setUp?.Invoke(component);
        o.SetActive(true);
        return component;
    }

    [Fact]
    public void An_auto_activator_set_to_act_when_enabled_runs_one_loop_on_its_first_start()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject o = world.World.CreateObject("Gun");
        o.SetActive(false);
        MarkerComponent marker = o.AddComponent<MarkerComponent>();
        BossComponentAutoActivator activator = o.AddComponent<BossComponentAutoActivator>();
        activator._loop = true;
        activator._loopTime = 1f;
        activator._onEnable = true;
        o.SetActive(true);
        world.StepSeconds(2.5);
        // Rounds at about 0, 1 and 2 s. Acting on enable and the normal start must share one loop;
        // two loops would give six times.
        Assert.Equal(3, marker.Times.Count);
    }

    [Fact]
    public void Speed_ups_shorten_the_loop_to_a_half_then_a_third_from_the_round_after_the_current_wait()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject o = world.World.CreateObject("Launcher");
        o.SetActive(false);
        MarkerComponent marker = o.AddComponent<MarkerComponent>();
        BossComponentAutoActivator activator = o.AddComponent<BossComponentAutoActivator>();
        activator._loop = true;
        activator._loopTime = 6f;
        o.SetActive(true);
        world.Step(2);
        // The later rounds are measured from the first activation, so the frames spent starting up
        // do not shift them.
        float start = marker.Times[0];

        world.StepSeconds(1);
        activator.SpeedUp();
        world.StepSeconds(8.5);
        // The last argument is the number of decimals compared, not a tolerance.
        Assert.Equal(3f, activator.LoopTime, 3);
        activator.SpeedUp();
        world.StepSeconds(5);
        Assert.Equal(2f, activator.LoopTime, 3);
        float[] rounds = marker.Times.Select(t => t - start).ToArray();
        // The speed-up at 1 s leaves the running 6 s wait alone, so the second round comes at 6
        // and the 3 s loop gives 9. The speed-up at 9.5 s likewise leaves the wait that ends at
        // 12, after which the 2 s loop gives 14.
        Assert.Equal([0f, 6f, 9f, 12f, 14f], rounds.Take(5).Select(t => MathF.Round(t, 1)));
    }

    [Fact]
    public void The_telegraph_warns_its_time_before_each_activation()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject o = world.World.CreateObject("Laser");
        o.SetActive(false);
        MarkerComponent shot = o.AddComponent<MarkerComponent>();
        SceneObject warnObject = world.World.CreateObject("Warning");
        MarkerComponent warning = warnObject.AddComponent<MarkerComponent>();
        BossComponentActivatorWithTelegraph activator = o.AddComponent<BossComponentActivatorWithTelegraph>();
        activator._loop = true;
        activator._activationDelay = 2f;
        activator._loopTime = 3f;
        activator._teleGraphTime = 0.5f;
        activator._teleGraphComponent = warning;
        o.SetActive(true);
        world.StepSeconds(5.6);
        // The first shot comes after the 2 s delay and the second one 3 s loop later. Each warning
        // comes 0.5 s before its shot, inside the delay or loop time, so it does not push the
        // shots back. Rounding to a tenth hides the frame on which they fall.
        Assert.Equal([2f, 5f], shot.Times.Select(t => MathF.Round(t, 1)));
        Assert.Equal([1.5f, 4.5f], warning.Times.Select(t => MathF.Round(t, 1)));
    }

    [Fact]
    public void An_arena_action_can_run_again_after_it_finished_and_a_second_start_while_it_runs_is_ignored()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject arena = world.World.CreateObject("Arena");
        arena.SetActive(false);
        MarkerComponent first = arena.AddComponent<MarkerComponent>();
        MarkerComponent second = arena.AddComponent<MarkerComponent>();
        BossArenaController controller = arena.AddComponent<BossArenaController>();
        controller._actions =
        [
            new BossArenaAction { Name = "Quake", Components = [new TimedComponent { Component = first, Time = 0.5f }, new TimedComponent { Component = second, Time = 0.5f }] },
        ];
        arena.SetActive(true);
        world.Step();

        controller.StartAction("Quake");
        world.StepSeconds(0.2);
        // This start comes 0.2 s into the first one. Were it accepted, the components would fire
        // again at 0.7 s or be pushed back to then; the checks find one firing and a finished
        // action.
        controller.StartAction("Quake");
        world.StepSeconds(0.5);
        Assert.Single(first.Times);
        // Entries of one time fire in the same frame, in list order.
        Assert.Equal(first.Times[0], second.Times[0]);
        Assert.False(controller.IsRunning("Quake"));

        controller.StartAction("Quake");
        world.StepSeconds(1);
        Assert.Equal(2, first.Times.Count);
        // Running the action must not use up its configured entries, or the second run would have
        // had nothing to fire.
        Assert.Equal(2, controller._actions[0].Components.Count);
        // An unknown name must pass without an exception.
        controller.StartAction("Nothing");
    }

    // Without an override the thruster lifts for 9999 s; its sideways push always points at x = 0.
    [Fact]
    public void A_thruster_without_a_duration_keeps_lifting_and_pushes_towards_the_middle()
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody piece = world.AddLooseBox("Piece", new Vector2(-40f, 0f));
        BossRocketThruster thruster = Add<BossRocketThruster>(world, "Thruster", t => t.partToGiveForce = piece.Object);
        var boss = Add<BossController>(world, "Boss");
        world.Step();
        // The list turns the duration of 0 into no override, so it waits for as long as the
        // thruster itself runs.
        Routine list = boss.StartRoutine(boss.ActionLoop([new BossAction(BossActionType.StartComponentAndWaitItToFinish, thruster, 0f)], false, false));
        world.Step(5);
        Assert.True(thruster.forceX > 0f);
        Assert.True(piece.Velocity.X > 0f);
        Assert.True(piece.Velocity.Y > 0f);

        // Moved to the other side of x = 0 with its speed cleared, so the sign of the new velocity
        // comes from the thruster alone and not from the earlier push.
        piece.Teleport(new Vector2(40f, 100f), 0f);
        piece.Velocity = Vector2.Zero;
        world.Step(5);
        Assert.True(thruster.forceX < 0f);
        Assert.True(piece.Velocity.X < 0f);
        // The list waits on the thruster, so it still running after 10 s shows that the thrust has
        // not ended.
        world.StepSeconds(10);
        Assert.True(list.IsRunning);
        // The ceiling holds it.
        Assert.True(piece.Position.Y < thruster.maxPositionY + 5f);
    }

    [Fact]
    public void A_thruster_without_a_part_logs_and_ends()
    {
        using var world = new CarWorld(withFloor: false);
        BossRocketThruster thruster = Add<BossRocketThruster>(world, "Thruster");
        world.Step();
        Routine run = thruster.RunComponentsCoroutine(2f)!;
        world.Step(2);
        // The run asked for 2 s but ends within two frames, so a boss list waiting on a thruster
        // without a part is not held up.
        Assert.False(run.IsRunning);
    }

    [Fact]
    public void A_relocater_of_three_positions_travels_1_2_0_1()
    {
        using var world = new CarWorld(withFloor: false);
        AnimationObjectRelocater relocater = Add<AnimationObjectRelocater>(world, "Mover", r =>
        {
            // After the last position the order wraps straight to the first; it does not travel
            // back through the middle.
            r._positions = [new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(20f, 0f)];
            r._transitionTime = 0.5f;
        });
        world.Step();
        var visited = new List<int> { relocater.CurrentPosition };
        relocater.Activate();
        // 130 steps are about 2.2 s, room for four moves of half a second. Just the changes of
        // position are kept, so the list shows the order and not the time spent at each place.
        for (int i = 0; i < 130; i++)
        {
            world.Step();
            if (visited[^1] != relocater.CurrentPosition)
                visited.Add(relocater.CurrentPosition);
        }
        Assert.Equal([0, 1, 2, 0, 1], visited.Take(5));
    }

    [Fact]
    public void A_relocater_flips_its_torquetors_with_the_position_it_mirrors()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject spinner = world.World.CreateObject("Spinner");
        spinner.AddComponent<RigidBody>().GravityScale = 0f;
        Torquetor torquetor = spinner.AddComponent<Torquetor>();
        // A random direction could turn the sign by itself, and the test reads the sign to detect
        // a flip.
        torquetor.randomDirection = false;
        torquetor.angularVelocity = 60f;
        TorquetorFlipper flipper = world.World.CreateObject("Flipper").AddComponent<TorquetorFlipper>();
        flipper._torquetors = [torquetor];
        world.Step();
        AnimationObjectRelocater relocater = Add<AnimationObjectRelocater>(world, "Mover", r =>
        {
            r._positions = [new Vector2(0f, 0f), new Vector2(10f, 0f)];
            // Matched to the positions by index: position 1 is mirrored, position 0 is not.
            r._flipTransform = [false, true];
            r._torquetorFlipper = flipper;
        });
        world.Step();

        relocater.SetToPosition(1);
        Assert.Equal(-60f, torquetor.angularVelocity);
        Assert.Equal(-1f, relocater.Transform.LocalScale.X);
        // Going back to an unmirrored position restores the original spin, so flips do not pile
        // up.
        relocater.SetToPosition(0);
        Assert.Equal(60f, torquetor.angularVelocity);
    }

    [Fact]
    public void A_relocater_told_to_stop_at_its_last_location_stays_there()
    {
        using var world = new CarWorld(withFloor: false);
        AnimationObjectRelocater relocater = Add<AnimationObjectRelocater>(world, "Mover", r =>
        {
            r._positions = [new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(20f, 0f)];
            r._transitionTime = 0.2f;
            r._stopAtLastLocation = true;
        });
        world.Step();
        relocater.Activate();
        // Enough time for ten moves of 0.2 s. The mover needs two of them and must then rest
        // exactly on the last position.
        world.StepSeconds(2);
        Assert.Equal(2, relocater.CurrentPosition);
        Assert.Equal(new Vector2(20f, 0f), relocater.Transform.Position);
    }

    [Theory]
    [InlineData(0, "Default")]
    [InlineData(1, "A")]
    [InlineData(2, "A")]
    [InlineData(3, "B")]
    [InlineData(7, "B")]
    public void The_rage_switch_takes_the_last_element_whose_limit_the_rage_reaches(int rage, string expected)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject o = world.World.CreateObject("Rage");
        MarkerComponent a = o.AddComponent<MarkerComponent>(), b = o.AddComponent<MarkerComponent>(), fallback = o.AddComponent<MarkerComponent>();
        BossRageSwitch rageSwitch = o.AddComponent<BossRageSwitch>();
        rageSwitch._default = fallback;
        // Limits stand in rising order and the last one reached wins. Rage 2 reaches 1 but not 3
        // and gives A, rage 7 reaches both and gives B, and rage 0 reaches neither and falls back
        // to the default.
        rageSwitch._elements = [new BossRageSwitch.Element { RageLimit = 1, bossComponent = a }, new BossRageSwitch.Element { RageLimit = 3, bossComponent = b }];
        BossComponent? chosen = rageSwitch.Choose(rage);
        // Attribute data cannot hold components, so the choice is turned into a letter for the
        // comparison.
        Assert.Equal(expected, chosen == a ? "A" : chosen == b ? "B" : chosen == fallback ? "Default" : "none");

        // Outside the timed survival mode the default acts.
        rageSwitch.Activate();
        Assert.Single(fallback.Times);
    }

    // Overlapping time stops: the scale from before the first comes back when the last ends.
    [Fact]
    public void A_time_stop_during_another_restores_the_scale_from_before_the_first()
    {
        using var world = new CarWorld(withFloor: false);
        Clock clock = world.World.Clock;
        BossParticleEffectActivator slow = Add<BossParticleEffectActivator>(world, "Slow", p => { p.TimeStopDuration = 1f; p.TimeStopTimeScale = 0.5f; });
        BossParticleEffectActivator stop = Add<BossParticleEffectActivator>(world, "Stop", p => { p.TimeStopDuration = 1f; p.TimeStopTimeScale = 0f; });
        world.Step();
        slow.Activate();
        Assert.Equal(0.5f, clock.TimeScale);
        world.StepSeconds(0.5);
        // Starts at 0.5 s and runs to 1.5 s, while the first stop ends at 1 s. The scale found
        // here is already 0.5; restoring that value at the end would leave the game at half speed.
        stop.Activate();
        Assert.Equal(0f, clock.TimeScale);
        world.StepSeconds(0.7);
        // The first ended while the second still runs: the game stays stopped.
        Assert.Equal(0f, clock.TimeScale);
        world.StepSeconds(0.5);
        // At 1.7 s both stops are over. They end although the scale was 0, so their durations are
        // counted in real time.
        Assert.Equal(1f, clock.TimeScale);
    }

    // A boss part switched off or destroyed in mid-stop (the boss dies, the fight ends) must not leave the game slowed.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_time_stop_whose_object_goes_away_in_mid_stop_gives_the_time_back(bool destroyed)
    {
        using var world = new CarWorld(withFloor: false);
        Clock clock = world.World.Clock;
        BossParticleEffectActivator slow = Add<BossParticleEffectActivator>(world, "Slow", p => { p.TimeStopDuration = 1f; p.TimeStopTimeScale = 0.2f; });
        world.Step();
        slow.Activate();
        // 0.3 s into a stop of 1 s, so the stop cannot have run out by itself when the object goes
        // away.
        world.StepSeconds(0.3);
        Assert.Equal(0.2f, clock.TimeScale);

        if (destroyed)
            slow.Object.Destroy();
        else
            slow.Object.SetActive(false);
        world.Step();

        Assert.Equal(1f, clock.TimeScale);
        // The count of running stops must drop as well as the scale return, or a later stop would
        // be taken for one that overlaps.
        Assert.Equal(0, BossTimeStop.Running);
    }

    [Fact]
    public void A_particle_activator_run_with_a_time_stop_lasts_the_stop_in_real_time_plus_its_duration()
    {
        using var world = new CarWorld(withFloor: false);
        BossParticleEffectActivator effect = Add<BossParticleEffectActivator>(world, "Flash", p => { p.TimeStopDuration = 1f; p.TimeStopTimeScale = 0.1f; });
        world.Step();
        Routine run = effect.RunComponentsCoroutine(0.5f)!;
        // The run should last 1 s of stop and then 0.5 s of its own. At 1.3 s the stop is over and
        // the scale is back, but the run goes on; by 1.7 s it has ended. Counted in slowed time,
        // the stop alone would take 10 s at a scale of 0.1.
        world.StepSeconds(1.3);
        Assert.True(run.IsRunning);
        Assert.Equal(1f, world.World.Clock.TimeScale);
        world.StepSeconds(0.4);
        Assert.False(run.IsRunning);
    }

    [Fact]
    public void The_break_up_explosion_shows_a_small_explosion_then_the_giant_one_then_falls_apart()
    {
        using var world = new CarWorld(withFloor: false);
        var explosion = Add<Qv.Client.Bosses.RaidBoss.BossExplosion>(world, "Boss");
        world.Step();
        explosion.Activate();
        // The small explosion happens within the call itself, before a frame passes.
        Assert.Equal(1, explosion.SmallExplosions);
        Assert.False(explosion.GiantExploded);
        world.Step();
        Assert.True(explosion.GiantExploded);
        Assert.False(explosion.BrokenUp);
        // The pieces hold together for a short time after the giant explosion; by 0.12 s they have
        // come apart.
        world.StepSeconds(0.12);
        Assert.True(explosion.BrokenUp);
        Assert.Equal(1, explosion.SmallExplosions);
    }

    [Fact]
    public void A_timed_break_up_of_2_s_spaces_its_small_explosions_by_the_spawn_rate()
    {
        using var world = new CarWorld(withFloor: false);
        var explosion = Add<Qv.Client.Bosses.RaidBoss.BossExplosion>(world, "Boss");
        world.Step();
        explosion.RunComponentsCoroutine(2f);
        world.StepSeconds(1.01);
        // Five by 1.01 s fits one at the start and one each quarter second, the fifth at 1 s. The
        // extra hundredth lets that last one fall inside the window.
        Assert.Equal(5, explosion.SmallExplosions);
        world.StepSeconds(1.2);
        Assert.True(explosion.GiantExploded);
        // The explosions up to 1.75 s make eight; a ninth depends on whether the one due at 2 s
        // fits in before the run ends.
        Assert.InRange(explosion.SmallExplosions, 8, 9);
    }

    // The break-up's push: boss pieces only when non-boss pieces are spared, each body once, none at the centre.
    [Fact]
    public void The_break_up_push_spares_other_bodies_when_told_and_pushes_each_body_once()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject boss = world.World.CreateObject("Boss");
        boss.AddComponent<BossController>();
        RigidBody piece = world.AddLooseBox("Piece", new Vector2(20f, 0f));
        piece.Transform.SetParent(boss.Transform);
        // A second collider on the same body, so a search by collider finds this body twice.
        piece.Object.AddComponent<CircleCollider>().Radius = 1f;
        RigidBody twin = world.AddLooseBox("Twin", new Vector2(-20f, 0f));
        twin.Transform.SetParent(boss.Transform);
        // Sits exactly at the explosion's centre, where the direction of the push has no length
        // and normalizing it would give NaN.
        RigidBody centre = world.AddLooseBox("Centre", Vector2.Zero);
        centre.Transform.SetParent(boss.Transform);
        // As far from the centre as the piece and its twin but not a child of the boss, so
        // distance is not what spares it.
        RigidBody player = world.AddLooseBox("Player", new Vector2(0f, 20f));
        var explosion = boss.AddComponent<Qv.Client.Bosses.RaidBoss.BossExplosion>();
        // Without the random part, equal distances give equal pushes, which the comparison with
        // the twin needs.
        explosion.explosionPowerRandom = 0f;
        explosion.explosionAffectsNonBossPieces = false;
        world.Step();

        explosion.AddExplosionForce();
        world.Step();
        Assert.Equal(0f, player.Velocity.Length());
        Assert.True(piece.Velocity.X > 0f);
        // Two colliders, one push: as fast as its single-collider twin, the other way.
        Assert.Equal(twin.Velocity.Length(), piece.Velocity.Length(), 0.5f);
        Assert.False(float.IsNaN(centre.Velocity.X));
        Assert.Equal(0f, centre.Velocity.X);
    }

    [Fact]
    public void The_projector_ray_that_hits_nothing_ends_its_distance_below_and_explodes_there()
    {
        using var world = new CarWorld(withFloor: false);
        // The ray goes straight down from the origin for 100, so this body, 10 to the side, is not
        // on it. It is about 11 from the ray's end, inside the explosion radius of 30, and is
        // pushed away to the right.
        RigidBody below = world.AddLooseBox("Below", new Vector2(10f, -105f));
        ExplosionProjector projector = Add<ExplosionProjector>(world, "Projector", p => { p._distance = 100f; p._explosionRadius = 30f; });
        world.Step();
        projector.Activate();
        world.Step(2);
        Assert.Equal(new Vector2(0f, -100f), projector.LastHitPoint);
        Assert.True(below.Velocity.X > 0f);
    }

    [Fact]
    public void A_flash_freezer_freezes_a_body_once_and_plays_one_freeze_sound_per_tenth_of_a_second()
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody first = world.AddLooseBox("First", new Vector2(0f, 0f));
        RigidBody second = world.AddLooseBox("Second", new Vector2(10f, 0f));
        FlashFreezer freezer = Add<FlashFreezer>(world, "Freezer", f => { f._freezeSound = "freeze"; f._freezeDuration = 1f; });
        // Bodies join the physics world at the first physics step.
        world.Step(3);
        Collider a = first.Object.GetComponent<Collider>()!, b = second.Object.GetComponent<Collider>()!;

        // Three triggers in one frame: the repeat must not add a second mark to the first body,
        // and the second body is frozen without a second sound.
        freezer.SendTrigger(a, freezer.Transform);
        freezer.SendTrigger(a, freezer.Transform);
        freezer.SendTrigger(b, freezer.Transform);
        var marks = new List<FreezedObject>();
        first.Object.GetComponents(marks);
        Assert.Single(marks);
        Assert.Equal(BodyType.Static, first.Type);
        Assert.Equal(BodyType.Static, second.Type);
        Assert.Equal(1, freezer.FreezeSounds);
        world.StepSeconds(0.12);
        // 0.12 s is past the gap of a tenth, so the sound plays again even though this body is
        // already frozen.
        freezer.SendTrigger(a, freezer.Transform);
        Assert.Equal(2, freezer.FreezeSounds);

        // About 1.12 s after the first freeze, past its duration of 1 s. The body moves again, its
        // mark is gone, and it can be frozen anew.
        world.StepSeconds(1);
        Assert.Equal(BodyType.Dynamic, first.Type);
        Assert.Null(first.GetComponent<FreezedObject>());
        Assert.True(FreezedObject.IsFreezable(a));
    }

    [Fact]
    public void The_older_explosion_answers_the_E_key_only_in_a_development_build()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject body = world.World.CreateObject("Body");
        var template = TemplateLoader.Parse("""{ "name": "Blast" }""", "test");
        // The full name is needed because the raid boss has a class of the same name.
        Qv.Client.Bosses.Kit.BossExplosion explosion = Add<Qv.Client.Bosses.Kit.BossExplosion>(world, "Boss", e =>
        {
            e.carBody = body;
            e.finalExplosionPrefab = template;
            // Set by hand so that the test does not depend on the kind of build it runs in.
            e.DebugKeys = false;
        });
        world.Step();
        world.Keys.Press(Key.E);
        world.Step(2);
        // The key is released and the world stepped, so that the second press below counts as a
        // new one.
        world.Keys.Release(Key.E);
        world.Step(2);
        Assert.Equal(0, body.Transform.ChildCount);

        explosion.DebugKeys = true;
        world.Keys.Press(Key.E);
        world.Step(2);
        world.Keys.Release(Key.E);
        // The blast is created under the car body, so the child count tells whether the key was
        // answered: 0 with the switch off, 1 with it on.
        Assert.Equal(1, body.Transform.ChildCount);
    }
}

/*
 * Exercises saga triggers in a loaded mission: what fires them, what each kind then does, and how
 * one hands on to the next. A test builds a seeded world, loads a mission, usually adds triggers
 * under the level and registers them with the scene, then steps frames. A trigger starts through a
 * car's contact or through Activate, and a wave that finishes starts the trigger in its
 * _endTrigger, so a counting trigger placed there shows when and how often a wave ended. The chain
 * test uses the arena's own triggers, and the boss escape tests at the end read those the scene
 * makes from the mission's settings.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>Saga triggers and their waves in a running saga mission, on the scene's own clock.</summary>
public sealed class SagaTriggerTests
{
    /// <summary>A trigger that only counts its firings; it stands for any kind, and for the next link of a chain.</summary>
    sealed class CountingTrigger : SagaTrigger
    {
        /// <summary>
        /// Counts runs of ActivateTrigger, so an activation that the base class refuses leaves it
        /// unchanged.
        /// </summary>
        public int Fired;
        public int Cancelled;

        protected override void ActivateTrigger() => Fired++;

        /// <summary>
        /// Only counts: the base CancelTrigger is not called, so being cancelled changes nothing
        /// else about this trigger.
        /// </summary>
        public override void CancelTrigger() => Cancelled++;
    }

    /// <summary>
    /// Asks for 50 kills, more than a test here makes, so that killing a wave cannot win the
    /// mission halfway through. The edit is handed to the mission's settings before the scene is
    /// loaded from them.
    /// </summary>
    static SagaMissionScene Load(ClassicWorld world, Action<SagaMissionInfo>? edit = null) =>
        SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 50, edit));

    static T AddTrigger<T>(SagaMissionScene scene, string name, Vector2 at) where T : SagaTrigger, new()
    {
        SceneObject o = scene.World.CreateObject(name, scene.Level!.Transform);
        o.Transform.Position = at;
        T trigger = o.AddComponent<T>();
        // Registering puts the trigger among those the scene can reach, for example when it
        // cancels all triggers. The tests set a trigger's fields only after this, so they must be
        // filled in before it is activated, not before it is added.
        scene.RegisterTrigger(trigger);
        return trigger;
    }

    static SceneObject Point(SagaMissionScene scene, string name, Vector2 at)
    {
        SceneObject o = scene.World.CreateObject(name, scene.Level!.Transform);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// Kills through the helmet, so that a wave sees a death and not merely a missing object.
    /// </summary>
    static void Kill(SagaMissionScene scene, CarBehavior car) => car.HelmetBehaviour!.KillPlayer();

    /// <summary>
    /// A collider that belongs to no car, with the tag as its distinguishing mark.
    /// </summary>
    static Collider Loose(SagaMissionScene scene, string tag)
    {
        SceneObject o = scene.World.CreateObject(tag, scene.Level!.Transform);
        o.Tag = tag;
        return o.AddComponent<BoxCollider>();
    }

    // ---- firing ----

    public enum Toucher { HumanCar, HumanCarRepeatable, ComputerCar, Prop, DetachedPart, Bullet, HumanCarTriggerArea }

    /// <summary>
    /// The trigger is touched five times in a row: a single-use one fires on the first touch and
    /// ignores the other four, a repeatable one fires on all five, and the remaining touchers never
    /// fire it.
    /// </summary>
    [Theory]
    [InlineData(Toucher.HumanCar, 1)]
    [InlineData(Toucher.HumanCarRepeatable, 5)]
    [InlineData(Toucher.ComputerCar, 0)]
    [InlineData(Toucher.Prop, 0)]
    [InlineData(Toucher.DetachedPart, 0)]
    [InlineData(Toucher.Bullet, 0)]
    [InlineData(Toucher.HumanCarTriggerArea, 0)]
    public void Only_a_human_driven_car_fires_a_trigger_and_only_a_repeatable_one_fires_again(Toucher toucher, int expected)
    {
        using var world = new ClassicWorld(seed: 3);
        SagaMissionScene scene = Load(world);
        var trigger = AddTrigger<CountingTrigger>(scene, "Trigger", new Vector2(0f, -60f));
        trigger._repeatable = toucher == Toucher.HumanCarRepeatable;
        // Twelve frames take the trigger past its start delay. Without them touches would be
        // ignored for that reason alone, and the rows that expect 0 would prove nothing.
        world.Host.StepFrames(12);
        CarBehavior enemy = scene.SpawnSagaEnemy(new Vector2(150f, -40f), false, null)!;
        Collider touching = toucher switch
        {
            Toucher.HumanCar or Toucher.HumanCarRepeatable => scene.PlayerCar!.Body!.Object.GetComponent<Collider>()!,
            Toucher.ComputerCar => enemy.Body!.Object.GetComponent<Collider>()!,
            Toucher.Prop => Loose(scene, CarBehavior.PropTag),
            Toucher.DetachedPart => Loose(scene, CarBehavior.DetachedPartTag),
            Toucher.Bullet => Loose(scene, "Bullet"),
            _ => TriggerAreaOf(scene.PlayerCar!),
        };
        for (int i = 0; i < 5; i++)
            trigger.OnTriggerStay(touching);
        Assert.Equal(expected, trigger.Fired);
        // A repeatable trigger stays fresh after firing, and a refused toucher does not use one
        // up; only the accepted touch of a single-use trigger does.
        Assert.Equal(toucher == Toucher.HumanCar, trigger.UsedUp);
    }

    // A car's own trigger area (a pick-up reach, a sensor) is not the car touching.
    static Collider TriggerAreaOf(CarBehavior car)
    {
        // Sits on the car's own body object, so what sets it apart is IsTrigger and not its owner.
        var area = car.Body!.Object.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        return area;
    }

    [Fact]
    public void A_car_standing_in_a_new_trigger_fires_it_through_real_contacts_only_after_the_start_delay()
    {
        using var world = new ClassicWorld(seed: 4);
        SagaMissionScene scene = Load(world);
        Vector2 at = scene.PlayerCar!.Body!.Transform.Position;
        var trigger = AddTrigger<CountingTrigger>(scene, "AroundThePlayer", at);
        var area = trigger.Object.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        // Reaches 60 to each side of the car's position, so the car is inside from the start and
        // the firing waits only for the delay.
        area.Size = new Vector2(120f, 120f);
        float created = world.World.Clock.Time;
        Assert.True(world.StepUntil(() => trigger.Fired > 0, 120), "the car inside never fired the trigger");
        // The lower bound is the real check: a firing before 0.1 seconds would mean the delay was
        // skipped. The upper one leaves room for the frames a contact takes to be noticed.
        Assert.InRange(world.World.Clock.Time - created, 0.1f, 0.2f);
        world.Host.StepFrames(30);
        Assert.Equal(1, trigger.Fired);
    }

    [Fact]
    public void Firing_from_code_leaves_a_trigger_fresh_and_silent_and_a_used_up_one_ignores_code()
    {
        using var world = new ClassicWorld(seed: 5);
        SagaMissionScene scene = Load(world);
        var trigger = AddTrigger<CountingTrigger>(scene, "Trigger", new Vector2(0f, -60f));
        trigger._triggerEffect = ParticleEffectID.OrbExplosion;
        world.Host.StepFrames(12);

        // Two activations from code both count and do not use the trigger up, though it is not
        // repeatable. The car can therefore still fire it below, giving 2 + 1 = 3.
        trigger.Activate();
        trigger.Activate();
        Assert.Equal(2, trigger.Fired);
        Assert.False(trigger.UsedUp);
        Assert.Null(world.World.FindObject("OrbExplosion"));

        trigger.OnTriggerEnter(scene.PlayerCar!.Body!.Object.GetComponent<Collider>()!);
        Assert.Equal(3, trigger.Fired);
        Assert.True(trigger.UsedUp);
        // Only the car's firing brings the trigger's effect.
        Assert.NotNull(world.World.FindObject("OrbExplosion"));
        // Once the car has used the trigger up, Activate is refused as well and the count stays at
        // 3.
        trigger.Activate();
        Assert.Equal(3, trigger.Fired);
    }

    // ---- enemy waves ----

    [Fact]
    public void An_enemy_wave_of_three_comes_a_second_apart_on_ordered_points_and_ends_once_every_car_is_dead()
    {
        using var world = new ClassicWorld(seed: 6);
        SagaMissionScene scene = Load(world);
        var wave = AddTrigger<SagaTriggerEnemies>(scene, "Wave", Vector2.Zero);
        var next = AddTrigger<CountingTrigger>(scene, "Next", Vector2.Zero);
        SceneObject right = Point(scene, "Right", new Vector2(170f, -40f));
        SceneObject left = Point(scene, "Left", new Vector2(-30f, -40f));
        (wave._amount, wave._spawnInterval, wave._ordered, wave._endTrigger) = (3, 1f, true, next);
        // With _ordered set, the list is walked in turn and starts over at its end: three cars on
        // two points go right, left, right.
        wave._spawnPositions.AddRange([right, left]);

        var times = new List<float>();
        var xs = new List<float>();
        wave.Activate();
        for (int frame = 0; frame < 400 && times.Count < 3; frame++)
        {
            // Checked before each step, so a car spawned by Activate itself is seen too. The
            // position is read when the car is first noticed, before it can drive far from its
            // point.
            if (wave.SpawnedCars.Count > times.Count)
            {
                times.Add(world.World.Clock.Time);
                xs.Add(wave.SpawnedCars[^1].Body!.Transform.Position.X);
            }
            world.Host.StepFrame();
        }
        Assert.Equal(3, times.Count);
        Assert.Equal(1f, times[1] - times[0], 1);
        Assert.Equal(1f, times[2] - times[1], 1);
        // Points 1, 2, 1: near where each was put down.
        Assert.InRange(xs[0], 140f, 200f);
        Assert.InRange(xs[1], -60f, 0f);
        Assert.InRange(xs[2], 140f, 200f);

        // A cancel leaves the cars in play and the watch running.
        wave.CancelTrigger();
        world.Host.StepFrames(2);
        Assert.All(wave.SpawnedCars, c => Assert.True(!c.IsDestroyed && c.alive));
        foreach (CarBehavior car in wave.SpawnedCars.Take(2))
            Kill(scene, car);
        // Two of three dead is not the end: these three seconds must pass without the next trigger
        // firing while the last car lives.
        world.Host.StepSeconds(3);
        Assert.Equal(0, next.Fired);
        Kill(scene, wave.SpawnedCars[2]);
        Assert.True(world.StepUntil(() => next.Fired > 0, 120), "the end trigger never started");
    }

    [Fact]
    public void A_random_enemy_wave_never_picks_a_point_with_a_car_within_fifty_and_waits_while_all_are_taken()
    {
        using var world = new ClassicWorld(seed: 7);
        SagaMissionScene scene = Load(world);
        var wave = AddTrigger<SagaTriggerEnemies>(scene, "Wave", Vector2.Zero);
        Vector2 player = scene.PlayerCar!.Body!.Transform.Position;
        SceneObject taken = Point(scene, "Taken", player + new Vector2(30f, 0f));
        SceneObject free = Point(scene, "Free", new Vector2(190f, -40f));
        // Only the last entry is usable: the first is 30 from the player's car, inside the fifty,
        // and the second is null, which the choice has to skip.
        wave._spawnPositions.AddRange([taken, null, free]);
        // The choice is random, so one good draw says little. If the taken point were allowed at
        // even odds, forty draws would miss it about once in 2^40 runs.
        for (int i = 0; i < 40; i++)
            Assert.Equal(free.Transform.Position, wave.ChooseSpawnPoint());

        // At 40 from the player this point is taken as well, so no choice is left: the method
        // gives null, and the running wave spawns nothing but does not give up.
        free.Transform.Position = player - new Vector2(40f, 0f);
        Assert.Null(wave.ChooseSpawnPoint());
        wave.Activate();
        world.Host.StepSeconds(1);
        Assert.Empty(wave.SpawnedCars);
        // A point freeing up lets the wave go on within the retry.
        free.Transform.Position = new Vector2(190f, -40f);
        Assert.True(world.StepUntil(() => wave.SpawnedCars.Count == 1, 30), "the wave never used the freed point");
    }

    [Fact]
    public void A_boss_wave_draws_beams_from_its_cars_to_the_boss_and_ends_the_boss_immunity()
    {
        using var world = new ClassicWorld(seed: 8);
        SagaMissionScene scene = Load(world, i =>
        {
            i.BossCar = (CarID)12;
            i.BossHitPoints = 3;
            i.BossRemainsImmune = true;
            i.SpawnBossAtStart = true;
        });
        Assert.True(world.StepUntil(() => scene.GetBossCar() != null, 200), "the boss never came");
        CarBehavior boss = scene.GetBossCar()!;
        // Puts the immunity source on by hand before the wave starts, so that its presence during
        // the wave and its removal afterwards can both be checked.
        boss.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.SagaBossImmunity);
        var wave = AddTrigger<SagaTriggerEnemies>(scene, "Wave", Vector2.Zero);
        wave._bossLosesInvulnerability = true;
        wave._spawnPositions.Add(Point(scene, "P", new Vector2(0f, -40f)));
        wave.Activate();
        Assert.True(world.StepUntil(() => wave.SpawnedCars.Count == 1, 60));
        // A car is in the match from its first frame on.
        world.Host.StepFrames(2);
        LineConnectionBehaviour beam = wave.SpawnedCars[0].Body!.Object.GetComponentInChildren<LineConnectionBehaviour>()!;
        Assert.NotNull(beam);
        Assert.Same(boss.HelmetBehaviour.Transform, beam.ConnectionBeamTarget);
        // The source is still there while the wave's car lives: immunity goes when the wave ends,
        // not when it starts.
        Assert.Contains(HelmetImmunitySource.SagaBossImmunity, boss.HelmetBehaviour.ImmunitySources);

        Kill(scene, wave.SpawnedCars[0]);
        // Looks for this one source and not for immunity as a whole, since a head can hold several
        // sources at a time.
        Assert.True(world.StepUntil(() => !boss.HelmetBehaviour.ImmunitySources.Contains(HelmetImmunitySource.SagaBossImmunity), 120),
            "the boss stayed immune after its wave");
    }

    // ---- prop waves ----

    [Fact]
    public void A_prop_wave_places_its_props_raised_clear_of_cars_and_ends_when_they_are_broken_or_fallen()
    {
        using var world = new ClassicWorld(seed: 9);
        SagaMissionScene scene = Load(world);
        var wave = AddTrigger<SagaTriggerProps>(scene, "Props", Vector2.Zero);
        var next = AddTrigger<CountingTrigger>(scene, "Next", Vector2.Zero);
        Vector2 player = scene.PlayerCar!.Body!.Transform.Position;
        wave._spawnPositions.AddRange([Point(scene, "AtPlayer", player + new Vector2(10f, 0f)), Point(scene, "Clear", new Vector2(150f, -84f))]);
        (wave._overrideProp, wave._endTrigger) = (ArenaPropID.SagaTrophy, next);

        // Within 30 of a car it climbs in steps of 15 until none is within 50.
        Vector2 raised = wave.PlacingPoint(player + new Vector2(10f, 0f));
        Assert.Equal(player.X + 10f, raised.X);
        // The climb is a whole number of 15s. Measured from the car's body point alone, 45 up and
        // 10 across is about 46 away, still within 50, and 60 up is about 61, so the climb would
        // stop at 60.
        Assert.Equal(0f, (raised.Y - player.Y) % 15f, 3);
        Assert.Empty(scene.GetNearbyCars(raised, 50f));
        // One step lower a car is still within 50, so the climb stopped at the first clear height
        // and not beyond it.
        Assert.NotEmpty(scene.GetNearbyCars(raised - new Vector2(0f, 15f), 50f));
        Assert.Equal(new Vector2(150f, -84f), wave.PlacingPoint(new Vector2(150f, -84f)));

        wave.Activate();
        // Activating a running wave adds nothing: two points still give two props.
        wave.Activate();
        world.Host.StepSeconds(1.2);
        Assert.Equal(2, wave.Items.Count);
        Assert.All(wave.Items, p => Assert.Same(wave.Transform, p.Transform.Parent));
        // One prop is destroyed and the other put far below the arena's points. The wave has to
        // count both as gone to end.
        wave.Items[0].Destroy();
        wave.Items[1].Transform.Position = new Vector2(150f, -200f);
        Assert.True(world.StepUntil(() => next.Fired == 1, 60), "the wave never ended");
        Assert.False(wave.IsActive);
    }

    [Fact]
    public void A_cancelled_prop_wave_takes_its_props_away_without_its_end_and_one_without_a_prop_ends_empty()
    {
        using var world = new ClassicWorld(seed: 10);
        SagaMissionScene scene = Load(world);
        var wave = AddTrigger<SagaTriggerProps>(scene, "Props", Vector2.Zero);
        var next = AddTrigger<CountingTrigger>(scene, "Next", Vector2.Zero);
        wave._spawnPositions.Add(Point(scene, "A", new Vector2(150f, -84f)));
        wave._endTrigger = next;
        wave.SetPropId(ArenaPropID.SagaTrophy);
        wave.Activate();
        world.Host.StepSeconds(1.2);
        SceneObject prop = Assert.Single(wave.Items);
        // The cancel goes through the scene, which knows the wave because AddTrigger registered
        // it. The extra second further down shows that a cancelled wave does not start its end
        // trigger late either.
        scene.CancelAllTriggers(null);
        world.Host.StepFrames(2);
        Assert.True(prop.IsDestroyed);
        Assert.False(wave.IsActive);
        world.Host.StepSeconds(1);
        Assert.Equal(0, next.Fired);

        // Capturing starts only now, so the warning found must come from the second activation.
        using var log = new LogCapture();
        // With no prop id the wave has nothing to place, yet it must still end and start the next
        // trigger; otherwise a chain would stop here.
        wave.SetPropId(ArenaPropID.None);
        wave.Activate();
        Assert.True(world.StepUntil(() => next.Fired == 1, 120), "a wave with nothing to place never ended");
        Assert.Empty(wave.Items);
        Assert.Contains(log.Warnings, l => l.Contains("no prop to place", StringComparison.Ordinal));
    }

    // ---- collectable waves ----

    [Fact]
    public void A_collectable_wave_places_as_many_as_it_has_points_beams_them_to_the_boss_and_ends_once_all_are_taken()
    {
        using var world = new ClassicWorld(seed: 11);
        SagaMissionScene scene = Load(world, i =>
        {
            i.CollectableID = SagaCollectableID.Bolt;
            i.BossCar = (CarID)12;
            i.BossHitPoints = 3;
            i.SpawnBossAtStart = true;
        });
        Assert.True(world.StepUntil(() => scene.GetBossCar() != null, 200), "the boss never came");
        var wave = AddTrigger<SagaTriggerCollectables>(scene, "Bolts", Vector2.Zero);
        var next = AddTrigger<CountingTrigger>(scene, "Next", Vector2.Zero);
        // Three points against an amount of 5: the points are the limit, so 3 bolts come. The
        // distinct x values checked below show that no point is used twice.
        foreach (float x in new[] { -150f, 0f, 150f })
            wave._spawnPositions.Add(Point(scene, $"P{x}", new Vector2(x, 20f)));
        (wave._collectableAmount, wave._endTrigger, wave._bossLosesInvulnerability) = (5, next, true);

        wave.Activate();
        Assert.Equal(3, wave.Collectables.Count);
        Assert.Equal(3, wave.Collectables.Select(c => c.Transform.Position.X).Distinct().Count());
        Assert.All(wave.Collectables, c => Assert.Same(scene.GetBossCar()!.HelmetBehaviour!.Transform, c.GetComponent<SagaCollectable>()!.connectionBeamTarget));
        wave.Activate();
        Assert.Equal(3, wave.Collectables.Count);

        // Walks a copy, because collecting may take the item out of the wave's list during the
        // loop.
        foreach (SceneObject c in wave.Collectables.ToList())
            c.GetComponent<SagaCollectable>()!.CollectThis();
        Assert.True(world.StepUntil(() => next.Fired == 1, 60), "the wave never ended");
        Assert.False(wave.IsActive);
    }

    // ---- the shipped chain ----

    [Fact]
    public void The_first_arena_s_wave_chain_runs_enemies_then_props_then_bolts_then_the_last_enemies()
    {
        using var world = new ClassicWorld(seed: 12);
        SagaMissionScene scene = Load(world, i =>
        {
            i.ItemGroup = 1;
            i.CollectableID = SagaCollectableID.Bolt;
        });
        // The triggers come with the arena and are looked up by name or kind. Single fails on a
        // missing or double match, and the cast fails if the name belongs to another kind of
        // trigger.
        var first = (SagaTriggerEnemies)scene.SagaTriggers.Single(t => t.Object.Name == "WaveStart");
        var props = (SagaTriggerProps)scene.SagaTriggers.Single(t => t is SagaTriggerProps);
        // The arena's other groups hold boss waves of their own, switched off in this mission.
        var bolts = (SagaTriggerCollectables)scene.SagaTriggers.Single(t => t is SagaTriggerCollectables && t.Object.ActiveInHierarchy);
        var last = (SagaTriggerEnemies)scene.SagaTriggers.Single(t => t.Object.Name == "FinalWave");
        Assert.All(scene.SagaTriggers, t => Assert.Same(scene, t.Scene));

        world.Host.StepFrames(12);
        // The only trigger the test fires itself. Each later stage must start from the end of the
        // one before it.
        first.OnTriggerEnter(scene.PlayerCar!.Body!.Object.GetComponent<Collider>()!);
        Assert.True(world.StepUntil(() => first.SpawnedCars.Count == 3, 400));
        // Lets the newest car join the match before it is killed.
        world.Host.StepFrames(2);
        foreach (CarBehavior car in first.SpawnedCars)
            Kill(scene, car);
        Assert.True(world.StepUntil(() => props.Items.Count == 3, 300), "the props never came");
        foreach (SceneObject prop in props.Items.ToList())
            prop.GetComponent<Qv.Client.Arena.Hazards.BreakableItem>()!.BreakItem();
        Assert.True(world.StepUntil(() => bolts.Collectables.Count == 3, 120), "the bolts never came");
        foreach (SceneObject bolt in bolts.Collectables.ToList())
            bolt.GetComponent<SagaCollectable>()!.CollectThis();
        Assert.True(world.StepUntil(() => last.SpawnedCars.Count == 2, 400), "the last wave never came");
        // 3 from the first wave and 2 from the last; props and bolts do not count as enemies.
        Assert.Equal(5, scene.EnemiesSpawned);
    }

    // ---- the bomb, obstacles and moves ----

    static SagaMissionScene LoadWithBoss(ClassicWorld world) => Load(world, i =>
    {
        i.BossCar = (CarID)12;
        i.BossHitPoints = 5;
        i.SpawnBossAtStart = true;
    });

    [Fact]
    public void A_bomb_of_three_counts_three_two_one_zero_then_goes_off_and_cancels_the_other_triggers_once()
    {
        using var world = new ClassicWorld(seed: 13);
        SagaMissionScene scene = LoadWithBoss(world);
        Assert.True(world.StepUntil(() => scene.GetBossCar() != null, 200));
        var bomb = AddTrigger<SagaTriggerDestroyEverything>(scene, "Bomb", Vector2.Zero);
        var other = AddTrigger<CountingTrigger>(scene, "Other", Vector2.Zero);
        // Sets the countdown to 3 and marks the bomb for boss escapes in one call.
        bomb.SetToActivateOnBossEscape(3);
        Assert.True(bomb.ActivateOnBossEscape);

        bomb.Activate();
        world.Host.StepSeconds(0.5);
        // A second activation while charging starts nothing more.
        bomb.Activate();
        var shown = new List<(int Number, float At)>();
        float bombAt = float.NaN, cancelAt = float.NaN;
        for (int frame = 0; frame < 60 * 8 && float.IsNaN(cancelAt); frame++)
        {
            world.Host.StepFrame();
            float now = world.World.Clock.Time;
            // Notes a number only when it changes, with the time it first showed. The pattern
            // passes over frames without a counter, before it appears and after it goes.
            if (bomb.Counter?.GetComponent<SagaTimerBehaviuour>() is { } timer && (shown.Count == 0 || shown[^1].Number != timer.Time))
                shown.Add((timer.Time, now));
            if (float.IsNaN(bombAt) && world.World.FindObject("SagaBossFullScreenBomb") != null)
                bombAt = now;
            if (other.Cancelled > 0)
                cancelAt = now;
        }
        // Taking the first 3 as second 0, the counter shows 2, 1 and 0 at seconds 1, 2 and 3, the
        // bomb comes at second 4 and the other triggers are cancelled at 4.5.
        Assert.Equal([3, 2, 1, 0], shown.Select(s => s.Number));
        for (int k = 1; k < shown.Count; k++)
            Assert.Equal(1f, shown[k].At - shown[k - 1].At, 1);
        Assert.Equal(1f, bombAt - shown[^1].At, 1);
        Assert.Equal(0.5f, cancelAt - bombAt, 1);
        Assert.Null(bomb.Counter);
        // Three more seconds show that the second activation left nothing behind: the cancel is
        // not repeated and the charge is over.
        world.Host.StepSeconds(3);
        Assert.Equal(1, other.Cancelled);
        Assert.False(bomb.Charging);
    }

    [Fact]
    public void Finishing_a_boss_wave_during_the_countdown_removes_it_and_no_bomb_comes()
    {
        using var world = new ClassicWorld(seed: 14);
        SagaMissionScene scene = LoadWithBoss(world);
        Assert.True(world.StepUntil(() => scene.GetBossCar() != null, 200));
        var bomb = AddTrigger<SagaTriggerDestroyEverything>(scene, "Bomb", Vector2.Zero);
        bomb.SetToActivateOnBossEscape(3);
        var wave = AddTrigger<SagaTriggerEnemies>(scene, "Wave", Vector2.Zero);
        (wave._bossLosesInvulnerability, wave._activateOnBossEscape, wave._spawnInterval) = (true, true, 0.2f);
        wave._spawnPositions.Add(Point(scene, "P", new Vector2(0f, -40f)));
        bomb.Activate();
        wave.Activate();
        // Needs the countdown and the car at the same time; with the car killed before the counter
        // exists, its removal would not be tested.
        Assert.True(world.StepUntil(() => bomb.Counter != null && wave.SpawnedCars.Count == 1, 200));
        world.Host.StepFrames(2);
        // An escape wave marks its cars instead of beaming them.
        Assert.NotNull(wave.SpawnedCars[0].HelmetBehaviour!.Object.GetComponentInChildren<Qv.Engine.Rendering.SpriteRenderer>());
        Kill(scene, wave.SpawnedCars[0]);
        Assert.True(world.StepUntil(() => bomb.Counter == null, 120), "the countdown stayed");
        // Five seconds outlast the four or so that a countdown from 3 takes to reach its bomb.
        world.Host.StepSeconds(5);
        Assert.Null(world.World.FindObject("SagaBossFullScreenBomb"));
        Assert.False(bomb.Charging);
    }

    /// <summary>
    /// Zero and a negative time both mean no countdown, so the activation is dropped and no charge
    /// starts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_bomb_without_a_countdown_ignores_its_activation(int time)
    {
        using var world = new ClassicWorld(seed: 15);
        SagaMissionScene scene = Load(world);
        var bomb = AddTrigger<SagaTriggerDestroyEverything>(scene, "Bomb", Vector2.Zero);
        bomb._time = time;
        bomb.Activate();
        Assert.False(bomb.Charging);
    }

    [Fact]
    public void An_obstacle_run_skips_none_lasts_its_record_and_a_cancel_stops_every_run_it_started()
    {
        using var world = new ClassicWorld(seed: 16);
        SagaMissionScene scene = Load(world);
        var obstacles = AddTrigger<SagaTriggerObstacle>(scene, "Obstacles", Vector2.Zero);
        var next = AddTrigger<CountingTrigger>(scene, "Next", Vector2.Zero);
        var ids = new List<SagaObstacleID> { SagaObstacleID.None, SagaObstacleID.StaticSawsSide };
        obstacles.SetObstacleIds(ids);
        // Changing the caller's list afterwards leaves the trigger at 2 ids, so SetObstacleIds
        // must keep a copy.
        ids.Add(SagaObstacleID.StaticSawsSide);
        Assert.Equal(2, obstacles.Ids.Count);
        obstacles._endTrigger = next;

        obstacles.Activate();
        world.Host.StepSeconds(1.1);
        // None yields no object, so two ids give a single obstacle.
        SceneObject saws = Assert.Single(obstacles.Obstacles);
        Assert.Same(scene.Level!.Transform, saws.Transform.Parent);
        // Eight seconds for the record, two more before they go.
        world.Host.StepSeconds(9.8);
        // This is 1.1 + 9.8 = 10.9 seconds after activation. The obstacle appears about a second
        // after activation and lasts 8 + 2, so it should go at about 11, within the 30 frames
        // waited next.
        Assert.False(saws.IsDestroyed);
        Assert.True(world.StepUntil(() => next.Fired == 1, 30), "the run never ended");
        Assert.True(saws.IsDestroyed);

        // Starts two overlapping runs half a second apart. The cancel comes 1.2 seconds after the
        // first start, when the first run should have its obstacle out while the second is still
        // waiting, so it has to stop a run in either stage.
        obstacles.Activate();
        world.Host.StepSeconds(0.5);
        obstacles.Activate();
        world.Host.StepSeconds(0.7);
        obstacles.CancelTrigger();
        world.Host.StepSeconds(1.5);
        Assert.Empty(obstacles.Obstacles);
        // Longer than both runs would need to finish, so a count still at 1, from the earlier run,
        // shows that neither reached its end.
        world.Host.StepSeconds(11);
        Assert.Equal(1, next.Fired);
    }

    [Fact]
    public void A_move_of_no_time_puts_the_item_on_its_target_one_frame_later_and_starts_the_next_and_one_without_a_target_does_nothing()
    {
        using var world = new ClassicWorld(seed: 17);
        SagaMissionScene scene = Load(world);
        var move = AddTrigger<SagaTriggerMove>(scene, "Move", Vector2.Zero);
        var next = AddTrigger<CountingTrigger>(scene, "Next", Vector2.Zero);
        SceneObject item = Point(scene, "Item", new Vector2(10f, 20f));
        (move._item, move._moveDuration, move._endTrigger) = (item, 0f, next);
        // No target is set yet, so the item must stay where it is and the next trigger must not
        // start.
        move.Activate();
        world.Host.StepFrames(3);
        Assert.Equal(new Vector2(10f, 20f), item.Transform.Position);
        Assert.Equal(0, next.Fired);

        move._target = Point(scene, "Target", new Vector2(-50f, 60f));
        move.Activate();
        // The move does not happen inside Activate: even with a duration of 0 it waits for the
        // next frame, and the end trigger fires in that same frame.
        Assert.Equal(new Vector2(10f, 20f), item.Transform.Position);
        world.Host.StepFrame();
        Assert.Equal(new Vector2(-50f, 60f), item.Transform.Position);
        Assert.Equal(1, next.Fired);
    }

    [Fact]
    public void The_scene_gives_an_escaping_boss_car_its_bomb_and_its_obstacles()
    {
        using var world = new ClassicWorld(seed: 18);
        SagaMissionScene scene = Load(world, i =>
        {
            i.BossCar = (CarID)12;
            i.BossHitPoints = 5;
            i.SpawnBossAtStart = true;
            i.HitsPerBossEscape = 2;
            i.BossEscapeTimeOut = 6;
            i.BossExplosionDamageMultiplier = 4f;
            i.BossEscapeObstacles = [SagaObstacleID.StaticSawsSide];
        });
        Assert.True(world.StepUntil(() => scene.GetBossCar() != null, 200));
        // The test adds neither trigger; the scene makes them from the boss settings above,
        // exactly one of each.
        var bomb = (SagaTriggerDestroyEverything)Assert.Single(scene.SagaTriggers, t => t is SagaTriggerDestroyEverything);
        var obstacles = (SagaTriggerObstacle)Assert.Single(scene.SagaTriggers, t => t is SagaTriggerObstacle);
        // BossEscapeTimeOut, 6, becomes the countdown, and BossExplosionDamageMultiplier, 4,
        // becomes the damage multiplier.
        Assert.Equal((6, 4f, true), (bomb._time, bomb._damageMultiplier, bomb.ActivateOnBossEscape));
        Assert.True(obstacles.ActivateOnBossEscape);
        Assert.Equal([SagaObstacleID.StaticSawsSide], obstacles.Ids);
        Assert.Same(scene, bomb.Scene);
    }

    // The bomb needs escapes and a countdown; the escape obstacles need only to be named.
    [Theory]
    [InlineData(2, 0, true, false, true)]
    [InlineData(0, 6, true, false, true)]
    [InlineData(2, 6, false, true, false)]
    [InlineData(0, 0, false, false, false)]
    public void The_escape_obstacles_come_with_or_without_the_bomb(int hitsPerEscape, int timeOut, bool namesObstacles, bool bomb, bool obstacles)
    {
        using var world = new ClassicWorld(seed: 19);
        SagaMissionScene scene = Load(world, i =>
        {
            i.BossCar = (CarID)12;
            i.BossHitPoints = 5;
            i.SpawnBossAtStart = true;
            i.HitsPerBossEscape = hitsPerEscape;
            i.BossEscapeTimeOut = timeOut;
            i.BossEscapeObstacles = namesObstacles ? [SagaObstacleID.StaticSawsSide] : [];
        });
        // The rows that expect nothing wait for the boss too, so that an absence is not just a
        // check made too early.
        Assert.True(world.StepUntil(() => scene.GetBossCar() != null, 200));
        // Hits of 2 with no time-out, or a time-out of 6 with no hits, give no bomb; 2 and 6
        // together give one. The obstacles follow the named list alone, so the third row has a
        // bomb without them.
        Assert.Equal(
            (bomb, obstacles),
            (scene.SagaTriggers.Any(t => t is SagaTriggerDestroyEverything), scene.SagaTriggers.Any(t => t is SagaTriggerObstacle { ActivateOnBossEscape: true })));
    }
}

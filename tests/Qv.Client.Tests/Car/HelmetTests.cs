/*
 * Exercises the rules by which a car's head takes damage, resists it and ends the car. Most tests
 * spawn a car in a CarWorld, step a few frames so it is running, then call the head directly; a
 * few let physics bring the hit about. Results are read from the head's state and from two lists
 * on the scene: Damaged, which also receives hits that the car survives, and Hits, which receives
 * those that end it. Settings are written on the world before the hit they govern.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class HelmetTests
{
    // A car dropped on its roof lands head first.
    [Theory]
    [InlineData("Ground", GameLayers.Ground)]
    [InlineData("Untagged", GameLayers.Hazard)]
    public void In_a_one_hit_match_the_heads_first_touch_of_the_floor_ends_the_car_once(string tag, int layer)
    {
        using var world = new CarWorld(withFloor: false);
        // The block is 20 high and centred at -10, so its top lies at y = 0, and it is the only
        // floor because the world was made without one.
        world.AddBlock("Floor", new Vector2(0f, -10f), new Vector2(2000f, 20f), tag, layer);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 30f), rotation: 180f);

        world.StepSeconds(2);

        // The car goes on lying on its head for the rest of the two seconds, so a single entry
        // shows that later contact is not reported again.
        var hit = Assert.Single(world.Scene.Hits);
        Assert.Equal(1, hit.Player);
        Assert.False(hit.Ai);
        Assert.Same(car.HelmetBehaviour!.Object, hit.Helmet);
        Assert.False(car.alive);
        Assert.True(car.HelmetBehaviour.IsHit);
        Assert.Contains(car, world.Scene.Damaged);
    }

    // Past the level's borders the head counts the time, and the match's rule decides whether the car is brought back.
    [Theory]
    [InlineData(true, 4.0, false)]
    [InlineData(true, 6.0, true)]
    [InlineData(false, 6.0, false)]
    public void A_car_outside_the_borders_is_brought_back_after_a_while_when_the_rules_say_so(bool rule, double seconds, bool returned)
    {
        using var world = new CarWorld();
        // The old value is put back in the finally block, so a failing assertion does not leave
        // the rule changed.
        bool before = world.Settings.ReturnTeleportFromOffArena;
        world.Settings.ReturnTeleportFromOffArena = rule;
        try
        {
            // x = 400 is already past the border, so the time outside runs from the start. The
            // cases place the return between 4 and 6 seconds, and only with the rule on.
            CarBehavior car = world.SpawnCar(19, 1, new Vector2(400f, 16f));

            world.StepSeconds(seconds);

            // Either the clock is running or the return has begun; accepting both keeps the check
            // independent of what happens to the clock once the return starts.
            Assert.True(car.HelmetBehaviour!.TimeOutOfArena > 0f || car.HelmetBehaviour.IsBeingReturned);
            Assert.Equal(returned, car.HelmetBehaviour.IsBeingReturned);
        }
        finally
        {
            world.Settings.ReturnTeleportFromOffArena = before;
        }
    }

    [Fact]
    public void Driving_on_the_wheels_never_hurts_the_head()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Keys.Press(Qv.Engine.Input.Key.D);
        world.StepSeconds(1);

        // An empty Damaged list says more than being alive, because hits too weak to end the car
        // are listed there too.
        Assert.Empty(world.Scene.Damaged);
        Assert.True(car.alive);
    }

    [Fact]
    public void An_immune_head_reports_nothing_but_a_super_killer_still_ends_it()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step(3);
        HelmetBehavior head = car.HelmetBehaviour!;
        head.SetImmunity(true, HelmetImmunitySource.Tutorial);

        // A full-strength hit and a Killer trigger are both swallowed before they reach the scene,
        // so not even Damaged gets an entry.
        head.TakeDamage(1f, true);
        head.SimulateTriggerCollision(Trigger(world, "Killer"));
        Assert.Empty(world.Scene.Damaged);
        Assert.True(car.alive);

        // This tag gets past the immunity that is still held from above.
        head.SimulateTriggerCollision(Trigger(world, HelmetBehavior.SuperKillerTag));
        Assert.Single(world.Scene.Hits);
        Assert.False(car.alive);
    }

    static Collider Trigger(CarWorld world, string tag)
    {
        SceneObject zone = world.World.CreateObject(tag + "Zone");
        zone.Tag = tag;
        // The zone stands far away from the car, so the head meets it only through the direct
        // SimulateTriggerCollision call and not through physics as well.
        zone.Transform.Position = new Vector2(500f, 500f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void Immunity_lasts_while_any_source_is_held_and_timed_sources_leave_with_their_first_timer()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step(3);
        HelmetBehavior head = car.HelmetBehaviour!;

        // The first timer ends at 0.5 s; the second starts at 0.25 s and would last until 1.25 s.
        // At 0.6 s HealthHit is already gone, because sources are held as a set and the first
        // timer to end removes the entry for both. Tutorial has no timer and stays until it is
        // released.
        head.ImmunityForTime(0.5f, HelmetImmunitySource.HealthHit);
        world.StepSeconds(0.25);
        head.ImmunityForTime(1f, HelmetImmunitySource.HealthHit);
        head.SetImmunity(true, HelmetImmunitySource.Tutorial);
        Assert.True(head.IsImmune());
        Assert.NotNull(head.immuneEffect);

        world.StepSeconds(0.35);
        Assert.Equal([HelmetImmunitySource.Tutorial], head.ImmunitySources);
        head.SetImmunity(false, HelmetImmunitySource.Tutorial);
        Assert.False(head.IsImmune());
        // The effect goes with the last source, so it has to follow IsImmune and not any one
        // timer.
        Assert.Null(head.immuneEffect);
    }

    [Fact]
    public void Grace_leaves_two_per_cent_once_and_the_next_killing_hit_ends_the_car()
    {
        using var world = new CarWorld();
        world.Settings.OneHitCars = false;
        world.Settings.UseGraceMechanicForPlayers = true;
        world.Settings.AfterHitImmunityDuration = 0.5f;
        // The damage set for player 2 is what player 1's car loses on a full hit: 100 - 60 leaves
        // 40.
        world.Scene.SetPlayerDamage(2, 60f);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        car.SetHealth(100f);
        world.Step(3);
        HelmetBehavior head = car.HelmetBehaviour!;

        head.TakeDamage(1f, false);
        Assert.Equal(40f, head.GetCurrentHealth());
        head.TakeDamage(1f, false);
        Assert.Equal(40f, head.GetCurrentHealth()); // absorbed by the after-hit immunity

        // 0.6 s outlasts the 0.5 s of after-hit immunity; without the wait the next hit would be
        // absorbed like the one before. This hit would take 40 down to -20, so grace steps in and
        // leaves 2, two per cent of 100.
        world.StepSeconds(0.6);
        head.TakeDamage(1f, false);
        Assert.True(head.IsGraceTriggered);
        Assert.Equal(2f, head.GetCurrentHealth(), 3);
        Assert.True(car.alive);

        // Grace has been spent, so once the immunity is over the same hit takes the last 2 points
        // and ends the car.
        world.StepSeconds(0.6);
        head.TakeDamage(1f, false);
        Assert.False(car.alive);
        Assert.Single(world.Scene.Hits);
        // The three entries are the first hit, the one caught by grace and the last; the absorbed
        // hit is not reported.
        Assert.Equal(3, world.Scene.Damaged.Count);
    }

    [Fact]
    public void With_endless_grace_a_players_health_may_fall_below_zero_and_the_car_lives_on()
    {
        using var world = new CarWorld();
        world.Settings.OneHitCars = false;
        world.Settings.EndlessGraceForPlayer = true;
        world.Settings.AfterHitImmunityDuration = 0.1f;
        world.Scene.SetPlayerDamage(2, 80f);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        car.SetHealth(100f);
        world.Step(3);

        car.HelmetBehaviour!.TakeDamage(1f, false);
        // The wait outlasts the 0.1 s immunity, so both hits count: 100 - 80 - 80 = -60. The value
        // is not held at zero, and the car stays alive below it.
        world.StepSeconds(0.2);
        car.HelmetBehaviour.TakeDamage(1f, false);

        Assert.Equal(-60f, car.HelmetBehaviour.GetCurrentHealth());
        Assert.True(car.alive);
        Assert.Empty(world.Scene.Hits);
    }

    [Fact]
    public void A_weak_hit_in_a_one_hit_match_only_tells_the_match()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step(3);

        // Just under the full strength of 1. The world is left on its own settings, under which
        // cars end on one hit, so strength alone keeps this one alive.
        car.HelmetBehaviour!.TakeDamage(0.99f, true);

        Assert.Single(world.Scene.Damaged);
        Assert.Empty(world.Scene.Hits);
        Assert.True(car.alive);
    }

    [Fact]
    public void Two_human_cars_do_not_hurt_each_other_without_player_friendly_fire()
    {
        using var world = new CarWorld();
        world.Settings.PlayerFriendlyFire = false;
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-80f, 16f));
        CarBehavior red = world.SpawnCar(3, 2, new Vector2(80f, 16f));
        world.Step(3);

        blue.HelmetBehaviour!.HandleCarDamage(red);
        Assert.True(blue.alive);

        // The same call on the same pair is repeated with only the setting changed, so the
        // difference in outcome comes from the setting.
        world.Settings.PlayerFriendlyFire = true;
        blue.HelmetBehaviour.HandleCarDamage(red);
        Assert.False(blue.alive);
    }

    [Fact]
    public void Maximum_health_changes_keep_the_current_health_within_it()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        HelmetBehavior head = car.HelmetBehaviour!;

        // The override sets the maximum, and setting the health to 100 afterwards does not lower
        // it.
        car.OverrideCarHealth(150f);
        car.SetHealth(100f);
        Assert.Equal(150f, car.GetCarMaxHealth());

        head.SetCurrentHealth(137.5f);
        // A change of zero leaves the maximum at 150 but still drops the fraction of the current
        // health, from 137.5 to 137.
        head.DecreaseMaxHealth(0f);
        Assert.Equal(137f, head.GetCurrentHealth());
        // The amounts are percentages of the present maximum, and a decrease is passed as a
        // negative number: 150 less 20% is 120, which also pulls the current health down from 137.
        // The later 50% raise gives 180 and leaves the car short of full health, hence damaged.
        head.DecreaseMaxHealth(-20f);
        Assert.Equal(120f, head.GetMaxHealth());
        Assert.Equal(120f, head.GetCurrentHealth());
        head.IncreaseMaxHealth(50f);
        Assert.Equal(180f, head.GetMaxHealth());
        Assert.True(head.IsDamaged());
    }

    // Only a full-strength hit shakes the screen.
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void A_hit_on_the_head_bursts_there_and_a_full_one_shakes_the_camera(float strength, bool shakes)
    {
        using var world = new CarWorld();
        world.Settings.OneHitCars = false;
        world.Scene.SetPlayerDamage(2, 10f);
        SceneObject cameraObject = world.World.CreateObject("Main Camera");
        cameraObject.Tag = Qv.Client.Match.BaseScene.MainCameraTag;
        var shake = cameraObject.AddComponent<Qv.Client.Match.CameraPerlinShake>();
        // The preset is found by its name, so it has to carry the one the car asks for.
        shake.ShakePresets.Add(new Qv.Client.Match.ShakePreset { name = CarBehavior.SharpShakePreset, strentgh = 4f, length = 0.5f });
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        car.SetHealth(100f);
        world.Step(3);

        car.HelmetBehaviour!.TakeDamage(strength, false);
        float furthest = 0f;
        for (int i = 0; i < 10; i++)
        {
            world.Step();
            // A shaking camera can pass through its rest position on any single frame, so the
            // largest offset of ten frames is what counts.
            furthest = MathF.Max(furthest, MathF.Abs(cameraObject.Transform.Position.Y));
        }

        Assert.Equal(shakes, furthest > 0.01f);
        Assert.Single(world.Scene.Damaged);
        // Every hit bursts on the head, and the burst goes after a while.
        Transform head = car.HelmetBehaviour.Transform;
        Assert.NotNull(head.Find("HelmetDamage"));
        world.StepSeconds(HelmetBehavior.HitEffectSeconds + 0.1);
        Assert.Null(head.Find("HelmetDamage"));
    }

    [Theory]
    [InlineData(GameMode.Classic, true, true)]
    [InlineData(GameMode.Classic, false, false)]
    [InlineData(GameMode.Battle, true, false)]
    public void In_a_classic_match_on_a_football_arena_heads_are_immune(GameMode mode, bool footballArena, bool immune)
    {
        using var world = new CarWorld();
        world.Settings.gameMode = mode;
        var arena = world.World.CreateObject("Arena").AddComponent<Qv.Client.Arena.Arena>();
        arena.isFootballArena = footballArena;
        world.Scene.Level = arena;
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step(2);

        // The Arena source is looked up by itself, so immunity held for some other reason cannot
        // make the case pass.
        Assert.Equal(immune, car.HelmetBehaviour!.ImmunitySources.Contains(HelmetImmunitySource.Arena));
    }
}

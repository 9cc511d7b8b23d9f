/*
 * Plays missions loaded from their shipped scripts, each in a world with its own seed, and checks
 * that the obstacles act before the mission is brought to its end. Obstacle looks a part up in the
 * loaded level and throws when it is absent, so each lookup also proves that the mission placed
 * it. Kills and collected items are reported straight to the scene instead of being driven for,
 * which keeps the outcome independent of steering. Waits are written as 60 frames times a number
 * of seconds.
 */
using System.Numerics;
using Qv.Client.Arena.Movers;
using Qv.Client.Bosses.Kit;
using Qv.Client.Bosses.Special;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>
/// The later road-trip missions as the content ships them: each starts with its obstacles, the
/// obstacles do their part, and the player wins it the way the mission asks.
/// </summary>
public sealed class SagaKitMissionTests
{
    static List<T> All<T>(SceneObject root) where T : Component
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found);
        return found;
    }

    /// <summary>
    /// Matches the start of the name, so a longer object name is found too. "BouncingWater" would
    /// also match "BouncingWaterLow"; where a level holds both, pass the longer name.
    /// </summary>
    static SceneObject Obstacle(SagaMissionScene scene, string name) =>
        All<SagaObstacleBehaviour>(scene.Level!.Object).Select(o => o.Object).FirstOrDefault(o => o.Name.StartsWith(name, StringComparison.Ordinal))
        ?? throw new InvalidOperationException("no " + name + " in the arena");

    /// <summary>
    /// Stops as soon as the mission leaves Running, so asking for more kills than the goal needs
    /// does no harm. Callers check PlayerWon themselves, since a lost mission ends the loop as
    /// well.
    /// </summary>
    internal static void KillEnemies(ClassicWorld world, SagaMissionScene scene, int kills)
    {
        for (int k = 0; k < kills && scene.State == SagaMissionState.Running; k++)
        {
            // Enemies may still be on their way in, so each round waits for a living car of player
            // 2 before picking one.
            world.WaitUntil(() => scene.cars.Any(c => c.Player == 2 && c.alive && !c.IsDestroyed), 60 * 15, "an enemy");
            CarBehavior enemy = scene.cars.First(c => c.Player == 2 && c.alive && !c.IsDestroyed);
            // Reports a helmet hit to the scene directly, so no collision has to be staged.
            scene.HelmetHit(enemy.Player, enemy.AIControlled, enemy.HelmetBehaviour!.Object);
            world.Host.StepFrames(2);
        }
    }

    [Fact]
    public void The_saw_dance_has_saws_gliding_round_and_saws_dropping_on_chains_and_is_won_by_five_kills()
    {
        using var world = new ClassicWorld(seed: 181);
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_saws_1");
        SceneObject floating = Obstacle(scene, "FloatingSawBlades");
        SceneObject chains = Obstacle(scene, "SawBladesWithChains");
        AnimationObjectRelocater glide = floating.GetComponentInChildren<AnimationObjectRelocater>()!;
        SagaObstacleMovement drop = chains.GetComponentInChildren<SagaObstacleMovement>()!;
        Vector2 start = glide.Transform.Position;
        world.Host.StepFrames(60 * 3);

        Assert.NotEqual(start, glide.Transform.Position);
        Assert.NotEqual(0, glide.CurrentPosition);
        Assert.True(drop.Arrived, "the chained saw never dropped onto its place");
        // Arrival alone is a flag; the part must also stand exactly on its target.
        Assert.Equal(drop._target!.Transform.Position, drop._item!.Transform.Position);
        // The controller holds every floating saw at its one speed, whatever sign each drew.
        Assert.All(All<Torquetor>(floating), t => Assert.Equal(420f, t.angularVelocity));
        // Gliding is not enough for a saw to be a hazard: it must also carry the tag that
        // HelmetBehavior names for killers.
        Assert.Equal(HelmetBehavior.KillerTag, glide.Object.Tag);

        KillEnemies(world, scene, 5);
        Assert.True(scene.PlayerWon);
    }

    [Fact]
    public void High_tide_draws_a_moving_water_surface_and_is_won_by_lasting_its_time()
    {
        using var world = new ClassicWorld(seed: 182);
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_water_1");
        SagaWaterSurface water = Obstacle(scene, "BouncingWater").GetComponent<SagaWaterSurface>()!;
        LineRenderer surface = water._lineRenderer!;
        world.Host.StepFrames(2);
        // The shipped surface has 24 points where the bare component in SagaKitComponentTests has
        // 20, so this number follows the content.
        Assert.Equal(24, surface.Points.Count);
        Vector2 before = surface.Points[5];
        world.Host.StepFrames(30);
        Assert.NotEqual(before, surface.Points[5]);

        // Waits for any end of the mission, not for a win, so a player car that dies early shows
        // up as a failed PlayerWon and not as a long wait.
        world.WaitUntil(() => scene.State != SagaMissionState.Running, 60 * 50, "the mission's end");
        Assert.True(scene.PlayerWon);
    }

    [Fact]
    public void Festival_night_keeps_one_dressing_with_its_fireworks_and_its_fuse_starts_the_sudden_deaths()
    {
        using var world = new ClassicWorld(seed: 183);
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_festival_1");
        SceneObject festival = Obstacle(scene, "FestivalVisuals");
        world.Host.StepFrames(2);
        // One dressing drawn; the other two are gone.
        Assert.Single(All<fireworkTurret>(festival));
        fireworkTurret launcher = festival.GetComponentInChildren<fireworkTurret>()!;
        world.WaitUntil(() => launcher.Rockets.Any(r => r.ActiveSelf), 60 * 6, "a firework");

        SagaTriggerSuddenDeath fuse = Obstacle(scene, "FullLevelDamageFlames").GetComponentInChildren<SagaTriggerSuddenDeath>()!;
        world.Host.StepFrames(60 * 2);
        CarBehavior player = scene.PlayerCar!;
        // Moves the rigid body itself onto the fuse, so the physics sets off the trigger and the
        // test does not call it.
        player.Body!.Object.GetComponent<RigidBody>()!.Teleport(fuse.Transform.Position, 0f);
        world.WaitUntil(() => fuse.UsedUp, 60 * 2, "the car in the fuse");

        // Five reports of Collect progress meet this mission's goal without driving to the
        // pick-ups.
        for (int c = 0; c < 5; c++)
            scene.HandleMissionProgress(SagaMissionWinCondition.Collect);
        Assert.True(scene.PlayerWon);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_countdown_ends_every_car_when_it_runs_out_unless_the_four_kills_came_first(bool killFast)
    {
        using var world = new ClassicWorld(seed: 184);
        // Without enemies the four kills cannot come, so the countdown runs out.
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_blast_1", i => i.EnemyAmount = killFast ? i.EnemyAmount : 0);
        FullScreenExplosion blast = Obstacle(scene, "BossFullScreenExplosion").GetComponent<FullScreenExplosion>()!;
        Assert.NotNull(Obstacle(scene, "BouncingWaterLow").GetComponent<SagaWaterSurface>());
        if (killFast)
        {
            // Four kills meet the goal, and the blast count must still be zero: the win came
            // before the countdown ran out.
            KillEnemies(world, scene, 4);
            Assert.True(scene.PlayerWon);
            Assert.Equal(0, blast.Blasts);
            return;
        }
        // Also ends when the mission does, so the checks below decide whether a blast was the
        // cause.
        world.WaitUntil(() => blast.Blasts > 0 || scene.State != SagaMissionState.Running, 60 * 45, "the blast");
        // Gives the blast time to reach the cars, and would reveal a second one: the count must
        // stay at exactly 1.
        world.Host.StepFrames(10);
        Assert.Equal(1, blast.Blasts);
        Assert.False(scene.PlayerCar!.alive);
        Assert.False(scene.PlayerWon);
    }

    // The saga Vorariz carries a power core on its back: a car that rams it hits the boss's head.
    [Fact]
    public void Ramming_the_saga_vorariz_power_core_counts_as_a_hit_on_its_head()
    {
        using var world = new ClassicWorld(seed: 185);
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_boss_vorariz");
        world.WaitUntil(() => scene.GetBossCar() != null, 60 * 5, "the boss car");
        CarBehavior boss = scene.GetBossCar()!;
        SagaBossCarWeakPoint core = boss.Object.GetComponentInChildren<SagaBossCarWeakPoint>()!;
        Assert.Same(boss.HelmetBehaviour, core._helmet);
        // A hit during the boss's immunity would not lower its hit points, so the starting count
        // is read only after this wait.
        world.WaitUntil(() => !boss.HelmetBehaviour!.IsImmune(), 60 * 8, "the boss to be hittable");
        int before = boss.HelmetBehaviour!.SagaHitPoints();
        // The contact the physics reports when the player's car rams the core (its constructor is the engine's own).
        Collider coreCollider = core.Object.GetComponent<Collider>()!;
        Collider ram = scene.PlayerCar!.Body!.Object.GetComponent<Collider>()!;
        // Reflection takes the first non-public constructor, and the arguments must follow its
        // parameter order. A change to that constructor shows only when the test runs, not when it
        // compiles.
        var contact = (Collision)typeof(Collision).GetConstructors(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)[0]
            .Invoke([coreCollider, ram, new Vector2(-300f, 0f), 1, default(ContactPoint), default(ContactPoint)]);

        core.OnCollisionEnter(contact);
        world.Host.StepFrames(2);


        Assert.Equal(before - 1, boss.HelmetBehaviour!.SagaHitPoints());
        // OnCollisionEnter belongs to solid contacts, so the core's collider must not be a
        // trigger, or a real ram would not arrive by this route.
        Assert.False(coreCollider.IsTrigger);
    }
}

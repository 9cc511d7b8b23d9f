/*
 * Tests a saga mission's rising liquid, from the mission's settings to what happens to a car that
 * touches it. Load builds a mission with the chosen liquid, and RisingLiquid picks out the one
 * hazard that it creates. Contacts are simulated by passing the liquid's collider to the driver's
 * head, or the car's collider to the damping component, so no test waits for the level to rise.
 * The last test loads a shipped mission script and checks where its lava waits and how high it
 * climbs.
 */
using System.Numerics;
using Qv.Client.Arena;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Saga;

/// <summary>A saga mission's rising liquid as a player meets it: water hurts and pulls back, oil and lava end the car.</summary>
public sealed class SagaDeadlyWaterTests
{
    /// <summary>
    /// The 99 kills keep the mission from being won during a test. The player is loaded without a
    /// shield, so that the liquid can reach the driver.
    /// </summary>
    static SagaMissionScene Load(ClassicWorld world, SagaWaterType liquid) =>
        SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 99, info =>
        {
            info.SuddenDeathEnabled = true;
            // Retracting after a hit is what makes harmless liquids sink back once the driver is
            // hurt, which the first test checks.
            info.SuddenDeathRetract = SagaMissionInfo.SuddenDeathRetractMethod.AfterHit;
            (info.WaterType, info.WaterHeightOffset, info.WaterMaxHeightOffset) = (liquid, 172f, 100f);
        }), shieldPlayer: false);

    /// <summary>
    /// Fails unless the scene holds exactly one such hazard, so a test cannot pick the wrong one by
    /// accident.
    /// </summary>
    static SagaSuddenDeathWater RisingLiquid(SagaMissionScene scene) => Assert.Single(scene.SagaSuddenDeaths.OfType<SagaSuddenDeathWater>());

    // The same car, its head dipped into the same mission's liquid: only the kind of liquid differs.
    [Theory]
    [InlineData(SagaWaterType.Water, SagaSuddenDeathType.RisingWater, true)]
    [InlineData(SagaWaterType.Acid, SagaSuddenDeathType.RisingWater, true)]
    [InlineData(SagaWaterType.Oil, SagaSuddenDeathType.RisingDeadlyWater, false)]
    [InlineData(SagaWaterType.Lava, SagaSuddenDeathType.RisingDeadlyWater, false)]
    public void A_head_in_water_takes_a_hit_and_the_water_pulls_back_but_deadly_water_ends_the_car(SagaWaterType liquid, SagaSuddenDeathType kind, bool survives)
    {
        using var world = new ClassicWorld(seed: 41);
        SagaMissionScene scene = Load(world, liquid);
        // Water and acid must arrive as the harmless kind and oil and lava as the deadly one.
        // Single also fails if the level holds both kinds or neither.
        Assert.Equal(kind, scene.Level!.SagaSuddenDeaths.Single(s => s.Type is SagaSuddenDeathType.RisingWater or SagaSuddenDeathType.RisingDeadlyWater).Type);
        SagaSuddenDeathWater water = RisingLiquid(scene);
        // Started by hand, so the retreat can be seen as a change from the active state.
        water.Activate();
        Assert.Equal(SagaSuddenDeath.State.Active, water.SuddenDeathState);
        CarBehavior player = scene.PlayerCar!;
        HelmetBehavior head = player.HelmetBehaviour!;
        float health = head.GetCurrentHealth();
        Assert.True(health > 0f);

        // The head is told of the touch directly, so it does not matter how high the liquid
        // stands.
        head.SimulateTriggerCollision(water._waterObject!.GetComponent<Collider>()!);
        world.Host.StepFrame();

        Assert.Equal(survives, player.alive);
        if (survives)
        {
            // One hit, and the liquid sinks away from the driver.
            Assert.InRange(head.GetCurrentHealth(), 0.01f, health - 0.01f);
            Assert.Equal(SagaSuddenDeath.State.Retracting, water.SuddenDeathState);
        }
    }

    /// <summary>
    /// Immunity is switched on before the contact, and the car must still end: touching a deadly
    /// liquid goes past the driver's health protection.
    /// </summary>
    [Fact]
    public void Deadly_water_ends_a_car_whose_driver_is_immune()
    {
        using var world = new ClassicWorld(seed: 42);
        SagaMissionScene scene = Load(world, SagaWaterType.Lava);
        CarBehavior player = scene.PlayerCar!;
        player.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);

        player.HelmetBehaviour.SimulateTriggerCollision(RisingLiquid(scene)._waterObject!.GetComponent<Collider>()!);
        world.Host.StepFrame();

        Assert.False(player.alive);
    }

    // A car sinking into any saga liquid is slowed, as in the arenas' own water.
    [Theory]
    [InlineData(SagaWaterType.Water)]
    [InlineData(SagaWaterType.Lava)]
    public void A_body_in_a_saga_liquid_is_damped_every_physics_step(SagaWaterType liquid)
    {
        using var world = new ClassicWorld(seed: 43);
        SagaMissionScene scene = Load(world, liquid);
        var dampers = new List<Water>();
        RisingLiquid(scene)._waterObject!.GetComponents(dampers);
        // Exactly one damping component may sit on the liquid, as a second would slow a body twice
        // per step.
        Water damping = Assert.Single(dampers);
        Collider body = scene.PlayerCar!.Body!.GetComponent<Collider>()!;
        RigidBody rigid = body.Object.GetComponent<RigidBody>()!;
        rigid.Velocity = new Vector2(40f, -60f);

        damping.OnTriggerStay(body);

        // One call keeps nine tenths of the velocity: 40 becomes 36 and -60 becomes -54. No frame
        // is stepped, so gravity cannot blur the exact comparison.
        Assert.Equal(new Vector2(36f, -54f), rigid.Velocity);
    }

    // The hazard arena's own sudden deaths bring lava in after the spikes and saws, at the cars' wheels.
    [Fact]
    public void The_hazard_mission_raises_deadly_lava_over_its_arenas_floor()
    {
        GlobalOptions.Install();
        // Reads the shipped configuration, so the numbers checked below depend on the game's own
        // data and change with it.
        SharedGameConfig config = Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(
            Qv.Shared.Config.Archive.ConfigArchive.FromFile(Qv.Client.App.OnlineManager.DefaultShippedConfigPath));
        var scripted = new SagaMissionInfo();
        MissionScriptReader.SetValues(scripted, "saga_hazards_1", config.MissionData);

        using var world = new ClassicWorld(seed: 44);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, scripted);

        SagaSuddenDeathSetting lava = Assert.Single(scene.Level!.SagaSuddenDeaths, s => s.Type == SagaSuddenDeathType.RisingDeadlyWater);
        Assert.Equal(25f, lava.Delay);
        SagaSuddenDeathWater water = RisingLiquid(scene);
        Assert.Equal("LavaLook", water._controller!.SagaWaterEffects!.Object.Name);
        Assert.Equal(HelmetBehavior.SuperKillerTag, water._waterObject!.Tag);
        // The height of the car's body serves as the measure for the floor.
        float floor = scene.PlayerCar!.Body!.Transform.Position.Y;
        // With the car at -50, the lava must top out between -90 and -50, where it reaches the
        // wheels, and must wait below -90 until then.
        Assert.InRange(water.MaxHeight, floor - 40f, floor);
        Assert.True(water.DefaultHeight < floor - 40f, $"the lava waits at {water.DefaultHeight}, in sight of a car at {floor}");
    }
}

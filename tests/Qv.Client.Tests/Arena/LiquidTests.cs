/*
 * Checks when bodies falling into a liquid make it splash and, separately, that a piece can leave
 * a match by game mode. Pool builds a trigger area with a controller and a splash look, plus a box
 * tagged as a car body that is already falling towards it; DropIn lifts such a box back up for
 * another fall. The tests step the world and read the controller's Splashes count, which depends
 * on falling speed, on the time since the body's last splash and on the liquid having a look.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Liquids;
using Qv.Client.Arena.Movers;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

public sealed class LiquidTests
{
    /// <summary>
    /// The box starts at y 30, above the pool at the origin, so that it enters the trigger from
    /// outside.
    /// </summary>
    static (WaterEffectController Controller, RigidBody Body) Pool(CarWorld world, float fallSpeed)
    {
        SceneObject pool = world.World.CreateObject("Pool");
        BoxCollider area = pool.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector2(100f, 20f);
        WaterEffectController controller = pool.AddComponent<WaterEffectController>();
        SagaWaterEffects effects = world.World.CreateObject("Look", pool.Transform).AddComponent<SagaWaterEffects>();
        (effects._bigSplash, effects._smallSplash) = (ParticleEffectID.StoneImpactSmoke, ParticleEffectID.SnowImpactDust);
        controller.SagaWaterEffects = effects;
        RigidBody body = world.AddLooseBox("Car", new Vector2(0f, 30f));
        body.Object.Tag = CarBehavior.BodyTag;
        body.Velocity = new Vector2(0f, -fallSpeed);
        return (controller, body);
    }

    // Exactly the threshold is not above it: 100 gives the small splash, 20 none at all.
    [Theory]
    [InlineData(100f, 1)]
    [InlineData(20f, 0)]
    public void A_body_falling_in_splashes_by_its_speed(float speed, int splashes)
    {
        using var world = new CarWorld(withFloor: false);
        (WaterEffectController controller, _) = Pool(world, speed);
        world.StepSeconds(0.5);
        Assert.Equal(splashes, controller.Splashes);
    }

    [Fact]
    public void A_body_bouncing_in_twice_within_half_a_second_splashes_once()
    {
        using var world = new CarWorld(withFloor: false);
        (WaterEffectController controller, RigidBody body) = Pool(world, 200f);
        // At 200 units a second, 0.15 seconds cover 30 units, from y 30 down into the pool. The
        // second fall thus ends 0.3 seconds after the start, within the half second.
        world.StepSeconds(0.15);
        Assert.Equal(1, controller.Splashes);
        DropIn(body);
        world.StepSeconds(0.15);
        Assert.Equal(1, controller.Splashes);
        // Once the first splash is more than half a second old, the body splashes again.
        world.StepSeconds(0.5);
        // The first splash came within the first 0.15 seconds and 0.8 have now passed, so at least
        // 0.65 lie between them.
        DropIn(body);
        world.StepSeconds(0.15);
        Assert.Equal(2, controller.Splashes);
    }

    // The shipped rising water gets its splashes from the look of the liquid it is given; a liquid
    // without a look of its own leaves it without splashes.
    [Theory]
    [InlineData(SagaWaterType.Water, 1)]
    [InlineData(SagaWaterType.None, 0)]
    public void The_shipped_rising_water_splashes_with_the_look_of_its_liquid(SagaWaterType liquid, int splashes)
    {
        using var world = new CarWorld(withFloor: false);
        ObjectTemplate template = world.Registry.GetSagaSuddenDeathInfo(SagaSuddenDeathType.RisingWater)!.SuddenDeathPrefab(world.Assets)!;
        SagaSuddenDeathWater water = TemplateLoader.Instantiate(template, world.World, new Vector2(0f, -50f), 0f).GetComponent<SagaSuddenDeathWater>()!;
        water.SetWater(-50f, liquid, 0f);
        WaterEffectController controller = water._controller!;
        // The pattern is also false when there is no look at all, so the None case passes without
        // one.
        Assert.Equal(liquid == SagaWaterType.Water, controller.SagaWaterEffects is { BigSplash: ParticleEffectID.WaterSplashBig });
        RigidBody body = world.AddLooseBox("Car", new Vector2(0f, -30f));
        body.Object.Tag = CarBehavior.BodyTag;
        body.Velocity = new Vector2(0f, -200f);
        world.StepSeconds(0.5);
        Assert.Equal(splashes, controller.Splashes);
    }

    static void DropIn(RigidBody body)
    {
        // Teleporting puts the box above the trigger again, so that the next fall counts as a new
        // entry, and the speed is set anew to make each fall alike.
        body.Teleport(new Vector2(0f, 30f), 0f);
        body.Velocity = new Vector2(0f, -200f);
    }

    [Theory]
    [InlineData(GameMode.Football, false)]
    [InlineData(GameMode.Classic, true)]
    public void A_piece_disabled_in_football_leaves_only_football_matches(GameMode mode, bool stays)
    {
        using var world = new CarWorld(withFloor: false);
        world.Settings.gameMode = mode;
        SceneObject piece = world.World.CreateObject("Goalpost");
        piece.AddComponent<DisableInMode>().disabledInGamesModes = [GameMode.Football];
        // The mode list is set only after the component was added, so the piece is switched off
        // and on to be enabled again with the list in place.
        piece.SetActive(false);
        piece.SetActive(true);
        world.Step();
        Assert.Equal(stays, piece.ActiveSelf);
    }
}

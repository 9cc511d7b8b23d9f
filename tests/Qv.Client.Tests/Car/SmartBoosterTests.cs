/*
 * Checks trigger boosters from both ends: what a tyre reports while inside overlapping boosters,
 * and how far the car is really pushed. Booster builds each trigger, and both tests use a world
 * without a floor, so sideways speed comes from the booster and not from tyre grip. Boosters are
 * placed before the car spawns, and the world must be stepped before contacts or speed can be
 * read.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>Smart boosters: triggers that push a car driven their way with their own power.</summary>
public sealed class SmartBoosterTests
{
    static BoosterBehaviour Booster(CarWorld world, BoosterBehaviour.DirectionEnum direction, float power)
    {
        SceneObject booster = world.World.CreateObject("SmartBooster");
        booster.Tag = BoosterBehaviour.ControllerTag;
        BoxCollider area = booster.AddComponent<BoxCollider>();
        // The area dwarfs the distance a car covers in these short runs, so the car stays inside
        // it throughout.
        area.Size = new Vector2(4000f, 4000f);
        area.IsTrigger = true;
        BoosterBehaviour behaviour = booster.AddComponent<BoosterBehaviour>();
        behaviour.direction = direction;
        behaviour.power = power;
        return behaviour;
    }

    [Fact]
    public void A_tyre_inside_boosters_reports_their_directions_and_the_strongest_power()
    {
        using var world = new CarWorld(withFloor: false);
        // Both boosters cover left, where 300 beats 120 and the powers are not summed to 420; only
        // the second covers right, leaving 120.
        Booster(world, BoosterBehaviour.DirectionEnum.Left, 300f);
        Booster(world, BoosterBehaviour.DirectionEnum.Both, 120f);
        CarBehavior car = world.SpawnCar(19, 1, Vector2.Zero);
        world.StepSeconds(0.1);

        TyreBehaviour tyre = car.TyreBehaviours()[0];
        Assert.True(tyre.IsBoosted());
        Assert.True(tyre.IsBoostedToDirection("left"));
        Assert.True(tyre.IsBoostedToDirection("right"));
        Assert.Equal(300f, tyre.GetBoostPower("left"));
        Assert.Equal(120f, tyre.GetBoostPower("right"));
    }

    /// <summary>
    /// Positive control means driving left, so 1 matches the booster and -1 opposes it. An expected
    /// sign of 0 selects the check for almost no sideways speed.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 0f)]
    public void A_left_smart_booster_pushes_only_a_car_driven_left(float control, float expectedSign)
    {
        using var world = new CarWorld(withFloor: false);
        Booster(world, BoosterBehaviour.DirectionEnum.Left, 200f);
        CarBehavior pushed = world.SpawnCar(19, 1, Vector2.Zero);
        pushed.setController(new SetControl { Value = control });

        // Power acts as acceleration: 200 over 0.5 seconds gives a speed of about 100 to the left,
        // accepted between -115 and -85.
        world.StepSeconds(0.5);

        // Tyres spinning in the air do not move the car; only the booster does.
        if (expectedSign == 0f)
            Assert.InRange(pushed.Body!.Velocity.X, -5f, 5f);
        else
            Assert.InRange(pushed.Body!.Velocity.X, -200f * 0.5f * 1.15f, -200f * 0.5f * 0.85f);
    }
}

using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>Jump, push-down, dash and booster areas: the forces the match and arena hand a car.</summary>
public sealed class MotionCommandTests
{
    // A force of f per unit of mass held for one physics step changes the speed by f x 0.02.
    [Fact]
    public void Jump_throws_the_car_up_unless_it_is_in_full_air_and_a_push_down_always_presses_it()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        car.setController(new SetControl());
        world.StepSeconds(0.5);

        car.Jump();
        world.Step(2);
        Assert.InRange(car.Body!.Velocity.Y, 60f, 110f);

        world.StepSeconds(0.5);
        Assert.Equal(1f, car.GroundAirRatio);
        float falling = car.Body.Velocity.Y;
        car.Jump();
        world.Step(2);
        Assert.True(car.Body.Velocity.Y < falling, "a car in full air does not jump");

        float before = car.Body.Velocity.Y;
        car.PushCarDown();
        world.Step(2);
        // The push, and two frames' worth of gravity at most.
        Assert.InRange(car.Body.Velocity.Y - before, -80f - 150f * 0.04f - 2f, -78f);
    }

    [Fact]
    public void A_dash_bursts_forward_weightless_for_a_moment_and_waits_two_seconds_for_the_next()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        car.setController(new SetControl());
        world.StepSeconds(0.5);

        car.Dash();
        world.Step();
        // Player 1 without input dashes the way the car faces.
        Assert.All(car.AllConnectedRigids(), r => Assert.Equal(0f, r.GravityScale));
        Assert.InRange(car.Body!.Velocity.X, 300f, 420f);

        world.StepSeconds(0.3);
        Assert.All(car.AllConnectedRigids(), r => Assert.Equal(1f, r.GravityScale));
        Assert.InRange(car.Body.Velocity.X, 0f, 120f);

        world.StepSeconds(1.2);
        car.Dash();
        world.Step();
        Assert.Equal(1f, car.Body.GravityScale);

        world.StepSeconds(0.6);
        car.Dash();
        world.Step();
        Assert.Equal(0f, car.Body.GravityScale);
    }

    // A left booster pushes a car driven toward negative x with 333 per unit of the whole car's mass.
    [Fact]
    public void A_booster_area_pushes_a_car_driven_its_way()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject booster = world.World.CreateObject("Booster");
        booster.Layer = GameLayers.BoosterLeft;
        BoxCollider area = booster.AddComponent<BoxCollider>();
        area.Size = new Vector2(4000f, 4000f);
        area.IsTrigger = true;
        CarBehavior pushed = world.SpawnCar(19, 1, new Vector2(0f, 0f));
        var control = new SetControl { Value = -1f };
        pushed.setController(control);
        world.StepSeconds(0.3);
        Assert.InRange(pushed.Body!.Velocity.X, -5f, 5f);

        control.Value = 1f;
        world.StepSeconds(0.5);
        Assert.InRange(pushed.Body.Velocity.X, -333f * 0.5f * 1.15f, -333f * 0.5f * 0.85f);
    }
}

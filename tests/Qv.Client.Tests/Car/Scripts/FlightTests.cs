/*
 * Covers the ways a car flies, by its own jet or by an arena that grants flight, and the ram that
 * flings what it hits. The jet is followed through its states by stepping to either side of each
 * change, while the arena reacts to the scene's car-added event, which the tests raise by hand
 * after spawning. Gravity scale and velocity show whether the state also reaches the physics.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using ArenaCarFlight = Qv.Client.Arena.ArenaCarFlight;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class FlightTests
{
    [Fact]
    public void A_jet_flies_six_seconds_then_recharges_three_before_forward_starts_it_again()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        FlyingBehaviour jet = car.Object.AddComponent<FlyingBehaviour>();
        jet._carScript = car;
        jet._forceTargetBody = car.Body;
        // With no thrust the car stays near the ground, so the test times the states without the
        // car flying away.
        jet._force = 0f;
        world.Step();

        world.Keys.Press(Key.D);
        world.Step(2);
        Assert.Equal(FlyingBehaviour.State.Flying, jet.CurrentState);
        Assert.True(car.IsFlying);
        // The checks fall just before and just after six seconds of flight. The recharge is
        // bracketed the same way, at about 2.9 and 3.2 s, with the key held throughout.
        world.StepSeconds(5.8);
        Assert.Equal(FlyingBehaviour.State.Flying, jet.CurrentState);
        world.StepSeconds(0.3);
        Assert.Equal(FlyingBehaviour.State.Recharging, jet.CurrentState);
        Assert.False(car.IsFlying);
        Assert.Equal(1f, car.Body!.GravityScale);

        // Still pressing forward: the jet waits out its recharge, then starts again.
        world.StepSeconds(2.8);
        Assert.Equal(FlyingBehaviour.State.Recharging, jet.CurrentState);
        world.StepSeconds(0.3);
        Assert.Equal(FlyingBehaviour.State.Flying, jet.CurrentState);
    }

    [Fact]
    public void An_arena_with_flight_makes_flyers_of_cars_with_its_trait_and_a_level_car_rises()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject arena = world.World.CreateObject("Arena");
        arena.AddComponent<ArenaCarFlight>()._trait = CarTraits.Lightweight;
        CarBehavior light = world.SpawnCar(19, 1, new Vector2(0f, 0f));
        CarBehavior heavy = world.SpawnCar(5, 2, new Vector2(150f, 0f));
        world.Scene.RaiseCarAdded(light);
        world.Scene.RaiseCarAdded(heavy);
        // Announcing the same car again must not give it a second flyer, which would take away its
        // gravity twice.
        world.Scene.RaiseCarAdded(light);

        var flyers = new List<CarFlyer>();
        light.Object.GetComponents(flyers);
        CarFlyer flyer = Assert.Single(flyers);
        Assert.Null(heavy.GetComponent<CarFlyer>());
        // Once the car counts as airborne, a level car loses twice its gravity: scale 1 - 2 = -1, and it rises.
        world.StepSeconds(0.6);
        Assert.InRange(flyer.UpwardsGravity, 1.9f, 2f);
        Assert.All(light.AllRigids, rigid => Assert.InRange(rigid.GravityScale, -1f, -0.9f));
        float start = light.Body!.Position.Y;
        world.StepSeconds(0.5);
        Assert.True(light.Body.Position.Y > start);

        arena.Destroy();
        world.Step();
        // The same model as the first car, so it has the trait; only the destroyed arena explains
        // why it gets no flyer.
        CarBehavior later = world.SpawnCar(19, 1, new Vector2(-150f, 0f));
        world.Scene.RaiseCarAdded(later);
        Assert.Null(later.GetComponent<CarFlyer>());
    }

    /// <summary>
    /// The two speeds lie on either side of the ram's threshold, so the same collision is once a
    /// plain push and once a fling.
    /// </summary>
    [Theory]
    [InlineData(45f, false)]
    [InlineData(80f, true)]
    public void A_ram_needs_the_speed_of_its_threshold_before_the_hit(float speed, bool flings)
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 0f));
        world.Step();
        foreach (RigidBody rigid in car.AllRigids)
            rigid.GravityScale = 0f;
        car.AddSuperCollider(false);
        SceneObject target = world.World.CreateObject("Target");
        target.Transform.Position = new Vector2(60f, 0f);
        RigidBody body = target.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        target.AddComponent<BoxCollider>().Size = new Vector2(10f, 30f);
        world.Step(2);

        // The target's near face is 55 units from the car's centre. At 45 the car covers 45 units
        // in the second stepped below, and its own front has to reach the rest.
        foreach (RigidBody rigid in car.AllRigids)
            rigid.Velocity = new Vector2(speed, 0f);
        world.StepSeconds(1.0);

        // Flung at the ram's power (125), well above what a plain push gives.
        Assert.Equal(flings, body.Velocity.Length() > 110f);
    }
}

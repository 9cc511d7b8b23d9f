/*
 * Flies hand-built missiles in a seeded, started match and checks their direction, their launch
 * delay and their end when the car is dead. A helper makes a free-standing missile high above the
 * arena and leaves it switched off; activating its object begins a flight, and deactivating it
 * readies the missile for another. The mirrored case builds its own missile instead, because there
 * the missile must be a child of the red car.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Tests.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Gadgets;

/// <summary>Missiles on cars: their direction on the red side, their launch times, and the end of a dead car's missile.</summary>
public sealed class CarMissileTests
{
    static CarMissile Missile(MatchWorld world, CarBehavior car, bool explodes)
    {
        SceneObject holder = world.World.CreateObject("Missile");
        holder.Transform.Position = new Vector2(0f, 1500f);
        // Switched off before the missile component is added, so no flight can begin until the
        // fields below are set and a test activates the object.
        holder.SetActive(false);
        RigidBody body = holder.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        holder.AddComponent<CircleCollider>().Radius = 2f;
        CarMissile missile = holder.AddComponent<CarMissile>();
        missile._car = car;
        missile._activationDelay = 1f;
        missile._anticipationTime = 0.5f;
        missile._flightTime = 3f;
        missile._explodes = explodes;
        missile._explosionRadius = 40f;
        missile._explosionForce = 100f;
        return missile;
    }

    [Fact]
    public void A_red_missile_flies_backwards_and_is_turned_round_only_once()
    {
        GameRandom.InitState(4);
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        red.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        CarMissile missile = Missile(world, red, explodes: false);

        missile.Object.SetActive(true);
        // The drawn delay of 0.5 to 1.5 s plus 0.5 s of anticipation gives 1 to 2 s, so a check at
        // 1.8 s leans on the seed set above.
        world.StepSeconds(1.8);
        Assert.True(missile.IsActive);
        Assert.Equal(-1000f, missile._propulsion);
        Assert.True(missile.GetComponent<RigidBody>()!.Velocity.X < 0f);

        // A second activation of the same missile: if the sign were flipped on each one,
        // propulsion would read 1000 here instead of -1000.
        missile.Object.SetActive(false);
        missile.Object.SetActive(true);
        world.StepSeconds(1.8);
        Assert.Equal(-1000f, missile._propulsion);
        Assert.Equal(-2000f, missile._impulseStartingForce);
    }

    [Fact]
    public void Each_flight_draws_its_launch_time_afresh_from_the_template()
    {
        GameRandom.InitState(4);
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarMissile missile = Missile(world, world.Scene.cars.Single(c => c.Player == 1), explodes: false);

        // Reusing one missile matters: if each draw started from the previous result instead of
        // the 1 s template, the delays could drift out of the range of 0.5 to 1.5 s.
        for (int i = 0; i < 20; i++)
        {
            missile.Object.SetActive(true);
            Assert.InRange(missile.ActivationDelay, 0.5f, 1.5f);
            missile.Object.SetActive(false);
        }
    }

    [Fact]
    public void The_missile_of_a_dead_car_goes_away_without_a_blast()
    {
        GameRandom.InitState(4);
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
        CarMissile missile = Missile(world, blue, explodes: true);
        missile.Object.SetActive(true);
        // Marked dead only after the activation, so the missile is already under way when its car
        // is lost.
        blue.alive = false;

        world.StepSeconds(5);

        Assert.False(missile.Object.ActiveSelf);
    }
}

/// <summary>A missile on the mirrored red car itself flies the red car's way.</summary>
public sealed class MirroredMissileTests
{
    [Fact]
    public void A_missile_on_the_mirrored_red_car_flies_toward_negative_x()
    {
        GameRandom.InitState(4);
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        red.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        Assert.True(red.Transform.IsMirrored);
        SceneObject holder = world.World.CreateObject("Missile", red.Transform);
        // Set as a world position after parenting, which puts the missile 300 units above the body
        // whatever the car's mirroring does to local coordinates.
        holder.Transform.Position = red.Body!.Position + new Vector2(0f, 300f);
        holder.SetActive(false);
        holder.AddComponent<RigidBody>().GravityScale = 0f;
        holder.AddComponent<CircleCollider>().Radius = 2f;
        CarMissile missile = holder.AddComponent<CarMissile>();
        missile._car = red;
        missile._activationDelay = 1f;
        missile._anticipationTime = 0.5f;
        missile._flightTime = 3f;

        holder.SetActive(true);
        // Longer than the latest start of 1.5 + 0.5 = 2 s, so this check holds for any delay in
        // the range.
        world.StepSeconds(2.2);

        Assert.True(missile.IsActive);
        Assert.True(holder.GetComponent<RigidBody>()!.Velocity.X < 0f);
    }
}

/*
 * Puts three car extras on real cars in headless worlds and reads the outcome from the components
 * they change: the head's health for a healing buff, the force of the propeller, and the weld,
 * velocity and active state of the missile. The buff test takes its car from a running match,
 * while the others spawn one in a bare CarWorld. Timed effects are watched by stepping the world,
 * so the order of trigger, step and assert matters.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.Scripts;
using Qv.Client.Tests.Match;
using Qv.Engine;
using Qv.Engine.Physics;

namespace Qv.Client.Tests.Car;

/// <summary>What a buff's heal, a propeller power-up and the rocket car's missile do to a car.</summary>
public sealed class CarPowerUpWiringTests
{
    [Fact]
    public void A_healing_buff_restores_its_share_of_the_maximum_and_shows_the_heal()
    {
        GameRandom.InitState(6);
        using var world = MatchWorld.WithHealth();
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        HelmetBehavior head = red.HelmetBehaviour!;
        red.SetHealth(100f);
        float max = head.GetMaxHealth();
        head.SetCurrentHealth(max * 0.2f);
        head.IsGraceTriggered = true;
        CarTemporaryBuff buff = red.Object.AddComponent<CarTemporaryBuff>();
        buff.SetCarScript(red);
        buff._buff = new BuffInfo { Duration = 1, Heal = 0.5f };

        buff.Activate();
        world.Step();

        // The head was set to 0.2 of its maximum and the buff's Heal is 0.5, so 0.7 of the maximum
        // is expected.
        Assert.Equal(max * 0.7f, head.GetCurrentHealth(), 3);
        Assert.True(head.IsGraceTriggered, "grace comes back only with a full heal");
        var numbers = new List<FloatingNumberBehaviour>();
        world.World.FindComponents(numbers);
        Assert.Single(numbers);

        world.StepSeconds(2.2);
        buff.Activate();
        world.Step();
        // From 0.7 a second heal of 0.5 would make 1.2, so landing exactly on the maximum shows
        // the cap. Reaching it also clears the grace flag that the partial heal left set.
        Assert.Equal(max, head.GetCurrentHealth(), 3);
        Assert.False(head.IsGraceTriggered);
    }

    [Fact]
    public void Propulsion_mounts_a_propeller_on_the_body_and_a_second_makes_it_half_as_strong_again()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step();
        Assert.Null(car.Body!.GetComponent<PropulsionForceBehaviour>());

        car.AddPropulsion();
        PropulsionForceBehaviour propeller = car.Body.GetComponent<PropulsionForceBehaviour>()!;
        Assert.Equal(CarBehavior.PropulsionForce, propeller.propulsionForce);
        Assert.Same(car, propeller._car);

        // The second call must reuse the mounted component and scale its force; a second component
        // would leave this one's force unchanged.
        car.AddPropulsion();
        Assert.Same(propeller, car.Body.GetComponent<PropulsionForceBehaviour>());
        Assert.Equal(CarBehavior.PropulsionForce * CarBehavior.PropulsionIncrease, propeller.propulsionForce);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_rocket_car_fires_its_missile_toward_the_opponent_once_a_round(int player)
    {
        GameRandom.InitState(2);
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(3, player, new Vector2(0f, 16f));
        car.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        CarMissile missile = car.Object.GetComponentInChildren<CarMissile>()!;
        Assert.Same(car, missile._car);
        FixedJoint weld = missile.GetComponent<FixedJoint>()!;
        Assert.Same(car.Body, weld.ConnectedBody);

        // The launch is bracketed: still welded at 2.4 seconds, flying by 4.8.
        world.StepSeconds(2.4);
        Assert.False(missile.IsActive);
        Assert.True(weld.Enabled);
        Assert.True(Vector2.Distance(missile.Transform.Position, car.Body!.Position) < 25f, "still on the car");

        world.StepSeconds(2.4);
        Assert.True(missile.IsActive);
        Assert.False(weld.Enabled);
        // Player 2's opponent is toward -x, so multiplying by the sign lets one check serve both
        // sides.
        float towardOpponent = player == 1 ? 1f : -1f;
        Assert.True(missile.GetComponent<RigidBody>()!.Velocity.X * towardOpponent > 0f);

        world.StepSeconds(2.5);
        Assert.False(missile.Object.ActiveSelf);
        Assert.False(car.IsDestroyed);
    }

    [Fact]
    public void The_rocket_car_on_a_podium_keeps_its_missile()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(3, 1, new Vector2(0f, 16f));
        // Set before the first step, so the missile's countdown never runs on a car that isn't yet
        // marked.
        car.IsPodiumCar = true;
        CarMissile missile = car.Object.GetComponentInChildren<CarMissile>()!;

        // Six seconds is well past the 4.8 by which the missile has launched in the test above.
        world.StepSeconds(6);
        Assert.False(missile.IsActive);
        Assert.True(missile.Object.ActiveSelf);
        Assert.True(missile.GetComponent<FixedJoint>()!.Enabled);
    }
}

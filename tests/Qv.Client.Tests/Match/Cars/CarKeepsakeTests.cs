/*
 * Checks that a CarKeepsake carries a driver's state from one car to another. Of reads the old
 * car, a second car is spawned, and RestoreDriver writes the kept state onto it. The first test
 * follows health, grace, hit points and a short immunity, and the second follows headlights, which
 * need a beam object in the world as well as a flag.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Effects;
using Qv.Client.Match.Cars;
using Qv.Client.Tests.Car;

namespace Qv.Client.Tests.Match.Cars;

// What a driver keeps across a car swap, taken from one car of a car world and given to another.
public sealed class CarKeepsakeTests
{
    [Fact]
    public void The_new_car_gets_the_old_drivers_health_grace_hit_points_and_a_moments_immunity()
    {
        using var world = new CarWorld();
        CarBehavior old = world.SpawnCar(19, 2, new Vector2(0f, 30f), helmet: 3, ai: true);
        // Car health and helmet health get different values, 120 and 40, so swapping the two on
        // restore would fail the test.
        old.SetHealth(120f);
        old.HelmetBehaviour!.SetCurrentHealth(40f);
        old.HelmetBehaviour.IsGraceTriggered = true;
        old.HelmetBehaviour.SetSagaHitPoints(3, false, false);

        CarKeepsake kept = CarKeepsake.Of(old, 25f);
        Assert.Equal((2, true, 25f), (kept.Player, kept.Ai, kept.Damage));
        Assert.Equal(old.GetHelmetId(), kept.Helmet);

        // This is another car model, 5 instead of 19. The kept helmet goes in through the spawn,
        // while the rest waits for RestoreDriver.
        CarBehavior swapped = world.SpawnCar(5, 2, new Vector2(300f, 30f), helmet: kept.Helmet, ai: true);
        Assert.False(swapped.HelmetBehaviour!.IsImmune());
        kept.RestoreDriver(swapped, world.World);

        Assert.Equal(120f, swapped.GetCarMaxHealth());
        Assert.Equal(40f, swapped.HelmetBehaviour.GetCurrentHealth());
        Assert.True(swapped.HelmetBehaviour.IsGraceTriggered);
        Assert.Equal(3, swapped.HelmetBehaviour.SagaHitPoints());
        Assert.True(swapped.HelmetBehaviour.IsImmune());
        Assert.False(swapped.HasHeadlights);
        // A car without a health bar keeps the damage the match already has.
        Assert.False(kept.RestoreHealthBar(swapped));
        // The immunity is timed by the world's clock and has to be over after 1.2 seconds of it.
        world.StepSeconds(1.2);
        Assert.False(swapped.HelmetBehaviour.IsImmune());
    }

    [Fact]
    public void Kept_headlights_come_back_as_a_beam_on_the_new_cars_body()
    {
        using var world = new CarWorld();
        CarBehavior old = world.SpawnCar(19, 1, new Vector2(0f, 30f));
        old.HasHeadlights = true;
        CarKeepsake kept = CarKeepsake.Of(old, 0f);
        CarBehavior swapped = world.SpawnCar(19, 1, new Vector2(300f, 30f));
        var beams = new List<BeamOfLightBehavior>();
        world.World.FindComponents(beams);
        // Both cars already exist when the beams are counted, so a rise of exactly one can only
        // come from RestoreDriver.
        int beamsBefore = beams.Count;

        kept.RestoreDriver(swapped, world.World);

        Assert.True(swapped.HasHeadlights);
        beams.Clear();
        world.World.FindComponents(beams);
        Assert.Equal(beamsBefore + 1, beams.Count);
    }
}

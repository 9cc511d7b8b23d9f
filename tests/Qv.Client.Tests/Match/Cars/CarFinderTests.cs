/*
 * Runs CarFinder directly on cars spawned in a CarWorld, with no match around it. The finder is
 * built over the same list that each test fills later, so the contents of that list decide which
 * cars count. One test asks which car owns a scene object, the other asks about distances. Both
 * then destroy a car and step the world to see it drop out of the answers.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match.Cars;
using Qv.Client.Tests.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.Cars;

// The car searches on their own: cars on a car world, a list of them handed to the finder.
public sealed class CarFinderTests : IDisposable
{
    readonly CarWorld _world = new();
    readonly List<CarBehavior> _cars = new();
    readonly CarFinder _finder;

    /// <summary>
    /// The list is still empty here, so the tests pass only if the finder reads it at each call
    /// instead of taking its contents now.
    /// </summary>
    public CarFinderTests() => _finder = new CarFinder(_cars);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_car_is_found_by_any_part_a_broken_off_part_belongs_to_none_when_asked_and_a_destroyed_car_to_none()
    {
        CarBehavior blue = _world.SpawnCar(19, 1, new Vector2(0f, 30f));
        CarBehavior red = _world.SpawnCar(19, 2, new Vector2(300f, 30f));
        _cars.AddRange([blue, red]);
        SceneObject part = red.AllParts[^1];
        SceneObject stranger = _world.World.CreateObject("Stranger");

        Assert.Same(red, _finder.LookForCar(part, ignoreDetachedParts: true));
        Assert.Same(blue, _finder.LookForCar(blue.AllParts[0], ignoreDetachedParts: false));
        Assert.Null(_finder.LookForCar(stranger, ignoreDetachedParts: false));

        // The tag alone marks the part as broken off. The flag then decides whether red still owns
        // it.
        part.Tag = CarBehavior.DetachedPartTag;
        Assert.Null(_finder.LookForCar(part, ignoreDetachedParts: true));
        Assert.Same(red, _finder.LookForCar(part, ignoreDetachedParts: false));

        // Red stays in the list after this, so the null below has to come from the finder noticing
        // that the car is destroyed.
        red.Object.Destroy();
        _world.Step();
        Assert.Null(_finder.LookForCar(part, ignoreDetachedParts: false));
    }

    [Fact]
    public void Nearness_counts_only_cars_in_the_list_that_are_in_play_and_measures_from_their_bodies()
    {
        CarBehavior blue = _world.SpawnCar(19, 1, new Vector2(0f, 30f));
        CarBehavior red = _world.SpawnCar(19, 2, new Vector2(300f, 30f));
        CarBehavior green = _world.SpawnCar(19, 3, new Vector2(600f, 30f));
        CarBehavior unlisted = _world.SpawnCar(19, 4, new Vector2(100f, 30f));
        _cars.AddRange([blue, red, green]);
        // The bodies take their places at the first physics steps.
        _world.Step(3);
        Assert.NotEqual(Vector2.Zero, red.Body!.Position);
        Vector2 at = red.Body!.Position;

        // Blue's own car is left out; the unlisted car, nearer, is no car of the match.
        Assert.Same(red, _finder.GetClosestOpponent(blue.Body!.Position, 1));
        // The point lies about 160 from blue and 140 from red. Red is nearer, but side 2 is the
        // one asking, so blue is the answer.
        Assert.Same(blue, _finder.GetClosestOpponent(at + new Vector2(-140f, 0f), 2));
        Assert.True(_finder.CarsNearToPosition(at, null, 50f));
        Assert.False(_finder.CarsNearToPosition(at, red, 50f));
        Assert.False(_finder.CarsNearToPosition(unlisted.Body!.Position, null, 50f));

        // The list starts with a wrong car to show that the call replaces old contents. A radius
        // of 320 takes in both neighbours, each about 300 away, and red itself at distance 0.
        var nearby = new List<CarBehavior> { unlisted };
        _finder.GetNearbyCars(at, 320f, nearby);
        Assert.Equal([blue, red, green], nearby);

        red.Object.Destroy();
        _world.Step();
        _finder.GetNearbyCars(at, 320f, nearby);
        Assert.Equal([blue, green], nearby);
        Assert.Same(green, _finder.GetClosestOpponent(at + new Vector2(20f, 0f), 1));
        Assert.False(_finder.CarsNearToPosition(at, null, 50f));
    }
}

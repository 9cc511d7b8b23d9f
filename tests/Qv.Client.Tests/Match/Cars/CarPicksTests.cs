/*
 * Tests how CarPicks chooses cars and helmets and what it remembers of each side's choice.
 * Remembered picks are read back through the other side's number, and count only while a matching
 * car is in the list passed in. Random draws come from a pool or from the registry, and Pick
 * writes its results back through its ref arguments.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match.Cars;
using Qv.Client.Tests.Car;
using Qv.Engine;

namespace Qv.Client.Tests.Match.Cars;

// The match's car and helmet draws on their own, over the shipped content of a car world (no player model).
public sealed class CarPicksTests : IDisposable
{
    readonly CarWorld _world = new();
    readonly CarPicks _picks = new();
    readonly List<CarBehavior> _cars = new();

    /// <summary>
    /// A fixed seed makes the random draws the same on each run.
    /// </summary>
    public CarPicksTests() => GameRandom.InitState(5);

    public void Dispose() => _world.Dispose();

    CarContentInfoScriptable Car(int id) => _world.Registry.GetCarContentInfo(id)!;

    [Fact]
    public void The_other_sides_pick_counts_only_while_its_car_is_in_play_and_only_sides_one_and_two_are_remembered()
    {
        _picks.Remember(2, 7, 3);
        _picks.Remember(3, 9, 4);
        // Side 2's pick is remembered, but no car of that side is in the list yet, so the answer
        // is 0.
        Assert.Equal(0, _picks.OtherSideCar(1, _cars));

        CarBehavior red = _world.SpawnCar(7, 2, new Vector2(0f, 30f));
        _cars.Add(red);
        Assert.Equal((7, 3), (_picks.OtherSideCar(1, _cars), _picks.OtherSideHelmet(1, _cars)));
        Assert.Equal((0, 0), (_picks.OtherSideCar(2, _cars), _picks.OtherSideHelmet(2, _cars)));
        Assert.Equal(0, _picks.OtherSideCar(4, _cars));
        // The array is indexed by side number. Side 1 picked nothing, and side 3's car 9 was
        // dropped, so only slot 2 is filled.
        Assert.Equal([0, 0, 7], _picks.SideCars);

        red.Object.Destroy();
        _world.Step();
        Assert.Equal(0, _picks.OtherSideCar(1, _cars));
    }

    [Fact]
    public void A_random_car_is_one_that_can_be_got_and_not_the_avoided_one_while_another_fits()
    {
        // The draws below depend on this: car 19 is unlocked by nothing, so it is the one that
        // cannot be got.
        Assert.Equal(UnlockedBy.None, Car(19).GameAvailibility);
        // One draw could hit the right car of two by luck, so each case is drawn thirty times.
        for (int i = 0; i < 30; i++)
        {
            Assert.Same(Car(5), CarPicks.RandomFromPool([Car(19), Car(5)], 1, withinSkill: false, avoid: 0));
            Assert.Same(Car(7), CarPicks.RandomFromPool([Car(5), Car(7)], 1, withinSkill: false, avoid: 5));
            // The only car that fits is drawn even when it is the one to avoid.
            Assert.Same(Car(5), CarPicks.RandomFromPool([Car(19), Car(5)], 1, withinSkill: false, avoid: 5));
        }
        Assert.Null(CarPicks.RandomFromPool([Car(19)], 1, withinSkill: false, avoid: 0));
        Assert.Null(CarPicks.RandomFromPool([], 2, withinSkill: true, avoid: 0));
    }

    [Fact]
    public void A_pick_keeps_a_named_car_draws_for_0_and_gives_a_helmet_for_0()
    {
        int carID = 7, helmetID = 0;
        Assert.Same(Car(7), _picks.Pick(_world.Registry, ref carID, ref helmetID, 1, false, false, _cars));
        Assert.Equal(7, carID);
        Assert.NotEqual(0, helmetID);

        // Now the car is left open and the helmet is named, so only carID may change.
        carID = 0;
        helmetID = 2;
        CarContentInfoScriptable? drawn = _picks.Pick(_world.Registry, ref carID, ref helmetID, 2, true, false, _cars);
        Assert.NotNull(drawn);
        Assert.Equal(drawn.ID, carID);
        Assert.NotEqual(UnlockedBy.None, drawn.GameAvailibility);
        Assert.Equal(2, helmetID);

        // An id that the registry does not know gives null, not a random car in its place.
        carID = 99999;
        Assert.Null(_picks.Pick(_world.Registry, ref carID, ref helmetID, 1, false, false, _cars));
    }
}

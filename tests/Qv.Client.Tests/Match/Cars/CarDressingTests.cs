/*
 * Checks what CarDressing adds to a freshly spawned car: a health bar, a name and a fade. Each
 * test spawns the car in its own CarWorld, calls the static dressing methods directly and reads
 * the result from the car or its children without stepping a frame. Settings and saga hit points
 * must be in place before the bar is attached, because that call decides.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match.Cars;
using Qv.Client.Tests.Car;

namespace Qv.Client.Tests.Match.Cars;

// The dressing of a car on its own, on a car of a car world.
public sealed class CarDressingTests
{
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    // Counted hits leave the health untouched: a bar would never move.
    [InlineData(false, 3, false)]
    public void A_health_bar_joins_only_a_car_whose_hits_take_health(bool oneHitCars, int sagaHitPoints, bool barExpected)
    {
        using var world = new CarWorld();
        world.Settings.OneHitCars = oneHitCars;
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 30f));
        // Zero leaves the car as spawned, with hits taking health.
        if (sagaHitPoints > 0)
            car.HelmetBehaviour!.SetSagaHitPoints(sagaHitPoints, false, false);

        CarDressing.AttachHealthBarWhenHealthCounts(world.World, car, 1, world.Settings);

        Assert.Equal(barExpected, car.HealthBar() != null);
        if (barExpected)
            Assert.Equal(car.GetCarMaxHealth(), car.HealthBar()!._maximumHealthPoints);
    }

    [Fact]
    public void A_named_car_wears_its_name_and_an_invisible_car_fades_all_but_its_head()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(0f, 30f));

        CarDressing.AttachName(world.World, car, "小明", 2);
        CarDressing.FadeOutCar(car);

        Assert.Equal("小明", car.CarName?.Name);
        var root = car.Object.Transform;
        // Looks at direct children only; each must carry a fade except the one named Helmet, which
        // must have none.
        for (int i = 0; i < root.ChildCount; i++)
        {
            var part = root.GetChild(i).Object;
            bool fades = part.GetComponent<Qv.Client.UI.Effects.AdvancedAlphaFade>() != null;
            Assert.Equal(part.Name != "Helmet", fades);
        }
    }
}

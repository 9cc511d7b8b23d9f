/*
 * Runs CarRescue inside a CarWorld, where cars stand in a physics world without a match around
 * them. A test may first put an arena with spawn points on the scene, then spawns cars, lets them
 * settle for two steps and builds the rescue on the same scene. A rescue is spread over world
 * steps, so MoveCarOutOfWater only starts it. The tests then advance time and read
 * CarsBeingRescued and the car's height to tell whether it is parked, set down or cancelled.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match.SuddenDeath;
using Qv.Client.Tests.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.SuddenDeath;

using Arena = Qv.Client.Arena.Arena;

/// <summary>The saucer rescue on its own: cars on a floor with a bare scene, no rounds, no water.</summary>
public sealed class CarRescueTests
{
    // An arena of nothing but spawn points, for the rescue to look for free ground at.
    static Arena ArenaWithSpawns(CarWorld world, params Vector2[] spawns)
    {
        // Spawn points become children named Spawn1, Spawn2 and so on before the Arena component
        // is added, so the component joins a finished tree.
        SceneObject root = world.World.CreateObject("Arena");
        for (int i = 0; i < spawns.Length; i++)
        {
            SceneObject spawn = world.World.CreateObject("Spawn" + (i + 1));
            spawn.Transform.SetParent(root.Transform);
            spawn.Transform.Position = spawns[i];
        }
        Arena arena = root.AddComponent<Arena>();
        arena.suddenDeathTypes = [];
        // CarRescue receives just the scene, so the arena has to hang on Level for its spawn
        // points to be reachable.
        world.Scene.Level = arena;
        return arena;
    }

    // Found free ground, or (with no arena) the origin once every search failed.
    [Theory]
    [InlineData(true, 60f, 3.0)]
    [InlineData(false, 0f, 5.5)]
    public void A_car_is_set_down_upright_and_still_on_free_ground_and_no_longer_immune(bool arena, float dropX, double within)
    {
        using var world = new CarWorld();
        if (arena)
            ArenaWithSpawns(world, new Vector2(dropX, 20f));
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        world.Step(2);
        var rescue = new CarRescue(world.Scene);
        // Tilt and immunity are set beforehand so that the upright, vulnerable car at the end is a
        // change the rescue made.
        car.Transform.Rotation = 150f;
        car.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.HealthHit);

        rescue.MoveCarOutOfWater(car);
        Assert.Equal([car], rescue.CarsBeingRescued);
        world.StepSeconds(1);
        Assert.True(car.Transform.Position.Y > CarRescue.ParkedHeight / 2, "carried out of play");
        // The limit is in steps, 60 to a second: 3.0 gives 180 and 5.5 gives 330, on top of the
        // second already run.
        Assert.True(world.Host.StepUntil(() => rescue.CarsBeingRescued.Count == 0, (int)(within * 60)));

        Assert.InRange(car.Body!.Position.X, dropX - 2f, dropX + 2f);
        Assert.InRange(MathF.Abs(Normalized(car.Body.Rotation)), 0f, 1f);
        Assert.True(car.Body.Simulated);
        Assert.DoesNotContain(HelmetImmunitySource.HealthHit, car.HelmetBehaviour.ImmunitySources);
    }

    [Fact]
    public void One_rescue_runs_per_car_a_cancelled_one_leaves_the_car_parked_and_wrecks_are_not_carried()
    {
        using var world = new CarWorld();
        ArenaWithSpawns(world, new Vector2(60f, 20f));
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(-120f, 16f));
        world.Step(2);
        var rescue = new CarRescue(world.Scene);

        rescue.MoveCarOutOfWater(blue);
        rescue.MoveCarOutOfWater(blue);
        red.alive = false;
        rescue.MoveCarOutOfWater(red);
        rescue.MoveCarOutOfWater(null);
        Assert.Equal([blue], rescue.CarsBeingRescued);

        // One second in, the car is up but not yet set down, so the cancel lands in mid-rescue.
        world.StepSeconds(1);
        rescue.CancelRescueRoutine(blue);
        Assert.Empty(rescue.CarsBeingRescued);
        world.StepSeconds(4);
        Assert.True(blue.Transform.Position.Y > CarRescue.ParkedHeight / 2, "a stopped rescue sets nothing down");

        // A round's end stops every rescue at once.
        rescue.CancelRescueRoutine(blue);
        CarBehavior green = world.SpawnCar(19, 1, new Vector2(-180f, 16f));
        world.Step(2);
        rescue.MoveCarOutOfWater(green);
        world.StepSeconds(1);
        rescue.StopAllRescues();
        Assert.Empty(rescue.CarsBeingRescued);
        world.StepSeconds(4);
        Assert.True(green.Transform.Position.Y > CarRescue.ParkedHeight / 2);
    }

    /// <summary>
    /// Folds an angle into -180 up to, but not including, 180. Adding 540 keeps the second
    /// remainder's operand positive, as C# remainders keep the sign: 359 gives 899, then 179, then
    /// -1.
    /// </summary>
    static float Normalized(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}

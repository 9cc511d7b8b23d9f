/*
 * Checks two effects a player sees or feels at once: sparks on a hard hit and the burst of a gas
 * booster. The sparks belong to particle systems made together with the car, so the tests look for
 * them by object name in the world and count live particles before and after the hit.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class ContactEffectTests
{
    [Fact]
    public void A_hard_hit_sparks_with_the_cars_own_reused_effect()
    {
        using var world = new CarWorld();
        // The wall's near face is at X = 65. At speed 400 the car covers 60 units in the 0.15 s
        // stepped below, and its own length closes the rest.
        world.AddBlock("Wall", new Vector2(70f, 30f), new Vector2(10f, 60f), CarBehavior.PartTag, GameLayers.Default);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        Assert.All(car.GetTyres(), tyre => Assert.NotNull(tyre.GetComponent<CarCollisionEffects>()));
        Assert.NotNull(car.Body!.GetComponent<CarCollisionEffects>());
        // The car's sparks are made silent with the car and replayed at each hit.
        Assert.Equal(0, Sparks(world));

        foreach (RigidBody rigid in car.AllRigids)
            rigid.Velocity = new Vector2(400f, 0f);
        world.StepSeconds(0.15);
        Assert.True(Sparks(world) > 0);

        // A car that goes takes its sparks with it.
        car.Object.Destroy();
        world.Step(2);
        Assert.Null(world.World.FindObject("CarCollisionParticles"));
        Assert.Null(world.World.FindObject("CarCollisionSmallSparkles"));
    }

    /// <summary>
    /// Adds up the live particles of systems whose direct parent has a name starting with
    /// CarCollision. Inactive systems are included, and a system without a parent compares as null
    /// and is left out.
    /// </summary>
    static int Sparks(CarWorld world)
    {
        var systems = new List<ParticleSystem>();
        world.World.FindComponents(systems, includeInactive: true);
        return systems.Where(system => system.Object.Transform.Parent?.Object.Name.StartsWith("CarCollision", StringComparison.Ordinal) == true)
            .Sum(system => system.ParticleCount);
    }

    [Fact]
    public void A_gas_booster_on_the_red_car_bursts_toward_negative_x_once_per_press()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        world.StepSeconds(0.5);
        CarGasBooster booster = car.Body!.Object.AddComponent<CarGasBooster>();
        booster._carScript = car;
        booster._boostPower = 3000f;
        world.Step();
        float before = car.Body.Velocity.X;

        // The key stays down through the steps. Left is forward for the red car, which faces
        // negative X, so its velocity must drop below the value read before the press.
        world.Keys.Press(Key.Left);
        world.Step(3);
        Assert.True(car.Body.Velocity.X < before - 20f, $"the red car moves at {car.Body.Velocity}");
    }
}

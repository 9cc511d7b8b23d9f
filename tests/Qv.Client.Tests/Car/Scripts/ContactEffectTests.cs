using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class ContactEffectTests
{
    [Fact]
    public void A_hard_hit_on_the_body_sparks_once_and_the_tyres_only_react_to_the_ground()
    {
        using var world = new CarWorld();
        world.AddBlock("Wall", new Vector2(70f, 30f), new Vector2(10f, 60f), CarBehavior.PartTag, GameLayers.Default);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        Assert.All(car.GetTyres(), tyre => Assert.NotNull(tyre.GetComponent<CarCollisionEffects>()));
        Assert.NotNull(car.Body!.GetComponent<CarCollisionEffects>());

        foreach (RigidBody rigid in car.AllRigids)
            rigid.Velocity = new Vector2(400f, 0f);
        world.StepSeconds(0.4);

        var effects = new List<Qv.Client.UI.DestroySelfAfterDelay>();
        world.World.FindComponents(effects);
        // The body sparks once for its hit; the tyres that struck the wall too make none.
        Assert.Single(effects, effect => effect.Object.Name.StartsWith("CarCollision", StringComparison.Ordinal));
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

        world.Keys.Press(Key.Left);
        world.Step(3);
        Assert.True(car.Body.Velocity.X < before - 20f, $"the red car moves at {car.Body.Velocity}");
    }
}

using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>Water vehicles: they right themselves when left alone on water and tilt under control.</summary>
[Collection(nameof(Managers))]
public sealed class WaterVehicleTests
{
    static ObjectTemplate Swimmer(CarWorld world)
    {
        ObjectTemplate template = TemplateLoader.Parse(File.ReadAllText(Path.Combine(world.Assets.ContentRoot, "Resources/Templates/Cars/car19.json")), "car19");
        var behaviour = template.Components.Single(c => c.Type == "CarBehavior");
        behaviour.Fields.Add(new("isWaterVehicle", System.Text.Json.JsonDocument.Parse("true").RootElement));
        return template;
    }

    static float Tilt(CarBehavior car) => (car.Body!.Rotation % 360f + 540f) % 360f - 180f;

    // Both cars float tilted in water with a control too small to drive: only the swimmer rights itself.
    [Fact]
    public void Left_alone_on_water_a_water_vehicle_rights_itself_and_a_car_does_not()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject water = world.World.CreateObject("Water");
        water.Layer = GameLayers.Water;
        BoxCollider area = water.AddComponent<BoxCollider>();
        area.Size = new Vector2(4000f, 4000f);
        area.IsTrigger = true;
        CarBehavior swimmer = world.Spawn(Swimmer(world), 1, new Vector2(-100f, 0f), rotation: 30f);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(100f, 0f), rotation: 30f);
        swimmer.setController(new SetControl { Value = 0.005f });
        car.setController(new SetControl { Value = 0.005f });
        world.StepSeconds(0.6);

        // Both tip a little as they fall with their drivers; the swimmer's righting torque wins it back.
        Assert.True(Tilt(swimmer) < Tilt(car) - 10f && Tilt(swimmer) < 30f, $"the car is tilted {Tilt(car)} degrees, the swimmer {Tilt(swimmer)}");
        foreach (SceneObject tyre in car.GetTyres())
            Assert.InRange(tyre.GetComponent<RigidBody>()!.AngularVelocity, -1f, 1f);
    }
}

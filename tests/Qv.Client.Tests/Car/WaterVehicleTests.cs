using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>Water vehicles right themselves when left alone on water.</summary>
public sealed class WaterVehicleTests
{
    static ObjectTemplate Swimmer(CarWorld world, float rightingTorque)
    {
        ObjectTemplate template = TemplateLoader.Parse(File.ReadAllText(Path.Combine(world.Assets.ContentRoot, "Resources/Templates/Cars/car19.json")), "car19");
        var behaviour = template.Components.Single(c => c.Type == "CarBehavior");
        behaviour.Fields.Add(new("isWaterVehicle", System.Text.Json.JsonDocument.Parse("true").RootElement));
        behaviour.Fields.Add(new("bodyTorqueFactorWater", System.Text.Json.JsonDocument.Parse(rightingTorque.ToString(System.Globalization.CultureInfo.InvariantCulture)).RootElement));
        return template;
    }

    static float Tilt(CarBehavior car) => (car.Body!.Rotation % 360f + 540f) % 360f - 180f;

    // Two swimmers float tilted in water with a control too small to drive; one has no righting torque.
    [Fact]
    public void Left_alone_on_water_a_water_vehicle_rights_itself()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject water = world.World.CreateObject("Water");
        water.Layer = GameLayers.Water;
        BoxCollider area = water.AddComponent<BoxCollider>();
        area.Size = new Vector2(4000f, 4000f);
        area.IsTrigger = true;
        CarBehavior swimmer = world.Spawn(Swimmer(world, 100f), 1, new Vector2(-100f, 0f), rotation: 30f);
        CarBehavior still = world.Spawn(Swimmer(world, 0f), 1, new Vector2(100f, 0f), rotation: 30f);
        swimmer.setController(new SetControl { Value = 0.005f });
        still.setController(new SetControl { Value = 0.005f });
        world.StepSeconds(0.6);

        // The righting torque is gentle against the water's angular drag, but it turns the swimmer toward level.
        Assert.True(Tilt(swimmer) < Tilt(still) - 1f, $"the swimmer is tilted {Tilt(swimmer)} degrees, the other {Tilt(still)}");
        Assert.True(swimmer.Body!.AngularVelocity < -0.5f, $"the swimmer turns at {swimmer.Body.AngularVelocity}");
        foreach (SceneObject tyre in swimmer.GetTyres())
            Assert.InRange(tyre.GetComponent<RigidBody>()!.AngularVelocity, -1f, 1f);
    }
}

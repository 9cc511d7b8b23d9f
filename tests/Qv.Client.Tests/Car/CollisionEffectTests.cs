/*
 * Crashes two cars head-on and looks for spark objects in the scene, once with the car-effects
 * setting at 1 and once at 0. The theory owns a temporary settings folder and hands it to Crash,
 * which builds the world, stores the setting, spawns the cars and checks the result.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Tests.Car;

/// <summary>Sparks where cars crash into each other, switched by the car-effects setting.</summary>
public sealed class CollisionEffectTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Two_cars_crashing_spark_only_while_car_effects_are_on(int setting, bool sparks)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qv-collision-effects-" + Guid.NewGuid().ToString("N"));
        try
        {
            Crash(folder, setting, sparks);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Kept apart from the theory so that the world is disposed on return, before the finally block
    /// deletes the settings folder.
    /// </summary>
    static void Crash(string folder, int setting, bool sparks)
    {
        using var world = new CarWorld(withFloor: false);
        SettingsStore settings = SettingsStore.Open(folder);
        settings.SetInt(CarBehavior.CarEffectsEnabledKey, setting);
        // The store must join the world before the cars spawn, because the effects component is
        // expected on the body right after spawning.
        world.World.AddSystem(settings);
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-60f, 0f));
        CarBehavior red = world.SpawnCar(5, 2, new Vector2(60f, 0f));
        Assert.Equal(sparks, blue.Body!.GetComponent<CarCollisionEffects>() != null);
        foreach (RigidBody body in blue.AllRigids)
            body.Velocity = new Vector2(400f, 0f);
        foreach (RigidBody body in red.AllRigids)
            body.Velocity = new Vector2(-400f, 0f);

        // The cars start 120 units apart and close at 800 units a second, so they meet within 0.15
        // seconds.
        world.StepSeconds(0.3);

        var objects = new List<SceneObject>();
        world.World.ActiveScene.GetRootObjects(objects);
        Assert.Equal(sparks, objects.Any(o => o.Name.StartsWith("CarCollision", StringComparison.Ordinal)));
    }
}

using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// A test track for driving: two cars in an arena with a hill, no match rules. In "Drive" the players
/// steer (A/D and Q/E for the blue car, the arrows and Delete/Page Down for the red one); in
/// "DriveDemo" both cars drive themselves.
/// </summary>
public static class DriveScene
{
    public const string Name = "Drive";
    public const string DemoName = "DriveDemo";
    public const string ArenaPath = "Templates/DriveTest/DriveArena";

    /// <summary>The camera frames the floor and the air above the hill, wall to wall.</summary>
    public const float CameraHalfHeight = 133f;
    public const float CameraY = -20f;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene => Build(scene, autopilot: false));
        registry.Register(DemoName, scene => Build(scene, autopilot: true));
    }

    static void Build(Scene scene, bool autopilot)
    {
        AssetStore assets = GameSystems.Require<AssetStore>(scene.World);

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector2(0f, CameraY);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = Color.Parse("#2A5C9A");

        if (assets.LoadResourceTemplate(ArenaPath) is { } arena)
            TemplateLoader.Instantiate(arena, scene);
        SpawnCar(scene, assets, 19, 1, 1, new Vector2(-150f, -80f));
        SpawnCar(scene, assets, 5, 2, 165, new Vector2(150f, -72f));
        if (autopilot)
            scene.CreateObject("Autopilot").AddComponent<DriveAutopilot>();
    }


    static void SpawnCar(Scene scene, AssetStore assets, int carId, int player, int helmetId, Vector2 position)
    {
        CarContentInfoScriptable? info = ResourceManagerMono.Instance?.GetCarContentInfo(carId);
        ObjectTemplate? template = info == null ? null : CarTemplates.ForPlayer(info, assets, player);
        if (template == null)
        {
            Log.Error($"#DriveScene - No template for car {carId}");
            return;
        }
        SceneObject car = TemplateLoader.Instantiate(template, scene.World, position, 0f);
        car.GetComponent<CarBehavior>()?.InitCar(player, helmetId, ai: false);
    }
}

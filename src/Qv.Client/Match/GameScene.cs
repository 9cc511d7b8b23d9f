using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// The match scene "Game": the managers a match needs, the camera rig and the loader from the
/// "Scene/Game" template, which also carries the match's tuning (slow motion, round delay, shakes).
/// The loader then attaches the controller of the mode in the match settings.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    public const string TemplatePath = "Scene/Game";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene => Build(scene, null));
    }

    /// <summary>Builds the scene; <paramref name="controller"/>, when given, replaces the mode's controller.</summary>
    public static Loader? Build(Scene scene, Func<SceneObject, BaseScene>? controller)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The match runs with the engine systems and managers the game's assembly made for it.
        AssetStore assets = GameSystems.Require<AssetStore>(scene.World);
        if (assets.LoadResourceTemplate(TemplatePath) is not { } template)
        {
            Log.Error("#GameScene - No template " + TemplatePath);
            return null;
        }
        SceneObject root = TemplateLoader.Instantiate(template, scene);
        Loader? loader = root.GetComponentInChildren<Loader>();
        if (loader != null)
            loader.ControllerOverride = controller;
        return loader;
    }
}

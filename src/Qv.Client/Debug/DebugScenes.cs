using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Debug;

/// <summary>
/// The debug tools' scene: the empty scene the console opens the end screen on.
/// </summary>
public static class DebugScenes
{
    public const string EmptyTestScene = "EmptyTestScene";

    public static void RegisterEmpty(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(EmptyTestScene, scene => scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.Parse("#16223A"));
    }
}

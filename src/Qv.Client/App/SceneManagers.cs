using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Scene set-up of the single-instance managers.</summary>
public static class SceneManagers
{
    /// <summary>The manager's instance, made on its own object in <paramref name="scene"/> when there is none yet.</summary>
    public static T Ensure<T>(Scene scene) where T : SingletonBase<T>, new()
    {
        ArgumentNullException.ThrowIfNull(scene);
        return SingletonBase<T>.Instance ?? scene.CreateObject(typeof(T).Name).AddComponent<T>();
    }
}

using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Creates the managers a scene needs when it runs on its own (test and showcase scenes).</summary>
public static class ManagerSetup
{
    /// <summary>The registered manager; when there is none, a new one on its own object in <paramref name="scene"/>.</summary>
    public static T Ensure<T>(Scene scene) where T : SingletonBase<T>, new()
    {
        ArgumentNullException.ThrowIfNull(scene);
        return SingletonBase<T>.Instance ?? scene.CreateObject(typeof(T).Name).AddComponent<T>();
    }
}

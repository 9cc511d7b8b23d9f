using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>The engine systems a scene runs with, as the game's assembly made them.</summary>
public static class GameSystems
{
    /// <summary>
    /// The world's <typeparamref name="T"/>. A scene never adds a missing one itself: where the
    /// assembly left it out, that is a bug in how the game was put together, and this says so.
    /// </summary>
    public static T Require<T>(World world) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<T>() ?? throw new InvalidOperationException(
            $"#{typeof(T).Name} - No {typeof(T).Name} in this world: the game assembles its engine systems (GameAssembly) before a scene loads");
    }
}

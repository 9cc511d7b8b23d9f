namespace Qv.Engine.Scenes;

public enum SceneLoadMode
{
    /// <summary>The loaded scene replaces every loaded scene; only objects kept across loads survive.</summary>
    Single,

    /// <summary>The loaded scene is added beside the loaded ones.</summary>
    Additive,
}

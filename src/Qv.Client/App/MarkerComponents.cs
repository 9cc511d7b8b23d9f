using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Marks an object that screens may hide; it does nothing itself.</summary>
public sealed class HideableItem : Component
{
}

/// <summary>Marks an object that receives components at run time; it does nothing itself.</summary>
public sealed class GameObjectComponentToAdd : Component
{
}

using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>Marks an object with properties that other objects' contact handlers ask about.</summary>
public sealed class PropertyList : Component
{
    public GameObjectProperties[] properties = Array.Empty<GameObjectProperties>();

    public bool HasProperty(GameObjectProperties property) => Array.IndexOf(properties, property) >= 0;

    /// <summary>Appends the property (again, when it is already there).</summary>
    public void AddProperty(GameObjectProperties property)
    {
        var longer = new GameObjectProperties[properties.Length + 1];
        properties.CopyTo(longer, 0);
        longer[^1] = property;
        properties = longer;
    }
}

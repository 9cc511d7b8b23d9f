using Qv.Engine.Scenes;
using Qv.Engine.Physics;
using Qv.Client.App;

namespace Qv.Client.Car;

/// <summary>Marks an object that a freezing gadget has already frozen.</summary>
public sealed class FreezedObject : Component
{
    /// <summary>Whether a freezing gadget may freeze the object of this collider: a dynamic body not already frozen, not the level.</summary>
    public static bool IsFreezable(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var owner = collider.Object;
        if (owner.Tag == GameObjectTags.LEVEL || owner.Layer == GameLayers.Ground)
            return false;
        return collider.AttachedBody is { Type: BodyType.Dynamic } && owner.GetComponent<FreezedObject>() == null;
    }
}

using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Lets the colliders of its object and its children pass through one another.</summary>
public sealed class IgnoreCollisionsBetweenChildren : Component
{
    protected override void Start()
    {
        var colliders = new List<Collider>();
        Object.GetComponentsInChildren(colliders);
        IgnoreCollisionsBetweenObjects.IgnorePairs(World, colliders);
    }
}

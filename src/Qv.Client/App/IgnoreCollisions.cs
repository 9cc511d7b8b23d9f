using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Makes the collider on its object pass through the colliders of the listed objects.</summary>
public sealed class IgnoreCollisions : Component
{
    public List<SceneObject?> ignoreCollisionObjects = [];

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() is not { } own || World.GetSystem<PhysicsSystem>() is not { } physics)
            return;
        foreach (SceneObject? other in ignoreCollisionObjects)
        {
            if (other?.GetComponent<Collider>() is { } collider)
                physics.Simulation.IgnoreCollision(own, collider);
        }
    }
}

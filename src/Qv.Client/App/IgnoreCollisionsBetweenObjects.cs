using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Lets every pair of the listed colliders pass through each other; again after a respawn through <see cref="ReIgnore"/>.</summary>
public sealed class IgnoreCollisionsBetweenObjects : Component
{
    public List<Collider> _ignoreCollisions = [];

    protected override void Start() => ReIgnore();

    public void ReIgnore() => IgnorePairs(World, _ignoreCollisions);

    internal static void IgnorePairs(World world, List<Collider> colliders)
    {
        if (world.GetSystem<PhysicsSystem>() is not { } physics)
            return;
        for (int i = 0; i < colliders.Count; i++)
        {
            for (int j = i + 1; j < colliders.Count; j++)
                physics.Simulation.IgnoreCollision(colliders[i], colliders[j]);
        }
    }
}

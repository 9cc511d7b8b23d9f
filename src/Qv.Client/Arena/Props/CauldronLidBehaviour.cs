using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Props;

/// <summary>The cauldron's lid: a thing with a listed tag that enters it no longer meets the cauldron's solid rim, so it drops in.</summary>
public sealed class CauldronLidBehaviour : Component, ITriggerListener
{
    public Collider? _cauldonCollider;
    public List<string> _tags = new();

    public void OnTriggerEnter(Collider other)
    {
        if (_cauldonCollider == null || !_tags.Contains(other.Object.Tag))
            return;
        PhysicsSystem.Of(World).Simulation.IgnoreCollision(other, _cauldonCollider);
    }
}

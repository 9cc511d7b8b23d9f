using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>
/// The bodies a blast reaches: each body once however many colliders it has in reach, and never one whose
/// position is the blast's centre (it has no direction to be pushed in).
/// </summary>
public sealed class BlastReach
{
    readonly List<Collider> _colliders = new();
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _byBody = new();

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>The collider through which each body of <see cref="Bodies"/> was reached, by index.</summary>
    public IReadOnlyList<Collider> Colliders => _byBody;

    /// <summary>
    /// Gathers the bodies within <paramref name="radius"/> of <paramref name="centre"/>, taking only bodies on
    /// the collider's own object when <paramref name="ownObjectOnly"/> is set.
    /// </summary>
    public void Gather(World world, Vector2 centre, float radius, bool ownObjectOnly, Predicate<Collider>? accept = null)
    {
        _colliders.Clear();
        _bodies.Clear();
        _byBody.Clear();
        PhysicsSystem.Of(world).Simulation.OverlapCircle(centre, radius, LayerMask.All, _colliders);
        foreach (Collider collider in _colliders)
        {
            RigidBody? body = ownObjectOnly ? collider.Object.GetComponent<RigidBody>() : collider.AttachedBody;
            if (body is not { IsDestroyed: false } || _bodies.Contains(body))
                continue;
            if (accept != null && !accept(collider))
                continue;
            if ((body.Position - centre).LengthSquared() < 1e-8f)
                continue;
            _bodies.Add(body);
            _byBody.Add(collider);
        }
    }
}

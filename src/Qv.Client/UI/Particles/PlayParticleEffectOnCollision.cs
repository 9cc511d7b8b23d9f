/*
 * Finds the emitter once at creation, among the object and its children, and answers solid
 * contacts and trigger entries by emitting from it; without an emitter both do nothing.
 */
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Emits one particle per matching tag when something tagged touches or enters it.</summary>
public sealed class PlayParticleEffectOnCollision : Component, ICollisionListener, ITriggerListener
{
    public List<string> collidingTags = [];
    public bool playOnCollisionPosition;

    ParticleSystem? _particles;

    protected override void OnCreate() => _particles = Object.GetComponentInChildren<ParticleSystem>(includeInactive: true);

    public void OnCollisionEnter(in Collision collision)
    {
        if (_particles == null)
            return;
        foreach (string tag in collidingTags)
        {
            if (!collision.OtherObject.CompareTag(tag))
                continue;
            // The emitter stays where the last contact put it, so a later contact without points
            // emits from that place.
            if (playOnCollisionPosition && collision.ContactCount > 0)
                _particles.Transform.Position = collision.GetContact(0).Point;
            _particles.Emit(1);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_particles == null)
            return;
        foreach (string tag in collidingTags)
        {
            // A trigger entry brings only the other collider and no contact point, so the emitter
            // is not moved.
            if (other.Object.CompareTag(tag))
                _particles.Emit(1);
        }
    }
}

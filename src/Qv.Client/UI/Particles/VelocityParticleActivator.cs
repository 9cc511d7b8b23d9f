using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Plays an emitter while a body moves faster than <see cref="_velocity"/>.</summary>
public sealed class VelocityParticleActivator : Component
{
    public RigidBody? _followedRigidBody;
    public ParticleSystem? _particles;
    public float _velocity = 100f;

    // Kept so a body that keeps crossing the speed makes no garbage.
    readonly List<ParticleSystem> _emitters = new();

    protected override void Update()
    {
        if (_followedRigidBody == null || _particles == null)
            return;
        float speed = _followedRigidBody.Velocity.Length();
        if (speed > _velocity && !_particles.IsPlaying)
            PlayAll(_particles.Object, true);
        else if (speed <= _velocity && _particles.IsPlaying)
            PlayAll(_particles.Object, false);
    }

    // The emitter with the emitters of its children.
    void PlayAll(SceneObject root, bool play)
    {
        _emitters.Clear();
        root.GetComponentsInChildren(_emitters, includeInactive: false);
        foreach (ParticleSystem emitter in _emitters)
        {
            if (play)
                emitter.Play();
            else
                emitter.Stop();
        }
    }
}

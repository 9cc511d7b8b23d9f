using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Plays an emitter above a speed and stops it below; a speed at the limit changes nothing.</summary>
public sealed class ParticleSystemVelocityActivator : Component
{
    public ParticleSystem? _particles;
    public RigidBody? _rigidBody;
    public float _limit;

    protected override void Update()
    {
        if (_rigidBody == null || _particles == null)
            return;
        float speed = _rigidBody.Velocity.Length();
        if (speed > _limit && !_particles.IsPlaying)
            _particles.Play();
        else if (speed < _limit && _particles.IsPlaying)
            _particles.Stop();
    }
}

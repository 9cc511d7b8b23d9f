using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>
/// Plays its emitter (and a second one) while its collider touches something; the second one
/// stops <see cref="foreignSystemMinimumTime"/> seconds after the last contact ends.
/// </summary>
public sealed class CollidingParticleEffect : Component, ICollisionListener
{
    public ParticleSystem? playForeignSystem;
    public float foreignSystemMinimumTime;

    ParticleSystem? _particles;
    int _touching;

    protected override void OnCreate() => _particles = GetComponent<ParticleSystem>();

    public void OnCollisionEnter(in Collision collision)
    {
        _touching++;
        _particles?.Play();
        playForeignSystem?.Play();
    }

    public void OnCollisionExit(in Collision collision)
    {
        _touching = Math.Max(0, _touching - 1);
        if (_touching > 0)
            return;
        _particles?.Stop();
        if (playForeignSystem != null)
            CallLater(EndParticles, foreignSystemMinimumTime);
    }

    public void EndParticles() => playForeignSystem?.Stop();
}

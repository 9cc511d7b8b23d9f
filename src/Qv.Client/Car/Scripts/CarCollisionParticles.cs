using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Plays its particles on a hard collision; any collision holds the next one off for a quarter second.</summary>
public sealed class CarCollisionParticles : Component, ICollisionListener
{
    public float _minCollisionMagnitude = 100f;
    public List<ParticleSystem> _collisionParticles = new();
    float _lastTrigger = -99f;

    public void OnCollisionEnter(in Collision collision)
    {
        if (Clock.Time - _lastTrigger <= 0.25f)
            return;
        _lastTrigger = Clock.Time;
        if (collision.RelativeVelocity.Length() <= _minCollisionMagnitude)
            return;
        foreach (ParticleSystem particles in _collisionParticles)
            particles.Play();
    }
}

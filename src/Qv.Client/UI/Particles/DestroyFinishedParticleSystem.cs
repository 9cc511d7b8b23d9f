using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Removes its object once its emitter has finished and its last particle is gone.</summary>
public sealed class DestroyFinishedParticleSystem : Component
{
    ParticleSystem? _particleSystem;

    protected override void Start() => _particleSystem = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (_particleSystem != null && !_particleSystem.IsAlive)
            Object.Destroy();
    }
}

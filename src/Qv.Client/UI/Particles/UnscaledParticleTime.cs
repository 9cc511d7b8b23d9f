using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Keeps its emitter at real speed during slow motion by adding the time the slowdown takes away.</summary>
public sealed class UnscaledParticleTime : Component
{
    ParticleSystem? _particleSystem;

    protected override void Start() => _particleSystem = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (_particleSystem == null || _particleSystem.ParticleCount == 0 || World.Clock.TimeScale >= 0.95f)
            return;
        _particleSystem.Simulate(World.Clock.UnscaledDeltaTime - World.Clock.DeltaTime);
    }
}

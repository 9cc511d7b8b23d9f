using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Particles that stream exactly while the car is on the ground (and, if asked, while it is driven).</summary>
public sealed class PlayOnGround : Component
{
    public CarBehavior? _carScript;
    public List<ParticleSystem> _particleSystems = new();
    public bool _requireInput;

    protected override void Update()
    {
        if (_carScript == null || (_requireInput && MathF.Abs(_carScript.Input) < 0.1f))
            return;
        bool on = _carScript.IsOnGround();
        foreach (ParticleSystem particles in _particleSystems)
            CarEffects.SetEmitting(particles, on);
    }
}

using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>
/// A pooled splash emitter: made once from a template, then scaled by each splash's intensity and
/// played where the splash happens. Its particles can face their flight and die below a height.
/// </summary>
public sealed class ParticleSystemWrapper : Component
{
    ParticleSystem? _particleSystem;
    ParticleState[] _particles = [];
    float _targetRotation;
    bool _rotate;
    bool _dieBelowSpecifiedHeight;
    float _dieBelowHeight;
    // The template's own rate and speeds: every Init scales these, so a reused splash never compounds.
    float _emissionRate;
    float _minSpeed;
    float _maxSpeed;

    /// <summary>True from <see cref="Emit"/> until the first frame with neither particles nor playback.</summary>
    public bool IsPlaying { get; set; }

    public ParticleSystem? Emitter => _particleSystem;

    public void Init(SceneObject particleSystemPrefab, bool rotate, float targetRotation, bool dieBelowSpecifiedHeight, float dieBelowHeight, float intensity)
    {
        ArgumentNullException.ThrowIfNull(particleSystemPrefab);
        if (_particleSystem == null || _particleSystem.IsDestroyed)
        {
            SceneObject copy = TemplateLoader.Clone(particleSystemPrefab, Transform);
            copy.SetActive(true);
            _particleSystem = copy.GetComponent<ParticleSystem>();
            if (_particleSystem == null)
            {
                Log.Error("#ParticleSystemWrapper - " + particleSystemPrefab.Name + " has no particle system");
                copy.Destroy();
                return;
            }
            _emissionRate = _particleSystem.EmissionRate;
            _minSpeed = _particleSystem.MinSpeed;
            _maxSpeed = _particleSystem.MaxSpeed;
        }
        _particleSystem.EmissionRate = _emissionRate * intensity;
        _particleSystem.MinSpeed = _minSpeed * intensity;
        _particleSystem.MaxSpeed = _maxSpeed * intensity;
        if (_particles.Length != _particleSystem.MaxParticles)
            _particles = new ParticleState[_particleSystem.MaxParticles];
        _targetRotation = targetRotation;
        _rotate = rotate;
        _dieBelowSpecifiedHeight = dieBelowSpecifiedHeight;
        _dieBelowHeight = dieBelowHeight;
    }

    public void Emit(Vector2 position)
    {
        if (_particleSystem == null)
            return;
        _particleSystem.Transform.Position = position;
        IsPlaying = true;
        _particleSystem.Play();
    }

    protected override void Update()
    {
        if (!IsPlaying || _particleSystem == null)
            return;
        int count = _particleSystem.GetParticles(_particles);
        for (int i = 0; i < count; i++)
        {
            ref ParticleState p = ref _particles[i];
            if (_dieBelowSpecifiedHeight && WorldY(p.Position) < _dieBelowHeight)
                p.RemainingLifetime = -1f;
            if (_rotate)
                p.Rotation = -(MathF.Atan2(p.Velocity.Y, p.Velocity.X) * (180f / MathF.PI)) - _targetRotation;
        }
        _particleSystem.SetParticles(_particles.AsSpan(0, count));
        if (count == 0 && !_particleSystem.IsPlaying)
            IsPlaying = false;
    }

    float WorldY(Vector2 position) =>
        _particleSystem!.SimulationSpace == ParticleSpace.World ? position.Y : _particleSystem.Transform.TransformPoint(position).Y;
}

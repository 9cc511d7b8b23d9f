using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>Particles on a car that play while the driver holds any input, either way.</summary>
public sealed class InputParticles : Component
{
    const float DeadZone = 0.1f;

    /// <summary>The car whose input is read; the nearest car above when not set.</summary>
    [TemplateField] CarBehavior? _carScript;

    /// <summary>The system switched with its children; this object's own when not set.</summary>
    [TemplateField] ParticleSystem? _particleSystem;
    readonly List<ParticleSystem> _tree = new();

    protected override void Start()
    {
        _carScript ??= Object.GetComponentInParent<CarBehavior>();
        _particleSystem ??= GetComponent<ParticleSystem>();
        _particleSystem?.Object.GetComponentsInChildren(_tree, includeInactive: true);
    }

    protected override void Update()
    {
        if (_carScript == null || _carScript.IsDestroyed || _particleSystem == null)
            return;
        bool held = MathF.Abs(_carScript.Input) >= DeadZone;
        if (held == _particleSystem.IsPlaying)
            return;
        foreach (ParticleSystem system in _tree)
        {
            if (held)
                system.Play();
            else
                system.Stop();
        }
    }
}

using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// Exhaust or flame particles on a car that show while the driver accelerates (or reverses, with
/// <see cref="backward"/>): by switching the systems on and off, by fading them, or by making their
/// new particles visible. The flags name the car's own forward, so on player 2's mirrored car they
/// swap when it starts.
/// </summary>
public sealed class controlParticlesByGasPedal : Component
{
    const float DeadZone = 0.1f;

    /// <summary>The car whose input drives the particles; the nearest car above when not set.</summary>
    public CarBehavior? car;
    public bool forward = true;
    public bool backward;
    public bool useAlphaFade;
    public bool usePlayStop;
    public float maxAlpha = 1f;
    public float minAlpha;
    public float appearSpeed = 1f;
    public float fadeSpeed = 1f;

    /// <summary>Only while the car is on the ground.</summary>
    [TemplateField] bool _groundOnly = false;
    float _alpha;

    /// <summary>A trail drawn with the particles, on this object: it draws exactly while the pedal is pressed.</summary>
    TrailRenderer? _trails;
    bool _hasTrails;
    ParticleSystem? _particleSystem;
    Color _origcolor;
    readonly List<ParticleSystem> _systems = new();
    readonly List<ParticleSystem> _tree = new();

    /// <summary>The shared alpha of the fade mode.</summary>
    public float Alpha => _alpha;

    protected override void Start()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (_particleSystem != null)
            _origcolor = _particleSystem.StartColor;
        car ??= Object.GetComponentInParent<CarBehavior>();
        if (car == null || _particleSystem == null)
        {
            Destroy();
            return;
        }
        _trails = GetComponent<TrailRenderer>();
        _hasTrails = _trails != null;
        if (car.Player == 2)
            (forward, backward) = (backward, forward);
        _systems.Add(_particleSystem);
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).Object.GetComponent<ParticleSystem>() is { } child)
                _systems.Add(child);
        }
        Object.GetComponentsInChildren(_tree, includeInactive: true);
    }

    bool Pressed(float control) => (forward && control < -DeadZone) || (backward && control > DeadZone);

    protected override void Update()
    {
        if (car == null || car.IsDestroyed || _particleSystem == null)
            return;
        bool pressed = Pressed(car.Input);
        if (usePlayStop)
        {
            if ((!_groundOnly || car.IsOnGround()) && pressed)
            {
                if (!_particleSystem.IsPlaying)
                    PlayTree(true);
            }
            else if (_particleSystem.IsPlaying)
                PlayTree(false);
            return;
        }
        float dt = Clock.DeltaTime;
        foreach (ParticleSystem system in _systems)
        {
            if (_groundOnly && !car.IsOnGround())
            {
                system.StartColor = _origcolor.WithAlpha(0f);
                continue;
            }
            if (useAlphaFade)
            {
                // One alpha for all listed systems, moved once per system each frame.
                _alpha += pressed ? dt * appearSpeed : -dt * fadeSpeed;
                _alpha = Math.Clamp(_alpha, minAlpha, maxAlpha);
                system.StartColor = _origcolor.WithAlpha(_alpha);
                continue;
            }
            system.StartColor = pressed ? _origcolor : _origcolor.WithAlpha(0f);
            if (_hasTrails)
                _trails!.Emitting = pressed;
        }
    }

    void PlayTree(bool play)
    {
        foreach (ParticleSystem system in _tree)
        {
            if (play)
                system.Play();
            else
                system.Stop();
        }
    }
}

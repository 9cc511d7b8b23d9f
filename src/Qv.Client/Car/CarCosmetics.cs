using System.Numerics;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.UI.Effects;

namespace Qv.Client.Car;

// Small visual scripts on car templates. None of them touches the physics or the match.

/// <summary>Whether a car's drive input counts as pressed for the input-driven cosmetics.</summary>
public static class CosmeticInput
{
    const float Dead = 0.1f;

    /// <summary>
    /// Forward only: below −0.1 for player 1 and above 0.1 for any other car (the second player's car is mirrored);
    /// otherwise either way beyond ±0.1.
    /// </summary>
    public static bool IsActive(CarBehavior? car, bool toggleOnlyForward)
    {
        if (car == null)
            return false;
        float input = car.Input;
        if (toggleOnlyForward)
            return car.Player == 1 ? input < -Dead : input > Dead;
        return input < -Dead || input > Dead;
    }
}

/// <summary>Fades a renderer in while the pedal is pressed and out when it is not, keeping its colour.</summary>
public abstract class PedalAlphaToggle<TRenderer> : Component where TRenderer : Renderer
{
    public bool toggleOnlyForward;
    public float maxAlpha = 1f;
    public float minAlpha;
    public float speed = 1f;

    float _alpha;
    CarBehavior? _car;
    TRenderer? _renderer;
    Color _origColor = Color.White;

    public float Alpha => _alpha;

    protected override void OnCreate()
    {
        _car = Object.GetComponentInParent<CarBehavior>();
        _renderer = GetComponent<TRenderer>();
        _origColor = _renderer?.Color ?? Color.White;
    }

    protected override void Update()
    {
        if (_car == null || _renderer == null)
            return;
        float step = speed * Clock.DeltaTime;
        _alpha = Math.Clamp(_alpha + (CosmeticInput.IsActive(_car, toggleOnlyForward) ? step : -step), minAlpha, maxAlpha);
        _renderer.Color = _origColor.WithAlpha(_alpha);
    }
}

/// <summary>An exhaust glow: a sprite lit on the pedal.</summary>
public sealed class ToggleRendererAlpha : PedalAlphaToggle<SpriteRenderer>;

/// <summary>A trail lit on the pedal.</summary>
public sealed class ToggleTrailRendererAlpha : PedalAlphaToggle<TrailRenderer>;

/// <summary>Speeds a frame animation up while the pedal is pressed and slows it down when it is not.</summary>
public sealed class ToggleAnimationSpeed : Component
{
    public bool toggleOnlyForward;
    public float maxTime = 1f;
    public float minTime;
    public float speed = 1f;

    float _alpha;
    CarBehavior? _car;
    IFrameAnimationBeat? _animator;

    protected override void OnCreate()
    {
        _car = Object.GetComponentInParent<CarBehavior>();
        _animator = GetComponent<IFrameAnimationBeat>();
    }

    protected override void Update()
    {
        float step = speed * Clock.DeltaTime;
        _alpha = Math.Clamp(_alpha + (CosmeticInput.IsActive(_car, toggleOnlyForward) ? -step : step), minTime, maxTime);
        if (_animator != null)
            _animator.TimeBetweenFrames = _alpha;
    }
}

/// <summary>Shows a renderer exactly while the pedal is pressed.</summary>
public sealed class ToggleRendererEffect : Component
{
    public bool toggleOnlyForward;

    CarBehavior? _car;
    Renderer? _renderer;

    protected override void OnCreate() => _car = Object.GetComponentInParent<CarBehavior>();

    protected override void Start() => _renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        bool active = CosmeticInput.IsActive(_car, toggleOnlyForward);
        if (_renderer != null && _renderer.Enabled != active)
            _renderer.Enabled = active;
    }
}

/// <summary>Ties a frame animation to a tyre's spin: still when slow, <see cref="minTime"/> per frame when fast.</summary>
public sealed class ToggleAnimationFromTyre : Component
{
    public Transform? tyre;
    public float minTime;
    public float speed = 1f;

    RigidBody? _tyre;
    IFrameAnimationBeat? _animator;

    protected override void OnCreate()
    {
        _tyre = tyre?.Object.GetComponent<RigidBody>();
        _animator = GetComponent<IFrameAnimationBeat>();
    }

    protected override void Update()
    {
        if (_tyre == null || _animator == null)
            return;
        float spin = MathF.Abs(_tyre.AngularVelocity / 100f * speed);
        float t = spin > 0f ? Math.Clamp(1f / spin, minTime, 1f) : 1f;
        _animator.TimeBetweenFrames = t > 0.9f ? 999f : t;
    }
}

/// <summary>Runs a frame animation faster the faster the car goes.</summary>
public sealed class FrameAnimationSpeedByCarSpeed : Component
{
    public RigidBody? _carBody;
    public float _minSpeed = 5f;
    public float _maxSpeed = 60f;
    public float _multiplier = 1f;

    IFrameAnimationBeat? _animation;

    protected override void Start() => _animation = GetComponent<IFrameAnimationBeat>();

    protected override void Update()
    {
        if (_carBody != null && _animation != null)
            _animation.TimeBetweenFrames = 1f / Math.Clamp(_carBody.Velocity.Length() * _multiplier, _minSpeed, _maxSpeed);
    }
}

/// <summary>Fades a sprite in while a body moves faster than a threshold.</summary>
public sealed class CarVelocityFade : Component
{
    public float _velocityThreshold;
    public float _fadeSpeed = 1f;
    public RigidBody? _controlRigidBody;

    SpriteRenderer? _spriteRenderer;
    Color _color = Color.White;
    float _alpha;

    protected override void Start()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _color = _spriteRenderer?.Color ?? Color.White;
    }

    protected override void Update()
    {
        if (_controlRigidBody == null || _spriteRenderer == null)
            return;
        float step = _fadeSpeed * Clock.DeltaTime;
        _alpha = Math.Clamp(_alpha + (_controlRigidBody.Velocity.Length() > _velocityThreshold ? step : -step), 0f, 1f);
        _spriteRenderer.Color = _color.WithAlpha(_alpha);
    }
}

/// <summary>Swings the car's legs at the car's speed while it is on the ground.</summary>
public sealed class CarLegRotation : Component
{
    public RigidBody? _referenceBody;
    /// <summary>The legs' objects; each carries a swing.</summary>
    public List<Transform?> _limitedRotationsScripts = [];
    public float _speedMultipler = 1f;

    CarBehavior? _carScript;
    readonly List<ISwingSpeed> _swings = [];

    protected override void Start()
    {
        _carScript = GetComponent<CarBehavior>() ?? Object.GetComponentInParent<CarBehavior>();
        foreach (Transform? leg in _limitedRotationsScripts)
        {
            if (leg?.Object.GetComponent<ISwingSpeed>() is { } swing)
                _swings.Add(swing);
        }
    }

    protected override void Update()
    {
        float speed = _referenceBody != null && _carScript != null && _carScript.IsOnGround() ? _referenceBody.Velocity.Length() : 0f;
        foreach (ISwingSpeed swing in _swings)
            swing.SwingSpeed = speed * _speedMultipler;
    }
}

/// <summary>Circles a part about its rest position while the car drives on the ground, easing in and out.</summary>
public sealed class StaticCircleMover : Component
{
    public Vector2 _amount;
    public float _speed = 1f;
    public float _offset;
    public CarBehavior? _carScript;
    public float _fadeTime = 0.3f;

    Vector2 _defaultPosition;
    float _currentAmount;

    protected override void Start()
    {
        _carScript ??= Object.GetComponentInParent<CarBehavior>();
        _defaultPosition = Transform.LocalPosition;
    }

    protected override void Update()
    {
        bool driving = _carScript != null && _carScript.alive && _carScript.IsOnGround() && MathF.Abs(_carScript.Input) > 0.1f;
        float step = _fadeTime > 0f ? Clock.DeltaTime / _fadeTime : 1f;
        _currentAmount = Math.Clamp(_currentAmount + (driving ? step : -step), 0f, 1f);
        float g = Clock.Time * _speed + _offset;
        Transform.LocalPosition = _defaultPosition + new Vector2(_amount.X * _currentAmount * MathF.Sin(g), _amount.Y * _currentAmount * MathF.Cos(g));
    }
}

/// <summary>Runs a sprite through a colour gradient after a delay, again from the delay each time it is enabled.</summary>
public sealed class SpriteGradientShifter : Component
{
    public enum Mode
    {
        PingPong = 0,
        Repeat = 1,
    }

    public Gradient _gradient = Gradient.Between(Color.White, Color.White);
    public float _speed = 1f;
    public float _startDelay;
    public Mode _mode;

    SpriteRenderer? _graphic;
    float _time;

    protected override void Start() => _graphic = GetComponent<SpriteRenderer>();

    protected override void OnEnable() => _time = -_startDelay;

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        if (_time < 0f)
            return;
        _graphic ??= GetComponent<SpriteRenderer>();
        if (_graphic == null)
            return;
        float u = _mode == Mode.Repeat ? _time * _speed - MathF.Floor(_time * _speed) : Curve.PingPong(_time * _speed, 1f);
        _graphic.Color = _gradient.Evaluate(u);
    }
}

/// <summary>Flips a sprite for one player's side so that it reads the right way on the mirrored car.</summary>
public sealed class FlipForPlayer : Component
{
    public CarBehavior? _car;
    public int _player = 1;
    public SpriteRenderer? _renderer;

    protected override void Start()
    {
        if (_car == null || _renderer == null)
            return;
        float scale = _car.Transform.LocalScale.X;
        _renderer.FlipX = (_player == 1 && scale > 0f) || (_player == 2 && scale < 0f);
    }
}

/// <summary>Plays an animation, particles and a sound when the car drives one way or touches something, with a cooldown.</summary>
public sealed class CarAnimatorActivator : Component, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public enum TriggerType
    {
        None = 0,
        DriveForward = 1,
        DriveBackward = 2,
        EntersTrigger = 3,
    }

    public CarBehavior? _carScript;
    public TriggerType _trigger;
    public float _coolDown = 3f;
    public float _delay;
    public Animator? _animator;
    public string _animationToPlay = "";
    public ParticleSystem? _activationParticles;
    public List<string> _activationSound = [];
    public float _soundVolume = 1f;

    float _lastActivation;

    public float LastActivation => _lastActivation;

    protected override void Start()
    {
        _carScript ??= Object.GetComponentInParent<CarBehavior>();
        _lastActivation = _delay - _coolDown;
        if (_carScript?.Player == 2)
        {
            _trigger = _trigger switch
            {
                TriggerType.DriveForward => TriggerType.DriveBackward,
                TriggerType.DriveBackward => TriggerType.DriveForward,
                _ => _trigger,
            };
        }
    }

    protected override void Update()
    {
        if (_carScript == null)
            return;
        float input = _carScript.Input;
        if ((_trigger == TriggerType.DriveBackward && input > 0.1f) || (_trigger == TriggerType.DriveForward && input < -0.1f))
            Activate();
    }

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
    }

    void Touch(Collider other)
    {
        if (_trigger != TriggerType.EntersTrigger || other.IsTrigger || other.AttachedBody == null)
            return;
        CarBehavior? owner = other.Object.GetComponentInParent<CarBehavior>();
        if (owner != null && owner == _carScript)
            return;
        Activate();
    }

    void Activate()
    {
        if (_carScript == null || !_carScript.alive)
            return;
        float now = Clock.Time;
        if (now - _lastActivation < _coolDown)
            return;
        _lastActivation = now;
        _activationParticles?.Play();
        if (_activationSound.Count > 0)
            _audioManager?.FXPlayOneShot(_activationSound[GameRandom.Range(0, _activationSound.Count)], _soundVolume, 1f, 1f);
        if (_animator != null && !string.IsNullOrEmpty(_animationToPlay))
            _animator.Play(_animationToPlay);
    }
}

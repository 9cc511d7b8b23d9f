using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>
/// A rotary gun: an optional warning, a short random pause, a spin-up, a shooting phase of volleys while
/// it heats up, and a cool-down. Fires on its own for ever, or one cycle per activation when trigger-only.
/// </summary>
public sealed class MinigunBehaviour : BossWeapon
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    const string SpinningState = "spinning";

    public CarBehavior? _car;
    public ObjectTemplate? _minigunBulletPrefab;
    public ObjectTemplate? _minigunBulletRedPrefab;
    public AmmoID _bulletID = AmmoID.Bullet;
    public ParticleEffectID _startDelayParticlesID = ParticleEffectID.None;
    public float _startDelay;
    public float _pauseTime = 2f;
    public float _pauseTimeRandomAmount = 0.25f;
    public float _spinningTime = 5f;
    public float _shootingTime = 4f;
    public float _coolDownTime = 2f;
    public float _fireRate = 5f;
    public float _force = 10000f;
    public float _recoilForce = 1000f;
    public float _bulletImpactForce = 10000f;
    public float _maximumAnimationSpeed = 10f;
    public List<Sprite> _animationFrames = new();
    public List<Sprite> _animationFramesRed = new();
    public SpriteRenderer? _animationSpriteRenderer;
    public ParticleSystem? _shootParticles;
    public ParticleSystem? _shootParticlesRed;
    public ParticleSystem? _cooldownParticles;
    public Transform? _bulletSpawner;
    public Collider? _turretCollider;
    public RigidBody? _recoilRigidBody;
    public Transform? _bulletContainer;
    public Gradient? _overheatGradient;
    public string _audioString = "";
    public string _overheatAudioString = "";
    public List<Collider> _ignoreCollision = new();
    public Animator? _animator;
    public bool _triggerOnly;
    public int _bullets = 1;
    public float _spread;
    public float _rotate;

    float _currentRotation;
    int _frame;
    ParticleSystem? _currentShootParticles;
    ParticleGroup? _shootGroup;
    ParticleGroup? _cooldownGroup;
    readonly List<Collider> _bulletColliders = new();
    readonly List<QueuedShot> _queued = new();
    Routine? _routine;
    SceneObject? _startDelayEffect;
    ObjectTemplate? _prefab;
    DynamicGameObjectPool? _pool;
    BulletEffects? _effects;

    // A bullet taken from the pool and parked out of play, to be put at the muzzle from the next frame on.
    readonly record struct QueuedShot(SceneObject Bullet, float Angle, int Frame);

    int Player => _car?.Player ?? 1;

    /// <summary>Base angle of the next volley, in degrees.</summary>
    public float CurrentRotation => _currentRotation;

    /// <summary>Volleys fired so far.</summary>
    public int Volleys { get; private set; }

    /// <summary>Colliders of the bullets still in play, which new bullets never touch.</summary>
    public IReadOnlyList<Collider> BulletColliders => _bulletColliders;

    public int Frame => _frame;

    /// <summary>Every bullet the gun has made, in flight or back in the pool; empty before the first shot.</summary>
    public IReadOnlyList<SceneObject> Bullets => _pool?.Objects ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    protected override void Start()
    {
        _currentShootParticles = Player == 2 ? _shootParticlesRed : _shootParticles;
        _shootGroup = new ParticleGroup(_currentShootParticles);
        _cooldownGroup = new ParticleGroup(_cooldownParticles);
        _prefab = ChooseTemplate();
        NextFrame();
        if (!_triggerOnly)
            StartRoutine(Cycle(true, repeat: true));
    }

    ObjectTemplate? ChooseTemplate()
    {
        if (_minigunBulletPrefab == null)
        {
            if (World.GetSystem<AssetStore>() is not { } assets || _registry?.GetAmmoInfo(_bulletID) is not { } ammo)
                return null;
            return Player == 1 ? ammo.BluePrefab(assets) : ammo.RedPrefab(assets) ?? ammo.BluePrefab(assets);
        }
        return Player == 2 && _minigunBulletRedPrefab != null ? _minigunBulletRedPrefab : _minigunBulletPrefab;
    }

    public override void Activate()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Cycle(false, repeat: false));
    }

    public override void Cancel()
    {
        StopRoutine(_routine);
        _routine = null;
        _shootGroup?.Stop();
        _cooldownGroup?.Stop();
        StopWarning();
    }

    void StopWarning()
    {
        if (_startDelayEffect != null && !_startDelayEffect.IsDestroyed && _startDelayEffect.GetComponent<ParticleSystem>() is { } warning)
            new ParticleGroup(warning).Stop();
    }

    void NextFrame()
    {
        if (_animationSpriteRenderer == null || _animationFrames.Count == 0 || _animationFramesRed.Count == 0)
            return;
        _frame++;
        if (_frame >= _animationFrames.Count)
            _frame = 0;
        List<Sprite> frames = Player == 1 ? _animationFrames : _animationFramesRed;
        if (_frame < frames.Count)
            _animationSpriteRenderer.Sprite = frames[_frame];
    }

    void Tint(float heat)
    {
        if (_animationSpriteRenderer != null && _overheatGradient != null)
            _animationSpriteRenderer.Color = _overheatGradient.Evaluate(heat);
    }

    // Game time a wait may fall short by and still be over, as the routines' own waits allow.
    const double WaitSlack = 1e-6;

    /// <summary>
    /// Cycles of the gun. A gun firing on its own goes on in the same routine (<paramref name="repeat"/>),
    /// so a cycle makes nothing new; the one an activation started ends after its cycle and leaves the next
    /// ones to a routine of their own, which a cancel does not stop.
    /// </summary>
    IEnumerator Cycle(bool resetDelay, bool repeat)
    {
        while (true)
        {
            _currentRotation = 0f;
            if (_startDelayParticlesID != ParticleEffectID.None)
            {
                if (_startDelayEffect != null && !_startDelayEffect.IsDestroyed)
                    _startDelayEffect.Destroy();
                _startDelayEffect = null;
                if (_startDelay > 0.01f && World.GetSystem<AssetStore>() is { } assets
                    && _registry?.GetParticleEffectInfo(_startDelayParticlesID)?.BluePrefab(assets) is { } warning)
                    _startDelayEffect = TemplateLoader.Instantiate(warning, World, Transform.Position, 0f, Transform);
            }
            else
                Log.Error(string.Format("{0} missing startDelayParticlesID!", _car?.Object.Name ?? Object.Name));
            if (_startDelay > 0f)
                yield return Wait.Seconds(_startDelay);

            StopWarning();
            if (resetDelay)
                _startDelay = 0f;
            float pause = _pauseTime + GameRandom.Range(0f, _pauseTimeRandomAmount) - _pauseTimeRandomAmount / 2f;
            if (pause > 0f)
            {
                // A wait of its own per cycle would be new each time: the frames are counted here instead, with
                // the same rule as a wait on game time.
                double resumeAt = Clock.TimeAsDouble + pause;
                do
                    yield return null;
                while (Clock.TimeAsDouble + WaitSlack < resumeAt);
            }

            float h = 0f, a = 0f, s = 0f;
            if (_spinningTime >= 0.01f)
            {
                while (h < 1f)
                {
                    _animator?.Play(SpinningState);
                    h += Clock.DeltaTime / _spinningTime;
                    a += Clock.DeltaTime * _maximumAnimationSpeed * h;
                    if (a > 1f)
                    {
                        a = 0f;
                        NextFrame();
                    }
                    yield return null;
                }
            }
            h = 0f;

            if (_shootingTime < 0.01f)
                Volley();
            else
            {
                while (h < 1f)
                {
                    a += Clock.DeltaTime * _maximumAnimationSpeed;
                    if (_shootGroup != null && !_shootGroup.IsPlaying)
                        _shootGroup.Play();
                    if (a > 1f)
                    {
                        a = 0f;
                        NextFrame();
                    }
                    if (s > 1f)
                    {
                        s = 0f;
                        Volley();
                    }
                    Tint(h);
                    h += Clock.DeltaTime / _shootingTime;
                    s += Clock.DeltaTime * _fireRate;
                    yield return null;
                }
            }

            _shootGroup?.Stop();
            _cooldownGroup?.Play();
            if (_overheatAudioString.Length > 0)
                _audioManager?.FXPlayOneShot(_overheatAudioString, 1f, 1f, 0f);
            h = 1f;
            if (_coolDownTime >= 0.01f)
            {
                while (h > 0f)
                {
                    h -= Clock.DeltaTime / _coolDownTime;
                    Tint(h);
                    a += Clock.DeltaTime * h * _maximumAnimationSpeed;
                    if (a > 1f)
                    {
                        a = 0f;
                        NextFrame();
                    }
                    yield return null;
                }
            }

            if (_animationSpriteRenderer != null)
                _animationSpriteRenderer.Color = Color.White;
            _cooldownGroup?.Stop();

            if (_triggerOnly)
                yield break;
            if (!repeat)
            {
                StartRoutine(Cycle(true, repeat: true));
                yield break;
            }
            resetDelay = true;
        }
    }

    /// <summary>One volley: the bullets fanned over the spread around the base angle, which then turns on.</summary>
    public void Volley()
    {
        int n = _bullets;
        if (n >= 1)
        {
            float step = n >= 2 ? _spread / (n - 1) : 0f;
            for (int i = 0; i < n; i++)
                FireBullet(_currentRotation - _spread / 2f + i * step);
        }
        _currentRotation += _rotate;
        Volleys++;
    }

    void FireBullet(float angle)
    {
        if (_car != null && (!_car.alive || _car.IsDestroyed))
            return;
        if (_prefab == null)
            return;
        if (_audioString.Length > 0)
            _audioManager?.FXPlayOneShot(_audioString, 1f, GameRandom.Range(0.8f, 1f), 0f);
        // Taken out far above and out of play for a frame, so it touches nothing before it is placed.
        Vector2 away = Transform.Position + Vector2.UnitY * (5000f + GameRandom.Range(0f, 222f));
        // Bullets no longer in play are dropped first, so the one taken now is never listed twice.
        _bulletColliders.RemoveAll(static c => c == null || c.IsDestroyed || !c.Object.ActiveInHierarchy);
        _pool ??= new DynamicGameObjectPool(_prefab, World, PoolSize, 1, _bulletContainer ?? Transform);
        SceneObject bullet = _pool.AcquireObject();
        bullet.Transform.SetPositionAndRotation(away, 0f);
        if (bullet.GetComponent<RigidBody>() is { } body)
        {
            body.Teleport(away, 0f);
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        if (bullet.GetComponent<BulletBehaviour>() is { } behaviour)
        {
            behaviour.owner = _car;
            behaviour.impactForce = _bulletImpactForce;
            behaviour.Rearm();
            behaviour.SetEffects(_effects ??= new BulletEffects(World, null));
        }
        bullet.GetComponent<Crush>()?.SetCarScript(_car);
        KeepApart(bullet);
        _queued.Add(new QueuedShot(bullet, angle, Clock.FrameCount));
    }

    // Enough for a second and a half of volleys; the pool grows by one when more are in flight.
    int PoolSize => Math.Clamp((int)MathF.Ceiling(_fireRate * Math.Max(1, _bullets) * 1.5f), 10, 200);

    protected override void Update()
    {
        if (_queued.Count == 0)
            return;
        int now = Clock.FrameCount;
        int kept = 0;
        for (int i = 0; i < _queued.Count; i++)
        {
            QueuedShot shot = _queued[i];
            if (shot.Frame >= now)
                _queued[kept++] = shot;
            else
                Place(shot.Bullet, shot.Angle);
        }
        _queued.RemoveRange(kept, _queued.Count - kept);
    }

    void Place(SceneObject bullet, float angle)
    {
        // Ended in its frame out of play (or the gun's car died with it parked): nothing to place.
        if (bullet.IsDestroyed || !bullet.ActiveInHierarchy)
            return;
        float sign = Player == 1 ? 1f : -1f;
        Transform muzzle = _bulletSpawner ?? Transform;
        float rotation = Transform.Rotation + angle;
        bullet.Transform.SetPositionAndRotation(muzzle.Position, rotation);
        if (bullet.GetComponent<RigidBody>() is { } body)
        {
            body.Teleport(muzzle.Position, rotation);
            body.AddForce(Heading(rotation) * (_force * sign * body.Mass));
        }
        if (_recoilRigidBody != null && !_recoilRigidBody.IsDestroyed)
            _recoilRigidBody.AddForce(Heading(Transform.Rotation) * (-_recoilForce * _recoilRigidBody.Mass * sign));
    }

    // The axis of a rotation alone. A player-2 car is mirrored by its scale, which already turns a
    // transform's right axis round; the player's sign is what turns the gun, so the scale must not again.
    static Vector2 Heading(float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    // Bullets pass through the gun and each other; only the colliders of bullets in play are kept.
    void KeepApart(SceneObject bullet)
    {
        if (bullet.GetComponent<Collider>() is not { } mine)
            return;
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        if (_turretCollider != null && !_turretCollider.IsDestroyed)
            physics.IgnoreCollision(mine, _turretCollider);
        // A pooled bullet's rules ended when it was switched off: they are made again each time it flies.
        foreach (Collider other in _bulletColliders)
            physics.IgnoreCollision(mine, other);
        foreach (Collider ignored in _ignoreCollision)
        {
            if (ignored != null && !ignored.IsDestroyed)
                physics.IgnoreCollision(mine, ignored);
        }
        _bulletColliders.Add(mine);
    }
}

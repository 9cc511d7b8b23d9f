using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>
/// A cannon that fires one pooled bullet along its axis at a steady interval while it is switched on;
/// a mirrored cannon fires the other way in the red side's colour.
/// </summary>
public sealed class BossTurret : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public AmmoID _ammoToUse = AmmoID.Bullet;
    public AmmoColor _ammoColor = AmmoColor.Automatic;
    public Transform? turretSmokeSpawnPoint;
    public ObjectTemplate? turretSmokePrefab;

    /// <summary>The smoke template by resource path, for turrets written as data.</summary>
    public string turretSmokePrefabPath = "";
    public float initialDelay = 2f;
    public float recoilForce = 200f;
    public float bulletVelocity = 200f;
    public string cannonSoundName = "";

    /// <summary>Seconds between shots.</summary>
    public float firingSpeed = 2f;
    public float firingSpeedRandomAmount;
    public bool turretStartsActive = true;
    public Collider[] bulletsIgnoreCollisions = [];

    bool isActive;
    RigidBody? _body;
    DynamicGameObjectPool? _bulletPool;
    BulletEffects? _effects;
    readonly List<ParticleSystem> muzzleSmokes = new();
    readonly List<Collider> _colliders = new();

    public bool IsActive => isActive;

    /// <summary>The impact and explosion effects of its bullets; made with its bullets.</summary>
    public BulletEffects? Effects => _effects;

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    /// <summary>Every bullet of the pool, in flight or not; empty before the first frame.</summary>
    public IReadOnlyList<SceneObject> Bullets => _bulletPool?.Objects ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    /// <summary>
    /// Bullets pooled for a shot every <paramref name="firingSpeed"/> seconds: ten seconds' worth, never
    /// fewer than 10 (a cannon set to fire without pause gets 10 rather than an endless pool).
    /// </summary>
    public static int PoolSizeFor(float firingSpeed)
    {
        if (!(firingSpeed > 0f))
            return 10;
        float wanted = MathF.Round(10f / firingSpeed, MidpointRounding.ToEven);
        return wanted >= 10f ? (int)MathF.Min(wanted, 10000f) : 10;
    }

    public void ToggleActive(bool value) => isActive = value;

    protected override void Start()
    {
        _body = GetComponent<RigidBody>();
        isActive = turretStartsActive;
        BuildPool();
        BuildSmoke();
        StartRoutine(Fire());
    }

    bool Mirrored => Transform.LocalScale.X < 0f;

    void BuildPool()
    {
        AmmoContentInfoScriptable? ammo = _registry?.GetAmmoInfo(_ammoToUse);
        AssetStore? assets = World.GetSystem<AssetStore>();
        bool blue = _ammoColor == AmmoColor.Blue || (_ammoColor == AmmoColor.Automatic && !Mirrored);
        ObjectTemplate? template = ammo == null || assets == null ? null : blue ? ammo.BluePrefab(assets) : ammo.RedPrefab(assets) ?? ammo.BluePrefab(assets);
        if (template == null)
        {
            Log.Error("#BossTurret - No template for ammo " + _ammoToUse);
            return;
        }
        _bulletPool = new DynamicGameObjectPool(template, World, PoolSizeFor(firingSpeed), 1, Transform);
        ReserveEffects();
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        foreach (SceneObject bullet in _bulletPool.Objects)
        {
            _colliders.Clear();
            bullet.GetComponentsInChildren(_colliders, true);
            foreach (Collider mine in _colliders)
            {
                foreach (Collider ignored in bulletsIgnoreCollisions)
                {
                    if (ignored != null && !ignored.IsDestroyed)
                        physics.IgnoreCollision(mine, ignored);
                }
            }
        }
    }

    // The impact effects' pools made to their worst case now: grown in play, each new copy is a burst of objects.
    void ReserveEffects()
    {
        if (_bulletPool!.Objects.Count == 0 || _bulletPool.Objects[0].GetComponent<BulletBehaviour>() is not { } bullet)
            return;
        _effects ??= new BulletEffects(World, null);
        var templates = new List<ObjectTemplate>(2);
        bullet.EffectTemplates(templates);
        int most = BulletEffects.MostOutFor(firingSpeed - MathF.Abs(firingSpeedRandomAmount), bullet._lifeSpan);
        foreach (ObjectTemplate effect in templates)
            _effects.Reserve(effect, most);
    }

    void BuildSmoke() =>
        WeaponKit.BuildSmoke(World, WeaponKit.Template(World, turretSmokePrefab, turretSmokePrefabPath), turretSmokeSpawnPoint, muzzleSmokes);

    IEnumerator Fire()
    {
        yield return Wait.Seconds(initialDelay);
        while (true)
        {
            if (!isActive)
            {
                yield return null;
                continue;
            }
            Shoot();
            // Counted frame by frame: a wait of a fresh length every shot would make an object each time.
            float pause = firingSpeed + GameRandom.Range(-firingSpeedRandomAmount, firingSpeedRandomAmount);
            for (float waited = 0f; waited < pause; waited += Clock.DeltaTime)
                yield return null;
            yield return null;
        }
    }

    void Shoot()
    {
        float s = Transform.LocalScale.X;
        // The facing without the mirror: a mirrored cannon turns it round through its scale.
        float angle = Transform.Rotation * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        _body?.AddForce(-recoilForce * s * right, ForceMode.Impulse);
        WeaponKit.PlayAll(muzzleSmokes);
        if (_bulletPool != null)
        {
            SceneObject bullet = _bulletPool.AcquireObject();
            Vector2 position = Transform.Position;
            bullet.Transform.Position = position;
            if (bullet.GetComponent<RigidBody>() is { } body)
                body.Teleport(position, bullet.Transform.Rotation);
            if (bullet.GetComponent<BulletBehaviour>() is { } behaviour)
            {
                behaviour.SetEffects(_effects ??= new BulletEffects(World, null));
                behaviour.SetBulletVelocity(new Vector3(bulletVelocity * s * right, 0f));
            }
        }
        Shots++;
        if (!WeaponKit.InDemonstration && cannonSoundName.Length > 0)
            _audioManager?.FXPlayOneShot(cannonSoundName);
    }
}

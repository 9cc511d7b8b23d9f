/*
 * Fires salvos of pooled bullets for a boss or car turret. Activate starts the Salvo routine,
 * which builds the bullet pool and muzzle smoke on its first run and then, for each burst, applies
 * recoil, plays effects and passes the pool to FireBurst. FireBurst picks the angles and
 * FireBullet places, launches and equips one bullet per angle. The routine field doubles as the
 * busy flag, so only one salvo runs at a time. Colour, ammunition, car and pool size are read when
 * the pool is built, so they must be set before the first salvo.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Bosses.Kit;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses;

/// <summary>Which side's colour a turret's ammunition takes.</summary>
public enum AmmoColor
{
    /// <summary>
    /// The numbers matter: SetPlayer casts its argument straight to this enum, so Blue must stay 1
    /// and Red 2.
    /// </summary>
    Automatic = 0,
    Blue = 1,
    Red = 2,
}

/// <summary>
/// Fires salvos of pooled bullets in listed directions each time it is activated; mounted on a car it
/// credits the car with its bullets and never hits that car.
/// </summary>
public class BossBurstTurret : BossComponent
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public CarBehavior? _car;
    public AmmoID _ammoToUse = AmmoID.Bullet;
    public AmmoColor _ammoColor = AmmoColor.Automatic;
    public Transform? turretSmokeSpawnPoint;
    public ObjectTemplate? turretSmokePrefab;

    /// <summary>The smoke template by resource path, for turrets written as data.</summary>
    public string turretSmokePrefabPath = "";
    /// <summary>
    /// Played once per salvo, whereas the muzzle smokes play again with each burst.
    /// </summary>
    public ParticleSystem? _turretSmokeParticles;
    public RigidBody? _rigidBody;

    /// <summary>Firing angles in degrees, clockwise from the turret's up axis.</summary>
    public List<float> _shootDirections = new();
    public int _bursts = 1;
    public float _timeBetweenShots = 0.5f;
    public Vector2 _randomOffset;
    public bool _loopDirections;

    /// <summary>Bullets per burst; 0 fires one bullet per listed direction.</summary>
    public int _bulletsPerBurst;
    /// <summary>
    /// Pushes the body against the turret's up axis once per burst, whatever the bullet count or
    /// firing angles.
    /// </summary>
    public float recoilForce = 200f;
    public float bulletVelocity = 200f;
    public bool rotateBullet;
    public string cannonSoundName = "";
    public string soundWhenActivated = "";
    public float _volume = 1f;
    public bool _ignoreCollisionsWithEachOther;

    /// <summary>Bullets carry a freeze field fed from a pool of freeze effects shared by the turret.</summary>
    public bool _shootsFreezingBullets;
    public ObjectTemplate? _freezeEffect;

    /// <summary>The freeze effect template by resource path, for turrets written as data.</summary>
    public string _freezeEffectPath = "";

    /// <summary>
    /// Holds just what SetCollisionIgnoreList was given; setting _car adds no colliders to it.
    /// </summary>
    Collider[] bulletsIgnoreCollisions = [];
    /// <summary>
    /// Next entry of _shootDirections when looping. It is kept between bursts and salvos, so the
    /// pattern carries on where it stopped.
    /// </summary>
    int _currentDirIndex;
    Routine? _salvoRoutine;
    DynamicGameObjectPool? _pool;
    DynamicGameObjectPool? _freezePool;
    BulletEffects? _effects;
    /// <summary>
    /// Set on the first salvo, before the pool is built, so a failed build is not tried again.
    /// </summary>
    bool _built;
    readonly List<ParticleSystem> _muzzleSmokes = new();
    readonly List<Collider> _bulletColliders = new();

    /// <summary>
    /// Stays true through the pause after the last burst, until the routine clears its field.
    /// </summary>
    public bool SalvoRunning => _salvoRoutine != null;

    /// <summary>Every bullet this turret has made, in flight or not; empty before the first salvo.</summary>
    public IReadOnlyList<SceneObject> Bullets => _pool?.Objects ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    /// <summary>The freeze effects shared by freezing bullets; none unless the turret shoots them.</summary>
    public DynamicGameObjectPool? FreezeEffects => _freezePool;

    /// <summary>Bullets pooled for <paramref name="bursts"/> bursts of <paramref name="bulletsPerBurst"/>: two salvos' worth, never fewer than 10.</summary>
    public static int PoolSizeFor(int bursts, int bulletsPerBurst) =>
        Math.Max(10, (int)MathF.Round(bursts * bulletsPerBurst * 2f, MidpointRounding.ToEven));

    /// <summary>
    /// A body assigned beforehand wins; without one on either side the turret simply has no recoil.
    /// </summary>
    protected override void Start() => _rigidBody ??= GetComponent<RigidBody>();

    /// <summary>Fixes the ammunition colour: 1 blue, 2 red; other values leave it as it is.</summary>
    public void SetPlayer(int value)
    {
        if (value is 1 or 2)
            _ammoColor = (AmmoColor)value;
    }

    public void SetCollisionIgnoreList(Collider[] colliders) => bulletsIgnoreCollisions = colliders ?? [];

    public override void Activate()
    {
        // A call during a running salvo is dropped, not queued. The routine is kept here and not
        // through KeepActivation, so the inherited Deactivate does not end it.
        if (_salvoRoutine == null && Object.ActiveInHierarchy)
            _salvoRoutine = StartRoutine(Salvo());
    }

    /// <summary>Ends every bullet in flight.</summary>
    public void DisableAllBullets()
    {
        if (_pool == null)
            return;
        // Pooled bullets that are not in flight are skipped, so they give off no smoke. A running
        // salvo is not stopped and its remaining bursts still fire.
        foreach (SceneObject bullet in _pool.Objects)
        {
            if (bullet.ActiveSelf && bullet.GetComponent<BulletBehaviour>() is { } behaviour)
            {
                behaviour.PlayImpactSmoke();
                behaviour.DisableBullet();
            }
        }
    }

    IEnumerator Salvo()
    {
        yield return null;
        if (!_built)
        {
            _built = true;
            _pool = BuildPool();
            WeaponKit.BuildSmoke(World, WeaponKit.Template(World, turretSmokePrefab, turretSmokePrefabPath), turretSmokeSpawnPoint, _muzzleSmokes);
        }
        // Read once, so the whole salvo is either audible or silent.
        bool sounds = !WeaponKit.InDemonstration;
        if (sounds && soundWhenActivated.Length > 0)
            _audioManager?.FXPlayOneShot(soundWhenActivated, _volume, 1f, 1f);
        _turretSmokeParticles?.Play();
        for (int burst = 0; burst < _bursts; burst++)
        {
            _rigidBody?.AddForce(-Transform.Up * recoilForce);
            WeaponKit.PlayAll(_muzzleSmokes);
            if (sounds && cannonSoundName.Length > 0)
                _audioManager?.FXPlayOneShot(cannonSoundName, _volume, 1f, 1f);
            // Without a pool the salvo still runs its recoil, effects and pauses, but fires
            // nothing.
            if (_pool != null)
                FireBurst(_pool);
            // The pause also follows the last burst: 3 bursts at 0.5 s keep the turret busy for
            // about 1.5 s.
            yield return Wait.Seconds(_timeBetweenShots);
        }
        // Frees the turret for the next Activate.
        _salvoRoutine = null;
    }

    DynamicGameObjectPool? BuildPool()
    {
        AmmoContentInfoScriptable? ammo = _registry?.GetAmmoInfo(_ammoToUse);
        AssetStore? assets = World.GetSystem<AssetStore>();
        // Automatic follows the turret's own local X scale: positive gives blue, zero or a
        // mirrored negative gives red.
        bool blue = _ammoColor == AmmoColor.Blue || (_ammoColor == AmmoColor.Automatic && Transform.LocalScale.X > 0f);
        // The fallback to the blue template belongs to the red branch alone; a missing blue
        // template ends in the error below.
        ObjectTemplate? template = ammo == null || assets == null ? null : blue ? ammo.BluePrefab(assets) : ammo.RedPrefab(assets) ?? ammo.BluePrefab(assets);
        if (template == null)
        {
            Log.Error("#BossBurstTurret - No template for ammo " + _ammoToUse);
            return null;
        }
        // Prefers the car's match, then the current scene's. Only when neither has a level root do
        // the bullets become children of the turret itself.
        Transform parent = (_car?.Match ?? Match.BaseScene.instance?.CarMatch)?.LevelRoot ?? Transform;
        // 3 bursts of 4 bullets give 24. With _bulletsPerBurst at 0 the product is 0, so the
        // minimum of 10 applies however many directions are listed.
        int size = PoolSizeFor(_bursts, _bulletsPerBurst);
        var pool = new DynamicGameObjectPool(template, World, size, 1, parent);
        if (_shootsFreezingBullets && WeaponKit.Template(World, _freezeEffect, _freezeEffectPath) is { } freeze)
            _freezePool = new DynamicGameObjectPool(freeze, World, size * 2, 1, parent);
        if (_car != null)
        {
            foreach (SceneObject bullet in pool.Objects)
                GiveCar(bullet);
        }
        return pool;
    }

    // The bullet and the trigger scripts on its direct children are credited to the car.
    void GiveCar(SceneObject bullet)
    {
        if (bullet.GetComponent<BulletBehaviour>() is { } behaviour)
            behaviour.owner = _car;
        for (int i = 0; i < bullet.Transform.ChildCount; i++)
        {
            SceneObject child = bullet.Transform.GetChild(i).Object;
            for (int c = 0; c < child.ComponentCount; c++)
            {
                if (child.GetComponentAt(c) is CarTriggerScript script)
                    script.SetCarScript(_car);
                else if (child.GetComponentAt(c) is TagTriggerBase tagTrigger)
                    tagTrigger.SetCarScript(_car);
            }
        }
    }

    void FireBurst(DynamicGameObjectPool pool)
    {
        // Each listed angle is fired once, in order; looping and random choice play no part here,
        // and an empty list fires nothing.
        if (_bulletsPerBurst == 0)
        {
            for (int i = 0; i < _shootDirections.Count; i++)
                FireBullet(pool, _shootDirections[i]);
            return;
        }
        if (_loopDirections && _shootDirections.Count == 0)
        {
            Log.Warning("#BossBurstTurret - " + Object.Name + " loops its directions but lists none; the burst is skipped");
            return;
        }
        for (int i = 0; i < _bulletsPerBurst; i++)
        {
            // Stays 0, straight along the up axis, when no directions are listed.
            float angle = 0f;
            if (_shootDirections.Count > 0 && _loopDirections)
            {
                // Wrapping before the read keeps the index valid even if the list has shrunk. With
                // 3 directions and 2 bullets per burst, the first burst uses entries 0 and 1, the
                // second 2 and 0.
                if (_currentDirIndex >= _shootDirections.Count)
                    _currentDirIndex = 0;
                angle = _shootDirections[_currentDirIndex++];
            }
            else if (_shootDirections.Count > 0)
                angle = _shootDirections[GameRandom.Range(0, _shootDirections.Count)];
            FireBullet(pool, angle);
        }
    }

    void FireBullet(DynamicGameObjectPool pool, float angle)
    {
        SceneObject bullet = pool.AcquireObject();
        // A bullet made when the pool grew has no owner yet.
        if (bullet.GetComponent<BulletBehaviour>() is { } behaviour)
        {
            behaviour.owner ??= _car;
            behaviour.SetEffects(_effects ??= new BulletEffects(World, null));
        }
        IgnoreContacts(bullet, pool);
        Vector2 offset = new(GameRandom.Range(-_randomOffset.X, _randomOffset.X), GameRandom.Range(-_randomOffset.Y, _randomOffset.Y));
        float turn = Transform.Rotation * MathF.PI / 180f;
        // Turns the random offset with the turret, so its X and Y spread follow the turret's axes,
        // not the world's.
        offset = Vector2.Transform(offset, Matrix3x2.CreateRotation(turn));
        // The minus sign makes listed angles clockwise: with up at (0, 1), an angle of 90 gives
        // (1, 0).
        Vector2 direction = Vector2.Normalize(Vector2.Transform(Transform.Up, Matrix3x2.CreateRotation(-angle * MathF.PI / 180f)));
        float rotation = rotateBullet ? Transform.Rotation - angle : bullet.Transform.Rotation;
        Vector2 position = Transform.Position + offset;
        bullet.Transform.SetPositionAndRotation(position, rotation);
        // The body gets the same pose as the transform, so the two agree before the velocity is
        // set.
        if (bullet.GetComponent<RigidBody>() is { } body)
            body.Teleport(position, rotation);
        bullet.GetComponent<BulletBehaviour>()?.SetBulletVelocity(new Vector3(direction * bulletVelocity, 0f));
        if (_shootsFreezingBullets && _freezePool != null && bullet.GetComponentInChildren<FreezeField>(true) is { } freeze)
        {
            freeze.SetEffectPool(_freezePool);
            freeze.SetCollisionIgnores(bulletsIgnoreCollisions);
        }
    }

    void IgnoreContacts(SceneObject bullet, DynamicGameObjectPool pool)
    {
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        _bulletColliders.Clear();
        bullet.GetComponentsInChildren(_bulletColliders, true);
        foreach (Collider mine in _bulletColliders)
        {
            // Colliders destroyed since the list was set are passed over.
            foreach (Collider ignored in bulletsIgnoreCollisions)
                if (ignored != null && !ignored.IsDestroyed)
                    physics.IgnoreCollision(mine, ignored);
            if (!_ignoreCollisionsWithEachOther)
                continue;
            // Covers only bullets active at this moment, so each pair is set up when the later of
            // the two is fired.
            foreach (SceneObject other in pool.Objects)
                if (other != bullet && other.ActiveSelf && other.GetComponent<Collider>() is { } flying)
                    physics.IgnoreCollision(mine, flying);
        }
    }
}

/*
 * Fires a turret from a routine that runs as long as the car above it lives. OnCreate finds the
 * car and the body that takes the recoil, Start picks the ammunition, builds the pools and
 * launches Fire, and OnDestroy gives the pools up. Each round of Fire applies recoil, launches a
 * pooled bullet if there is a pool, and raises OnTurretShoot, whose handler list is swapped
 * atomically.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Vorariz;

/// <summary>
/// An automatic turret on a car of the Vorariz family: fires pooled bullets of its ammunition with recoil,
/// optionally from a random one of several muzzles, until its car dies. A mirrored turret fires the red
/// bullets, the other way.
/// </summary>
public sealed class VorarizTurretBehaviour : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public AmmoID _ammoToUse = AmmoID.Bullet;
    public string blueBulletImpactSmokePrefab = "";
    public ParticleSystem? turretSmoke;
    public float initialDelay = 1f;
    public float timeBetweenShots = 0.5f;
    public float randomDelay = 0.5f;
    public float bulletVelocity = 200f;
    public float recoilForce;
    public bool randomizeFireDir;
    public Transform[] randomFireDirections = [];
    public float soundVolume = 0.5f;
    public string cannonSoundName = "";
    public bool bulletsIgnoreCollisions;

    /// <summary>
    /// Starts as an empty handler and is never null, so Fire can invoke it without a check.
    /// </summary>
    Action _onTurretShoot = static () => { };
    DynamicGameObjectPool? _bulletPool;
    DynamicGameObjectPool? _bulletImpactSmokePool;
    CarBehavior? _carBehavior;
    RigidBody? _parentRigidBody2D;

    /// <summary>Raised after every shot. Handlers are added and removed by compare-and-swap, so no lock is held.</summary>
    public event Action OnTurretShoot
    {
        add
        {
            Action current = Volatile.Read(ref _onTurretShoot);
            while (true)
            {
                // CompareExchange returns what it found. If that is the list the new one was built
                // from, the swap took place; otherwise another thread was faster, and the loop
                // combines again with the list just seen, so no handler is lost.
                Action seen = Interlocked.CompareExchange(ref _onTurretShoot, (Action)Delegate.Combine(current, value), current);
                if (ReferenceEquals(seen, current))
                    return;
                current = seen;
            }
        }
        remove
        {
            Action current = Volatile.Read(ref _onTurretShoot);
            while (true)
            {
                // Delegate.Remove yields null when nothing remains, and the empty handler then
                // keeps the field callable.
                Action next = (Action?)Delegate.Remove(current, value) ?? (static () => { });
                Action seen = Interlocked.CompareExchange(ref _onTurretShoot, next, current);
                if (ReferenceEquals(seen, current))
                    return;
                current = seen;
            }
        }
    }

    public int Shots { get; private set; }
    public bool Stopped { get; private set; }
    public bool FiresRed { get; private set; }
    public DynamicGameObjectPool? Bullets => _bulletPool;

    protected override void OnCreate()
    {
        _carBehavior = Object.GetComponentInParent<CarBehavior>();
        // Walks from the turret upwards and stops at the nearest body, which may be a part of the
        // car rather than its root.
        for (Transform? t = Transform; t != null && _parentRigidBody2D == null; t = t.Parent)
            _parentRigidBody2D = t.Object.GetComponent<RigidBody>();
    }

    protected override void Start()
    {
        _carBehavior ??= Object.GetComponentInParent<CarBehavior>();
        AmmoContentInfoScriptable? ammo = _registry?.GetAmmoInfo(_ammoToUse);
        AssetStore? assets = World.GetSystem<AssetStore>();
        // A negative world scale on x means the turret is mirrored, by itself or by a parent.
        FiresRed = Transform.LossyScale.X < 0f;
        // A mirrored turret falls back to the blue prefab when there is no red one. Without
        // ammunition data or an asset store there is no pool, and Fire goes on without bullets.
        ObjectTemplate? template = ammo == null || assets == null ? null : FiresRed ? ammo.RedPrefab(assets) ?? ammo.BluePrefab(assets) : ammo.BluePrefab(assets);
        // Bullets live under the level, not the car, so they don't move along with it after
        // leaving the muzzle.
        Transform holder = _carBehavior?.Match?.LevelRoot ?? Transform;
        if (template != null)
            _bulletPool = new DynamicGameObjectPool(template, World, 10, 1, holder);
        if (BossEffects.Template(World, null, blueBulletImpactSmokePrefab) is { } smoke)
            _bulletImpactSmokePool = new DynamicGameObjectPool(smoke, World, 10, 1, _carBehavior?.Transform ?? Transform);
        StartRoutine(Fire());
    }

    protected override void OnDestroy()
    {
        // The bullets' holder can outlive the turret, so they would not vanish with it.
        _bulletPool?.DestroyPool();
        _bulletImpactSmokePool?.DestroyPool();
    }

    IEnumerator Fire()
    {
        // The random extra second keeps turrets created together from firing in step; by default
        // the first shot comes after 1 to 2 seconds.
        yield return Wait.Seconds(initialDelay + GameRandom.Range(0f, 1f));
        while (true)
        {
            // A missing car ends the fire just as a dead one does. The routine finishes here, so
            // the turret does not start again.
            if (_carBehavior is not { alive: true, IsDestroyed: false })
            {
                Stopped = true;
                yield break;
            }
            // The right axis already carries the turret's mirror.
            Vector2 facing = Transform.Right;
            _parentRigidBody2D?.AddForce(-(recoilForce * facing), ForceMode.Impulse);
            turretSmoke?.Play();
            if (_bulletPool != null)
            {
                SceneObject shot = _bulletPool.AcquireObject();
                Vector2 at = Transform.Position;
                Vector2 velocity = bulletVelocity * facing;
                if (randomizeFireDir && randomFireDirections.Length > 0)
                {
                    Transform muzzle = randomFireDirections[GameRandom.Range(0, randomFireDirections.Length)];
                    at = muzzle.Position;
                    // A shot from a chosen muzzle also inherits the velocity of the recoil body;
                    // one fired along the turret's own axis does not.
                    velocity = bulletVelocity * muzzle.Right + (_parentRigidBody2D?.Velocity ?? Vector2.Zero);
                }
                shot.Transform.Position = at;
                if (shot.GetComponent<RigidBody>() is { } body)
                {
                    // A pooled bullet may still carry the place and spin of its last flight, so
                    // its body is moved along with the transform and its rotation stopped.
                    body.Teleport(at, shot.Transform.Rotation);
                    body.AngularVelocity = 0f;
                }
                if (shot.GetComponent<BulletBehaviour>() is { } behaviour)
                {
                    // Names the shooter, which lets a head compare players and ignore bullets from
                    // its own side.
                    behaviour.owner = _carBehavior;
                    behaviour.Rearm();
                    behaviour.SetBulletVelocity(new Vector3(velocity, 0f));
                }
                else if (shot.GetComponent<RigidBody>() is { } plain)
                {
                    plain.Velocity = velocity;
                }
                Shots++;
            }
            // Raised after the recoil and launch, and also when there was no pool to take a bullet
            // from, so handlers can run more often than Shots counts.
            Volatile.Read(ref _onTurretShoot).Invoke();
            // With the defaults the pause is between 0.5 and 1 second.
            yield return Wait.Seconds(timeBetweenShots + GameRandom.Range(0f, randomDelay));
        }
    }
}

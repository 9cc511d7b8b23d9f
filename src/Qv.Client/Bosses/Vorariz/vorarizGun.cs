/*
 * Fires pooled shots from a boss car's gun. Start builds the pools and sets Stream going, an
 * endless routine that polls _isShooting before each shot. ShootMissiles and ShootSnowballs each
 * start a Salvo routine, and both routines fire through ShootBullet. Salvo and ToggleShooting
 * share _salvos and _streamBeforeSalvo, so that overlapping salvos hold the stream back until the
 * last one has ended.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Vorariz;

/// <summary>
/// The Vorariz's gun: a steady stream of snowballs, and two salvos the boss's animations call, five
/// missiles or thirty snowballs, during which the stream holds its fire.
/// </summary>
public sealed class vorarizGun : Component
{
    public const int MissileSalvo = 5;
    public const int SnowballSalvo = 30;
    static readonly string[] s_rocket = ["robotboss_RocketThrust_2", "robotboss_RocketThrust_3"];

    public Transform? bulletSpawnPosition;
    public string bullet = "";
    public string bullet2 = "";
    public float bulletVelocity = 7000f;
    public float timeBetweenShots = 1.5f;
    public float initialDelay = 2f;
    public string blueBulletImpactSmokePrefab = "";
    public ParticleSystem? turretSmoke;

    DynamicGameObjectPool? _bulletPool;
    DynamicGameObjectPool? _bulletPool2;
    DynamicGameObjectPool? _bulletImpactSmokePool;
    bool _isShooting = true;
    /// <summary>
    /// Salvos running at this moment; they may overlap, and the stream stays off until this is back
    /// at zero.
    /// </summary>
    int _salvos;
    bool _streamBeforeSalvo;
    CarBehavior? _carBehavior;

    public bool IsShooting => _isShooting;
    /// <summary>
    /// Counts the missiles asked for: ShootBullet raises it before it looks for a pool, so a shot
    /// without a pool counts too.
    /// </summary>
    public int Missiles { get; private set; }
    public int Snowballs { get; private set; }

    protected override void Start()
    {
        _carBehavior = Object.GetComponentInParent<CarBehavior>();
        // Fired bullets fly free in the level, not carried along by the car.
        Transform holder = _carBehavior?.Match?.LevelRoot ?? Transform;
        // A template that isn't found leaves its pool null, and ShootBullet then counts the shot
        // but launches nothing.
        if (BossEffects.Template(World, null, bullet) is { } missile)
            _bulletPool = new DynamicGameObjectPool(missile, World, 20, 1, holder);
        if (BossEffects.Template(World, null, bullet2) is { } snowball)
            _bulletPool2 = new DynamicGameObjectPool(snowball, World, 20, 1, holder);
        if (BossEffects.Template(World, null, blueBulletImpactSmokePrefab) is { } smoke)
            _bulletImpactSmokePool = new DynamicGameObjectPool(smoke, World, 20, 1, holder);
        StartRoutine(Stream());
    }

    protected override void OnDestroy()
    {
        _bulletPool?.DestroyPool();
        _bulletPool2?.DestroyPool();
        _bulletImpactSmokePool?.DestroyPool();
    }

    IEnumerator Stream()
    {
        yield return Wait.Seconds(initialDelay);
        while (true)
        {
            // The flag is read once per beat, so a shot held back is dropped, not made up later.
            // With the default spacing a beat lasts 1.5 to 2 seconds.
            if (_isShooting)
                ShootBullet(1, GameRandom.Range(100f, 200f));
            yield return Wait.Seconds(timeBetweenShots + GameRandom.Range(0f, 0.5f));
        }
    }

    public void ToggleShooting(bool value)
    {
        // During a salvo the switch is only remembered; the salvo's end restores it.
        if (_salvos > 0)
            _streamBeforeSalvo = value;
        else
            _isShooting = value;
    }

    public void ShootMissiles() => StartRoutine(Salvo(0, MissileSalvo));

    public void ShootSnowballs() => StartRoutine(Salvo(1, SnowballSalvo));

    IEnumerator Salvo(int type, int count)
    {
        // Only the first of several overlapping salvos saves the flag. A second one would save the
        // false set just below, and the stream would never come back.
        if (_salvos++ == 0)
            _streamBeforeSalvo = _isShooting;
        _isShooting = false;
        for (int i = 0; i < count; i++)
        {
            if (type == 0)
            {
                // Five missiles at 0.3 to 0.4 seconds each take 1.5 to 2 seconds; the wait after
                // the last one also passes before the stream returns.
                ShootBullet(0, 300f);
                yield return Wait.Seconds(0.3f + GameRandom.Range(0f, 0.1f));
            }
            else
            {
                ShootBullet(1, GameRandom.Range(50f, 150f));
                yield return Wait.Seconds(0.1f + GameRandom.Range(0f, 0.1f));
            }
        }
        if (--_salvos == 0)
            _isShooting = _streamBeforeSalvo;
    }

    public void ShootBullet(int type, float force)
    {
        // Every type other than 0 counts and fires as a snowball.
        DynamicGameObjectPool? pool = type == 0 ? _bulletPool : _bulletPool2;
        if (type == 0)
        {
            BossFx.PlayRandom(s_rocket, 0.6f);
            Missiles++;
        }
        else
        {
            Snowballs++;
        }
        if (pool == null)
            return;
        Transform muzzle = bulletSpawnPosition ?? Transform;
        SceneObject shot = pool.AcquireObject();
        // The muzzle's right axis carries its mirror already.
        Vector2 velocity = muzzle.Right * force;
        shot.Transform.Position = muzzle.Position;
        if (shot.GetComponent<RigidBody>() is { } body)
        {
            // A pooled shot may still carry its last flight, so the body is moved along with the
            // transform and its spin cleared.
            body.Teleport(muzzle.Position, shot.Transform.Rotation);
            body.AngularVelocity = 0f;
        }
        if (shot.GetComponent<BulletBehaviour>() is { } behaviour)
        {
            behaviour.owner = _carBehavior;
            behaviour.Rearm();
            // A shot with a BulletBehaviour gets its speed through that; only one without it has
            // the body's velocity set directly.
            behaviour.SetBulletVelocity(new Vector3(velocity, 0f));
        }
        else if (shot.GetComponent<RigidBody>() is { } plain)
        {
            plain.Velocity = velocity;
        }
        turretSmoke?.Play();
    }
}

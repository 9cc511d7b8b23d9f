using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Items;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Special;

/// <summary>A turret that keeps firing firework rockets from a pool at an uneven rhythm while it is enabled.</summary>
public sealed class fireworkTurret : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    static readonly string[] s_thrustSounds = ["robotboss_RocketThrust_2", "robotboss_RocketThrust_3"];

    /// <summary>Where rockets start.</summary>
    public SceneObject? spawnPoint;

    /// <summary>The model rocket (a <see cref="chineseRocket"/>), kept hidden; the pool is made of copies of it.</summary>
    public SceneObject? bullet;

    public float bulletVelocity = 7000f;
    public float timeBetweenShots = 1.5f;
    public float lifeTime = 1.5f;
    public float initialDelay = 1f;

    DynamicGameObjectPool? _pool;

    /// <summary>The rockets made so far, flying or waiting.</summary>
    public IReadOnlyList<SceneObject> Rockets => _pool?.Objects ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    protected override void OnEnable()
    {
        if (bullet == null)
        {
            Log.Warning("#fireworkTurret - " + Object.Name + " has no rocket to fire");
            return;
        }
        bullet.SetActive(false);
        // One pool for the turret's life: enabling again reuses it instead of making ten more rockets. The
        // rockets hang beside the turret, not under it, so that a mirrored turret's scale does not mirror
        // them back and a turning turret does not carry them along.
        _pool ??= new DynamicGameObjectPool(TemplateLoader.Capture(bullet), World, 10, 1, Transform.Parent);
        StartRoutine(Fire());
    }

    IEnumerator Fire()
    {
        yield return Wait.Seconds(initialDelay + GameRandom.Range(0f, 1f));
        while (true)
        {
            Shoot();
            yield return Wait.Seconds(timeBetweenShots + GameRandom.Range(0f, 1f));
        }
    }

    /// <summary>One rocket from the pool, off the spawn point toward the turret's facing (a mirrored turret fires the other way).</summary>
    public void Shoot()
    {
        if (_pool == null)
            return;
        SceneObject rocket = _pool.AcquireObject();
        rocket.Transform.Position = (spawnPoint ?? Object).Transform.Position;
        // The facing from the rotation alone: the scale's sign is what mirrors the shot.
        float angle = Transform.Rotation * (MathF.PI / 180f);
        Vector2 direction = Transform.LocalScale.X * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Vector2 velocity = bulletVelocity * direction;
        rocket.GetComponent<chineseRocket>()?.SetBulletVelocity(new Vector3(velocity, 0f), lifeTime);
        _audioManager?.PlayRandomFXOneShot(s_thrustSounds, 0.3f, 1f, 0f);
    }
}

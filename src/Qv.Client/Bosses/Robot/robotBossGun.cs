/*
 * Turns a gun's axis point toward the player's head each frame and fires bullets from a pool on a
 * separate timed loop. Start hides the model bullet and builds the pool from it; OnEnable starts
 * the loop, which looks at the public _IsShooting flag on each tick, so firing is switched by
 * setting that flag. Aiming runs in Update and goes on whether or not the gun is shooting.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Robot;

/// <summary>A robot arm's gun: keeps turning toward the player's driver head and, while shooting is on, fires pooled bullets.</summary>
public sealed class robotBossGun : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    static readonly string[] s_shotSounds = ["robotboss_RocketThrust_2", "robotboss_RocketThrust_3"];

    public SceneObject? axisPoint;
    public SceneObject? spawnPoint;
    public SceneObject? bulletContainer;

    /// <summary>Hidden model bullet (with a <c>BulletBehaviour</c>); the pool is made of copies of it.</summary>
    public SceneObject? bullet;
    public float rotationSpeed = 10f;
    public float bulletVelocity = 7000f;
    public float timeBetweenShots = 1.5f;
    public bool _IsShooting;

    DynamicGameObjectPool? _bulletPool;
    BaseScene? _sceneScript;

    public IReadOnlyList<SceneObject> Bullets => _bulletPool?.Objects ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    protected override void OnCreate() => _IsShooting = false;

    protected override void Start()
    {
        _sceneScript = World.FindObject(HelmetBehavior.SceneManagerName)?.GetComponent<BaseScene>();
        if (bullet == null)
        {
            Log.Warning("#robotBossGun - " + Object.Name + " has no bullet to fire");
            return;
        }
        bullet.SetActive(false);
        _bulletPool = new DynamicGameObjectPool(TemplateLoader.Capture(bullet), World, 10, 1, (bulletContainer ?? Object).Transform);
    }

    // Each enabling starts one firing loop; hiding the part ends it with the object's routines.
    protected override void OnEnable() => StartRoutine(FiringLoop());

    IEnumerator FiringLoop()
    {
        while (true)
        {
            if (_IsShooting)
                Shoot();
            // With the default 1.5 the gap is 1.5 to 2.5 seconds, drawn anew each time. The flag
            // is read only between these waits, so a change can take a whole gap to show.
            yield return Wait.Seconds(timeBetweenShots + GameRandom.Range(0f, 1f));
        }
    }

    void Shoot()
    {
        // The loop starts with enabling and does not depend on the pool, which stays null until
        // Start has run with a model set.
        if (_bulletPool == null)
            return;
        SceneObject shot = _bulletPool.AcquireObject();
        shot.Transform.Position = (spawnPoint ?? Object).Transform.Position;
        Vector2 velocity = bulletVelocity * Transform.LocalScale.X * RobotTargets.Facing(Transform);
        if (shot.GetComponent<Bosses.BulletBehaviour>() is { } behaviour)
            behaviour.SetBulletVelocity(new Vector3(velocity, 0f));
        else if (shot.GetComponent<RigidBody>() is { } body)
            body.Velocity = velocity;
        _audioManager?.PlayRandomFXOneShot(s_shotSounds, 0.6f, 1f, 0f);
    }

    protected override void Update()
    {
        if (axisPoint == null || RobotTargets.PlayerHead(_sceneScript) is not { } target)
            return;
        Vector2 from = axisPoint.Transform.Position;
        // Atan2 gives -180 to 180 degrees, so the aim lies between 0 and 360; a target straight to
        // the right gives 180.
        float aim = MathF.Atan2(target.Position.Y - from.Y, target.Position.X - from.X) * (180f / MathF.PI) + 180f;
        float current = Transform.Rotation;
        // Clamped so that a long frame cannot swing past the aim: at speed 10, a 0.02 second frame
        // closes a fifth of the angle, and 0.1 second or more closes it all.
        float t = Math.Clamp(Clock.DeltaTime * rotationSpeed, 0f, 1f);
        // The short way round, as a turn about the forward axis does.
        axisPoint.Transform.Rotation = current + DeltaAngle(current, aim) * t;
    }

    static float DeltaAngle(float from, float to)
    {
        // From 350 to 10 the difference is -340, which becomes 20: a short turn forward instead of
        // nearly a full one back.
        float delta = (to - from) % 360f;
        if (delta > 180f)
            delta -= 360f;
        else if (delta < -180f)
            delta += 360f;
        return delta;
    }
}

/*
 * Flies a rocket by physics force and ends it in a single burst. SetBulletVelocity launches it: it
 * turns the body, stores the thrust, starts the fuse routine and attaches the trail. Update then
 * pushes the body along its nose until the fuse, or a direct caller, runs Disable. The _burst flag
 * links them: Disable sets it, which ends both thrust and repeat bursts, and a new launch clears
 * it.
 */
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Car.Scripts;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Items;

/// <summary>
/// A self-propelled firework rocket: once launched it thrusts along its nose up to its top speed and
/// bursts after its life time, flinging what is near. It ends deactivated, not destroyed.
/// </summary>
public sealed class chineseRocket : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const string ExplosionSound = "Firework_explosion_big";
    public const float ExplosionVolume = 0.3f;

    public RigidBody? _rigidbody;
    public Transform? _transform;
    public float maxSpeed = 100f;
    public bool explosive = true;
    public float explosionForce = 1500f;
    public float explosionRadius = 150f;
    public float _force;
    public SceneObject? _explosion;
    public ObjectTemplate? trail;
    public SceneObject? trailStartPosition;
    public ObjectTemplate? explosion;
    public SceneObject? _trail;

    readonly ExplosionPush _push = new();
    Routine? _fuse;
    bool _burst;

    /// <summary>The bodies the burst pushed, each once.</summary>
    public IReadOnlyList<(RigidBody Body, float Distance)> Pushed => _push.Pushed;

    protected override void OnCreate()
    {
        _rigidbody ??= GetComponent<RigidBody>();
        _transform ??= Transform;
    }

    /// <summary>Points the rocket along <paramref name="velocity"/>, thrusting at its length, and lights the fuse.</summary>
    public void SetBulletVelocity(Vector3 velocity, float lifeTime)
    {
        Transform own = _transform ?? Transform;
        // Radians to degrees: a velocity of (0, 50) gives an angle of 90 and, below, a _force of
        // 50.
        float angle = MathF.Atan2(velocity.Y, velocity.X) * 57.29578f;
        if (_rigidbody != null)
            _rigidbody.Teleport(own.Position, angle);
        own.Rotation = angle;
        _force = new Vector2(velocity.X, velocity.Y).Length();
        _burst = false;
        // A fuse left from an earlier launch would otherwise burst this flight too soon.
        StopRoutine(_fuse);
        // Up to a second is added at random, so a life time of 2 burns for 2 to 3 seconds and
        // rockets launched together burst apart.
        _fuse = StartRoutine(Fuse(lifeTime + GameRandom.Range(0f, 1f)));
        if (trail != null)
        {
            Transform at = trailStartPosition?.Transform ?? own;
            _trail = TemplateLoader.Instantiate(trail, World, at.Position, at.Rotation, own);
        }
    }

    public void SetExplosion(SceneObject impact) => _explosion = impact;

    System.Collections.IEnumerator Fuse(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Disable();
    }

    protected override void Update()
    {
        if (_rigidbody == null || _burst)
            return;
        float dt = Clock.DeltaTime;
        Vector2 nose = (_transform ?? Transform).Right;
        // Scaling by mass makes the acceleration the same for light and heavy bodies. At top speed
        // or above, a weak push against the nose, without _force, replaces the thrust, so maxSpeed
        // is a soft limit.
        if (_rigidbody.Velocity.Length() < maxSpeed)
            _rigidbody.AddForce(nose * (_force * _rigidbody.Mass * dt));
        else
            _rigidbody.AddForce(-nose * (_rigidbody.Mass * dt));
    }

    /// <summary>Bursts: the blast picture, the push on every body in reach, the bang; the trail fades on its own.</summary>
    public void Disable()
    {
        if (_burst)
            return;
        // Set before the effects and the blast, so a call arriving during them returns at once.
        _burst = true;
        Vector2 at = (_transform ?? Transform).Position;
        if (explosion != null)
            TemplateLoader.Instantiate(explosion, World, at, 0f);
        if (_explosion != null)
        {
            _explosion.Transform.Position = at;
            _explosion.SetActive(true);
            _explosion.GetComponent<ImpactSmokeBehaviour>()?.PlayImpactSmokeAnimation();
        }
        if (explosive)
        {
            _push.Blast(World, at, explosionRadius, explosionForce);
            _audioManager?.FXPlayOneShot(ExplosionSound, ExplosionVolume, 1f, 0f);
        }
        if (_trail != null && !_trail.IsDestroyed)
        {
            // The trail is a child of the rocket and would vanish with it when the object is
            // deactivated below. Detached, it stops emitting and lives for the renderer's own
            // time, or one second without a renderer.
            _trail.Transform.SetParent(null);
            float fade = 1f;
            if (_trail.GetComponent<TrailRenderer>() is { } renderer)
            {
                renderer.Emitting = false;
                fade = renderer.Time;
            }
            _trail.Destroy(fade);
            _trail = null;
        }
        Object.SetActive(false);
    }
}

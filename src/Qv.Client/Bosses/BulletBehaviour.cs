using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses;

/// <summary>
/// A bullet of turrets and gadgets: flies with a set velocity, ends after its life span or on contact,
/// pushes or explodes, and credits its hits to the car that fired it.
/// </summary>
public sealed class BulletBehaviour : Component, ICollisionListener, ICarProjectile
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public bool destroyOnCollision = true;
    public bool _destroyOnCarCollision;
    public float impactForce = 250000f;
    public bool _canBreakTyres;
    public float _lifeSpan = 10f;
    public bool _screenShakeWhenHit;
    public string _impactSound = "";
    public ParticleEffectID _impactEffect = ParticleEffectID.StoneImpactSmoke;
    public bool explosive;
    public float explosionForce;
    public float explosionRadius;
    public float _setYVelocity;
    public ParticleEffectID _explosionEffect = ParticleEffectID.MineExplosion;
    public bool _rotateBulletForward = true;

    /// <summary>Hidden when the bullet is made and shown two frames after it first starts, so it never streaks from the pool.</summary>
    public TrailRenderer? _trail;

    /// <summary>Run with the owner as its car when the bullet ends, when it has an owner.</summary>
    public CarTriggerScript? _destroyScript;

    /// <summary>Run with the owner as its car when the life span runs out.</summary>
    public CarTriggerScript? _triggerScript;

    /// <summary>The car that fired it, or none.</summary>
    public CarBehavior? owner;

    CarBehavior? IOwnedProjectile.Owner => owner;

    void ICarProjectile.FiredBy(CarBehavior? car) => owner = car;

    float _alive;
    bool _destroy;
    int _trailHiddenFrames;
    BulletEffects? _effects;
    RigidBody? _body;
    readonly ExplosionPush _blast = new();

    public bool MarkedToDestroy => _destroy;

    protected override void OnCreate()
    {
        _body = GetComponent<RigidBody>();
        if (_trail != null)
            _trail.Enabled = false;
    }

    // Counted down in Update as after a rearm: a routine here would be made when a pooled copy first flies.
    protected override void Start()
    {
        if (_trail != null)
            _trailHiddenFrames = 2;
    }

    /// <summary>
    /// Readies a bullet taken again from its pool to fly as a new one: its time in flight starts over and
    /// its trail is hidden for two frames, so it never streaks from where it last ended.
    /// </summary>
    public void Rearm()
    {
        _alive = 0f;
        if (_trail != null)
        {
            _trail.Clear();
            _trail.Enabled = false;
            _trailHiddenFrames = 2;
        }
    }

    /// <summary>Impact and explosion effects come from these pools, shared by the shooter's bullets; without, each is a new object.</summary>
    public void SetEffects(BulletEffects? effects) => _effects = effects;

    /// <summary>The bullet is destroyed, not returned to its pool, when it ends.</summary>
    public void SetToDestroy() => _destroy = true;

    public void SetBulletVelocity(Vector3 velocity)
    {
        var planar = new Vector2(velocity.X, velocity.Y);
        if (_rotateBulletForward && planar.LengthSquared() >= 1e-10f)
            Transform.Rotation = MathF.Atan2(planar.Y, planar.X) * 180f / MathF.PI;
        if (_body != null)
            _body.Velocity = planar;
    }

    protected override void Update()
    {
        if (_trailHiddenFrames > 0 && --_trailHiddenFrames == 0 && _trail != null)
        {
            _trail.Clear();
            _trail.Enabled = true;
        }
        _alive += Clock.DeltaTime;
        if (_rotateBulletForward && _body != null && _body.Velocity.LengthSquared() >= 1e-10f)
            Transform.Rotation = MathF.Atan2(_body.Velocity.Y, _body.Velocity.X) * 180f / MathF.PI;
        if (_alive < _lifeSpan)
            return;
        _alive = 0f;
        Stop();
        if (explosive)
            Explode();
        if (_triggerScript != null)
        {
            _triggerScript.SetCarScript(owner);
            _triggerScript.Activate();
        }
        DisableBullet();
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (!Object.ActiveInHierarchy)
            return;
        PlayImpactSmoke();
        if (_impactSound.Length > 0)
            _audioManager?.FXPlayOneShot(_impactSound);
        SceneObject other = collision.OtherObject;
        if (destroyOnCollision)
            Impact(collision.OtherBody);
        else if (_destroyOnCarCollision && owner?.Match?.LookForCar(other, true) is { } car && car != owner)
            Impact(collision.OtherBody);
    }

    void Impact(RigidBody? other)
    {
        if (explosive)
            Explode();
        else
            other?.AddForce(Transform.Right * impactForce, ForceMode.Impulse);
        if (_screenShakeWhenHit)
            BossEffects.ShakeCameraPreset(World, "gentle");
        Stop();
        DisableBullet();
    }

    void Stop()
    {
        Transform.LocalRotation = 0f;
        if (_body != null)
        {
            _body.Velocity = Vector2.Zero;
            _body.AngularVelocity = 0f;
        }
    }

    public void PlayImpactSmoke() => SpawnEffect(_impactEffect);

    /// <summary>The effects a shot of this bullet can play where it ends, at most one each: the impact's, and the explosion's when it explodes.</summary>
    public void EffectTemplates(List<ObjectTemplate> templates)
    {
        templates.Clear();
        if (EffectTemplate(_impactEffect) is { } impact)
            templates.Add(impact);
        if (explosive && EffectTemplate(_explosionEffect) is { } explosion)
            templates.Add(explosion);
    }

    ObjectTemplate? EffectTemplate(ParticleEffectID id)
    {
        if (id == ParticleEffectID.None || World.GetSystem<AssetStore>() is not { } assets)
            return null;
        return _registry?.GetParticleEffectInfo(id)?.BluePrefab(assets);
    }

    void SpawnEffect(ParticleEffectID id)
    {
        if (EffectTemplate(id) is not { } template)
            return;
        if (_effects != null)
            _effects.Play(template, Transform.Position);
        else
            TemplateLoader.Instantiate(template, World, Transform.Position, 0f).Destroy(BulletEffects.EffectSeconds);
    }

    /// <summary>Pushes every body in reach away and upwards, once per body however many colliders it has.</summary>
    public void Explode()
    {
        SpawnEffect(_explosionEffect);
        BossEffects.ShakeCameraFirstCurve(World, 0.4f, 66f, 3f);
        _audioManager?.FXPlayOneShot("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f), 0f);
        // A body right under the blast's lift point has no direction to go: it is left alone.
        _blast.Blast(World, Transform.Position, explosionRadius, explosionForce, skipZeroDirection: true);
        foreach ((RigidBody body, float distance) in _blast.Pushed)
        {
            if (MathF.Abs(_setYVelocity) > 0.01f)
                body.Velocity = new Vector2(body.Velocity.X, _setYVelocity);
            if (_canBreakTyres && body.Object.Name.StartsWith("Tyre", StringComparison.Ordinal)
                && GameRandom.Range(0, 10) == 0 && distance < 25f)
                body.GetComponent<TyreBehaviour>()?.BreakJoint(false);
        }
    }

    /// <summary>Ends the bullet: destroyed when marked, else back in its pool.</summary>
    public void DisableBullet()
    {
        if (_destroyScript != null && owner != null)
        {
            _destroyScript.SetCarScript(owner);
            _destroyScript.Activate();
        }
        if (_destroy)
        {
            Object.Destroy();
            return;
        }
        _alive = 0f;
        _trail?.Clear();
        Object.SetActive(false);
    }
}

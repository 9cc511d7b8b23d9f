using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Bosses;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>The penguin head's eye: after a first wait it fires salvos of bullets from its muzzle, a pause apart, for as long as it exists.</summary>
public sealed class SagaPenguinBossEye : Component
{
    public const float MuzzleImpulse = -200f;

    public SceneObject? cannon;
    /// <summary>The bullet's template by resource path.</summary>
    public string bulletPrefab = "";
    /// <summary>Played with the effects under it when a salvo opens, alone when it ends.</summary>
    public ParticleSystem? _shootingParticles;
    public List<SceneObject> ignoreCollisionObjects = new();
    public float _initialDelay = 5f;
    public float _pauseBetweenSalvos = 1f;
    public float _fireRate = 0.12f;
    public int _bullets = 30;

    ObjectTemplate? _bullet;
    int _fired;

    /// <summary>Shots fired so far.</summary>
    public int Fired => _fired;

    protected override void Start()
    {
        _bullet = bulletPrefab.Length > 0 ? World.GetSystem<AssetStore>()?.LoadResourceTemplate(bulletPrefab) : null;
        if (_bullet == null)
            Log.Warning("#SagaPenguinBossEye - No bullet to fire: " + bulletPrefab);
        StartRoutine(Fire());
    }

    IEnumerator Fire()
    {
        yield return Wait.Seconds(_initialDelay);
        while (true)
        {
            BossParticles.Play(_shootingParticles);
            for (int i = 0; i < _bullets; i++)
            {
                Shoot();
                yield return Wait.Seconds(_fireRate);
            }
            // The closing flash is the effect alone: its children belong to the salvo's opening.
            _shootingParticles?.Play();
            yield return Wait.Seconds(_pauseBetweenSalvos);
        }
    }

    void Shoot()
    {
        if (_bullet == null || cannon == null)
            return;
        SceneObject bullet = TemplateLoader.Instantiate(_bullet, World, new Vector2(999f, 999f), 0f, Transform);
        if (bullet.GetComponent<Collider>() is { } shot)
        {
            PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
            foreach (SceneObject ignored in ignoreCollisionObjects)
            {
                if (ignored is { IsDestroyed: false } && ignored.GetComponent<Collider>() is { } other)
                    physics.IgnoreCollision(shot, other);
            }
        }
        Transform muzzle = cannon.Transform;
        bullet.Transform.Position = muzzle.Position;
        bullet.Transform.Rotation = muzzle.Rotation + GameRandom.Range(-20, 20);
        if (bullet.GetComponent<RigidBody>() is { } body)
        {
            body.Teleport(muzzle.Position, bullet.Transform.Rotation);
            body.AddForce(muzzle.LocalScale.X * muzzle.Right * MuzzleImpulse, ForceMode.Impulse);
        }
        _fired++;
        AudioManager.Instance?.FXPlayOneShot("penguinboss_laser", 0.7f, GameRandom.Range(0.9f, 1.1f), 0f);
    }
}

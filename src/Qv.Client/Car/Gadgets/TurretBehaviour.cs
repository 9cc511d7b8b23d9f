/*
 * Runs a car's gun as one coroutine. Start looks up the ammunition, the car and the nearest rigid
 * body, then starts FireBullet, which kicks that body back, spawns a bullet at Parking and has
 * Prepare tie it to the car. One frame later the bullet is moved to the gun and given its
 * velocity. The routine ends for good once the car is dead or destroyed, or its match has no level
 * root.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// A gun on a car: while its car lives it fires its side's ammunition along its facing at a loose
/// rhythm, kicking the car back with each shot.
/// </summary>
public sealed class TurretBehaviour : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency] ResourceManagerMono _registry = null!;

    /// <summary>Where a new bullet waits for its first frame, far from everything.</summary>
    public static readonly Vector2 Parking = new(1000f, 0f);

    public AmmoID _ammoToUse = AmmoID.Bullet;
    public ParticleSystem? turretSmoke;
    public ParticleSystem? secondaryTurretSmoke;
    public float initialDelay = 1f;
    public float timeBetweenShots = 0.5f;
    public float bulletVelocity = 200f;
    public string cannonSoundName = "";
    public float recoilForce;
    public float _randomTimeAmount = 1f;
    public CarBehavior? _carBehavior;
    public List<Collider> _ignoreCollisionList = new();

    RigidBody? _parentRigidBody2D;
    AmmoContentInfoScriptable? _ammoInfo;
    readonly List<Collider> _bulletColliders = new();

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    protected override void Start()
    {
        _ammoInfo = _registry.GetAmmoInfo(_ammoToUse);
        _carBehavior ??= FindInParents<CarBehavior>();
        _parentRigidBody2D = FindInParents<RigidBody>();
        StartRoutine(FireBullet());
    }

    /// <summary>
    /// Begins at this object itself and climbs, so the nearest match wins; null when even the root
    /// has none.
    /// </summary>
    T? FindInParents<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    // The world right axis already turns round on a mirrored (red) car, so its gun shoots the other way.
    Vector2 Facing => Transform.Right;

    IEnumerator FireBullet()
    {
        yield return Wait.Seconds(initialDelay + GameRandom.Range(0f, _randomTimeAmount));
        // Tested once per round, after the pause, so a car that dies while the gun waits gets no
        // further shot.
        while (_carBehavior is { alive: true } car && !car.IsDestroyed)
        {
            // Recoil and smoke come before the template is chosen, so they also happen in a round
            // that yields no bullet.
            _parentRigidBody2D?.AddForce(-recoilForce * Facing, ForceMode.Impulse);
            turretSmoke?.Play();
            secondaryTurretSmoke?.Play();
            if (car.Match?.LevelRoot is not { } level)
                yield break;
            AssetStore? assets = World.GetSystem<AssetStore>();
            // Player 1 fires the blue prefab; any other player fires the red one, or the blue
            // where no red exists. Without ammunition info or an asset store the round is skipped,
            // but the loop goes on.
            ObjectTemplate? template = _ammoInfo == null || assets == null ? null
                : car.Player == 1 ? _ammoInfo.BluePrefab(assets) : _ammoInfo.RedPrefab(assets) ?? _ammoInfo.BluePrefab(assets);
            if (template != null)
            {
                SceneObject bullet = TemplateLoader.Instantiate(template, World, Parking, 0f, level);
                Prepare(bullet, car);
                // The bullet spends a frame at Parking with its owner and ignored collisions
                // already set. Position and Facing are read only afterwards, so the shot leaves
                // from where the gun is by then.
                yield return null;
                if (!bullet.IsDestroyed)
                {
                    bullet.Transform.Position = Transform.Position;
                    bullet.GetComponent<RigidBody>()?.Teleport(Transform.Position, bullet.Transform.Rotation);
                    bullet.GetComponent<ICarProjectile>()?.SetBulletVelocity(new Vector3(bulletVelocity * Facing, 0f));
                    Shots++;
                }
                if (cannonSoundName.Length > 0)
                    _audioManager?.FXPlayOneShot(cannonSoundName);
            }
            // With the defaults this is 0.5 s plus 0 to 1 s, so 0.5 to 1.5 s between rounds.
            yield return Wait.Seconds(timeBetweenShots + GameRandom.Range(0f, _randomTimeAmount));
        }
    }

    void Prepare(SceneObject bullet, CarBehavior car)
    {
        if (bullet.GetComponent<ICarProjectile>() is { } projectile)
        {
            projectile.FiredBy(car);
            projectile.SetToDestroy();
        }
        // Each bullet collider is paired with each ignored one: 2 against 10 makes 20 exemptions.
        // A bullet with no collider on its root skips this, even if its children have some.
        if (_ignoreCollisionList.Count > 0 && bullet.GetComponent<Collider>() != null)
        {
            PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
            _bulletColliders.Clear();
            bullet.GetComponentsInChildren(_bulletColliders, true);
            foreach (Collider mine in _bulletColliders)
                foreach (Collider ignored in _ignoreCollisionList)
                    if (ignored != null && !ignored.IsDestroyed)
                        physics.IgnoreCollision(mine, ignored);
        }
        // Only direct children get the car; triggers on the root or deeper down are not reached.
        for (int i = 0; i < bullet.Transform.ChildCount; i++)
        {
            SceneObject child = bullet.Transform.GetChild(i).Object;
            for (int c = 0; c < child.ComponentCount; c++)
                if (child.GetComponentAt(c) is TagTriggerBase trigger)
                    trigger._carScript = car;
        }
    }
}

using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Arena.Targets;

/// <summary>
/// A target in the arena: a car's bullet or activator part striking it plays an effect and a sound
/// and fires unguided missiles of the striker's colour into the arena; a bullet hit also counts for
/// the player's target quests.
/// </summary>
public class ArenaTargetBehaviour : Component, ICollisionListener, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const string BulletTag = "Bullet";

    public bool _ignoreCollisionToShooter = true;
    public ParticleSystem? _effect;

    /// <summary>Resource path of the missile fired for player 1.</summary>
    public string _dumpMissile = "Level Items/Ammo/SmallMissile_Blue";

    /// <summary>Resource path of the missile fired for any other player.</summary>
    public string _dumpMissileRed = "Level Items/Ammo/SmallMissile_Red";
    public int _numberOfMissiles = 1;
    public float _startForce = 1000f;
    public string _hitSound = "";
    public float _missileDirectionRangeMin;
    public float _missileDirectionRangeMax = 360f;

    readonly List<Collider> _allColliders = new();
    Collider? _bulletCollider;
    CarBehavior? _shooter;
    Collider? _ownCollider;

    /// <summary>Missiles fired so far, with the player each was fired for.</summary>
    public List<(SceneObject Missile, int Player)> Fired { get; } = new();

    protected override void OnCreate() => _ownCollider = GetComponent<Collider>();

    public void OnCollisionEnter(in Collision collision) => HandleCollision(collision.OtherObject);

    public void OnTriggerEnter(Collider other) => HandleCollision(other.Object);

    /// <summary>Decides whether <paramref name="other"/> strikes the target.</summary>
    public virtual void HandleCollision(SceneObject? other)
    {
        if (other == null || other.IsDestroyed)
            return;
        if (other.GetComponent<ArenaTargetActivator>() != null)
        {
            if (BaseScene.instance?.LookForCar(other, false) is not { } car)
                return;
            _shooter = car;
            _bulletCollider = other.GetComponent<Collider>();
            ActivateTarget(car.Player);
            return;
        }
        if (other.CompareTag(BulletTag) && other.GetComponent<IOwnedProjectile>() is { Owner: { } owner })
        {
            _shooter = owner;
            _bulletCollider = other.GetComponent<Collider>();
            IncrementQuest(QuestCondition.ShootTarget, owner);
            ActivateTarget(owner.Player);
        }
    }

    /// <summary>Plays the strike effect and sound and fires the missiles for <paramref name="player"/>.</summary>
    public void ActivateTarget(int player)
    {
        if (_effect != null && !_effect.IsPlaying)
            Car.Scripts.CarEffects.PlayWithChildren(_effect, true);
        if (_hitSound.Length > 0 && MatchSettings.Instance is not { demoMode: true })
            _audioManager?.FXPlayOneShot(_hitSound, 1f, GameRandom.Range(0.7f, 1f), 0f);
        StartRoutine(SpawnMissile(player, _shooter, _bulletCollider));
    }

    /// <summary>Fires the target for <paramref name="car"/>'s player, with that car as the striker.</summary>
    protected void ActivateTargetBy(CarBehavior car, Collider? striker = null)
    {
        _shooter = car;
        _bulletCollider = striker;
        ActivateTarget(car.Player);
    }

    /// <summary>Counts a quest condition for the source car's player (player 1, driven by a person, online).</summary>
    public void IncrementQuest(QuestCondition questCondition, CarBehavior source) => CarBehavior.IncrementQuest(questCondition, source, 0);

    IEnumerator SpawnMissile(int player, CarBehavior? shooter, Collider? striker)
    {
        if (_numberOfMissiles < 1 || World.GetSystem<AssetStore>() is not { } assets)
            yield break;
        string path = player == 1 ? _dumpMissile : _dumpMissileRed;
        if (assets.LoadResourceTemplate(path) is not { } template)
        {
            Log.Warning($"ArenaTargetBehaviour on {Object.Name}: no missile template at '{path}'");
            yield break;
        }
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        var missiles = new List<(RigidBody Body, float Angle)>(_numberOfMissiles);
        for (int i = 0; i < _numberOfMissiles; i++)
        {
            float angle = GameRandom.Range(_missileDirectionRangeMin, _missileDirectionRangeMax) + 90f;
            // Parked far outside, apart from each other, until they are launched together.
            SceneObject missile = TemplateLoader.Instantiate(template, World, new Vector2(5000f + 100f * i, 0f), angle, Transform);
            Collider? collider = missile.GetComponent<Collider>();
            if (collider != null)
            {
                if (_ownCollider != null)
                    physics.IgnoreCollision(collider, _ownCollider);
                if (striker != null && !striker.IsDestroyed)
                    physics.IgnoreCollision(collider, striker);
                foreach (Collider earlier in _allColliders)
                {
                    if (!earlier.IsDestroyed)
                        physics.IgnoreCollision(collider, earlier);
                }
                if (_ignoreCollisionToShooter && shooter != null && !shooter.IsDestroyed)
                {
                    foreach (Collider part in shooter.AllColliders)
                        physics.IgnoreCollision(collider, part);
                }
                _allColliders.Add(collider);
            }
            if (_ignoreCollisionToShooter && shooter != null)
            {
                Transform root = missile.Transform;
                for (int c = 0; c < root.ChildCount; c++)
                    root.GetChild(c).Object.GetComponent<NoFriendlyFireLaser>()?.SetCarBehaviour(shooter);
            }
            if (missile.GetComponent<RigidBody>() is { } body)
                missiles.Add((body, angle));
            Fired.Add((missile, player));
        }
        _allColliders.RemoveAll(static c => c.IsDestroyed);
        yield return null;
        Vector2 launch = Transform.Position + new Vector2(0f, 10f);
        foreach ((RigidBody body, float angle) in missiles)
        {
            if (body.IsDestroyed)
                continue;
            body.Teleport(launch, angle);
            float radians = angle * MathF.PI / 180f;
            body.AddForce(new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (_startForce * body.Mass));
        }
    }
}

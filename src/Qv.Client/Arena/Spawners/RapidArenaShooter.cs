using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Spawners;

/// <summary>
/// Fires a burst of loose bullets from its spot: after a start delay, a fixed number of shots at its
/// rate, each flung by a random force and spin, and only while nothing stands within its safe area.
/// A shot that waits too long for a clear area is given up.
/// </summary>
public sealed class RapidArenaShooter : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    /// <summary>Looks at the safe area (0.25 s apart) before one shot is given up: ten seconds.</summary>
    public const int SafeAreaLooks = 40;

    /// <summary>Shots per second.</summary>
    public float _rate = 1f;
    public int _amount;
    public float _startDelay;
    public float _safeAreaRadius = 10f;
    public Vector2 _minForce;
    public Vector2 _maxForce;
    public float _torgue;

    /// <summary>Resource path of the bullet.</summary>
    public string _bulletPrefab = "";
    public Transform? _bulletParent;
    public string _sound = "";
    public float _volume = 1f;

    readonly List<Collider> _nearby = new();
    ObjectTemplate? _bullet;
    bool _rateLogged;
    bool _delayLogged;

    public int ShotsFired { get; private set; }

    public int ShotsGivenUp { get; private set; }

    protected override void Start()
    {
        _bullet = SpawnRules.Load(World, _bulletPrefab, nameof(RapidArenaShooter));
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        yield return Wait.Seconds(SpawnRules.AtLeast(_startDelay, 0f, nameof(RapidArenaShooter), nameof(_startDelay), ref _delayLogged));
        float rate = SpawnRules.AtLeast(_rate, 1f / 60f, nameof(RapidArenaShooter), nameof(_rate), ref _rateLogged);
        Wait retry = Wait.Seconds(SpawnRules.ClearRetrySeconds);
        Wait between = Wait.Seconds(1f / rate);
        for (int shot = 0; shot < _amount; shot++)
        {
            int looks = 0;
            while (!SafeAreaClear() && ++looks < SafeAreaLooks)
                yield return retry;
            if (looks >= SafeAreaLooks)
            {
                ShotsGivenUp++;
                continue;
            }
            SpawnBullet();
            yield return between;
        }
        yield return null;
    }

    // The shooter's own colliders and triggers do not count.
    bool SafeAreaClear()
    {
        PhysicsSystem.Of(World).Simulation.OverlapCircle(Transform.Position, _safeAreaRadius, LayerMask.All, _nearby, hitTriggers: false);
        foreach (Collider collider in _nearby)
        {
            if (collider.Object != Object && !collider.Object.Transform.IsChildOf(Transform))
                return false;
        }
        return true;
    }

    /// <summary>Fires one bullet: a random turn, a random push and spin by its mass, the shot sound.</summary>
    public SceneObject? SpawnBullet()
    {
        if (_sound.Length > 0)
            _audioManager?.FXPlayOneShot(_sound, _volume, GameRandom.Range(0.9f, 1f), GameRandom.Range(0.9f, 1f));
        if (_bullet == null)
            return null;
        SceneObject bullet = TemplateLoader.Instantiate(_bullet, World, Transform.Position, GameRandom.Range(0f, 360f), _bulletParent ?? Transform);
        ShotsFired++;
        if (bullet.GetComponent<RigidBody>() is { } body)
        {
            float m = body.Mass;
            body.AddForce(new Vector2(m * GameRandom.Range(_minForce.X, _maxForce.X), m * GameRandom.Range(_minForce.Y, _maxForce.Y)));
            body.AddTorque(_torgue * GameRandom.Range(-1f, 1f) * m);
        }
        return bullet;
    }
}

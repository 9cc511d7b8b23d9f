/*
 * Turns contacts with a scripted boss's body into hits. Both contact callbacks first check Open,
 * then store the contact position and look for player 1's car or bullet. A match goes to TakeHit,
 * which asks the boss script for the outcome and, unless that rules it out, plays particles and
 * sounds at the stored position and pushes loose bodies away.
 */
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// The body of a scripted boss that takes the hits: player 1's car ramming it, or (when allowed) player
/// 1's bullets. A hit plays its effects and pushes everything nearby but the player's car away.
/// </summary>
public sealed class SagaBossCollider : Component, ICollisionListener, ITriggerListener
{
    public SagaBossBehaviour? _bossScript;
    public float _activationDelay;
    public bool _playHitEffectsWhenBossDies = true;
    public ParticleSystem? _collisionParticles;
    public string[] _hitSounds = [];
    public float _hitVolume = 1f;
    public string[] _hitAdditionalSounds = [];
    public float _hitAdditionalVolume = 1f;
    public bool _damageFromPlayerCar = true;
    public bool _damageFromPlayerBullets;
    public bool _explosion = true;
    public float _radius = 50f;
    public float _force = 10000f;

    /// <summary>
    /// NaN until Start has run, which keeps Open false before then.
    /// </summary>
    float _spawnTime = float.NaN;
    Vector2 _collisionPoint;
    readonly List<Collider> _overlaps = new();

    public Vector2 CollisionPoint => _collisionPoint;

    protected override void Start() => _spawnTime = World.Clock.Time;

    /// <summary>
    /// The delay counts from this component's Start: started at time 10 with a delay of 2, it opens
    /// at 12. Every counted hit moves the boss out of Normal, so further contacts are ignored until
    /// it returns there.
    /// </summary>
    bool Open => _bossScript is { IsDestroyed: false } boss && boss.CurrentState == SagaBossBehaviour.State.Normal
        && !float.IsNaN(_spawnTime) && World.Clock.Time >= _spawnTime + _activationDelay;

    public void OnCollisionEnter(in Collision collision)
    {
        if (!Open)
            return;
        SceneObject other = collision.OtherObject;
        // The other object's position stands in for the contact point; the effects and the push
        // both start from it, so it must be set before TakeHit.
        _collisionPoint = other.Transform.Position;
        if (_damageFromPlayerCar && CheckForCar(other))
            return;
        if (_damageFromPlayerBullets)
            CheckForBullet(other);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!Open || !_damageFromPlayerBullets)
            return;
        _collisionPoint = other.Object.Transform.Position;
        if (!CheckForCar(other.Object))
            CheckForBullet(other.Object);
    }

    /// <summary>
    /// True means the contact was player 1's car and has been dealt with, even if the boss turned
    /// out immune.
    /// </summary>
    bool CheckForCar(SceneObject other)
    {
        if (BaseScene.instance?.LookForCar(other, false) is not { Player: 1 })
            return false;
        TakeHit();
        return true;
    }

    void CheckForBullet(SceneObject other)
    {
        // The owner must be non-null, so an ownerless bullet cannot match when player 1 has no
        // car.
        if (other.Tag != "Bullet" || other.GetComponent<BulletBehaviour>() is not { owner: { } owner }
            || owner != BaseScene.instance?.GetPlayerCar(1))
            return;
        TakeHit();
    }

    void TakeHit()
    {
        // Relies on Open having just confirmed the boss script. The boss can still answer Immune,
        // for instance without a live scene, and then no effect plays.
        SagaBossStatus status = _bossScript!.TakeDamage();
        if (status == SagaBossStatus.Immune || (status == SagaBossStatus.Dead && !_playHitEffectsWhenBossDies))
            return;
        if (_collisionParticles is { IsDestroyed: false } particles)
        {
            particles.Transform.Position = _collisionPoint;
            particles.Play();
        }
        if (_hitSounds.Length > 0)
            AudioManager.Instance?.PlayRandomFXOneShot(_hitSounds, _hitVolume, 1f, 0f);
        if (_hitAdditionalSounds.Length > 0)
            AudioManager.Instance?.PlayRandomFXOneShot(_hitAdditionalSounds, _hitAdditionalVolume, 1f, 0f);
        if (_explosion)
            Push();
    }

    // Everything loose within the radius flies off the contact point; the player's car keeps its line.
    void Push()
    {
        CarBehavior? player = BaseScene.instance?.GetPlayerCar(1);
        // The list is reused between pushes, so old results must go first.
        _overlaps.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(_collisionPoint, _radius, LayerMask.All, _overlaps);
        foreach (Collider collider in _overlaps)
        {
            if (collider.IsDestroyed || collider.AttachedBody is not { Type: BodyType.Dynamic } body)
                continue;
            if (player != null && BaseScene.instance?.LookForCar(collider.Object, false) == player)
                continue;
            Vector2 away = collider.Object.Transform.Position - _collisionPoint;
            // Too close to the centre there is no usable direction, and normalizing a zero vector
            // would give NaN.
            if (away.LengthSquared() < 1e-6f)
                continue;
            // Scaling by mass gives light and heavy bodies the same acceleration: with force
            // 10000, a mass of 2 receives 20000.
            body.AddForce(Vector2.Normalize(away) * _force * body.Mass);
        }
    }
}

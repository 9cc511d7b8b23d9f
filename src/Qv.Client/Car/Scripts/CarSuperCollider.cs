/*
 * Makes a car part a ram that throws other bodies on a fast contact. Update keeps a delayed
 * reading of the part's velocity, and OnCollisionEnter compares it with the threshold. A contact
 * that passes either sets off the counter of an armoured target or throws the dynamic bodies
 * around the contact point. Those bodies all get the same velocity, its direction taken from the
 * body that was struck.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// The ram: a hard contact of this part flings what it hits (and whatever else is near the point of
/// impact) away from the car. Armour stops it and lets the armoured car answer.
/// </summary>
public sealed class CarSuperCollider : CarTriggerScript, ICollisionListener
{
    public const float HitInterval = 0.5f;

    public float _power;
    public float _velocityThreshold;
    public float _hitRadius;
    public float _forceVerticalOffset;
    public SceneObject? _explosionSource;
    public ObjectTemplate? _collisionEffect;
    public List<RigidBody> _ignoredParts = new();
    public bool _shakeScreen;
    Vector2 _velocity;
    Vector2 _tempVelocity;
    RigidBody? _rigidBody;
    float _lastHit = -99f;
    /// <summary>
    /// Reused between hits and cleared before each search.
    /// </summary>
    readonly List<Collider> _hits = new();
    readonly HashSet<RigidBody> _flung = new();

    public float Power => _power;

    public float HitRadius => _hitRadius;

    public void InitValues(float power, float velocityThreshold, float hitRadius, float verticalOffset, List<RigidBody> ignoredParts)
    {
        _power = power;
        _velocityThreshold = velocityThreshold;
        _hitRadius = hitRadius;
        _forceVerticalOffset = verticalOffset;
        // Holds the caller's list, so later changes to it apply here too.
        _ignoredParts = ignoredParts;
    }

    public void IncreasePower(float increase) => _power += increase;

    public void IncreaseHitRadius(float increase) => _hitRadius += increase;

    protected override void Start() => _rigidBody = GetComponent<RigidBody>();

    // A collision is judged on the speed before the impact.
    protected override void Update()
    {
        // Lags one Update behind the newest reading: after readings of 300 and then 20, the ram is
        // still judged on 300.
        _velocity = _tempVelocity;
        _tempVelocity = _rigidBody?.Velocity ?? Vector2.Zero;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (_carScript is not { alive: true } || !Enabled || collision.OtherBody is not { Type: BodyType.Dynamic } other
            || Clock.Time - _lastHit < HitInterval || _velocity.Length() < _velocityThreshold || collision.ContactCount == 0
            || _ignoredParts.Contains(other))
            return;
        // Set before the armour test, so a blocked hit also uses up the interval.
        _lastHit = Clock.Time;
        if (IsArmored(other.Object))
        {
            LookForCounterTrigger(other.Object);
            return;
        }
        Vector2 point = collision.GetContact(0).Point;
        if (_collisionEffect != null)
            TemplateLoader.Instantiate(_collisionEffect, World, point, 0f);
        else
            CarEffects.Spawn(World, Content.ParticleEffectID.CarSuperCollision, point);
        // A lower centre sends the target more upwards: with an offset of -10 from (0, 0), a
        // target at (30, 30) gets direction (0.6, 0.8), and a power of 500 gives velocity (300,
        // 400).
        Vector2 centre = (_explosionSource ?? Object).Transform.Position + Vector2.UnitY * _forceVerticalOffset;
        Vector2 direction = other.Position - centre;
        // Normalizing a zero vector would give NaN, so a target exactly on the centre goes
        // straight up.
        direction = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.UnitY;
        if (_shakeScreen)
            _carScript.Match?.ShakeCamera(CarScriptShakes.Default);
        _hits.Clear();
        _flung.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(point, _hitRadius, LayerMask.All, _hits);
        foreach (Collider hit in _hits)
        {
            // Add comes last, so only bodies that pass the other tests are recorded, and a body
            // with several colliders is thrown once.
            if (hit.AttachedBody is not { Type: BodyType.Dynamic } body || body == _rigidBody || _ignoredParts.Contains(body)
                || IsArmored(body.Object) || !_flung.Add(body))
                continue;
            // Replaces the old velocity instead of adding to it, so the mass and earlier motion of
            // the body don't matter.
            body.Velocity = direction * _power;
        }
    }

    public static bool IsArmored(SceneObject target) =>
        target.GetComponent<PropertyList>() is { } properties && properties.HasProperty(GameObjectProperties.Armored);
}

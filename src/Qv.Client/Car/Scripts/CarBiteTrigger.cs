/*
 * Bites on one of three routes: on enabling when _activateFromTriggerCollider is off, on Activate,
 * or when another object's body enters the trigger while the flag is on. All three end in Bite,
 * which enforces the delay, gathers the colliders around this transform and throws the dynamic
 * bodies that are not the car's own. Meeting armour ends the sweep and hands over to
 * LookForCounterTrigger. The hit list and the body set are shared between bites, so each bite
 * clears them first.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Jaws: flings every loose body near them toward a point, at most once per delay; armour stops the bite.</summary>
public sealed class CarBiteTrigger : CarTriggerScript, ITriggerListener
{
    public float _radius = 10f;
    public Transform? _forceTarget;
    public float _force;
    public float _torque;
    public bool _activateFromTriggerCollider;
    public float _delay;
    public bool _biteLevels = true;
    /// <summary>
    /// Far enough in the past that the first bite passes a delay of up to 99 seconds, even at time
    /// 0.
    /// </summary>
    float _lastKick = -99f;
    int _bites;
    readonly List<Collider> _hits = new();
    readonly HashSet<RigidBody> _bitten = new();
    readonly ReusedEffect _biteSparks = new(ParticleEffectID.CarCollisionParticles);

    protected override void OnDestroy() => _biteSparks.Release();

    /// <summary>How many bites struck something since the jaws were made.</summary>
    public int Bites => _bites;

    protected override void OnEnable()
    {
        if (!_activateFromTriggerCollider)
            Bite();
    }

    public override void Activate()
    {
        base.Activate();
        Bite();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_activateFromTriggerCollider || other.AttachedBody == null || IsOwn(other))
            return;
        if (!_biteLevels && other.Object.CompareTag("Level"))
            return;
        if (_carScript is { alive: false })
            return;
        Bite();
    }

    bool IsOwn(Collider collider)
    {
        if (_carScript == null)
            return false;
        IReadOnlyList<Collider> own = _carScript.AllColliders;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i] == collider)
                return true;
        }
        return false;
    }

    void Bite()
    {
        if (Clock.Time - _lastKick < _delay)
            return;
        // The delay starts even when nothing is struck, so a miss also blocks further bites until
        // it has passed.
        _lastKick = Clock.Time;
        _hits.Clear();
        _bitten.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(Transform.Position, _radius, LayerMask.All, _hits);
        bool struck = false;
        Vector2 target = _forceTarget?.Position ?? Transform.Position;
        foreach (Collider hit in _hits)
        {
            if (IsOwn(hit) || hit.AttachedBody is not { Type: BodyType.Dynamic } body)
                continue;
            if (!_biteLevels && hit.Object.CompareTag("Ground"))
                continue;
            // Bodies flung earlier in this sweep keep their new velocity; those later in the hit
            // list are spared.
            if (CarSuperCollider.IsArmored(body.Object))
            {
                LookForCounterTrigger(body.Object);
                struck = true;
                break;
            }
            // Each body once, however many of its colliders lie within the jaws.
            if (!_bitten.Add(body))
                continue;
            Vector2 direction = target - hit.Transform.Position;
            direction = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
            // Velocity is replaced, not added to, so mass has no say: with _force 10 and a target
            // offset of (3, 4) the body leaves at (6, 8).
            body.Velocity = _force * direction;
            float torque = body.Mass * _torque * (_carScript?.Player == 1 ? -1f : 1f);
            body.AddTorque(torque, ForceMode.Impulse);
            struck = true;
        }
        if (!struck)
            return;
        _bites++;
        _carScript?.Match?.ShakeCamera(CarScriptShakes.Gentle);
        _biteSparks.Play(World, Transform.Position, red: _carScript is { Player: not 1 });
    }
}

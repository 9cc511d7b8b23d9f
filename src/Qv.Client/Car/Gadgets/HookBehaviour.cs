/*
 * Runs a hook through Idle, Flying and Returning. ShootHook begins a flight, FixedUpdate drives
 * both legs with forces and decides when to turn and when to park, and OnTriggerEnter turns the
 * hook back on contact. A caught opponent stays in _attachedCar from the contact until parking,
 * and its bodies are pulled after the hook on the way back. Parking forgets the catch, tells the
 * shooter through ReturnHook and deactivates the object, so the object has to be activated again
 * before the next throw.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

public enum HookState
{
    Idle = 0,
    Flying = 1,
    Returning = 2,
}

/// <summary>
/// A thrown grappling hook: flies under thrust, turns back after a while, far away or on any contact,
/// drags a car it caught towards the shooter and parks near its origin.
/// </summary>
public sealed class HookBehaviour : Component, ITriggerListener
{
    /// <summary>Beyond this distance from its origin the hook stops dead and comes back.</summary>
    public const float MaxReach = 333f;

    /// <summary>Seconds after a throw at which a hook still out is put back at its origin.</summary>
    public const float SnapBackSeconds = 5f;

    /// <summary>Within this distance of its parent's origin the hook is parked.</summary>
    public const float ParkDistance = 20f;

    public CarBehavior? _carScript;
    public SceneObject? _hookOrigin;
    public HookShooterBehaviour? _hookShooter;
    public float _ShootForce = 10000f;
    public float _constantFlyForce = 10000f;
    public float _returnImpulseForce = 10000f;
    public float _constantReturnForce = 10000f;
    public float _returnTime = 2f;
    public float _targetPullForce = 50000f;
    public SlashingBehaviour? _slashingBehaviour;
    public ParticleSystem? _hitParticles;

    HookState _state = HookState.Idle;
    RigidBody? _rigidbody;
    Vector2 _flyDirection;
    CarBehavior? _attachedCar;
    float _flyStartTime;

    public HookState State => _state;
    public CarBehavior? AttachedCar => _attachedCar;

    protected override void Start() => _rigidbody = GetComponent<RigidBody>();

    /// <summary>
    /// Starts a flight with a single kick scaled by mass, so heavy and light hooks leave equally
    /// fast. The slash is disarmed first, because only a catch on this throw may arm it, and the
    /// body is fetched here so that the throw does not depend on Start having run.
    /// </summary>
    public void ShootHook(Vector2 direction)
    {
        _slashingBehaviour?.Disable();
        _flyDirection = direction;
        _state = HookState.Flying;
        _flyStartTime = Clock.Time;
        _rigidbody = GetComponent<RigidBody>();
        _rigidbody?.AddForce(direction * (_ShootForce * (_rigidbody?.Mass ?? 0f)));
    }

    /// <summary>
    /// Without a _hookOrigin this is the hook's own position, so the distance is zero and neither
    /// the reach limit nor the return force acts.
    /// </summary>
    Vector2 Origin => _hookOrigin?.Transform.Position ?? Transform.Position;

    protected override void FixedUpdate()
    {
        if (_rigidbody == null)
            return;
        float dt = Clock.FixedDeltaTime;
        if (_state == HookState.Flying)
        {
            _rigidbody.AddForce(_flyDirection * (dt * _constantFlyForce * _rigidbody.Mass));
            // The change of state takes effect in this same step, since the return code below runs
            // right after it.
            if (Clock.Time > _flyStartTime + _returnTime)
                _state = HookState.Returning;
            if (Vector2.Distance(Transform.Position, Origin) > MaxReach)
            {
                // The outward speed is dropped so that the return force does not first have to
                // brake it.
                _rigidbody.Velocity = Vector2.Zero;
                _state = HookState.Returning;
            }
        }
        if (_state != HookState.Returning)
            return;
        // A zero offset has no direction and cannot be normalized, hence the length check before
        // the force.
        Vector2 fromOrigin = Transform.Position - Origin;
        if (fromOrigin.LengthSquared() > 0f)
            _rigidbody.AddForce(-Vector2.Normalize(fromOrigin) * (dt * _constantReturnForce * _rigidbody.Mass));
        PullAttachedCar(dt);
        if (Clock.Time > _flyStartTime + SnapBackSeconds)
        {
            _rigidbody.Teleport(Origin, _rigidbody.Rotation);
            Transform.Position = Origin;
        }
        // Measured in the parent's space and not from _hookOrigin, so a snap back ends in parking
        // only if that origin lies within ParkDistance of the parent's.
        if (Transform.LocalPosition.Length() < ParkDistance)
        {
            _attachedCar = null;
            _state = HookState.Idle;
            _hookShooter?.ReturnHook();
            Object.SetActive(false);
        }
    }

    void PullAttachedCar(float dt)
    {
        // A dead shooter or a destroyed catch ends only the pull; the hook itself still flies
        // home.
        if (_carScript is not { alive: true } || _attachedCar == null || _attachedCar.IsDestroyed)
            return;
        foreach (RigidBody body in _attachedCar.AllRigids)
        {
            // The pull aims at the hook, not at the shooter, so the car trails the hook as it
            // returns.
            Vector2 toBody = body.Position - Transform.Position;
            if (toBody.LengthSquared() > 0f)
                body.AddForce(-Vector2.Normalize(toBody) * (_targetPullForce * body.Mass * dt));
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        // A hook that is already returning can still catch a car, but one that holds a car ignores
        // further contacts.
        if (_state == HookState.Idle || _carScript is not { alive: true } car || other.IsTrigger || _attachedCar != null)
            return;
        SceneObject touching = other.Object;
        if (touching.CompareTag(CarBehavior.DetachedPartTag) || car.AllColliders.Contains(other))
            return;
        if (car.Match?.LookForCar(touching, false) is { } hooked && hooked != car)
        {
            Vector2 offset = Transform.Position - Origin;
            Vector2 unit = offset.LengthSquared() > 0f ? Vector2.Normalize(offset) : Vector2.Zero;
            _attachedCar = hooked;
            _slashingBehaviour?.SetActive();
            // One kick at the moment of the catch, without the time step that scales the steady
            // pull: a body of mass 2 gets 100000 here, but 2000 per step of 0.02 s in
            // PullAttachedCar.
            foreach (RigidBody body in hooked.AllRigids)
                body.AddForce(-unit * (_targetPullForce * body.Mass));
            if (_rigidbody != null)
            {
                _rigidbody.Velocity = Vector2.Zero;
                _rigidbody.AddForce(-unit * (_returnImpulseForce * _rigidbody.Mass));
            }
        }
        // Reached for walls and other solid things too, so they turn the hook back without a
        // catch.
        _state = HookState.Returning;
        _hitParticles?.Play();
    }
}

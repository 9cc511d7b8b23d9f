/*
 * Slashes an opponent's car in a timed routine. SetActive arms it, and a contact with a living
 * opponent starts SlashRoutine, while Slash starts the same routine without arming. Each hit sends
 * the victim's bodies towards the target point; if the victim is still alive at the end, they are
 * thrown upwards and the crush is activated. ForEachBody picks the bodies for both steps.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car.Scripts;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// Once armed, a contact with another car starts a slash: the car's bodies are driven at its target
/// a few times, then thrown upwards.
/// </summary>
public sealed class SlashingBehaviour : Component, ITriggerListener
{
    public CarBehavior? _carScript;
    public float _radius = 20f;
    public float _slashingRate = 0.2f;
    public float _force = 5555f;
    public float _torque = 22222f;
    public float _duration = 1f;
    public SceneObject? _target;
    public ParticleSystem? _slashingParticles;
    public ParticleSystem? _onHitParticles;
    public ParticleSystem? _finalHitParticles;
    public ParticleSystem? _onHitParticlesRed;
    public ParticleSystem? _finalHitParticlesRed;
    public float _finalHitForce = 300f;
    public Crush? _crush;
    public bool _canBeActivated;

    bool _running;
    readonly HashSet<RigidBody> _hitBodies = new();

    /// <summary>Hits of the slash under way or last run, the final throw not counted.</summary>
    public int Hits { get; private set; }

    public void SetActive() => _canBeActivated = true;

    public void Disable() => _canBeActivated = false;

    public bool IsRunning() => _running;

    /// <summary>
    /// Accepts a collider only if it is not the slasher's own, is not on a detached part and has a
    /// body on its own object, since that body is what gets moved.
    /// </summary>
    public bool IsValid(Collider? collider) =>
        collider != null && _carScript != null && !_carScript.AllColliders.Contains(collider)
        && !collider.Object.CompareTag(CarBehavior.DetachedPartTag) && collider.Object.GetComponent<RigidBody>() != null;

    public void OnTriggerEnter(Collider other)
    {
        if (!_canBeActivated || _carScript == null || _carScript.AllColliders.Contains(other))
            return;
        if (_carScript.Match?.LookForCar(other.Object, false) is { alive: true } car && car != _carScript)
            StartRoutine(SlashRoutine(car));
    }

    /// <summary>Slashes <paramref name="car"/> at once, armed or not.</summary>
    public void Slash(CarBehavior car) => StartRoutine(SlashRoutine(car));

    IEnumerator SlashRoutine(CarBehavior car)
    {
        // Disarming at once keeps the victim's other colliders from starting a second slash in
        // OnTriggerEnter.
        Disable();
        _running = true;
        Hits = 0;
        _slashingParticles?.Play();
        float t0 = Clock.Time;
        bool blue = _carScript?.Player == 1;
        // With a duration of 1 s and a rate of 0.2 s the hits fall at about 0, 0.2, 0.4, 0.6 and
        // 0.8 s, so roughly five.
        while (Clock.Time < t0 + _duration)
        {
            if (_carScript is not { alive: true })
                yield break;
            // A victim that dies midway ends the hits, and the check after the loop then skips the
            // final throw.
            if (car.IsDestroyed || !car.alive)
                break;
            // Read anew for each hit, so the bodies follow a slasher that moves.
            Vector2 target = _target?.Transform.Position ?? Transform.Position;
            // Each body is driven once per hit, however many colliders it has.
            ForEachBody(car, body =>
            {
                Vector2 toTarget = target - body.Position;
                // The old velocity is replaced, so hits do not add up; a body exactly on the
                // target is stopped, as it has no direction to go.
                body.Velocity = (toTarget.LengthSquared() > 0f ? Vector2.Normalize(toTarget) : Vector2.Zero) * _force;
                body.AddTorque(GameRandom.Range(-_torque, _torque) * body.Mass);
            });
            Hits++;
            (blue ? _onHitParticles : _onHitParticlesRed)?.Play();
            yield return Wait.Seconds(_slashingRate);
        }
        if (!car.IsDestroyed && car.alive)
        {
            Vector2 up = Transform.Up;
            ForEachBody(car, body =>
            {
                // Up is the slasher's own, so a tilted car throws its victim at a slant.
                body.Velocity = up * _finalHitForce;
                body.AddTorque(_torque * body.Mass);
            });
            _crush?.Activate();
            (blue ? _finalHitParticles : _finalHitParticlesRed)?.Play();
        }
        _running = false;
    }

    /// <summary>
    /// Calls hit once per body: a car with three colliders on one body yields one call, because the
    /// set refuses the second and third. The set is shared by all calls and emptied at the start of
    /// each.
    /// </summary>
    void ForEachBody(CarBehavior car, Action<RigidBody> hit)
    {
        _hitBodies.Clear();
        foreach (Collider collider in car.AllColliders)
        {
            if (IsValid(collider) && collider.Object.GetComponent<RigidBody>() is { } body && _hitBodies.Add(body))
                hit(body);
        }
    }
}

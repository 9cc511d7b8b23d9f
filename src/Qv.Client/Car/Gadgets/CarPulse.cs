/*
 * Repeats a cycle of waiting, warning and pushing nearby bodies outward. Start begins
 * PulseRoutine, which calls ProjectPulse once per cycle while the car is alive; Activate calls it
 * directly, outside the rhythm. The car must be set before the first warning ends, because the
 * routine stops for good when it finds no living car. IncreaseSpeed can be called between pulses,
 * since radius, force and speed multiplier are read afresh each time they are needed.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// At a steady rhythm, after a warning, pushes every body around it away from its centre; the own
/// car's parts are spared.
/// </summary>
public sealed class CarPulse : Component
{
    /// <summary>Objects on this layer (parts whose collisions were removed) are never pushed.</summary>
    public const int UnpushableLayer = 21;

    public bool _routineOnStart = true;
    public float _repeatTime = 5f;
    public float _telegraphTime = 3f;
    public ParticleSystem? _telegraphParticles;
    public ParticleSystem? _telegraphParticlesRed;
    public float _radius = 100f;
    public float _force = 2000f;
    public Curve? _forceByDistance;
    public ParticleSystem? _pulseParticles;
    public ParticleSystem? _pulseParticlesRed;
    public float _verticalOffset;
    public CarBehavior? _carScript;
    public bool _ignoreOwnParts = true;
    public float _strength = 4f;
    public float _speed = 66f;
    public float _length = 0.5f;
    public float _radiusIncrease = 20f;
    public float _speedIncrease = 0.25f;
    public float _forceIncrease = 100f;
    public List<SceneObject> _ignored = new();
    public float _speedMultiplier = 1f;

    readonly List<Collider> _overlaps = new();
    readonly HashSet<RigidBody> _pushed = new();

    /// <summary>Pulses fired so far.</summary>
    public int PulseCount { get; private set; }

    public void Init(float radius, float force)
    {
        _radius = radius;
        _force = force;
    }

    public void SetCarScript(CarBehavior car)
    {
        ArgumentNullException.ThrowIfNull(car);
        _carScript = car;
        if (car.Player == 2)
        {
            // The red effects take over the plain fields, so the routine and Activate play one
            // pair without asking for the player.
            _telegraphParticles = _telegraphParticlesRed;
            _pulseParticles = _pulseParticlesRed;
        }
        MakeIgnoreList();
    }

    /// <summary>One pulse now, without warning.</summary>
    public void Activate()
    {
        _pulseParticles?.Play();
        ProjectPulse();
    }

    /// <summary>Pulses come sooner, reach further and push harder.</summary>
    public void IncreaseSpeed()
    {
        // The steps add up rather than compound: with 0.25 the multiplier goes 1, 1.25, 1.5, and a
        // cycle of 5 seconds then takes 4 and about 3.3.
        _speedMultiplier += _speedIncrease;
        _radius += _radiusIncrease;
        _force += _forceIncrease;
        SpeedUpParticleSystem(_telegraphParticles);
        SpeedUpParticleSystem(_telegraphParticlesRed);
        SpeedUpParticleSystem(_pulseParticles);
        SpeedUpParticleSystem(_pulseParticlesRed);
    }

    void SpeedUpParticleSystem(ParticleSystem? effect)
    {
        if (effect != null)
            effect.SimulationSpeed = _speedMultiplier;
    }

    protected override void Start()
    {
        MakeIgnoreList();
        if (_routineOnStart)
            StartRoutine(PulseRoutine());
    }

    /// <summary>
    /// Lists the direct children of the car's root, not deeper ones. Both SetCarScript and Start
    /// call it, so a child already listed is skipped.
    /// </summary>
    void MakeIgnoreList()
    {
        if (_carScript == null)
            return;
        Transform root = _carScript.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject child = root.GetChild(i).Object;
            if (!_ignored.Contains(child))
                _ignored.Add(child);
        }
    }

    // Each wait is divided by the speed multiplier in force when the wait begins.
    IEnumerator PulseRoutine()
    {
        yield return null;
        // _telegraphTime is a part of _repeatTime, not added to it: with the defaults 2 seconds
        // pass here and 3 under the warning.
        yield return Wait.Seconds((_repeatTime - _telegraphTime) / _speedMultiplier);
        while (true)
        {
            _telegraphParticles?.Play();
            yield return Wait.Seconds(_telegraphTime / _speedMultiplier);
            if (_carScript is not { alive: true })
                yield break;
            _pulseParticles?.Play();
            ProjectPulse();
            yield return Wait.Seconds((_repeatTime - _telegraphTime) / _speedMultiplier);
        }
    }

    /// <summary>Pushes each body in reach once, however many of its colliders are in reach.</summary>
    void ProjectPulse()
    {
        PulseCount++;
        Vector2 centre = Transform.Position;
        Vector2 pushCentre = centre + new Vector2(0f, _verticalOffset);
        _overlaps.Clear();
        _pushed.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(centre, _radius, LayerMask.All, _overlaps);
        for (int i = 0; i < _overlaps.Count; i++)
        {
            SceneObject target = _overlaps[i].Object;
            if (_ignoreOwnParts && _ignored.Contains(target))
                continue;
            if (target.Layer == UnpushableLayer || target.GetComponent<RigidBody>() is not { } body || !_pushed.Add(body))
                continue;
            float distance = Vector2.Distance(centre, body.Position);
            // Reach and falloff are measured from the true centre, but the direction from the
            // shifted one: a negative _verticalOffset puts that point lower and tilts the push
            // upwards.
            Vector2 away = body.Position - pushCentre;
            Vector2 direction = away.LengthSquared() > 0f ? Vector2.Normalize(away) : Vector2.UnitY;
            // Without a curve the push is equally strong at every distance. The circle finds
            // colliders, so a body's own position can lie beyond the radius and the curve's input
            // can exceed 1.
            float factor = _forceByDistance?.Evaluate(distance / _radius) ?? 1f;
            body.AddForce(direction * (factor * _force * body.Mass), ForceMode.Impulse);
        }
        _carScript?.Match?.ShakeCamera(CarBehavior.SharpShakePreset);
    }
}

/*
 * Moves an emitter's live particles towards a target point, with a pull that follows a curve over
 * each particle's life. Start finds the emitter and sizes the buffer; Update then resolves the
 * target again, copies the particles out, steps them and writes them back. Particle and target
 * positions are compared directly, so the emitter has to simulate in world space. When particles
 * are removed at the target, a second emitter can play there.
 */
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Particles;

/// <summary>
/// Pulls the live particles of its emitter to a target (a transform, a UI rectangle's centre or fixed
/// coordinates), the gain effects of the menus. Runs on real time, so it also works while the game is
/// paused. Retargeting takes effect on particles already in flight.
/// </summary>
public sealed class ParticleSucker : Component
{
    public Transform? _targetTransform;
    public bool _targetToCoordinates;
    public Vector2 _targetCoordinates;
    public ParticleSystem? _targetHitParticles;
    public bool _deleteParticlesWhenReachingTarget = true;
    /// <summary>
    /// Has an effect only while _deleteParticlesWhenReachingTarget is on.
    /// </summary>
    public float particleRemoveDistance = 5f;
    public Curve _suctionOverLifetime = Curve.FromPoints([(0f, 0f), (1f, 1f)]);
    public float _speed = 222f;

    ParticleSystem? _particleSystem;
    // Grows to the largest live count seen and is reused, so a frame allocates nothing.
    ParticleState[] _particles = [];
    Vector2 _targetPosition;

    public Vector2 TargetPosition => _targetPosition;

    public void SetTarget(Transform? target)
    {
        // While _targetToCoordinates is on, the coordinates still win over this transform. Passing
        // null keeps the last resolved position.
        _targetTransform = target;
        ResolveTarget();
    }

    /// <summary>Moves the emitter to a world position.</summary>
    public void UpdatePosition(Vector2 position)
    {
        Transform.Position = position;
        ResolveTarget();
    }

    protected override void Start()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (_particleSystem is not null)
        {
            _particles = new ParticleState[_particleSystem.MaxParticles];
            // Only warns; the component goes on running with the emitter as it is.
            if (_particleSystem.SimulationSpace != ParticleSpace.World)
                Log.Warning($"#ParticleSucker - Particle System {_particleSystem.Object.Name} doesn't simulation space set as World! This might lead into invalid behaviour with this particle sucker!");
        }
        ResolveTarget();
    }

    void ResolveTarget()
    {
        if (_targetToCoordinates)
        {
            _targetPosition = _targetCoordinates;
            return;
        }
        if (_targetTransform is null)
            return;
        _targetPosition = _targetTransform.Object.GetComponent<RectLayout>() is { } rect
            ? UiWorldPoint.CentreOf(rect)
            : _targetTransform.Position;
    }

    protected override void Update()
    {
        if (_particleSystem is null || _particleSystem.ParticleCount == 0)
            return;
        // Resolved every frame, so a moving target or changed coordinates are picked up without a
        // call to SetTarget.
        ResolveTarget();
        if (_particles.Length < _particleSystem.ParticleCount)
            _particles = new ParticleState[_particleSystem.ParticleCount];
        int count = _particleSystem.GetParticles(_particles);
        float dt = Clock.UnscaledDeltaTime;
        bool arrivedAny = false;
        for (int i = 0; i < count; i++)
        {
            ref ParticleState p = ref _particles[i];
            Vector2 toTarget = _targetPosition - p.Position;
            float distance = toTarget.Length();
            Vector2 direction = distance > 1e-6f ? toTarget / distance : Vector2.Zero;
            // Share of life used up, 0 at birth and 1 at the end. A zero start lifetime counts as
            // fully aged, which avoids dividing by zero.
            float age = p.StartLifetime > 0f ? (p.StartLifetime - p.RemainingLifetime) / p.StartLifetime : 1f;
            float pull = _suctionOverLifetime.Evaluate(age);
            // Negative curve values are raised to 0, so the pull can't push particles away. Where
            // the curve gives 0.5, a 0.02 s frame moves a particle 0.5 * 222 * 0.02 = 2.22.
            Vector2 step = direction * (MathF.Max(pull * _speed, 0f) * dt);
            // Arrival means the step would overshoot or the particle is within the remove
            // distance. With deletion off nothing counts as arrived: particles keep stepping until
            // their life ends, and the hit emitter is not played.
            if (_deleteParticlesWhenReachingTarget && (distance < step.Length() || distance < particleRemoveDistance))
            {
                p.Position = _targetPosition;
                p.Velocity = Vector2.Zero;
                p.RemainingLifetime = 0f;
                arrivedAny = true;
                continue;
            }
            p.Position += step;
        }
        _particleSystem.SetParticles(_particles.AsSpan(0, count));
        // Several arrivals in one frame share a single hit effect. The hit emitter moves to the
        // target each time, but one that is already playing is not started again.
        if (arrivedAny && _targetHitParticles is { } hit)
        {
            hit.Transform.Position = _targetPosition;
            if (!hit.IsPlaying)
                hit.Play();
        }
    }
}

/*
 * Steers live particles to a target point by reading them from the emitter, moving them and
 * writing them back each frame. The target is kept relative to the emitter's position, and is
 * worked out in Start and whenever UpdatePosition or RestoreDefaultPosition moves the emitter, not
 * in Update. A target that moves by other means is therefore not followed until one of these runs
 * again. Steps use unscaled time, so they don't depend on the game's time scale.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Particles;

/// <summary>
/// Draws the particles of an emitter that simulates in its own space towards a UI rectangle (its
/// parent's unless set): held for their first 0.15 s, then faster with age up to a step limit. Each
/// arriving particle pops the coin icon, when one is set.
/// </summary>
public sealed class ParticleAttraction : Component
{
    const float HoldSeconds = 0.15f;

    public Transform? target;
    /// <summary>
    /// Limit on the distance covered in one frame, not per second.
    /// </summary>
    public float _maxSpeed = 12f;
    public float _speed = 70f;
    public RectLayout? coinImage;
    public bool useRemoveDistance;
    public float particleRemoveDistance;

    ParticleSystem? _particleSystem;
    ParticleState[] _particles = new ParticleState[1000];
    Vector2 _targetPosition;
    Vector2 _defaultPosition;
    float _particleTotalLifetime;
    CoinSize? _coinSize;

    public void UpdatePosition(Vector2 position)
    {
        Transform.Position = position;
        ResolveTarget();
    }

    public void RestoreDefaultPosition()
    {
        // The default is the position found in Start, so this is meaningful only after Start has
        // run.
        Transform.Position = _defaultPosition;
        ResolveTarget();
    }

    protected override void Start()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        _coinSize = coinImage?.GetComponent<CoinSize>();
        _defaultPosition = Transform.Position;
        _particleTotalLifetime = _particleSystem?.MinLifetime ?? 0f;
        ResolveTarget();
    }

    void ResolveTarget()
    {
        // The parent is stored on first use and kept from then on. If the target has no
        // RectLayout, the previous target position stays.
        target ??= Transform.Parent;
        if (target?.Object.GetComponent<RectLayout>() is not { } rect)
            return;
        Vector2 centre = UiWorldPoint.CentreOf(rect);
        Vector2 own = Transform.Position;
        // Subtracting the emitter's position turns the world point into the emitter's space, where
        // the particle positions are.
        _targetPosition = centre - own;
    }

    protected override void Update()
    {
        if (_particleSystem is null || _particleSystem.ParticleCount == 0)
            return;
        if (_particles.Length < _particleSystem.ParticleCount)
            _particles = new ParticleState[_particleSystem.ParticleCount];
        int count = _particleSystem.GetParticles(_particles);
        float dt = Clock.UnscaledDeltaTime;
        for (int i = 0; i < count; i++)
        {
            ref ParticleState p = ref _particles[i];
            Vector2 toTarget = _targetPosition - p.Position;
            float distance = toTarget.Length();
            Vector2 direction = distance > 1e-6f ? toTarget / distance : Vector2.Zero;
            // Age is counted from the emitter's MinLifetime as read in Start, so a particle that
            // begins with more life waits longer. The clamp at 0 makes the hold. At an age of 0.65
            // s and a 0.02 s frame the step is 70 * 0.02 * 0.5 = 0.7.
            float magnitude = Math.Clamp(_speed * dt * (_particleTotalLifetime - p.RemainingLifetime - HoldSeconds), 0f, _maxSpeed);
            Vector2 movement = direction * magnitude;
            // Without a remove distance, a particle arrives when this frame's step would carry it
            // past the target.
            bool arrived = useRemoveDistance ? distance < particleRemoveDistance : distance < movement.Length();
            if (arrived)
            {
                p.Position = _targetPosition;
                p.Velocity = Vector2.Zero;
                // Takes the remaining life far below zero, which ends the particle.
                p.RemainingLifetime -= 999f;
                // One pop of the coin icon per coin that arrives.
                _coinSize?.IncreaseSize();
            }
            else
            {
                p.Position += movement;
            }
        }
        // Only the first count entries belong to this frame; the rest of the buffer is left over
        // or empty.
        _particleSystem.SetParticles(_particles.AsSpan(0, count));
    }
}

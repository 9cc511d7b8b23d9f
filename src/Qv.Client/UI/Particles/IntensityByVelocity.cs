/*
 * Scales an emitter's speed, lifetime and emission rate with the speed of a body. OnCreate records
 * the emitter's settings once, and Update rewrites them each frame as those recorded values plus a
 * share of the maximum change. Because the base is the recorded value, nothing accumulates, but a
 * change made to these settings elsewhere after OnCreate is overwritten.
 */
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Its emitter shoots faster, denser and shorter-lived particles the faster a body moves.</summary>
public sealed class IntensityByVelocity : Component
{
    public RigidBody? rigidbody;
    public float startSpeedMaxIncrease = 30f;
    public float lifetimeMaxDecrease = 0.3f;
    public float emissionMaxIncrease = 20f;
    /// <summary>
    /// Speeds at or below the minimum leave the emitter as recorded, and those at or above the
    /// maximum give the full change. The maximum must stay greater than the minimum, since their
    /// difference is the divisor in Update.
    /// </summary>
    public float rigidbodyMinSpeed = 1f;
    public float rigidbodyMaxSpeed = 30f;

    ParticleSystem? _particles;
    // The emitter's own ranges; each frame shifts both ends by the same amount.
    float defaultStartSpeed, defaultMaxStartSpeed;
    float defaultLifetime, defaultMaxLifetime;
    float defaultEmission;

    protected override void OnCreate()
    {
        _particles = GetComponent<ParticleSystem>();
        if (_particles == null)
            return;
        defaultStartSpeed = _particles.MinSpeed;
        defaultMaxStartSpeed = _particles.MaxSpeed;
        defaultLifetime = _particles.MinLifetime;
        defaultMaxLifetime = _particles.MaxLifetime;
        defaultEmission = _particles.EmissionRate;
    }

    protected override void Update()
    {
        if (_particles == null || rigidbody == null)
            return;
        float speed = Math.Clamp(rigidbody.Velocity.Length(), rigidbodyMinSpeed, rigidbodyMaxSpeed);
        // Runs from 0 to 1. With the default limits a speed of 15.5 gives 14.5 / 29 = 0.5:
        // particle speed +15, lifetime -0.15, emission +10.
        float factor = (speed - rigidbodyMinSpeed) / (rigidbodyMaxSpeed - rigidbodyMinSpeed);
        _particles.MinSpeed = defaultStartSpeed + startSpeedMaxIncrease * factor;
        _particles.MaxSpeed = defaultMaxStartSpeed + startSpeedMaxIncrease * factor;
        _particles.MinLifetime = defaultLifetime - lifetimeMaxDecrease * factor;
        _particles.MaxLifetime = defaultMaxLifetime - lifetimeMaxDecrease * factor;
        _particles.EmissionRate = defaultEmission + emissionMaxIncrease * factor;
    }
}

/*
 * Steers a boss car's height through two flags that Update reads: landing, set from the outset and
 * cleared once, and flying, set by OnHitTrigger and cleared by TriggerReturn. Start saves the
 * car's air torque factor before zeroing it; the end of the landing and each return write the
 * saved value back, so Start has to run before either. The thruster particles switch at the same
 * moments.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// The flying boss car: it comes down on its thrusters with a braked descent, and every hit it survives
/// sends it up under its ceiling, immune, until the delayed return brings it back to driving.
/// </summary>
public sealed class SagaSpecialBossVorariz : SagaSpecialBossCarBehaviour
{
    public const float Ceiling = 230f;
    public const float LandingHeight = 59f;

    public RigidBody? _carTop;
    public List<ParticleSystem> _thrusters = new();
    public float _force = 90000f;
    public float _landingForce = 30000f;
    public float _maxFlySpeed = 120f;
    public float _returnTime = 999f;

    bool _isFlying;
    bool _landing = true;
    /// <summary>
    /// Runs on through further hits in the air; only a return sets it back to zero.
    /// </summary>
    float _flyTime;
    float _bodyTorqueFactorAir;

    public bool IsFlying => _isFlying;

    protected override void Start()
    {
        if (_car == null)
            return;
        _bodyTorqueFactorAir = _car.bodyTorqueFactorAir;
        _car.bodyTorqueFactorAir = 0f;
        Thrusters(true);
    }

    protected override void Update()
    {
        if (_car == null || _carTop is not { IsDestroyed: false } top)
            return;
        float dt = Clock.DeltaTime;
        if (_landing)
        {
            // The push is scaled by mass, so heavy and light bodies brake alike, and by frame
            // time: 30000 over a 0.02 s frame gives 600 per unit of mass.
            if (top.Position.Y > LandingHeight)
                top.AddForce(new Vector2(0f, top.Mass * _landingForce * dt));
            else
            {
                _landing = false;
                Thrusters(false);
                _car.bodyTorqueFactorAir = _bodyTorqueFactorAir;
            }
        }
        if (!_isFlying)
            return;
        _flyTime += dt;
        if (_flyTime > _returnTime)
            TriggerReturn();
        // At the ceiling only the vertical speed is zeroed and no lift is added; below it, lift
        // pauses while the climb is at _maxFlySpeed or faster.
        if (top.Position.Y >= Ceiling)
            top.Velocity = new Vector2(top.Velocity.X, 0f);
        else if (top.Velocity.Y < _maxFlySpeed)
            top.AddForce(new Vector2(0f, top.Mass * _force * dt));
    }

    public override void OnHitTrigger(bool bossRemainsImmune)
    {
        // The argument is not used: the base gets false, and the immunity is set below under the
        // same source that TriggerReturn clears.
        base.OnHitTrigger(false);
        _isFlying = true;
        if (_car != null)
            _car.bodyTorqueFactorAir = 0f;
        Thrusters(true);
        Helmet?.SetImmunity(true, HelmetImmunitySource.SagaBossImmunityDuringSpecialMove);
    }

    public override void TriggerReturn()
    {
        base.TriggerReturn();
        _isFlying = false;
        _flyTime = 0f;
        if (_car != null)
            _car.bodyTorqueFactorAir = _bodyTorqueFactorAir;
        Thrusters(false);
        Helmet?.SetImmunity(false, HelmetImmunitySource.SagaBossImmunityDuringSpecialMove);
    }

    void Thrusters(bool on)
    {
        foreach (ParticleSystem thruster in _thrusters)
        {
            if (thruster is not { IsDestroyed: false })
                continue;
            if (on)
                thruster.Play();
            else
                thruster.Stop();
        }
    }
}

/*
 * Drives the jet as a cycle of three states that Update steps once per frame. Forward input leads
 * to StartFlying, Fly then pushes the body each frame until the fuel time is over, FuelOut shuts
 * the jet down, and after the recharge the state is NotActive again. Input matters only for
 * starting: a flight once begun uses its full fuel time. The flight takes over the target body's
 * drag and gravity scale and leaves them at 0 and 1, not at earlier values.
 */
using Qv.Client.Audio;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// A car's jet: driving forward starts it, it flies the car on its fuel for a few seconds, then needs
/// a recharge before it can start again.
/// </summary>
public sealed class FlyingBehaviour : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public enum State
    {
        NotActive = 0,
        Flying = 1,
        Recharging = 2,
    }

    public const float NormalGravityHeight = 140f;

    public CarBehavior? _carScript;
    public float _force = 10000f;
    public Curve _gravityCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public RigidBody? _forceTargetBody;
    public float _linearDrag = 2f;
    public float _fuelDuration = 6f;
    public float _rechargeDuration = 3f;
    public ParticleSystem? _flyParticles;
    public ParticleSystem? _engineSmokeFlying;
    public ParticleSystem? _engineSmokeReCharging;
    public SceneObject? _activePropel;
    public SceneObject? _disabledPropel;
    public PropelCollider? _properCollider;
    public string _engineShutDownAudio = "";
    public string _engineStartAudio = "";
    State _state;
    float _flyStartTime;
    float _flyEndTime;
    float _dir = 1f;

    public State CurrentState => _state;

    protected override void Start()
    {
        // Without a car here the direction stays 1 and the propeller objects are left as they are,
        // so the car must be set before Start.
        if (_carScript == null)
            return;
        TogglePropel(false);
        _dir = _carScript.Player == 1 ? 1f : -1f;
    }

    public void TogglePropel(bool value)
    {
        _activePropel?.SetActive(value);
        _disabledPropel?.SetActive(!value);
        _properCollider?.SetActive(value);
    }

    protected override void Update()
    {
        if (_carScript == null || _forceTargetBody == null)
            return;
        switch (_state)
        {
            case State.NotActive:
                // Forward is the input whose sign is opposite to _dir, the same rule as
                // CarInput.PressForward.
                if ((_dir > 0f && _carScript.Input < -CarInput.DeadZone) || (_dir < 0f && _carScript.Input > CarInput.DeadZone))
                    StartFlying();
                break;
            case State.Flying:
                Fly();
                break;
            case State.Recharging:
                // Forward input still held when the recharge ends starts the next flight on the
                // following update.
                if (Clock.Time > _flyEndTime + _rechargeDuration)
                    _state = State.NotActive;
                break;
        }
    }

    /// <summary>
    /// Checks neither input nor state, so a call during a flight restarts the fuel time and one
    /// during a recharge cuts it short.
    /// </summary>
    public void StartFlying()
    {
        if (_carScript == null || _forceTargetBody == null)
            return;
        _state = State.Flying;
        _carScript.IsFlying = true;
        _forceTargetBody.LinearDrag = _linearDrag;
        _flyStartTime = Clock.Time;
        _flyParticles?.Play();
        _engineSmokeFlying?.Play();
        if (_engineStartAudio.Length > 0)
            _audioManager?.FXPlayOneShot(_engineStartAudio);
        TogglePropel(true);
    }

    public void Fly()
    {
        if (_forceTargetBody == null)
            return;
        if (Clock.Time > _flyStartTime + _fuelDuration)
        {
            FuelOut();
            return;
        }
        // Folds the rotation so that upright and upside down both count as level: 0 and 180 give
        // tilt 0, 90 and 270 give 90, and 150 gives 30. With the default curve a tilt of 30 leaves
        // a third of gravity and a level body has none, up to NormalGravityHeight.
        float rotation = ((_forceTargetBody.Rotation % 180f) + 180f) % 180f;
        float tilt = 90f - MathF.Abs(rotation - 90f);
        _forceTargetBody.GravityScale = Transform.Position.Y > NormalGravityHeight ? 1f : _gravityCurve.Evaluate(tilt / 90f);
        _forceTargetBody.AddForce(Axes.Right(_forceTargetBody) * (_force * Clock.DeltaTime * _forceTargetBody.Mass * _dir));
    }

    public void FuelOut()
    {
        _state = State.Recharging;
        if (_carScript != null)
            _carScript.IsFlying = false;
        if (_forceTargetBody != null)
        {
            _forceTargetBody.LinearDrag = 0f;
            _forceTargetBody.GravityScale = 1f;
        }
        _flyEndTime = Clock.Time;
        _flyParticles?.Stop();
        CarEffects.PlayWithChildren(_engineSmokeReCharging, true);
        if (_engineShutDownAudio.Length > 0)
            _audioManager?.FXPlayOneShot(_engineShutDownAudio);
        TogglePropel(false);
    }
}

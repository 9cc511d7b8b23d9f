/*
 * Runs the fist's whole cycle in ShootRoutine, which raises _pull, _rocketActive and _returnActive
 * in turn, while FixedUpdate turns the raised flag into forces. The return is the one phase the
 * routine does not time itself: it waits until FixedUpdate finds the fist near its dock or Update
 * gives up after ReturnTimeout. Start has to come first, because it records the drag values and
 * the dock offset that later phases restore. The loop has no exit of its own.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car.Scripts;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// A rocket fist: it waits, draws back while aiming, flies off its joint at the opponent's side,
/// coasts, homes back to its dock and snaps on again, over and over.
/// </summary>
public sealed class FistShooter : Component
{
    public const float WaitBeforeAim = 2.5f;
    public const float AimTime = 1f;
    public const float DockDistance = 12f;
    public const float ReturnTimeout = 5f;
    public const float AimLift = 300f;
    public const string ReturnEffectPath = "Level Items/CarSpawnEffect_Blue";

    public CarBehavior? _carScript;
    public Joint? _fistJoint;
    public RigidBody? _fistRigidBody;
    public SceneObject? _returnObject;
    public ParticleSystem? _fistParticles;
    public ParticleSystem? _fistParticlesRed;
    public ParticleSystem? _chargeParticles;
    public ParticleSystem? _chargeParticlesRed;
    public SpringJoint? _fistSpringJoint;
    public Collider? _superCollider;
    public RigidBody? _pullerBody;
    public float _force = 10000f;
    public float _returnForce = 10000f;
    public float _fistDrag = 2f;
    public float _angularDrag = 5f;
    public float _startDelay;
    public float _shootDuration = 2f;
    public float _returnDelay = 1f;
    public float _aimForce = 100f;
    float _startDrag;
    float _startAngular;
    bool _rocketActive;
    bool _returnActive;
    bool _pull;
    float _returnStarted;
    Vector2 _startPosition;
    int _player = 1;

    public bool Flying => _rocketActive;

    public bool Returning => _returnActive;

    // Set up at start rather than on creation so that fields given after the component is added count.
    protected override void Start()
    {
        // The side is read once, here, so the car must be set before Start; without one the fist
        // acts as player 1's.
        _player = _carScript?.Player ?? 1;
        if (_fistRigidBody != null)
        {
            _startDrag = _fistRigidBody.LinearDrag;
            _startAngular = _fistRigidBody.AngularDrag;
            if (_returnObject != null)
                _startPosition = _returnObject.Transform.Position - _fistRigidBody.Object.Transform.Position;
        }
        if (_superCollider != null)
            _superCollider.Enabled = false;
        ToggleFistParticles(false);
        StartRoutine(ShootRoutine());
    }

    float Side => _player == 1 ? 1f : -1f;

    IEnumerator ShootRoutine()
    {
        while (true)
        {
            if (_startDelay > 0f)
                yield return Wait.Seconds(_startDelay);
            // Cleared so that the delay holds back the first shot alone; later rounds begin with
            // WaitBeforeAim.
            _startDelay = 0f;
            yield return Wait.Seconds(WaitBeforeAim);
            _pull = true;
            PlayChargeParticles();
            yield return Wait.Seconds(AimTime);
            _pull = false;
            if (_superCollider != null)
                _superCollider.Enabled = true;
            EnableRigidBodyFlySettings();
            if (_fistJoint != null)
                _fistJoint.Enabled = false;
            _rocketActive = true;
            if (_fistRigidBody != null)
                _fistRigidBody.Object.Tag = CarBehavior.DetachedPartTag;
            ToggleFistParticles(true);
            yield return Wait.Seconds(_shootDuration);
            ToggleFistParticles(false);
            if (_superCollider != null)
                _superCollider.Enabled = false;
            _rocketActive = false;
            // For _returnDelay the fist now coasts without thrust, under normal gravity and its
            // starting drag.
            DisableRigidBodyFlySettings();
            yield return Wait.Seconds(_returnDelay);
            _returnActive = true;
            EnableRigidBodyFlySettings();
            _returnStarted = Clock.Time;
            // FixedUpdate clears the flag on docking, Update on timeout. With no _returnObject, or
            // with a destroyed fist, only the timeout ends this wait.
            while (_returnActive)
                yield return null;
            DisableRigidBodyFlySettings();
            if (_fistRigidBody is { IsDestroyed: false } fist)
            {
                fist.Velocity *= 0.25f;
                // Puts the fist back where it sat relative to the dock: with the dock at (10, 0)
                // and the fist at (8, 0) at start, the offset is (2, 0), and a dock now at (50, 0)
                // gives (48, 0). The offset is in world axes and does not turn with the dock.
                if (_returnObject != null)
                    fist.Teleport(_returnObject.Transform.Position - _startPosition, _returnObject.Transform.Rotation);
                fist.Object.Tag = "Untagged";
            }
            // One frame passes between the teleport and the joint, which is switched on only when
            // the fist has been put in place.
            yield return null;
            if (_fistJoint != null)
                _fistJoint.Enabled = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (_fistRigidBody is { IsDestroyed: false } fist)
        {
            if (_rocketActive)
                fist.AddForce(Side * Axes.Right(fist.Object.Transform) * _force * fist.Mass);
            if (_returnActive && _returnObject != null)
            {
                Vector2 d = fist.Position - _returnObject.Transform.Position;
                // The guard keeps a zero vector out of Normalize, which would give NaN.
                if (d.LengthSquared() > 0f)
                    fist.AddForce(-Vector2.Normalize(d) * _returnForce * fist.Mass);
                if (d.Length() < DockDistance)
                    _returnActive = false;
            }
        }
        // During AimTime the puller is driven towards the firing side of this object and, at the
        // same time, along its own up axis.
        if (_pull && _pullerBody is { IsDestroyed: false } puller)
        {
            puller.AddForce(Side * Axes.Right(Transform) * _aimForce * puller.Mass);
            puller.AddForce(Axes.Up(puller.Object.Transform) * AimLift * puller.Mass);
        }
    }

    protected override void Update()
    {
        if (!_returnActive || Clock.Time - _returnStarted <= ReturnTimeout)
            return;
        // Ending the return hands over to the routine, which teleports the fist home from wherever
        // it is; the effect marks the spot it leaves.
        _returnActive = false;
        if (_fistRigidBody != null && World.GetSystem<AssetStore>()?.LoadResourceTemplate(ReturnEffectPath) is { } effect)
            TemplateLoader.Instantiate(effect, World, _fistRigidBody.Position, 0f);
    }

    public void ToggleFistParticles(bool value) => CarEffects.PlayWithChildren(_player == 1 ? _fistParticles : _fistParticlesRed, value);

    public void PlayChargeParticles() => CarEffects.PlayWithChildren(_player == 1 ? _chargeParticles : _chargeParticlesRed, true);

    public void EnableRigidBodyFlySettings()
    {
        if (_fistRigidBody == null)
            return;
        _fistRigidBody.GravityScale = 0f;
        _fistRigidBody.LinearDrag = _fistDrag;
        _fistRigidBody.AngularDrag = _angularDrag;
    }

    /// <summary>
    /// Drag goes back to the values recorded in Start, but gravity to a fixed 1, whatever scale the
    /// body had before.
    /// </summary>
    public void DisableRigidBodyFlySettings()
    {
        if (_fistRigidBody == null)
            return;
        _fistRigidBody.GravityScale = 1f;
        _fistRigidBody.LinearDrag = _startDrag;
        _fistRigidBody.AngularDrag = _startAngular;
    }
}

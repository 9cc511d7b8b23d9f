/*
 * Fires a harpoon head from a car, hooks what it strikes and reels it home. Activate starts Shoot,
 * which moves _state from Idle to Shot to Rewinding on timers, and the other entry points each act
 * in one state. SendCollision hooks a body during Shot, FixedUpdate pulls during Rewinding, and
 * Reload ends Rewinding when the head touches its mount's trigger. Reload alone sets Idle again,
 * so a waiting shot depends on the head getting home.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Monsters;

/// <summary>
/// A harpoon on a car: fired, its head flies forward and sticks to the first body it strikes; after a
/// pause it is reeled back on its rope, dragging what it holds, lets go, and snaps back into its mount.
/// A shot asked for while it is busy waits until it is back.
/// </summary>
public sealed class HarpoonBehaviour : BossComponent, ITriggerListener
{
    public enum State
    {
        Idle = 0,
        Shot = 1,
        Rewinding = 2,
    }

    public float _timeBeforePullingBack = 2f;
    public float _timeToStayConnected = 4f;
    public float _shootForce = 2000f;
    public float _pullForce = 1000f;
    public float _pullForceWhenNotAttached = 1000f;
    public float _pullRecoilForce;
    public float _speedLimit = 100f;
    public string _shootSound = "";
    public string _reloadSound = "";
    public SceneObject? _tip;
    public RigidBody? _tailRigid;
    public Transform? _normalPositionTrigger;
    public Joint? _harpoonJoint;
    public RigidBody? _recoilTargetBody;
    public CarBehavior? _carScript;

    State _state = State.Idle;
    bool _isAttached;
    Vector2 _startPosition;
    float _startRotation;
    HingeJoint? _catch;

    public State CurrentState => _state;
    public bool IsAttached => _isAttached;
    public int ShotsFired { get; private set; }
    public int Reloads { get; private set; }

    protected override void Start()
    {
        _startPosition = Transform.LocalPosition;
        _startRotation = Transform.LocalRotation;
        _carScript ??= Object.GetComponentInParent<CarBehavior>();
    }

    public override void Activate() => KeepActivation(StartRoutine(Shoot()));

    IEnumerator Shoot()
    {
        // Looks again once a second, so a waiting shot can leave up to about a second after the
        // reload.
        while (_state != State.Idle)
            yield return Wait.Seconds(1f);
        _state = State.Shot;
        // The mount joint has to be off before the launch force comes a frame later, or it would
        // hold the head back. Reload turns it on again.
        if (_harpoonJoint != null)
            _harpoonJoint.Enabled = false;
        yield return null;
        if (_shootSound.Length > 0)
            BossFx.Play(_shootSound);
        // The mass cancels out in the acceleration, so _shootForce launches a light and a heavy
        // head alike.
        if (GetComponent<RigidBody>() is { } body)
            body.AddForce(body.Mass * _shootForce * FiringDirection(), ForceMode.Force);
        ShotsFired++;
        yield return Wait.Seconds(_timeBeforePullingBack);
        // From here FixedUpdate reels in, and SendCollision hooks nothing more because it asks for
        // Shot.
        _state = State.Rewinding;
        yield return Wait.Seconds(_timeToStayConnected);
        // The catch is dropped on time even when the head is not home. The state stays Rewinding,
        // so the pull goes on with _pullForceWhenNotAttached.
        LetGo();
    }

    /// <summary>The harpoon's own facing with its car's mirror taken out, turned round unless the car is player 1's.</summary>
    public Vector2 FiringDirection()
    {
        // Multiplying by the sign of the scale undoes the mirror. A scale of 0 counts as 1, as a
        // sign of 0 would wipe the direction out. A missing car is treated like one that is not
        // player 1's.
        Vector2 right = Transform.Right * MathF.Sign(Transform.LossyScale.X is 0f ? 1f : Transform.LossyScale.X);
        return _carScript is { Player: 1 } ? right : -right;
    }

    public override void SendCollision(in Collision collision, Transform sender)
    {
        SceneObject struck = collision.OtherObject;
        if (struck.CompareTag(TyreBehaviour.GroundTag) || struck.CompareTag(CarBehavior.TyreTag) || struck.CompareTag(CarBehavior.InvisibleTyreTag))
            return;
        // _isAttached allows one catch per shot. Ground, tyres and things without a body leave it
        // unset, so a later contact in the same shot can still hook.
        if (_state != State.Shot || _isAttached || _tip == null)
            return;
        if (collision.OtherBody is not { } body)
            return;
        _isAttached = true;
        // The hinge sits on the tip and belongs to this component: LetGo destroys it and clears
        // the reference.
        _catch = _tip.AddComponent<HingeJoint>();
        _catch.ConnectedBody = body;
        _catch.SetLimits(-25f, 25f);
        _catch.UseLimits = true;
    }

    protected override void FixedUpdate()
    {
        if (_state != State.Rewinding || _tailRigid == null || _normalPositionTrigger == null)
            return;
        Vector2 v = _tailRigid.Velocity;
        // Cuts the speed and keeps the direction: with a limit of 100, (150, 0) becomes (100, 0).
        // The pull below comes after the cap, so the excess it adds is cut in the next step.
        if (v.Length() > _speedLimit)
            _tailRigid.Velocity = Vector2.Normalize(v) * _speedLimit;
        Vector2 to = _normalPositionTrigger.Position - _tailRigid.Transform.Position;
        // Closer than 0.0001 units there is no usable direction to normalise.
        if (to.LengthSquared() < 1e-8f)
            return;
        Vector2 u = Vector2.Normalize(to);
        _tailRigid.AddForce(u * (_isAttached ? _pullForce : _pullForceWhenNotAttached));
        // The recoil body is tugged the opposite way, toward the catch, while something is held.
        if (_isAttached && _recoilTargetBody != null)
            _recoilTargetBody.AddForce(-u * _pullRecoilForce);
    }

    /// <summary>
    /// Both Shoot's timer and Reload come here, so it must also work with nothing held or with the
    /// hinge already destroyed.
    /// </summary>
    void LetGo()
    {
        _isAttached = false;
        if (_catch is { IsDestroyed: false } joint)
            joint.Destroy();
        _catch = null;
    }

    public void OnTriggerEnter(Collider other) => Reload(other);

    /// <summary>
    /// Covers a head already inside the trigger when reeling starts: its enter call came during
    /// Shot and was turned down.
    /// </summary>
    public void OnTriggerStay(Collider other) => Reload(other);

    /// <summary>The head back at its mount while reeling: it lets go and locks in again.</summary>
    public void Reload(Collider other)
    {
        // Once the state is Idle, further stay calls end here, so one return counts as one reload.
        if (_normalPositionTrigger == null || other.Transform != _normalPositionTrigger || _state != State.Rewinding)
            return;
        LetGo();
        _state = State.Idle;
        // Pose and speed are put right before the joint goes on, so it locks at the place Start
        // recorded and takes over no reeling speed.
        Transform.LocalPosition = _startPosition;
        Transform.LocalRotation = _startRotation;
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        if (_harpoonJoint != null)
            _harpoonJoint.Enabled = true;
        Reloads++;
        if (_reloadSound.Length > 0)
            BossFx.Play(_reloadSound);
    }
}

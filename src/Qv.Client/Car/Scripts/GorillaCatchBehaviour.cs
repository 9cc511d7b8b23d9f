/*
 * Runs one catch at a time as a coroutine that a trigger contact starts. OnTriggerEnter filters
 * the contact down to a rigid part of another living car, then CatchRoutine joins that part to the
 * arm, waits, lets go and either punches the car or sets off its counter. _isAttached is the lock
 * between the two: it is set when a catch begins and blocks new contacts until the routine clears
 * it.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// A gorilla arm: it grabs a part of an enemy car that comes in reach, swings it for a second and
/// punches the whole car away. An armoured car is not punched; it answers with its counter.
/// </summary>
public sealed class GorillaCatchBehaviour : Component, ITriggerListener
{
    public const float HoldTime = 1f;
    public const float RecoverTime = 1f;
    public const string SwingState = "swing";

    public CarBehavior? _carScript;
    public Transform? _body;
    public Joint? _catchJoint;
    public Animator? _gorillaAnimator;
    public Vector2 _punchForce = new(200f, 100f);
    public float _punchTorque = 1000f;
    public ParticleEffectID _punchEffect = ParticleEffectID.None;
    public bool _isAttached;

    public void OnTriggerEnter(Collider other)
    {
        // Detached parts and props are turned away before the car lookup, and the own car after
        // it, so the arm cannot grab its own side's loose pieces or itself.
        if (_isAttached || other.Object.CompareTag(CarBehavior.DetachedPartTag) || other.Object.CompareTag(CarBehavior.PropTag)
            || _carScript?.Match?.LookForCar(other.Object, false) is not { alive: true } car || car == _carScript
            || other.Object.GetComponent<RigidBody>() is not { } part)
            return;
        StartRoutine(CatchRoutine(part, car));
    }

    public IEnumerator CatchRoutine(RigidBody part, CarBehavior car)
    {
        _isAttached = true;
        if (_catchJoint != null)
        {
            _catchJoint.ConnectedBody = part;
            _catchJoint.Enabled = true;
        }
        _gorillaAnimator?.Play(SwingState);
        yield return Wait.Seconds(HoldTime);
        if (_catchJoint != null)
        {
            _catchJoint.ConnectedBody = null;
            _catchJoint.Enabled = false;
        }
        yield return null;
        // A dead gorilla stays engaged and never catches again.
        if (_carScript is not { alive: true } own)
            yield break;
        CarEffects.Spawn(World, _punchEffect, Transform.Position);
        own.Match?.ShakeCamera(CarScriptShakes.Default);
        // The car may have gone during the hold, so the lock is released here without touching its
        // parts.
        if (car.IsDestroyed)
        {
            _isAttached = false;
            yield break;
        }
        if (car.Body != null && CarSuperCollider.IsArmored(car.Body.Object))
        {
            car.GetComponent<CarCounterTrigger>()?.ActivateCounter();
            _isAttached = false;
            yield break;
        }
        // Player 1 gets -1 and the other side 1. With the default force and an upright, unrotated
        // aim, player 1 throws at (200, 100) and player 2 at (-200, 100).
        float a = own.Player == 1 ? -1f : 1f;
        Transform aim = _body ?? Transform;
        var velocity = new Vector2(-a * aim.Right.X * _punchForce.X, aim.Up.Y * _punchForce.Y);
        foreach (RigidBody rigid in car.AllRigids)
        {
            if (rigid.IsDestroyed || rigid.Object.CompareTag(CarBehavior.DetachedPartTag) || rigid.Object.CompareTag(CarBehavior.PropTag))
                continue;
            // Velocity is overwritten rather than added to, so light and heavy parts leave
            // together whatever they were doing before.
            rigid.Velocity = velocity;
        }
        // Scaling by the total mass keeps the spin comparable between light and heavy cars.
        car.Body?.AddTorque(_punchTorque * a * car.totalMass, ForceMode.Impulse);
        yield return Wait.Seconds(RecoverTime);
        _isAttached = false;
    }
}

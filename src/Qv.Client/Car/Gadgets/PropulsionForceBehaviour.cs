/*
 * Works out the push once per frame in Update and applies it in FixedUpdate, with _propulsion
 * passing between them. Update clears the push first, so letting go of the controls, or having no
 * car, ends it.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>A propeller on a car part: pushes the part along its facing while the player drives forward.</summary>
public sealed class PropulsionForceBehaviour : Component
{
    public float propulsionForce = 100f;
    public bool _multipleForceWithMass;
    public CarBehavior? _car;
    public bool UsePropulsionToBothDirections;
    public bool _groundOnly;
    public float _timeToStopPropulsion = 1f;
    public Curve _propulsionCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public float LastTouchedGround;
    RigidBody? _rigidBody2D;
    float _scale = 1f;
    Vector2 _propulsion;

    protected override void OnCreate() => _car ??= Object.GetComponentInParent<CarBehavior>();

    protected override void Start()
    {
        _rigidBody2D = GetComponent<RigidBody>();
        // The horizontal scale multiplies the push, so a larger part pushes harder and a negative
        // scale reverses it.
        _scale = Transform.LocalScale.X;
        // Mass is taken once, at the start; a later change of mass does not alter the push.
        if (_multipleForceWithMass && _rigidBody2D != null)
            propulsionForce *= _rigidBody2D.Mass;
    }

    protected override void Update()
    {
        _propulsion = Vector2.Zero;
        if (_car == null)
            return;
        float a = 1f;
        if (_groundOnly)
        {
            // The curve is read at the share of the stop time since the last ground contact: 0.25
            // s in the air with a stop time of 1 s reads it at 0.25. On the ground the result is
            // replaced by full strength.
            a = _propulsionCurve.Evaluate((Clock.Time - LastTouchedGround) / _timeToStopPropulsion);
            if (_car.IsOnGround())
            {
                LastTouchedGround = Clock.Time;
                a = 1f;
            }
        }
        float side = _car.Player == 1 ? 1f : -1f;
        Vector2 direction;
        // Forward is tested first, so it wins when both directions are pressed.
        if (CarInput.PressForward(_car))
            direction = Car.Scripts.Axes.Right(Transform) * side;
        else if (UsePropulsionToBothDirections && CarInput.PressBackwards(_car))
            direction = -Car.Scripts.Axes.Right(Transform) * side;
        else
            return;
        _propulsion = a * direction * _scale * propulsionForce;
    }

    protected override void FixedUpdate()
    {
        if (_rigidBody2D != null && _propulsion != Vector2.Zero)
            _rigidBody2D.AddForce(_propulsion);
    }
}

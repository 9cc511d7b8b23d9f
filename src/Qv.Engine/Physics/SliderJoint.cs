/*
 * Builds and tunes a prismatic joint that moves along one axis. The settings are kept in fields,
 * so they can be set before the solver's joint exists and survive its replacement. CreateNative
 * turns the angle into an axis and then runs Configure, which copies limits and motor in physics
 * units. Later setters reach a live joint through Apply, except Angle, which has the joint made
 * again.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Qv.Engine.Physics;

/// <summary>Lets the connected body slide along a line at <see cref="Angle"/> degrees in this object's space, without turning.</summary>
public sealed class SliderJoint : Joint
{
    private float _angle;
    private bool _useLimits;
    private float _lower;
    private float _upper;
    private bool _useMotor;
    private JointMotor _motor = new(0f, 10000f);

    public float Angle
    {
        get => _angle;
        set
        {
            _angle = value;
            // The axis is only handed over in the constructor call in CreateNative, so Configure
            // alone could not change the angle.
            Recreate();
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Apply();
        }
    }

    /// <summary>Sets the travel limits in game units along the axis and switches them on.</summary>
    public void SetLimits(float lower, float upper)
    {
        // Checked before anything is stored, so a rejected call leaves the old limits in force.
        // Equal values pass and pin the travel to one point.
        if (lower > upper)
            throw new ArgumentException($"Slider limits are reversed: lower {lower} is above upper {upper}");
        _lower = lower;
        _upper = upper;
        _useLimits = true;
        Apply();
    }

    /// <summary>Lower travel limit in game units along the axis.</summary>
    public float LowerTranslation
    {
        get => _lower;
        set
        {
            _lower = value;
            Apply();
        }
    }

    public float UpperTranslation
    {
        get => _upper;
        set
        {
            _upper = value;
            Apply();
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            Apply();
        }
    }

    /// <summary>Motor speed in units per second and its force limit in game units.</summary>
    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            Apply();
        }
    }

    /// <summary>
    /// Reads 0 while no native joint exists, the same as a joint at its zero position.
    /// </summary>
    public float JointTranslation => Native is PrismaticJoint p ? PhysicsUnits.LengthToGame(p.JointTranslation) : 0f;

    private protected override NativeJoint CreateNative(Body bodyA, Body bodyB, AVec localAnchorA, AVec localAnchorB)
    {
        float a = _angle * PhysicsUnits.RadiansPerDegree;
        // TransformNormal applies no translation, since this is a direction. Normalizing removes
        // scale: at 90 degrees, an OwnerToBody that doubles lengths gives (0, 2), which becomes
        // (0, 1).
        Vector2 axis = Vector2.Normalize(Vector2.TransformNormal(new Vector2(MathF.Cos(a), MathF.Sin(a)), OwnerToBody));
        var joint = new PrismaticJoint(bodyA, bodyB, localAnchorA, localAnchorB, new AVec(axis.X, axis.Y), false);
        Configure(joint);
        return joint;
    }

    private void Apply()
    {
        if (Native is PrismaticJoint joint)
            Configure(joint);
    }

    private void Configure(PrismaticJoint joint)
    {
        // LowerTranslation and UpperTranslation are set one at a time and unchecked, so they may
        // cross: lower 5 with upper 0 is applied as 0 to 5.
        joint.SetLimits(PhysicsUnits.LengthToPhysics(Math.Min(_lower, _upper)), PhysicsUnits.LengthToPhysics(Math.Max(_lower, _upper)));
        joint.LimitEnabled = _useLimits;
        joint.MotorEnabled = _useMotor;
        joint.MotorSpeed = PhysicsUnits.LengthToPhysics(_motor.Speed);
        // MaxTorque carries a force here, so it is converted as a length, not as a torque.
        joint.MaxMotorForce = PhysicsUnits.LengthToPhysics(_motor.MaxTorque);
    }
}

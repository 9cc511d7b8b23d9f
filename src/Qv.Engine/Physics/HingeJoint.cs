using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Qv.Engine.Physics;

/// <summary>
/// Pins the two bodies together at the anchor; they turn freely about it within the angle
/// limits. Limits are written for the unmirrored object: on a mirrored one they are negated and
/// swapped, so the copy bends the mirrored way.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits;
    private float _lowerAngle;
    private float _upperAngle;
    private bool _useMotor;
    private JointMotor _motor = new(0f, 10000f);

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Apply();
        }
    }

    /// <summary>Lower limit in degrees of the connected body's turn relative to this body.</summary>
    public float LowerAngle
    {
        get => _lowerAngle;
        set
        {
            _lowerAngle = value;
            Apply();
        }
    }

    public float UpperAngle
    {
        get => _upperAngle;
        set
        {
            _upperAngle = value;
            Apply();
        }
    }

    public void SetLimits(float lowerDegrees, float upperDegrees)
    {
        if (lowerDegrees > upperDegrees)
            throw new ArgumentException($"Hinge limits are reversed: lower {lowerDegrees} is above upper {upperDegrees}");
        _lowerAngle = lowerDegrees;
        _upperAngle = upperDegrees;
        _useLimits = true;
        Apply();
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

    /// <summary>Motor speed in degrees per second and its torque limit in game units.</summary>
    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            Apply();
        }
    }

    /// <summary>The limits in the solver's sense, in degrees: mirrored objects negate and swap them.</summary>
    public (float Lower, float Upper) EffectiveLimits
    {
        get
        {
            float lower = Math.Min(_lowerAngle, _upperAngle), upper = Math.Max(_lowerAngle, _upperAngle);
            return Mirrored ? (-upper, -lower) : (lower, upper);
        }
    }

    /// <summary>The connected body's turn relative to this body since the joint was made, in degrees.</summary>
    public float JointAngle => Native is RevoluteJoint r ? r.JointAngle * PhysicsUnits.DegreesPerRadian : 0f;

    public float JointSpeed => Native is RevoluteJoint r ? r.JointSpeed * PhysicsUnits.DegreesPerRadian : 0f;

    private protected override NativeJoint CreateNative(Body bodyA, Body bodyB, AVec localAnchorA, AVec localAnchorB)
    {
        var joint = new RevoluteJoint(bodyA, bodyB, localAnchorA, localAnchorB, false);
        Configure(joint);
        return joint;
    }

    private void Apply()
    {
        if (Native is RevoluteJoint joint)
            Configure(joint);
    }

    private void Configure(RevoluteJoint joint)
    {
        (float lower, float upper) = EffectiveLimits;
        joint.SetLimits(lower * PhysicsUnits.RadiansPerDegree, upper * PhysicsUnits.RadiansPerDegree);
        joint.LimitEnabled = _useLimits;
        joint.MotorEnabled = _useMotor;
        joint.MotorSpeed = _motor.Speed * PhysicsUnits.RadiansPerDegree;
        joint.MaxMotorTorque = PhysicsUnits.TorqueToPhysics(_motor.MaxTorque);
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using NativeWheel = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Qv.Engine.Physics;

/// <summary>
/// Holds a wheel (the connected body) on a sprung line through the anchor: it turns freely and
/// slides along the suspension axis against a spring. The axis is at <see cref="SuspensionAngle"/>
/// degrees in this object's space and mirrors with it.
/// </summary>
public sealed class WheelJoint : Joint
{
    private float _frequency = 2f;
    private float _dampingRatio = 0.7f;
    private float _suspensionAngle = 90f;
    private bool _useMotor;
    private JointMotor _motor = new(0f, 10000f);

    /// <summary>Spring frequency in hertz; 0 makes the suspension rigid.</summary>
    public float SuspensionFrequency
    {
        get => _frequency;
        set
        {
            _frequency = Math.Max(0f, value);
            Apply();
        }
    }

    /// <summary>Damping ratio of the spring: 0 none, 1 critical.</summary>
    public float SuspensionDamping
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = Math.Max(0f, value);
            Apply();
        }
    }

    /// <summary>Direction of travel of the suspension, in degrees in this object's space (90 is straight up).</summary>
    public float SuspensionAngle
    {
        get => _suspensionAngle;
        set
        {
            _suspensionAngle = value;
            Recreate();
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

    /// <summary>Motor speed of the wheel in degrees per second and its torque limit in game units.</summary>
    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            Apply();
        }
    }

    /// <summary>The suspension axis in the body's frame, after the object's scale (mirroring) is applied.</summary>
    public Vector2 LocalAxis
    {
        get
        {
            float a = _suspensionAngle * PhysicsUnits.RadiansPerDegree;
            Vector2 axis = Vector2.TransformNormal(new Vector2(MathF.Cos(a), MathF.Sin(a)), OwnerToBody);
            float length = axis.Length();
            return length > 0f ? axis / length : Vector2.UnitY;
        }
    }

    /// <summary>How far the wheel sits along the axis from the anchor, in game units.</summary>
    public float JointTranslation => Native is NativeWheel w ? PhysicsUnits.LengthToGame(w.JointTranslation) : 0f;

    private protected override NativeJoint CreateNative(Body bodyA, Body bodyB, AVec localAnchorA, AVec localAnchorB)
    {
        Vector2 axis = LocalAxis;
        var joint = new NativeWheel(bodyA, bodyB, localAnchorB, bodyA.GetWorldVector(new AVec(axis.X, axis.Y)), false)
        {
            LocalAnchorA = localAnchorA,
            LocalAnchorB = localAnchorB,
        };
        Configure(joint);
        return joint;
    }

    private void Apply()
    {
        if (Native is NativeWheel joint)
            Configure(joint);
    }

    private void Configure(NativeWheel joint)
    {
        joint.Frequency = _frequency;
        joint.DampingRatio = _dampingRatio;
        joint.MotorEnabled = _useMotor;
        joint.MotorSpeed = _motor.Speed * PhysicsUnits.RadiansPerDegree;
        joint.MaxMotorTorque = PhysicsUnits.TorqueToPhysics(_motor.MaxTorque);
    }
}

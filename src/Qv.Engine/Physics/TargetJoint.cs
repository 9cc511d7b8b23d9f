/*
 * Drags one body toward a world point with Aether's mouse joint. The fields hold the settings in
 * game units, and each setter passes its value on to the native joint when one exists.
 * CreateNative starts a new joint from those fields, so a target set earlier is not lost.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Qv.Engine.Physics;

/// <summary>Pulls the body's anchor toward a world point with a spring of limited force; it has no connected body.</summary>
public sealed class TargetJoint : Joint
{
    private Vector2 _target;
    private float _maxForce = 10000f;
    private float _frequency = 5f;
    private float _dampingRatio = 1f;

    /// <summary>The world point the anchor is pulled to.</summary>
    public Vector2 Target
    {
        get => _target;
        set
        {
            _target = value;
            if (Native is FixedMouseJoint m)
                m.WorldAnchorB = PhysicsUnits.ToPhysics(value);
        }
    }

    public float MaxForce
    {
        get => _maxForce;
        set
        {
            // Negative limits become 0, which leaves the joint no force to pull with.
            _maxForce = Math.Max(0f, value);
            if (Native is FixedMouseJoint m)
                m.MaxForce = PhysicsUnits.LengthToPhysics(_maxForce);
        }
    }

    public float Frequency
    {
        get => _frequency;
        set
        {
            _frequency = Math.Max(0f, value);
            if (Native is FixedMouseJoint m)
                m.Frequency = _frequency;
        }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = Math.Max(0f, value);
            if (Native is FixedMouseJoint m)
                m.DampingRatio = _dampingRatio;
        }
    }

    private protected override NativeJoint CreateNative(Body bodyA, Body bodyB, AVec localAnchorA, AVec localAnchorB)
    {
        // Only bodyA and its anchor are used; bodyB and localAnchorB are ignored. The constructor
        // wants a world point, hence the conversion of the local anchor.
        var joint = new FixedMouseJoint(bodyA, bodyA.GetWorldPoint(localAnchorA))
        {
            LocalAnchorA = localAnchorA,
            MaxForce = PhysicsUnits.LengthToPhysics(_maxForce),
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
        // Must follow construction, which places the joint's world end at the body's own anchor;
        // without this line there would be no pull until Target was next set.
        joint.WorldAnchorB = PhysicsUnits.ToPhysics(_target);
        return joint;
    }
}

/*
 * Ties two bodies together with a distance joint whose length, frequency and damping can change
 * while it lives. Each setter stores its value and also writes it to the native joint if there is
 * one. CreateNative replays the stored values whenever a joint is built.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Qv.Engine.Physics;

/// <summary>Keeps the two anchors at <see cref="Distance"/> with a spring; frequency 0 makes it a rigid rod.</summary>
public sealed class SpringJoint : Joint
{
    /// <summary>
    /// Negative means no length was chosen, so CreateNative keeps the one the new joint measured.
    /// </summary>
    private float _distance = -1f;
    private float _frequency = 1f;
    private float _dampingRatio;

    /// <summary>Rest length in game units; a negative value takes the anchors' distance when the joint is made.</summary>
    public float Distance
    {
        // A live joint answers with its actual length, so an automatic distance reads as the
        // measured value instead of -1.
        get => Native is DistanceJoint d ? PhysicsUnits.LengthToGame(d.Length) : _distance;
        set
        {
            _distance = value;
            // A negative value leaves a live joint's length alone and only counts at the next
            // CreateNative.
            if (Native is DistanceJoint d && value >= 0f)
                d.Length = PhysicsUnits.LengthToPhysics(value);
        }
    }

    public float Frequency
    {
        get => _frequency;
        set
        {
            _frequency = Math.Max(0f, value);
            if (Native is DistanceJoint d)
                d.Frequency = _frequency;
        }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = Math.Max(0f, value);
            if (Native is DistanceJoint d)
                d.DampingRatio = _dampingRatio;
        }
    }

    private protected override NativeJoint CreateNative(Body bodyA, Body bodyB, AVec localAnchorA, AVec localAnchorB)
    {
        var joint = new DistanceJoint(bodyA, bodyB, localAnchorA, localAnchorB, false)
        {
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
        // Zero is a real length and is applied; only negatives keep the constructor's measurement.
        if (_distance >= 0f)
            joint.Length = PhysicsUnits.LengthToPhysics(_distance);
        return joint;
    }
}

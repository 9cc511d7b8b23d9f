/*
 * Keeps the weld's spring settings in its own fields, so they can be set before a solver joint
 * exists and outlast its re-creation; setters also update a live joint.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Qv.Engine.Physics;

/// <summary>Welds the two bodies together at the anchor, keeping their relative angle; a frequency above 0 makes the weld springy.</summary>
public sealed class FixedJoint : Joint
{
    private float _frequency;
    private float _dampingRatio;

    public float Frequency
    {
        get => _frequency;
        set
        {
            // A negative value is stored as 0, so -3 reads back as 0 and leaves the weld rigid.
            _frequency = Math.Max(0f, value);
            if (Native is WeldJoint w)
                w.FrequencyHz = _frequency;
        }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = Math.Max(0f, value);
            if (Native is WeldJoint w)
                w.DampingRatio = _dampingRatio;
        }
    }

    /// <summary>
    /// TryCreate passes anchors already in body space and physics units, hence false for world
    /// coordinates.
    /// </summary>
    private protected override NativeJoint CreateNative(Body bodyA, Body bodyB, AVec localAnchorA, AVec localAnchorB) =>
        new WeldJoint(bodyA, bodyB, localAnchorA, localAnchorB, false)
        {
            FrequencyHz = _frequency,
            DampingRatio = _dampingRatio,
        };
}

/*
 * Build sets the root's pose and mirroring first, then creates the parts as its direct children,
 * so their offsets are read in the root's space. The joints come after the bodies they connect:
 * both wheel joints sit on the body object and point to the tyres, while the hinge sits on the
 * head and points back to the body.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Engine.Tests.Physics;

/// <summary>A small car for scene tests: a body, two tyres on wheel joints and a head on a hinge, under one root.</summary>
internal sealed class SceneCar
{
    /// <summary>
    /// Build fills these fields before it returns; an instance made without it holds nulls.
    /// </summary>
    public SceneObject Root = null!;
    public RigidBody Body = null!;
    public RigidBody RearTyre = null!;
    public RigidBody FrontTyre = null!;
    public RigidBody Head = null!;
    public WheelJoint RearWheel = null!;
    public WheelJoint FrontWheel = null!;
    public HingeJoint Neck = null!;

    public static SceneCar Build(World world, Vector2 position, bool mirrored, float suspensionAngle = 90f, string name = "Car")
    {
        var car = new SceneCar { Root = world.CreateObject(name) };
        car.Root.Transform.LocalPosition = position;
        // Flipping x on the root puts the rear tyre, at local x -15, on the root's right.
        if (mirrored)
            car.Root.Transform.LocalScale = new Vector2(-1f, 1f);

        SceneObject body = Part(world, car.Root, "Body", new Vector2(0f, 0f));
        body.AddComponent<BoxCollider>().Size = new Vector2(40f, 10f);
        car.Body = body.AddComponent<RigidBody>();
        car.Body.Mass = 4f;

        car.RearTyre = Tyre(world, car.Root, "RearTyre", new Vector2(-15f, -8f));
        car.FrontTyre = Tyre(world, car.Root, "FrontTyre", new Vector2(15f, -8f));
        // The body sits at the root's origin, so a tyre's offset from the root serves unchanged as
        // the anchor on the body. Moving the body part would break that match.
        car.RearWheel = Wheel(body, car.RearTyre, new Vector2(-15f, -8f), suspensionAngle);
        car.FrontWheel = Wheel(body, car.FrontTyre, new Vector2(15f, -8f), suspensionAngle);

        SceneObject head = Part(world, car.Root, "Head", new Vector2(-5f, 14f));
        head.AddComponent<CircleCollider>().Radius = 5f;
        car.Head = head.AddComponent<RigidBody>();
        car.Head.Mass = 0.5f;
        car.Neck = head.AddComponent<HingeJoint>();
        // Both anchors name one point: the head at (-5, 14) plus (0, -4) gives (-5, 10), the
        // connected anchor on the body. Change them together.
        car.Neck.Anchor = new Vector2(0f, -4f);
        car.Neck.ConnectedAnchor = new Vector2(-5f, 10f);
        car.Neck.ConnectedBody = car.Body;
        car.Neck.SetLimits(-10f, 30f);
        return car;
    }

    private static SceneObject Part(World world, SceneObject root, string name, Vector2 local)
    {
        SceneObject part = world.CreateObject(name, root.Transform);
        part.Transform.LocalPosition = local;
        return part;
    }

    private static RigidBody Tyre(World world, SceneObject root, string name, Vector2 local)
    {
        SceneObject tyre = Part(world, root, name, local);
        tyre.AddComponent<CircleCollider>().Radius = 6f;
        var rb = tyre.AddComponent<RigidBody>();
        rb.Mass = 1f;
        return rb;
    }

    private static WheelJoint Wheel(SceneObject body, RigidBody tyre, Vector2 anchor, float angle)
    {
        var joint = body.AddComponent<WheelJoint>();
        joint.Anchor = anchor;
        joint.ConnectedBody = tyre;
        joint.SuspensionFrequency = 10f;
        joint.SuspensionDamping = 0.95f;
        joint.SuspensionAngle = angle;
        return joint;
    }
}

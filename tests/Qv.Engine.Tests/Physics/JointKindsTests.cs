/*
 * Checks that each kind of joint reaches the state its settings describe, and that friction
 * changes reach a contact already touching. The joint tests start from Pair, attach a joint from
 * the static anchor to the moving body, run long enough to settle, and compare with a tolerance.
 * Angles and angular speeds are in degrees, and 50 steps make one second.
 */
using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Engine.Tests.Physics;

public class JointKindsTests
{
    /// <summary>
    /// Gravity defaults to zero here, unlike in TestWorld.Create, so only the joint moves the body
    /// unless a test asks for weight. The anchor is a static RigidBody at the origin, because a
    /// joint has to be attached to a body.
    /// </summary>
    private static (PhysicsWorld World, RigidBody Anchor, RigidBody Body) Pair(Vector2 bodyPosition, Vector2? gravity = null)
    {
        var (world, _) = TestWorld.Create(gravity ?? Vector2.Zero);
        RigidBody anchor = TestWorld.Body(world, new BoxCollider { Size = new Vector2(4f, 4f) }, Vector2.Zero, type: BodyType.Static);
        RigidBody body = TestWorld.Body(world, new CircleCollider { Radius = 2f }, bodyPosition);
        return (world, anchor, body);
    }

    [Fact]
    public void A_spring_settles_at_its_distance()
    {
        var (world, anchor, body) = Pair(new Vector2(50f, 0f));
        // The spring starts stretched by 20 units. A damping ratio of 1 is critical, so it settles
        // without ringing well within the 4 seconds run.
        world.Attach(new SpringJoint { ConnectedBody = body, Distance = 30f, Frequency = 2f, DampingRatio = 1f }, anchor);

        TestWorld.Run(world, 200);

        Assert.Equal(30f, body.Position.Length(), 0.2f);
    }

    [Fact]
    public void A_slider_keeps_its_line_and_stops_at_its_limit()
    {
        var (world, anchor, body) = Pair(new Vector2(5f, 0f), new Vector2(0f, -150f));
        var slider = new SliderJoint { ConnectedBody = body, Angle = 0f };
        slider.SetLimits(0f, 20f);
        world.Attach(slider, anchor);

        for (int i = 0; i < 100; i++)
        {
            // The push is renewed before every step, so the body is still pressed against the
            // limit when the loop ends.
            body.AddForce(new Vector2(500f, 0f));
            TestWorld.Run(world, 1);
        }

        // Travel is measured between the anchors, which start 5 units apart.
        Assert.Equal(20f, slider.JointTranslation, 0.2f);
        // The limit counts from the anchor at the origin, not from the starting place, which would
        // have let the body reach 25. Gravity is on, so staying at y = 0 shows the slider carrying
        // the weight.
        Assert.Equal(20f, body.Position.X, 0.2f);
        Assert.Equal(0f, body.Position.Y, 0.1f);
    }

    [Fact]
    public void A_fixed_joint_holds_a_body_against_gravity_and_a_target_joint_pulls_one_to_its_point()
    {
        var (world, anchor, held) = Pair(new Vector2(10f, 0f), new Vector2(0f, -150f));
        world.Attach(new FixedJoint { ConnectedBody = held }, anchor);
        RigidBody pulled = TestWorld.Body(world, new CircleCollider { Radius = 2f }, new Vector2(-50f, 0f));
        // Without weight, nothing but the joint acts on the body, so it can settle on the target,
        // 50 units away, without sagging below it.
        pulled.GravityScale = 0f;
        world.Attach(new TargetJoint { Target = new Vector2(-80f, 40f), MaxForce = 1000f }, pulled);

        TestWorld.Run(world, 150);

        Assert.Equal(new Vector2(10f, 0f).Y, held.Position.Y, 0.2f);
        Assert.Equal(0f, held.Rotation, 0.5f);
        Assert.True(Vector2.Distance(new Vector2(-80f, 40f), pulled.Position) < 1f, $"pulled to {pulled.Position}");
    }

    [Fact]
    public void Hinge_and_wheel_motors_drive_at_their_speed()
    {
        var (world, anchor, arm) = Pair(new Vector2(10f, 0f));
        var hinge = new HingeJoint { ConnectedBody = arm, UseMotor = true, Motor = new JointMotor(90f, 1e6f) };
        world.Attach(hinge, anchor);
        RigidBody chassis = TestWorld.Body(world, new BoxCollider { Size = new Vector2(10f, 4f) }, new Vector2(100f, 0f), type: BodyType.Static);
        RigidBody wheel = TestWorld.Body(world, new CircleCollider { Radius = 3f }, new Vector2(100f, -5f));
        var axle = new WheelJoint { ConnectedBody = wheel, Anchor = new Vector2(0f, -5f), UseMotor = true, Motor = new JointMotor(-360f, 1e6f) };
        world.Attach(axle, chassis);

        TestWorld.Run(world, 50);

        Assert.Equal(90f, hinge.JointSpeed, 1f);
        // One second at 90 degrees per second turns the arm by 90 degrees; the tolerance leaves
        // room for getting up to speed.
        Assert.Equal(90f, hinge.JointAngle, 3f);
        // The chassis is static, so the wheel's own angular velocity equals the motor's speed.
        Assert.Equal(-360f, wheel.AngularVelocity, 2f);
    }

    [Fact]
    public void Swapping_a_material_changes_friction_of_a_contact_already_touching()
    {
        var (world, _) = TestWorld.Create();
        var ice = new PhysicsMaterial("Ice", friction: 0f);
        var rubber = new PhysicsMaterial("Rubber", friction: 2f);
        var slope = new BoxCollider { Size = new Vector2(400f, 10f), Material = ice };
        world.AddStatic(slope, Vector2.Zero, -20f, Matrix3x2.Identity);
        var block = new BoxCollider { Size = new Vector2(10f, 10f), Material = ice };
        // Block and slope touch from the start: along the slope's normal their centres are 10 *
        // cos 20°, about 9.4, apart, less than their half heights of 5 + 5.
        RigidBody body = TestWorld.Body(world, block, new Vector2(0f, 10f), rotation: -20f);
        body.FreezeRotation = true; // gripping at speed would tip the block over

        TestWorld.Run(world, 50);
        // Without friction the block gains 150 * sin 20°, about 51 units per second, in one
        // second.
        Assert.True(body.Velocity.Length() > 20f, $"on ice the block slides, speed {body.Velocity.Length()}");

        // Swapped while the block slides, with no new contact made. A friction of 2 is far above
        // tan 20°, about 0.36, so the block must stop and hold.
        block.Material = rubber;
        slope.Material = rubber;
        TestWorld.Run(world, 50);
        Assert.True(body.Velocity.Length() < 1f, $"on rubber the block holds, speed {body.Velocity.Length()}");

        // Both colliders share this material, so one change frees the block without assigning
        // anything to them.
        rubber.Friction = 0f;
        TestWorld.Run(world, 50);
        Assert.True(body.Velocity.Length() > 20f, "a material changed in place takes effect too");
    }
}

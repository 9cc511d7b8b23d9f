/*
 * Plays small scenes in a headless host and checks how physics components, transforms and the
 * simulation behind them keep in step: teleports, nested bodies, layers, queries, joints,
 * callbacks and mirrored cars. Tests build their own host and world, so nothing carries over
 * between them. The usual path is to create objects, configure them, step the host, then compare
 * positions or recorded callbacks; queries and Flush are used where pending changes must arrive
 * without a step. Small listener components record what they hear in lists, and Ground builds the
 * static boxes that things land on.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using NativeRevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using NativeWheel = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Qv.Engine.Tests.Physics;

public class PhysicsSceneTests
{
    /// <summary>
    /// Has no stay method, so an object with only this listener reads no stays; tests below depend
    /// on that.
    /// </summary>
    private sealed class ContactLog : Component, ICollisionListener, ITriggerListener
    {
        public readonly List<string> Events = new();
        public Action<Collision>? OnEnter;

        /// <summary>
        /// Writes its entry before running the handler, so the enter is on record whatever the
        /// handler then changes.
        /// </summary>
        public void OnCollisionEnter(in Collision collision)
        {
            Events.Add("enter " + collision.OtherCollider.Object.Name);
            OnEnter?.Invoke(collision);
        }

        public void OnCollisionExit(in Collision collision) => Events.Add("exit " + collision.OtherCollider.Object.Name);

        public void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Object.Name);

        public void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Object.Name);
    }

    /// <summary>
    /// Keeps the joints themselves, one entry per report, so a test can check both which joint
    /// broke and that it was told once.
    /// </summary>
    private sealed class BreakLog : Component, IJointBreakListener
    {
        public readonly List<Joint> Broken = new();

        public void OnJointBreak(Joint joint) => Broken.Add(joint);
    }

    /// <summary>
    /// Without a RigidBody the box is a static collider. The position is its centre: at y = -5 with
    /// height 10, the top is at 0. Rotation is in degrees, counter-clockwise when positive.
    /// </summary>
    private static SceneObject Ground(World world, Vector2 position, Vector2 size, float rotation = 0f, string name = "Ground")
    {
        SceneObject ground = world.CreateObject(name);
        ground.Transform.LocalPosition = position;
        ground.Transform.LocalRotation = rotation;
        ground.AddComponent<BoxCollider>().Size = size;
        return ground;
    }

    /// <summary>
    /// Uses a host of its own per call, so two calls are independent runs. Only plain values are
    /// returned, since the host is disposed by then. The tilt of -15 lowers the right-hand end, so
    /// the car rolls towards positive x.
    /// </summary>
    private static (Vector2 Position, float Rotation, Vector2 Tyre) RollDownSlope()
    {
        using var host = new HeadlessHost();
        Ground(host.World, new Vector2(0f, 0f), new Vector2(600f, 20f), rotation: -15f);
        SceneCar car = SceneCar.Build(host.World, new Vector2(-150f, 70f), mirrored: false);
        host.StepSeconds(3);
        return (car.Body.Transform.Position, car.Body.Transform.Rotation, car.FrontTyre.Transform.Position);
    }

    [Fact]
    public void A_car_on_wheel_joints_rolls_down_a_slope_the_same_way_every_run()
    {
        var first = RollDownSlope();
        var second = RollDownSlope();

        // Compares floats exactly, so the slightest difference between the two runs fails.
        Assert.Equal(first, second);
        // Guards against two runs that agree only because the car never moved.
        Assert.True(first.Position.X > -150f + 50f, $"the car only got to {first.Position}");
        // Still on its wheels: the body is about as tilted as the slope.
        Assert.InRange(first.Rotation, -25f, -5f);
    }

    [Fact]
    public void Transforms_follow_their_bodies_and_a_transform_moved_by_hand_teleports_its_body()
    {
        using var host = new HeadlessHost();
        SceneObject ball = host.World.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector2(0f, 100f);
        ball.AddComponent<CircleCollider>().Radius = 2f;
        var body = ball.AddComponent<RigidBody>();

        host.StepSeconds(0.5);
        Assert.True(ball.Transform.Position.Y < 90f);
        Assert.Equal(body.Position, ball.Transform.Position);

        ball.Transform.Position = new Vector2(50f, 200f);
        host.StepFrames(2);

        // Nothing pushes the ball sideways, so x must be nearly exact, while y may have dropped up
        // to 10 units in the two frames since the teleport.
        Assert.InRange(body.Position.X, 49.99f, 50.01f);
        Assert.InRange(body.Position.Y, 190f, 200f);

        // Code that moves the body moves its transform with the next step, even for a static body.
        body.Type = BodyType.Static;
        body.Position = new Vector2(-30f, 10f);
        host.StepFrames(2);
        // A static body does not fall, so here the match can be exact.
        Assert.Equal(new Vector2(-30f, 10f), ball.Transform.Position);
    }

    // The physics system tells a moved transform from the values it saw last; a move of an object
    // above the body, or of the body's own object after it has fallen, must still teleport it.
    [Fact]
    public void Moving_the_object_above_a_body_carries_the_body_and_a_resting_body_stays_put()
    {
        using var host = new HeadlessHost();
        Ground(host.World, new Vector2(0f, -5f), new Vector2(400f, 10f));
        SceneObject car = host.World.CreateObject("Car");
        SceneObject ball = host.World.CreateObject("Ball");
        // The car sits at the origin and has no body; it serves only as a parent whose moves must
        // reach the ball.
        ball.Transform.SetParent(car.Transform);
        ball.Transform.LocalPosition = new Vector2(0f, 20f);
        ball.AddComponent<CircleCollider>().Radius = 2f;
        var body = ball.AddComponent<RigidBody>();
        host.StepSeconds(2);
        Vector2 resting = body.Position;
        host.StepSeconds(1);
        // Exact equality over a whole second: writing the pose to a parented transform and reading
        // it back must not be taken for a move by hand, nor make the body creep.
        Assert.Equal(resting, body.Position);
        Assert.Equal(resting, ball.Transform.Position);

        car.Transform.Position = new Vector2(100f, 50f);
        host.StepFrames(2);

        // The car went from the origin to (100, 50), so the ball shifts by the same amount. It
        // then hangs in mid-air, hence the unit of room for falling in y.
        Assert.InRange(body.Position.X, resting.X + 99.9f, resting.X + 100.1f);
        Assert.InRange(body.Position.Y, resting.Y + 49f, resting.Y + 50.1f);
        Assert.Equal(body.Position, ball.Transform.Position);
    }

    public static TheoryData<string, bool> HandMoves()
    {
        var cases = new TheoryData<string, bool>();
        // Five moves, each once for a dynamic body and once for a bare static collider, give ten
        // cases. The names must match the switch in the test; "re-parented" is the one handled by
        // its default branch.
        foreach (string move in new[] { "own object", "grandparent", "parent then grandparent", "parent turned", "re-parented" })
        {
            cases.Add(move, false);
            cases.Add(move, true);
        }
        return cases;
    }

    // The step passes over every transform whose count of moves is the one it saw last. Each move here
    // comes right after a step, with nothing drawn, so the body's transform the step wrote has not had its
    // world pose worked out again: a count kept only on a clean transform would miss the move.
    [Theory]
    [MemberData(nameof(HandMoves))]
    public void A_body_or_static_collider_goes_where_its_transform_is_moved_by_hand(string move, bool isStatic)
    {
        using var host = new HeadlessHost(drawing: false);
        SceneObject root = host.World.CreateObject("Root");
        SceneObject mid = host.World.CreateObject("Mid");
        mid.Transform.SetParent(root.Transform);
        mid.Transform.LocalPosition = new Vector2(10f, 0f);
        SceneObject other = host.World.CreateObject("Other");
        other.Transform.LocalPosition = new Vector2(-50f, -50f);
        SceneObject ball = host.World.CreateObject("Ball");
        // The local position set next replaces whatever the parenting left, putting the ball at
        // world (10, 20).
        ball.Transform.SetParent(mid.Transform, keepWorldPose: false);
        ball.Transform.LocalPosition = new Vector2(0f, 20f);
        ball.AddComponent<CircleCollider>().Radius = 2f;
        RigidBody? body = null;
        if (!isStatic)
        {
            body = ball.AddComponent<RigidBody>();
            body.GravityScale = 0f;
            // Slowly drifting, so that every step writes its transform.
            body.Velocity = new Vector2(0f, 1f);
        }
        // A static collider has no body to ask for a position, so that case is checked with point
        // queries.
        PhysicsWorld physics = PhysicsSystem.Of(host.World).Simulation;
        host.StepFrames(3);

        Vector2 expected;
        // The expected values are world positions worked out by hand. For "own object", the middle
        // object's (10, 0) plus the new local (5, 40) gives (15, 40); for "grandparent", 100 + 10
        // gives x = 110 and y stays 20.
        switch (move)
        {
            case "own object":
                ball.Transform.LocalPosition = new Vector2(5f, 40f);
                expected = new Vector2(15f, 40f);
                break;
            case "grandparent":
                root.Transform.LocalPosition = new Vector2(100f, 0f);
                expected = new Vector2(110f, 20f);
                break;
            case "parent then grandparent":
                mid.Transform.LocalPosition = new Vector2(30f, 0f);
                // Steps in between so that the first move has been taken in before the second; the
                // end point is (0, 70) + (30, 0) + (0, 20) = (30, 90).
                host.StepFrames(3);
                root.Transform.LocalPosition = new Vector2(0f, 70f);
                expected = new Vector2(30f, 90f);
                break;
            case "parent turned":
                // A quarter turn takes the ball's local (0, 20) to (-20, 0), and adding the
                // parent's (10, 0) gives (-10, 0).
                mid.Transform.LocalRotation = 90f;
                expected = new Vector2(-10f, 0f);
                break;
            default:
                // The local (0, 20) is kept under the new parent at (-50, -50), which gives (-50,
                // -30).
                ball.Transform.SetParent(other.Transform, keepWorldPose: false);
                expected = new Vector2(-50f, -30f);
                break;
        }
        host.StepFrames(3);

        if (body != null)
        {
            // Within what the drift adds in the frames after the move; left behind, it would be 20 or more away.
            Assert.InRange(Vector2.Distance(body.Position, expected), 0f, 0.5f);
            // The body being in the right place is not enough; the step must also have written
            // that pose back to the transform.
            Assert.Equal(body.Position, ball.Transform.Position);
        }
        else
        {
            // Both checks are needed: the collider must be found at the new place and must be gone
            // from (10, 20), where it began.
            Assert.True(physics.OverlapsPoint(expected, LayerMask.All), $"nothing at {expected}");
            Assert.False(physics.OverlapsPoint(new Vector2(10f, 20f), LayerMask.All), "still at the start");
        }
    }

    // A body put under another body after both joined is written before it (outer bodies first is
    // decided when they join); the outer body's write moves the inner transform's parent, which the
    // step must still take in, or the inner body would be dragged along by the outer one's fall.
    [Fact]
    public void A_resting_body_put_under_a_falling_body_is_not_dragged_along()
    {
        using var host = new HeadlessHost();
        Ground(host.World, new Vector2(0f, -5f), new Vector2(100f, 10f));
        SceneObject ball = host.World.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector2(0f, 2f);
        ball.AddComponent<CircleCollider>().Radius = 2f;
        var ballBody = ball.AddComponent<RigidBody>();
        SceneObject crate = host.World.CreateObject("Crate");
        // Far to the side of the ground, which ends at x = 50, so that the crate can later fall
        // without landing.
        crate.Transform.LocalPosition = new Vector2(300f, 100f);
        crate.AddComponent<BoxCollider>().Size = new Vector2(4f, 4f);
        var crateBody = crate.AddComponent<RigidBody>();
        // Holds the crate still for the first second, while both bodies join the simulation and
        // the ball comes to rest.
        crateBody.GravityScale = 0f;
        host.StepSeconds(1);
        Vector2 resting = ballBody.Position;

        // The ball must keep its world position here, since the last check measures from where it
        // rested before.
        ball.Transform.SetParent(crate.Transform);
        crateBody.GravityScale = 1f;
        host.StepSeconds(1);

        // Shows that the parent really fell more than 50 units; otherwise a ball at rest would
        // prove nothing.
        Assert.True(crateBody.Position.Y < 50f, $"the crate did not fall: {crateBody.Position}");
        Assert.InRange(Vector2.Distance(ballBody.Position, resting), 0f, 0.05f);
    }

    // The outer body is written first; the inner one's local pose must then be taken under where the
    // outer one has just gone, not where it was before the step, drawn between steps or not.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_inside_a_moving_body_has_its_transform_where_its_body_is_after_every_step(bool drawing)
    {
        using var host = new HeadlessHost(drawing: drawing);
        SceneObject crate = host.World.CreateObject("Crate");
        crate.Transform.LocalPosition = new Vector2(0f, 100f);
        crate.AddComponent<BoxCollider>().Size = new Vector2(4f, 4f);
        var crateBody = crate.AddComponent<RigidBody>();
        crateBody.GravityScale = 0f;
        // The crate both sinks and turns, so an inner pose taken under the crate's earlier pose
        // would be off in position and in rotation.
        crateBody.Velocity = new Vector2(0f, -30f);
        crateBody.AngularVelocity = 20f;
        SceneObject ball = host.World.CreateObject("Ball");
        ball.Transform.SetParent(crate.Transform);
        ball.Transform.LocalPosition = new Vector2(20f, 0f);
        ball.AddComponent<CircleCollider>().Radius = 2f;
        var ballBody = ball.AddComponent<RigidBody>();
        ballBody.GravityScale = 0f;
        // Parenting does not join the two bodies: the ball drifts with its own velocity while its
        // transform hangs under the crate.
        ballBody.Velocity = new Vector2(5f, 0f);
        // Both join at the first fixed step.
        host.StepFrames(2);

        for (int frame = 0; frame < 30; frame++)
        {
            host.StepFrame();
            // The pose goes from world to local and back through the crate's transform, so a small
            // rounding error is allowed.
            Assert.True(Vector2.Distance(ballBody.Position, ball.Transform.Position) < 1e-3f, $"frame {frame}: body {ballBody.Position} transform {ball.Transform.Position} crate {crateBody.Position} {crate.Transform.Position}");
            // The ball does not spin, so its local rotation has to cancel the crate's turn for
            // this difference to stay near zero.
            Assert.InRange(ballBody.Rotation - ball.Transform.Rotation, -1e-3f, 1e-3f);
        }
        Assert.True(crateBody.Position.Y < 90f, $"the crate did not move: {crateBody.Position}");
    }

    // Layers reach colliders when an object's layer changes, and a listener added at run time hears
    // the contacts from then on.
    [Fact]
    public void A_layer_change_and_a_listener_added_later_reach_the_contacts()
    {
        using var host = new HeadlessHost();
        // The ball stays on layer 0; only the floor moves to layer 9, after its collider was made.
        PhysicsSystem.Of(host.World).Simulation.Layers.SetCollides(0, 9, false);
        SceneObject floor = Ground(host.World, new Vector2(0f, -5f), new Vector2(400f, 10f));
        SceneObject ball = host.World.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector2(0f, 10f);
        ball.AddComponent<CircleCollider>().Radius = 2f;
        ball.AddComponent<RigidBody>();
        floor.Layer = 9;
        host.StepSeconds(1);
        // The floor spans y = -10 to 0, so below -20 the ball is clear of it.
        Assert.True(ball.Transform.Position.Y < -20f, "the ball did not fall through the floor on a layer it ignores");

        floor.Layer = 0;
        ball.Transform.Position = new Vector2(0f, 10f);
        var listener = ball.AddComponent<ContactLog>();
        host.StepSeconds(1);
        // Resting on a top at y = 0, a ball of radius 2 has its centre near 2.
        Assert.InRange(ball.Transform.Position.Y, 1f, 3f);
        Assert.Contains("enter Ground", listener.Events);
    }

    [Fact]
    public void An_object_scaled_at_run_time_grows_its_collider()
    {
        using var host = new HeadlessHost();
        Ground(host.World, new Vector2(0f, -5f), new Vector2(200f, 10f));
        SceneObject ball = host.World.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector2(0f, 5f);
        ball.AddComponent<CircleCollider>().Radius = 5f;
        ball.AddComponent<RigidBody>();
        host.StepSeconds(1);
        Assert.Equal(5f, ball.Transform.Position.Y, 0.3f);

        // Doubling the scale makes the radius 10 while the centre is still at 5, so the ball
        // starts half sunk into the floor and must be pushed out to a height of 10.
        ball.Transform.LocalScale = new Vector2(2f, 2f);
        host.StepSeconds(1);

        Assert.Equal(10f, ball.Transform.Position.Y, 0.3f);
    }

    [Fact]
    public void Queries_find_objects_made_this_frame_on_their_current_layer()
    {
        using var host = new HeadlessHost();
        SceneObject wall = Ground(host.World, new Vector2(30f, 0f), new Vector2(4f, 40f), name: "Wall");
        PhysicsWorld physics = PhysicsSystem.Of(host.World).Simulation;

        // No step has run yet, so the query itself must take in the new wall. The mask holds layer
        // 0 only, the layer the wall starts on.
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, 100f, LayerMask.Of(0), out RayHit hit));
        Assert.Same(wall, hit.Collider.Object);

        wall.Layer = 9;
        // The layer change, too, must be seen without a step: the same ray now misses on layer 0
        // and hits on layer 9.
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 100f, LayerMask.Of(0), out _));
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, 100f, LayerMask.Of(9), out _));
    }

    [Fact]
    public void A_broken_joint_is_reported_to_its_object_and_disabled_and_enabling_it_repairs_it()
    {
        using var host = new HeadlessHost();
        SceneObject hook = host.World.CreateObject("Hook");
        hook.Transform.LocalPosition = new Vector2(0f, 100f);
        hook.AddComponent<CircleCollider>().Radius = 1f;
        hook.AddComponent<RigidBody>().Type = BodyType.Static;
        var rope = hook.AddComponent<SpringJoint>();
        // With a frequency of 0 the joint is expected to hold its length without stretching: the
        // weight must stay at 80, 20 below the hook, within half a unit.
        rope.Frequency = 0f;
        rope.BreakForce = 500f;
        BreakLog log = hook.AddComponent<BreakLog>();
        SceneObject weight = host.World.CreateObject("Weight");
        weight.Transform.LocalPosition = new Vector2(0f, 80f);
        weight.AddComponent<CircleCollider>().Radius = 2f;
        var body = weight.AddComponent<RigidBody>();
        rope.ConnectedBody = body;

        host.StepSeconds(0.5);
        Assert.True(rope.IsActive);
        Assert.Equal(80f, body.Position.Y, 0.5f);

        // The greater mass pulls the joint past its BreakForce of 500; the mass of 1 set again
        // further down does not.
        body.Mass = 10f;
        host.StepSeconds(0.5);
        Assert.True(rope.IsBroken, $"reaction {rope.ReactionForce}");
        // Exactly one entry, so a break is reported once even though the host goes on stepping.
        Assert.Equal([rope], log.Broken);
        Assert.False(rope.Enabled);
        Assert.True(body.Position.Y < 75f);

        // The weight is made light, put back at its first height and stopped before the joint is
        // enabled; enabled under the old load or speed, the joint could break again at once.
        body.Mass = 1f;
        body.Teleport(new Vector2(0f, 80f), 0f);
        body.Velocity = Vector2.Zero;
        rope.Enabled = true;
        host.StepSeconds(0.5);
        Assert.True(rope.IsActive);
        Assert.False(rope.IsBroken);
        Assert.Equal(80f, body.Position.Y, 0.5f);
    }

    [Fact]
    public void A_kinematic_platform_moved_by_code_carries_what_stands_on_it_and_bounds_follow_it()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        SceneObject platform = host.World.CreateObject("Platform");
        var box = platform.AddComponent<BoxCollider>();
        box.Size = new Vector2(60f, 10f);
        var lift = platform.AddComponent<RigidBody>();
        lift.Type = BodyType.Kinematic;
        SceneObject crate = host.World.CreateObject("Crate");
        // The platform's top is at y = 5, so a crate 10 high centred on 10 stands on it from the
        // start.
        crate.Transform.LocalPosition = new Vector2(0f, 10f);
        crate.AddComponent<BoxCollider>().Size = new Vector2(10f, 10f);
        crate.AddComponent<RigidBody>();
        host.StepSeconds(0.5);

        // One fixed step per frame, so each move is one step's travel: 25 units per second upward.
        for (int i = 1; i <= 100; i++)
        {
            // The target is absolute, not an offset: step i aims at 0.5 * i, which ends at 50 for
            // i = 100.
            lift.MovePosition(new Vector2(0f, 0.5f * i));
            host.StepFrame();
            Assert.Equal(0.5f * i, lift.Position.Y, 0.01f);
        }

        // Read right after the last move: the speed that carried the platform must not linger, or
        // it would drift on past 50.
        Assert.Equal(Vector2.Zero, lift.Velocity);
        // The platform's 50 plus half its height and half the crate's, 5 + 5, gives 60.
        Assert.Equal(60f, crate.Transform.Position.Y, 0.5f);
        host.StepSeconds(1);
        Assert.Equal(50f, lift.Position.Y, 0.01f);
        // A 60 by 10 box centred on (0, 50) spans x from -30 to 30 and y from 45 to 55, compared
        // exactly.
        Assert.Equal(new Bounds(new Vector2(-30f, 45f), new Vector2(30f, 55f)), box.Bounds);
    }

    [Fact]
    public void A_body_pushed_in_the_frame_it_is_made_starts_with_that_push()
    {
        using var host = new HeadlessHost();
        // Frames run first, so the shot is made in a world whose simulation is already going.
        host.StepFrames(3);
        SceneObject shot = host.World.CreateObject("Shot");
        shot.AddComponent<CircleCollider>().Radius = 1f;
        var body = shot.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.GravityScale = 0f;
        // The pushes and the new position are given before a step has run with this body in it, so
        // they must be kept until it joins.
        body.AddForce(new Vector2(600f, 0f), ForceMode.Impulse);
        body.AddTorque(10f, ForceMode.Impulse);
        body.Position = new Vector2(-40f, 20f);

        host.StepFrames(2);

        // An impulse of 600 on a mass of 2 gives 300 units per second. The mass is set before the
        // push.
        Assert.Equal(300f, body.Velocity.X, 0.01f);
        Assert.Equal(20f, body.Position.Y, 0.01f);
        Assert.True(body.Position.X > -40f);
        Assert.True(body.AngularVelocity > 0f);
    }

    private sealed class StayLog : Component, ICollisionListener
    {
        public readonly List<string> Stays = new();

        public void OnCollisionStay(in Collision collision) => Stays.Add(collision.OtherCollider.Object.Name);
    }

    [Fact]
    public void Stays_reach_their_readers_on_either_side_and_on_the_body_above_a_child_collider()
    {
        using var host = new HeadlessHost();
        SceneObject ground = Ground(host.World, Vector2.Zero, new Vector2(400f, 10f));
        // A box whose reader sits on the body's object, its collider on a child with none.
        SceneObject box = host.World.CreateObject("Box");
        // The child box's bottom is at y = 7 and the ground's top at 5, so it drops 2 units and
        // rests for most of the first second.
        box.Transform.LocalPosition = new Vector2(-50f, 12f);
        box.AddComponent<RigidBody>();
        StayLog boxLog = box.AddComponent<StayLog>();
        SceneObject shell = host.World.CreateObject("Shell");
        shell.Transform.SetParent(box.Transform);
        shell.AddComponent<BoxCollider>().Size = new Vector2(10f, 10f);
        // A ball that only hears enters: its pair with the ground has a reader on the ground's side only once one is added.
        SceneObject ball = host.World.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector2(50f, 10f);
        ball.AddComponent<CircleCollider>().Radius = 4f;
        ball.AddComponent<RigidBody>();
        ContactLog ballLog = ball.AddComponent<ContactLog>();

        host.StepSeconds(1);
        Assert.Contains("enter Ground", ballLog.Events);
        int boxStays = boxLog.Stays.Count;
        Assert.True(boxStays > 20, $"the box's body heard {boxStays} stays in a second on the ground");
        Assert.All(boxLog.Stays, other => Assert.Equal("Ground", other));

        // Added while both contacts already last, so from here on the ground must hear stays of
        // pairs that began without it.
        StayLog groundLog = ground.AddComponent<StayLog>();
        host.StepSeconds(1);
        // The ground is told of the object that holds the collider, the child "Shell", not of
        // "Box", which holds the body.
        Assert.Contains("Shell", groundLog.Stays);
        Assert.Contains("Ball", groundLog.Stays);
        // Taking off the first second's count leaves the box's stays of the second one, which must
        // match the ground's one for one.
        Assert.Equal(groundLog.Stays.Count(n => n == "Shell"), boxLog.Stays.Count - boxStays);
        // Both objects rest throughout that second, so their pairs must give the same number of
        // stays, although the ball itself hears none.
        Assert.Equal(groundLog.Stays.Count(n => n == "Shell"), groundLog.Stays.Count(n => n == "Ball"));
    }

    private sealed class EnterImpulses : Component, ICollisionListener
    {
        public readonly List<float> Impulses = new();

        /// <summary>
        /// Reads the impulse inside the callback, so it records what the collision holds at the
        /// time of the enter.
        /// </summary>
        public void OnCollisionEnter(in Collision collision) => Impulses.Add(collision.TotalNormalImpulse);
    }

    [Fact]
    public void An_enter_carries_its_steps_impulse_where_no_one_reads_stays()
    {
        using var host = new HeadlessHost();
        Ground(host.World, Vector2.Zero, new Vector2(400f, 10f));
        // A pile at rest on the ground whose stays no one reads, then a crate that lands beside it: passing
        // over the pairs no one reads stays of must not pass over the entry made in that step, which only
        // gets the solver's impulse once the step is over.
        for (int i = 0; i < 3; i++)
        {
            SceneObject resting = host.World.CreateObject("Resting" + i);
            // The boxes stand at x = -100, -70 and -40, already touching the ground; 10 wide and
            // 30 apart, they do not touch one another.
            resting.Transform.LocalPosition = new Vector2(-100f + 30f * i, 10f);
            resting.AddComponent<BoxCollider>().Size = new Vector2(10f, 10f);
            resting.AddComponent<RigidBody>();
        }
        host.StepSeconds(1);
        SceneObject crate = host.World.CreateObject("Crate");
        // Falls 30 units before landing, far enough to the side to meet only the ground.
        crate.Transform.LocalPosition = new Vector2(60f, 40f);
        crate.AddComponent<BoxCollider>().Size = new Vector2(10f, 10f);
        crate.AddComponent<RigidBody>();
        EnterImpulses enters = crate.AddComponent<EnterImpulses>();

        host.StepSeconds(1);

        // Single also fails on a second enter, so the impulse checked is that of the one landing.
        float impulse = Assert.Single(enters.Impulses);
        Assert.True(impulse > 0.5f, $"the landing's normal impulse was {impulse}");
    }

    [Fact]
    public void Listener_components_get_each_enter_and_exit_once_on_both_objects()
    {
        using var host = new HeadlessHost();
        SceneObject ground = Ground(host.World, Vector2.Zero, new Vector2(200f, 10f));
        ContactLog groundLog = ground.AddComponent<ContactLog>();
        SceneObject box = host.World.CreateObject("Box");
        box.Transform.LocalPosition = new Vector2(0f, 30f);
        box.AddComponent<BoxCollider>().Size = new Vector2(10f, 10f);
        var body = box.AddComponent<RigidBody>();
        ContactLog boxLog = box.AddComponent<ContactLog>();
        SceneObject zone = host.World.CreateObject("Zone");
        // The zone spans y = 55 to 65, above where the box starts, so it is met only on the way
        // up.
        zone.Transform.LocalPosition = new Vector2(0f, 60f);
        var zoneCollider = zone.AddComponent<BoxCollider>();
        zoneCollider.Size = new Vector2(30f, 10f);
        zoneCollider.IsTrigger = true;

        host.StepSeconds(1);
        // Throws the resting box upward at 300 units per second; within half a second it must pass
        // right through the zone.
        body.Velocity = new Vector2(0f, 300f);
        host.StepSeconds(0.5);

        // Compares the whole list, so a repeated, missing or misplaced callback fails. The zone
        // shows up as a trigger only, not as a collision.
        Assert.Equal(["enter Ground", "exit Ground", "trigger enter Zone", "trigger exit Zone"], boxLog.Events);
        Assert.Equal(["enter Box", "exit Box"], groundLog.Events);
    }

    [Fact]
    public void A_handler_changes_a_body_a_layer_and_a_joint_during_its_contact_callback()
    {
        using var host = new HeadlessHost();
        host.World.Collisions.SetCollides(0, 7, false);
        Ground(host.World, Vector2.Zero, new Vector2(400f, 10f));
        SceneCar car = SceneCar.Build(host.World, new Vector2(0f, 30f), mirrored: false);
        ContactLog log = car.RearTyre.Object.AddComponent<ContactLog>();
        // All three changes happen while contacts are being handed out: the joint is cut, the tyre
        // leaves the ground's layer pairing, and the car is kicked upward.
        log.OnEnter = c =>
        {
            car.RearWheel.Enabled = false;
            car.RearTyre.Object.Layer = 7;
            car.Body.Velocity += new Vector2(0f, 100f);
        };

        host.StepSeconds(2);

        // Single with a value counts only the entries equal to it, so an exit may stand beside the
        // one enter.
        Assert.Single(log.Events, "enter Ground");
        // Only the joint that the handler switched off may go; the front one must still hold its
        // tyre to the car.
        Assert.False(car.RearWheel.IsActive);
        Assert.True(car.FrontWheel.IsActive);
        Assert.True(car.RearTyre.Position.Y < -50f, $"the loose tyre on a layer that ignores the ground should fall through, at {car.RearTyre.Position}");
        Assert.True(car.FrontTyre.Position.Y > 0f);
    }

    [Fact]
    public void A_mirrored_car_mirrors_its_shapes_anchors_and_axes_and_swaps_its_hinge_limits()
    {
        using var host = new HeadlessHost();
        // The cars stand at x = -100 and 100, so they should be mirror images across x = 0, which
        // is what Mirror computes.
        SceneCar blue = SceneCar.Build(host.World, new Vector2(-100f, 50f), mirrored: false, suspensionAngle: 60f);
        SceneCar red = SceneCar.Build(host.World, new Vector2(100f, 50f), mirrored: true, suspensionAngle: 60f);
        // Makes the native joints without running a step, so Native is there to read and gravity
        // has moved nothing yet.
        PhysicsSystem.Of(host.World).Flush();

        static Vector2 Mirror(Vector2 p) => new(-p.X, p.Y);
        // The native anchors are in the physics library's own units and must be converted before
        // being compared with game positions.
        static Vector2 AnchorA(Joint j) => PhysicsUnits.ToGame(j.Native!.WorldAnchorA);
        static Vector2 AnchorB(Joint j) => PhysicsUnits.ToGame(j.Native!.WorldAnchorB);

        AssertClose(Mirror(blue.RearTyre.Position), red.RearTyre.Position);
        AssertClose(Mirror(AnchorA(blue.RearWheel)), AnchorA(red.RearWheel));
        AssertClose(Mirror(AnchorA(blue.FrontWheel)), AnchorA(red.FrontWheel));
        // The wheel joint is anchored at the tyre's centre.
        AssertClose(red.RearTyre.Position, AnchorA(red.RearWheel));
        AssertClose(Mirror(AnchorA(blue.Neck)), AnchorA(red.Neck));
        // The hinge's two anchor points, one per body, must coincide in the mirrored car as well.
        AssertClose(AnchorA(red.Neck), AnchorB(red.Neck));

        var blueAxis = ((NativeWheel)blue.RearWheel.Native!).LocalXAxis;
        var redAxis = ((NativeWheel)red.RearWheel.Native!).LocalXAxis;
        // A suspension angle of 60 degrees gives an x part of cos(60) = 0.5; mirrored it is -0.5,
        // with y unchanged.
        Assert.Equal(MathF.Cos(MathF.PI / 3f), blueAxis.X, 1e-5f);
        Assert.Equal(-blueAxis.X, redAxis.X, 1e-5f);
        Assert.Equal(blueAxis.Y, redAxis.Y, 1e-5f);

        var blueNeck = (NativeRevolute)blue.Neck.Native!;
        var redNeck = (NativeRevolute)red.Neck.Native!;
        // Mirroring reverses the sense of turning, so a range from low to high becomes -high to
        // -low: -10 to 30 turns into -30 to 10. The library holds the limits in radians.
        Assert.Equal(-10f, blueNeck.LowerLimit * PhysicsUnits.DegreesPerRadian, 1e-3f);
        Assert.Equal(30f, blueNeck.UpperLimit * PhysicsUnits.DegreesPerRadian, 1e-3f);
        Assert.Equal(-30f, redNeck.LowerLimit * PhysicsUnits.DegreesPerRadian, 1e-3f);
        Assert.Equal(10f, redNeck.UpperLimit * PhysicsUnits.DegreesPerRadian, 1e-3f);
        Assert.Equal((-30f, 10f), red.Neck.EffectiveLimits);
    }

    [Fact]
    public void A_mirrored_polygon_keeps_its_area_and_a_mirrored_car_drives_the_mirrored_way()
    {
        using var host = new HeadlessHost();
        Ground(host.World, new Vector2(0f, -20f), new Vector2(800f, 20f));
        SceneObject[] wedges = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            wedges[i] = host.World.CreateObject("Wedge" + i);
            wedges[i].Transform.LocalPosition = new Vector2(i == 0 ? -300f : 300f, 30f);
            // A scale of -1 in x reverses the winding of the corners, which would make a plain
            // signed area negative.
            wedges[i].Transform.LocalScale = new Vector2(i == 0 ? 1f : -1f, 1f);
            var polygon = wedges[i].AddComponent<PolygonCollider>();
            // A right triangle with legs of 20 and 10 has an area of 100, the mass both wedges are
            // expected to get from UseAutoMass.
            polygon.SetPoints([new(0f, 0f), new(20f, 0f), new(0f, 10f)]);
            var rb = wedges[i].AddComponent<RigidBody>();
            rb.UseAutoMass = true;
        }
        SceneCar blue = SceneCar.Build(host.World, new Vector2(-100f, 10f), mirrored: false);
        SceneCar red = SceneCar.Build(host.World, new Vector2(100f, 10f), mirrored: true);
        // Gives the cars half a second to settle on their tyres before they are driven.
        host.StepSeconds(0.5);

        Assert.Equal(100f, wedges[0].GetComponent<RigidBody>()!.Mass, 0.01f);
        Assert.Equal(100f, wedges[1].GetComponent<RigidBody>()!.Mass, 0.01f);

        // Spinning both cars' tyres "forward" for their side: clockwise for blue, counter-clockwise for red.
        for (int frame = 0; frame < 60; frame++)
        {
            // Set again before every frame, because contact with the ground changes the spin.
            blue.RearTyre.AngularVelocity = blue.FrontTyre.AngularVelocity = -1000f;
            red.RearTyre.AngularVelocity = red.FrontTyre.AngularVelocity = 1000f;
            host.StepFrame();
        }

        Assert.True(blue.Body.Position.X > -80f, $"blue at {blue.Body.Position}");
        // The cars are stepped in one simulation and need not mirror each other to the last digit,
        // so a few units of difference are allowed.
        Assert.Equal(-blue.Body.Position.X, red.Body.Position.X, 2f);
        Assert.Equal(blue.Body.Position.Y, red.Body.Position.Y, 1f);
    }

    /// <summary>
    /// Measures the straight-line distance between the points rather than x and y apart; a distance
    /// equal to the tolerance still passes.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

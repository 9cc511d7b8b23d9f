/*
 * Runs small physics scenes and checks what the world reports about them: collision enters, stays
 * and exits, trigger overlaps, joint breaks, and which pairs collide at all. Each test builds a
 * world with TestWorld, advances it with TestWorld.Run, which dispatches contacts after every
 * step, and then checks the bodies or the ContactRecorder installed as receiver. A contact is
 * reported once for each of its two colliders, so assertions pick a side by collider. Expected
 * numbers follow from gravity of 150 and a step of 0.02 s; changing either shifts them.
 */
using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Engine.Tests.Physics;

public class ContactDispatchTests
{
    [Fact]
    public void A_landing_box_enters_once_on_each_side_with_the_contacts_data_then_stays_then_exits_once()
    {
        var (world, recorder) = TestWorld.Create();
        BoxCollider ground = TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(200f, 10f));
        var box = new BoxCollider { Size = new Vector2(10f, 10f) };
        RigidBody body = TestWorld.Body(world, box, new Vector2(0f, 20f));

        // The box's underside starts 15 units up, a fall of about 0.45 s or 22 steps. The cap of
        // 200 only ends a run in which it never lands, and Single below then throws. Stepping
        // singly stops right on the enter step, which keeps the later stay count exact.
        int steps = 0;
        while (recorder.Count(ContactPhase.Enter, box) == 0 && steps++ < 200)
            TestWorld.Run(world, 1);
        Vector2 impactVelocity = recorder.Collisions.Single(c => c.Phase == ContactPhase.Enter && c.Data.Collider == box).Data.RelativeVelocity;
        // Ten steps let the landing impulse die away before the resting one is read, which should
        // be 1 * 150 * 0.02 = 3.
        TestWorld.Run(world, 10);

        Collision enter = recorder.Collisions.Single(c => c.Phase == ContactPhase.Enter && c.Data.Collider == box).Data;
        Collision groundSide = recorder.Collisions.Single(c => c.Phase == ContactPhase.Enter && c.Data.Collider == ground).Data;
        Assert.Equal(ground, enter.OtherCollider);
        Assert.Equal(body, enter.Body);
        Assert.Null(enter.OtherBody);
        Assert.Equal(2, enter.ContactCount);
        // A 15 unit fall gives sqrt(2 * 150 * 15), about 67 units per second. It is positive for a
        // falling box because it is the other side's velocity relative to this one; the ground's
        // side gets the negation.
        Assert.True(impactVelocity.Y > 50f, $"relative velocity {impactVelocity}");
        Assert.Equal(-impactVelocity, groundSide.RelativeVelocity);
        ContactPoint point = enter.GetContact(0);
        // The ground's top is at its centre, -5, plus half its height, 5.
        Assert.Equal(0f, point.Point.Y, 0.5f);
        Assert.Equal(1f, point.Normal.Y, 1e-3f); // from the ground toward the box
        Assert.Equal(-1f, groundSide.GetContact(0).Normal.Y, 1e-3f);
        // Resting on the ground, the contact carries the box's weight for one step: m g dt.
        Collision lastStay = recorder.Collisions.Last(c => c.Phase == ContactPhase.Stay && c.Data.Collider == box).Data;
        Assert.Equal(1f * 150f * TestWorld.Step, lastStay.TotalNormalImpulse, 0.1f);
        // The enter step reports no stay, so the ten steps after it give exactly ten on each side.
        Assert.Equal(10, recorder.Count(ContactPhase.Stay, box));
        Assert.Equal(10, recorder.Count(ContactPhase.Stay, ground));

        // From y = 100 the box drops less than one unit in three steps, so it cannot land again
        // and add a second enter.
        body.Teleport(new Vector2(0f, 100f), 0f);
        TestWorld.Run(world, 3);

        Assert.Equal(1, recorder.Count(ContactPhase.Exit, box));
        Assert.Equal(1, recorder.Count(ContactPhase.Exit, ground));
        Assert.Equal(1, recorder.Count(ContactPhase.Enter, box));
        Assert.Equal(10, recorder.Count(ContactPhase.Stay, box));
    }

    [Fact]
    public void A_wheel_rolling_along_a_chain_of_segments_enters_and_exits_once()
    {
        var (world, recorder) = TestWorld.Create();
        var chain = new EdgeCollider();
        chain.SetPoints([new(-200f, 0f), new(-100f, 0f), new(0f, 0f), new(100f, 0f), new(200f, 0f)]);
        world.AddStatic(chain, Vector2.Zero, 0f, Matrix3x2.Identity);
        var wheel = new CircleCollider { Radius = 5f };
        RigidBody body = TestWorld.Body(world, wheel, new Vector2(-150f, 5f));
        body.Velocity = new Vector2(300f, 0f);
        // Degrees per second, negative for clockwise: the spin matches the speed at radius 5, so
        // the wheel rolls without slipping.
        body.AngularVelocity = -300f / 5f * 180f / MathF.PI;

        // One second at 300 units per second takes the wheel from -150 to about 150, short of the
        // chain's end at 200. Passing x = 50 proves it crossed the inner points at -100 and 0,
        // where a contact kept per segment would enter anew.
        TestWorld.Run(world, 50);

        Assert.True(body.Position.X > 50f, $"wheel at {body.Position}");
        Assert.Equal(1, recorder.Count(ContactPhase.Enter, wheel));
        // No exit is due yet, as the wheel is still on the chain.
        Assert.Equal(0, recorder.Count(ContactPhase.Exit, wheel));
    }

    [Fact]
    public void Triggers_report_enter_and_exit_once_to_both_sides_and_push_nothing()
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        var zone = new BoxCollider { Size = new Vector2(20f, 20f), IsTrigger = true };
        world.AddStatic(zone, Vector2.Zero, 0f, Matrix3x2.Identity);
        var ball = new CircleCollider { Radius = 2f };
        RigidBody body = TestWorld.Body(world, ball, new Vector2(-30f, 0f));
        body.Velocity = new Vector2(200f, 0f);

        // The ball moves 4 units a step and overlaps the zone while its centre is between -12 and
        // 12, about six steps, so enter, stay and exit all fit in the run.
        TestWorld.Run(world, 30);

        // Without gravity, an unchanged speed shows that the overlap applied no impulse.
        Assert.Equal(200f, body.Velocity.X, 1e-3f);
        Assert.Single(recorder.Triggers, t => t.Phase == ContactPhase.Enter && t.Self == zone && t.Other == ball);
        Assert.Single(recorder.Triggers, t => t.Phase == ContactPhase.Enter && t.Self == ball && t.Other == zone);
        Assert.Single(recorder.Triggers, t => t.Phase == ContactPhase.Exit && t.Self == zone);
        Assert.Contains(recorder.Triggers, t => t.Phase == ContactPhase.Stay && t.Self == zone);
        Assert.Empty(recorder.Collisions);
    }

    [Fact]
    public void A_handler_may_change_bodies_layers_and_joints_during_a_contact_callback()
    {
        var (world, recorder) = TestWorld.Create();
        world.Layers.SetCollides(3, 0, false);
        BoxCollider ground = TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(400f, 10f));
        var box = new BoxCollider { Size = new Vector2(10f, 10f) };
        RigidBody body = TestWorld.Body(world, box, new Vector2(0f, 10f));
        var ballCollider = new CircleCollider { Radius = 2f };
        RigidBody ball = TestWorld.Body(world, ballCollider, new Vector2(0f, 40f));
        // The anchor is relative to the box at y = 10, so the hinge sits at y = 40, on the ball's
        // centre.
        var hinge = new HingeJoint { ConnectedBody = ball, ConnectedAnchor = Vector2.Zero, Anchor = new Vector2(0f, 30f) };
        world.Attach(hinge, body);
        // Runs inside DispatchContacts. The guard lets only the box's own enter through, since the
        // ground's side and the later phases arrive here too.
        recorder.OnCollisionHandler = (phase, c) =>
        {
            if (phase != ContactPhase.Enter || c.Collider != box)
                return;
            body.Velocity = new Vector2(0f, 100f);
            box.Layer = 3;
            hinge.SetActive(false);
            world.Remove(ball);
        };

        TestWorld.Run(world, 100);

        Assert.Equal(1, recorder.Count(ContactPhase.Enter, box));
        Assert.False(hinge.IsActive);
        Assert.False(ball.IsInWorld);
        // The upward kick of 100 is spent well within the run, so the box comes down again and
        // must pass the ground on layer 3.
        Assert.True(body.Position.Y < -20f, "the box on a layer that does not collide with the ground falls through it");
        Assert.Equal(1, recorder.Count(ContactPhase.Exit, box));
    }

    [Fact]
    public void Ignored_pairs_and_the_layer_matrix_decide_what_collides()
    {
        var (world, _) = TestWorld.Create();
        BoxCollider ground = TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(400f, 10f));
        var ignored = new CircleCollider { Radius = 3f };
        RigidBody ignoredBody = TestWorld.Body(world, ignored, new Vector2(-50f, 10f));
        world.IgnoreCollision(ignored, ground);
        var layered = new CircleCollider { Radius = 3f, Layer = 5 };
        RigidBody layeredBody = TestWorld.Body(world, layered, new Vector2(50f, 10f));
        world.Layers.SetCollides(0, 5, false);
        RigidBody normal = TestWorld.Body(world, new CircleCollider { Radius = 3f }, new Vector2(0f, 10f));

        // In 0.8 s of free fall a body drops about 48 units, from y = 10 to about -38, while the
        // normal ball rests with its centre one radius above the ground.
        TestWorld.Run(world, 40);

        Assert.True(ignoredBody.Position.Y < -20f);
        Assert.True(layeredBody.Position.Y < -20f);
        Assert.Equal(3f, normal.Position.Y, 0.2f);
        // Both queries name the pair in the opposite order to the calls that set it, so the rules
        // must hold symmetrically.
        Assert.False(world.Layers.Collides(5, 0));
        Assert.True(world.IsIgnoringCollision(ground, ignored));

        world.IgnoreCollision(ignored, ground, false);
        world.Layers.SetCollides(0, 5, true);
        ignoredBody.Teleport(new Vector2(-50f, 10f), 0f);
        layeredBody.Teleport(new Vector2(50f, 10f), 0f);
        // The fall left both bodies at about 120 units per second downwards, so the second run
        // must start from rest as the first did.
        ignoredBody.Velocity = layeredBody.Velocity = Vector2.Zero;
        TestWorld.Run(world, 40);

        Assert.Equal(3f, ignoredBody.Position.Y, 0.2f);
        Assert.Equal(3f, layeredBody.Position.Y, 0.2f);
    }

    [Fact]
    public void A_joint_pulled_past_its_break_force_switches_off_and_reports_once()
    {
        var (world, recorder) = TestWorld.Create();
        var anchorBody = TestWorld.Body(world, new BoxCollider { Size = new Vector2(4f, 4f) }, new Vector2(0f, 50f), type: BodyType.Static);
        RigidBody weight = TestWorld.Body(world, new CircleCollider { Radius = 2f }, new Vector2(0f, 40f));
        weight.Mass = 1f;
        // Ten units below the anchor body is y = 40, the weight's centre. A mass of 1 loads the
        // joint with 1 * 150 = 150, far under the limit of 1000.
        var strong = new HingeJoint { ConnectedBody = weight, Anchor = new Vector2(0f, -10f), BreakForce = 1000f };
        world.Attach(strong, anchorBody);

        TestWorld.Run(world, 20);
        Assert.True(strong.IsActive);
        Assert.Equal(150f, strong.ReactionForce.Length(), 5f);

        // Now the load is 20 * 150 = 3000, three times the break force.
        weight.Mass = 20f;
        TestWorld.Run(world, 20);

        Assert.True(strong.IsBroken);
        Assert.False(strong.IsActive);
        Assert.Single(recorder.Breaks, strong);
        // Once free, the weight falls about 12 units in 20 steps, from 40 to about 28.
        Assert.True(weight.Position.Y < 30f);
    }
}

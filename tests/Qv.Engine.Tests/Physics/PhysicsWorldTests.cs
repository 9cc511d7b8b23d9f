/*
 * Drives the physics world directly, without a scene host, to pin down how a step treats fast,
 * spinning, forced and fallen bodies, and how mass and gravity scale are worked out. A typical
 * test builds a small world through TestWorld, sets a body in motion and advances by the fixed
 * TestWorld.Step. It then reads the body's state, the number of sub-steps or the contacts kept by
 * the recorder. Two tests also compare the thread's allocated bytes with the share the world puts
 * down to the engine's own step.
 */
using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void A_body_at_1000_units_per_second_keeps_its_speed_and_does_not_pass_through_a_thin_wall()
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        BoxCollider wall = TestWorld.Ground(world, new Vector2(300f, 0f), new Vector2(2f, 200f));
        var ball = new CircleCollider { Radius = 3f };
        RigidBody body = TestWorld.Body(world, ball, Vector2.Zero);
        body.LinearDrag = 0f;
        body.Velocity = new Vector2(1000f, 0f);

        world.Step(TestWorld.Step);
        // One step is 0.02 seconds, so the ball has covered 20 units and is still far from the
        // wall: speed and position are read before any impact.
        Assert.Equal(1000f, body.Velocity.X, 1f);
        Assert.Equal(20f, body.Position.X, 0.1f);

        // Unhindered, the ball would be at x = 820 after these steps, so ending short of 300 shows
        // that the wall stopped it.
        TestWorld.Run(world, 40);
        Assert.True(body.Position.X < 300f, $"the ball went through the wall to x = {body.Position.X}");
        Assert.Equal(1, recorder.Count(ContactPhase.Enter, ball));
        Assert.Equal(wall, recorder.Collisions.First(c => c.Phase == ContactPhase.Enter && c.Data.Collider == ball).Data.OtherCollider);
    }

    // Only travel can carry a body through a wall: a fast shot splits the step and is swept whatever it
    // spins, while spin alone leaves the step whole and is held at the engine's quarter turn a step.
    [Theory]
    [InlineData("ball", 1000f, 0f)]
    [InlineData("ball", 4000f, 0f)]
    [InlineData("ball", 4000f, 400f)]
    [InlineData("ball", 9000f, 400f)]
    [InlineData("bar", 4000f, 0f)]
    [InlineData("bar", 4000f, -400f)]
    [InlineData("bar", 9000f, 400f)]
    public void A_fast_shot_keeps_its_speed_and_does_not_pass_through_a_thin_wall_however_it_spins(string shape, float speed, float radiansPerSecond)
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        // Even the fastest shot covers only 180 units in its first step, so sub-steps and speed
        // are checked before contact. The slowest would reach 820 in 41 steps, so it meets the
        // wall too.
        BoxCollider wall = TestWorld.Ground(world, new Vector2(600f, 0f), new Vector2(2f, 400f));
        Collider shot = shape == "ball" ? new CircleCollider { Radius = 3f } : new BoxCollider { Size = new Vector2(12f, 3f) };
        RigidBody body = TestWorld.Body(world, shot, Vector2.Zero);
        body.LinearDrag = 0f;
        body.AngularDrag = 0f;
        body.Velocity = new Vector2(speed, 0f);
        // Angular velocity is set in degrees a second, while the test data is in radians.
        body.AngularVelocity = radiansPerSecond * 180f / MathF.PI;

        // Travel alone decides the count: 1000 units a second moves 20 units in 1 sub-step, 4000
        // moves 80 in 3, and 9000 moves 180 in 6.
        world.Step(TestWorld.Step);
        // 1.5 physics units (30 game units) a sub-step at most.
        Assert.Equal((int)MathF.Ceiling(speed * TestWorld.Step / 30f), world.LastSubSteps);
        Assert.Equal(speed, body.Velocity.X, speed * 1e-3f);

        TestWorld.Run(world, 40);
        Assert.True(body.Position.X < 600f, $"the {shape} went through the wall to x = {body.Position.X}");
        // A spinning bar may strike twice as it turns off the wall.
        Assert.InRange(recorder.Count(ContactPhase.Enter, shot), 1, 2);
        Assert.Equal(wall, recorder.Collisions.First(c => c.Phase == ContactPhase.Enter && c.Data.Collider == shot).Data.OtherCollider);
    }

    [Theory]
    [InlineData("ball", 100f)]
    [InlineData("bar", 100f)]
    [InlineData("bar", -400f)]
    [InlineData("bar", 50f)]
    public void Spin_alone_leaves_the_step_whole_and_is_held_at_a_quarter_turn_a_step(string shape, float radiansPerSecond)
    {
        var (world, _) = TestWorld.Create(Vector2.Zero);
        Collider collider = shape == "ball" ? new CircleCollider { Radius = 3f } : new BoxCollider { Size = new Vector2(10f, 4f) };
        RigidBody body = TestWorld.Body(world, collider, Vector2.Zero);
        body.AngularDrag = 0f;
        body.AngularVelocity = radiansPerSecond * 180f / MathF.PI;

        TestWorld.Run(world, 10);

        Assert.Equal(1, world.LastSubSteps);
        // A quarter turn in 0.02 seconds is about 78.5 radians a second. The rows of 100 and -400
        // are held at that size with their sign kept, and 50 stays as it is.
        float cap = MathF.PI / 2f / TestWorld.Step;
        float held = MathF.Sign(radiansPerSecond) * MathF.Min(MathF.Abs(radiansPerSecond), cap);
        // The tolerance takes its size from the radian figure but applies to degrees: at the cap,
        // about 15.7 either side of 4500.
        Assert.Equal(held * 180f / MathF.PI, body.AngularVelocity, MathF.Abs(held) * 0.2f);
    }

    [Fact]
    public void A_force_acts_over_the_whole_step_however_many_sub_steps_it_takes()
    {
        var (world, _) = TestWorld.Create(Vector2.Zero);
        RigidBody slow = TestWorld.Body(world, new CircleCollider { Radius = 2f }, new Vector2(-100f, 0f));
        RigidBody fast = TestWorld.Body(world, new CircleCollider { Radius = 2f }, new Vector2(100f, 0f));
        slow.Mass = 2f;
        fast.Mass = 2f;
        fast.LinearDrag = 0f;
        // This covers 100 units in a step and so splits it into 4 sub-steps for the whole world,
        // the slow body included.
        fast.Velocity = new Vector2(5000f, 0f);

        slow.AddForce(new Vector2(0f, 1000f));
        fast.AddForce(new Vector2(0f, 1000f));
        world.Step(TestWorld.Step);

        Assert.True(world.LastSubSteps > 1);
        // 1000 / 2 × 0.02 gives 10. A force dropped after the first of 4 sub-steps would leave
        // only 2.5.
        Assert.Equal(1000f / 2f * TestWorld.Step, slow.Velocity.Y, 1e-3f);
        Assert.Equal(slow.Velocity.Y, fast.Velocity.Y, 1e-3f);
    }

    // Something that fell out of the world speeds up for ever; it must not split every step of the world.
    [Theory]
    [InlineData(-150f, -500f, -3000f, false)] // below the floor, falling away
    [InlineData(-150f, -500f, 3000f, true)] // below the floor, thrown back up
    [InlineData(-150f, 500f, -3000f, true)] // above the floor, about to land
    [InlineData(-150f, -60f, -3000f, true)] // just under the floor, within the margin
    [InlineData(150f, 500f, 3000f, false)] // gravity up: above everything, rising away
    [InlineData(150f, -500f, -3000f, true)] // gravity up: below, against it
    public void Only_a_fast_body_that_fell_out_of_the_world_leaves_the_step_whole(float gravity, float y, float speed, bool split)
    {
        var (world, _) = TestWorld.Create(new Vector2(0f, gravity));
        // The floor spans y from -10 to 10, which is what the rows' "below" and "above" are
        // measured against.
        TestWorld.Ground(world, Vector2.Zero, new Vector2(400f, 20f));
        RigidBody body = TestWorld.Body(world, new CircleCollider { Radius = 3f }, new Vector2(0f, y));
        body.LinearDrag = 0f;
        // 3000 units a second is 60 units a step, twice what one sub-step may cover, so the step
        // stays whole only if this body is left out of the count.
        body.Velocity = new Vector2(0f, speed);

        world.Step(TestWorld.Step);
        Assert.Equal(split, world.LastSubSteps > 1);

        // The look for fallen bodies costs nothing beside the engine's own bytes.
        long native = world.NativeStepAllocatedBytes, before = GC.GetAllocatedBytesForCurrentThread();
        // The step before this one has already run the same paths, so its first-time costs stay
        // out of the measurement.
        world.Step(TestWorld.Step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (world.NativeStepAllocatedBytes - native));
    }

    // Bodies that get a force for the first time in play join the step's
    // lists of forced and finished bodies: the lists were made big enough as the bodies joined.
    [Fact]
    public void A_step_in_which_every_body_gets_its_first_force_allocates_nothing_of_ours()
    {
        var (world, _) = TestWorld.Create();
        TestWorld.Ground(world, Vector2.Zero, new Vector2(400f, 20f));
        var bodies = new List<RigidBody>();
        // The balls stand 40 apart from x = -160 to 160, so they all land on the floor and do not
        // touch each other.
        for (int i = 0; i < 9; i++)
            bodies.Add(TestWorld.Body(world, new CircleCollider { Radius = 3f }, new Vector2(-160f + 40f * i, 40f)));
        TestWorld.Run(world, 60);

        // The forces are added before the byte count is read, so only the step that applies them
        // is measured.
        foreach (RigidBody body in bodies)
            body.AddForce(new Vector2(0f, 500f));
        long native = world.NativeStepAllocatedBytes, before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(TestWorld.Step);
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (world.NativeStepAllocatedBytes - native);

        Assert.Equal(0, ours);
        // Guards the zero above: a step that ignored the forces could allocate nothing as well.
        Assert.True(bodies[0].Velocity.Y > 0f, "the force did not act");
    }

    [Theory]
    [InlineData(1f, -150f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, -300f)]
    [InlineData(-1f, 150f)]
    public void Gravity_scale_multiplies_the_world_gravity_for_one_body(float scale, float expectedVelocityAfterOneSecond)
    {
        var (world, _) = TestWorld.Create();
        RigidBody body = TestWorld.Body(world, new CircleCollider { Radius = 1f }, Vector2.Zero);
        body.LinearDrag = 0f;
        body.GravityScale = scale;

        // 50 steps of 0.02 seconds make one second, so without drag the velocity equals the body's
        // own gravity: a scale of 2 gives 2 × -150 = -300.
        TestWorld.Run(world, 50);

        Assert.Equal(expectedVelocityAfterOneSecond, body.Velocity.Y, 0.5f);
    }

    [Fact]
    public void A_step_of_zero_does_nothing()
    {
        var (world, recorder) = TestWorld.Create();
        RigidBody body = TestWorld.Body(world, new CircleCollider { Radius = 1f }, new Vector2(5f, 5f));

        // Gravity is on here, so even one ordinary step would show, as a velocity of -3.
        world.Step(0f);
        world.DispatchContacts();

        Assert.Equal(new Vector2(5f, 5f), body.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Empty(recorder.Collisions);
    }

    [Fact]
    public void Mass_is_the_bodys_own_unless_taken_from_density_and_inertia_follows_the_shape()
    {
        var (world, _) = TestWorld.Create();
        var fixedMass = TestWorld.Body(world, new CircleCollider { Radius = 5f }, Vector2.Zero);
        fixedMass.Mass = 3f;
        var autoMass = TestWorld.Body(world, new CircleCollider { Radius = 5f, Density = 0.5f }, new Vector2(50f, 0f));
        autoMass.UseAutoMass = true;

        Assert.Equal(3f, fixedMass.Mass, 1e-4f);
        // A solid disc's inertia is half its mass times its radius squared: 0.5 × 3 × 25 = 37.5.
        // It follows the mass that was set, not the density.
        Assert.Equal(0.5f * 3f * 25f, fixedMass.Inertia, 1e-2f);
        Assert.Equal(0.5f * MathF.PI * 25f, autoMass.Mass, 1e-2f);

        // No step is run in between: a new density must show in the mass at once, taking it from
        // about 39.3 to 157.1.
        autoMass.Colliders[0].Density = 2f;
        Assert.Equal(2f * MathF.PI * 25f, autoMass.Mass, 1e-2f);
    }
}

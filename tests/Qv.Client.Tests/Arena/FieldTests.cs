/*
 * Tests the areas and controllers that act on bodies or on gravity itself: the gravity switcher,
 * the high winds, the drag field and the random kicks. The worlds have no floor, so nothing but
 * the field under test touches a body. Where an effect adds up per physics step, the test counts
 * the fixed steps that really ran and works out the expected speed from that number, since a span
 * of seconds need not hold a whole number of steps.
 */
using System.Numerics;
using Qv.Client.Arena.Fields;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

public sealed class FieldTests
{
    // 5 s of the arena's gravity, 4.55 s of the weak upward pull, the 0.45 s warning still under it, then -150 again.
    [Fact]
    public void The_gravity_switcher_flips_for_its_window_and_restores_gravity_exactly()
    {
        using var world = new CarWorld(withFloor: false);
        PhysicsWorld physics = PhysicsSystem.Of(world.World).Simulation;
        // Set before the switcher is created, because this is the value it has to bring back
        // exactly.
        physics.Gravity = new Vector2(0f, -150f);
        GravitySwitcher switcher = world.World.CreateObject("Gravity").AddComponent<GravitySwitcher>();

        world.StepSeconds(4.9);
        Assert.Equal(new Vector2(0f, -150f), physics.Gravity);
        world.StepSeconds(0.2);
        Assert.Equal(new Vector2(0f, 15f), physics.Gravity);
        // This reaches 9.8 s, inside the warning that runs from 9.55 to 10 s, where the pull must
        // still be upwards.
        world.StepSeconds(4.7);
        Assert.True(switcher.Switched);
        Assert.Equal(new Vector2(0f, 15f), physics.Gravity);
        world.StepSeconds(0.3);
        Assert.False(switcher.Switched);
        Assert.Equal(new Vector2(0f, -150f), physics.Gravity);
        world.StepSeconds(4.8);
        Assert.Equal(new Vector2(0f, -150f), physics.Gravity);
        // The clock now stands at 15.2 s. The second flip is due at 15 s, 5 s after gravity came
        // back, so the cycle repeats with the same calm.
        world.StepSeconds(0.3);
        Assert.Equal(new Vector2(0f, 15f), physics.Gravity);
    }

    // A gravity centre of strength 150 adds 150 x m x 0.02 x 60 of force each step: 3.6 units/s per step at any mass.
    [Fact]
    public void A_wind_pushes_a_body_away_from_its_centre_by_strength_times_the_step()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject winds = world.World.CreateObject("Winds");
        SceneObject right = Wind(world, winds, "Right", new Vector2(600f, 0f));
        SceneObject left = Wind(world, winds, "Left", new Vector2(-600f, 0f));
        HighWindsController controller = winds.AddComponent<HighWindsController>();
        controller._windRight = right;
        controller._windLeft = left;
        controller._timeBetween = 1f;
        controller._duration = 2f;
        RigidBody box = world.AddLooseBox("Leaf", Vector2.Zero);
        box.UseAutoMass = false;
        box.Mass = 2f;
        // Drifting slowly upwards, so the body never sleeps through the gust.
        box.Velocity = new Vector2(0f, 5f);

        world.StepSeconds(0.9);
        Assert.Equal(0, controller.Blowing);
        Assert.Equal(0f, box.Velocity.X);

        // At 1.2 s the gust that began at 1 s is under way. Speed is measured from here, so the
        // exact step on which it began does not matter.
        world.StepSeconds(0.3);
        Assert.NotEqual(0, controller.Blowing);
        Assert.True(right.ActiveSelf ^ left.ActiveSelf);
        float before = box.Velocity.X;
        long steps = world.World.Clock.FixedStepCount;
        world.StepSeconds(0.5);
        steps = world.World.Clock.FixedStepCount - steps;
        // The right wind pushes to the left and the left wind to the right.
        float expected = -controller.Blowing * 150f * 0.02f * 60f * 0.02f * steps;
        // Over 25 steps, for example, the change is 3.6 x 25 = 90 units/s, to the left when
        // Blowing is 1 and to the right when it is -1.
        Assert.Equal(expected, box.Velocity.X - before, 1);

        // This reaches 3.7 s, after the gust ended at 3 s and before the next can start at 4 s.
        world.StepSeconds(2);
        Assert.Equal(0, controller.Blowing);
        Assert.False(right.ActiveSelf || left.ActiveSelf);
    }

    /// <summary>
    /// Builds one wind whose centre lies far to the side while its area, shifted back by the same
    /// amount, covers the origin. A body there is inside the area and is pushed along x only. It
    /// starts inactive, as the controller is what turns winds on.
    /// </summary>
    static SceneObject Wind(CarWorld world, SceneObject parent, string name, Vector2 centre)
    {
        SceneObject wind = world.World.CreateObject(name, parent.Transform);
        wind.Transform.Position = centre;
        BoxCollider area = wind.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector2(400f, 400f);
        area.Offset = -centre;
        wind.AddComponent<GravityCenter>();
        wind.SetActive(false);
        return wind;
    }

    [Fact]
    public void Over_many_calms_the_winds_blow_from_both_sides()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject winds = world.World.CreateObject("Winds");
        // No wind objects are assigned; the controller still has to choose sides and keep its
        // timing without them.
        HighWindsController controller = winds.AddComponent<HighWindsController>();
        controller._timeBetween = 0.1f;
        controller._duration = 0.1f;
        var seen = new int[3];
        for (int i = 0; i < 400; i++)
        {
            world.Step();
            // Blowing is -1, 0 or 1, so adding one gives the index: left in 0, calm in 1, right in
            // 2.
            seen[controller.Blowing + 1]++;
        }
        // Calm and gust last equally long, so about 200 of the 400 steps blow, near 100 on each
        // side. Asking for more than 40 leaves room for uneven draws.
        Assert.True(seen[0] > 40 && seen[2] > 40, $"left {seen[0]}, calm {seen[1]}, right {seen[2]} frames");
    }

    // Two colliders of one body inside a field of 0.9: 0.81 of the velocity per step.
    [Fact]
    public void A_drag_field_scales_a_body_per_staying_collider_each_step()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject field = world.World.CreateObject("Drag");
        BoxCollider area = field.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector2(300f, 300f);
        field.AddComponent<DragFieldArea>()._multiplier = new Vector2(0.9f, 0.9f);

        SceneObject rock = world.World.CreateObject("Rock");
        RigidBody body = rock.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        rock.AddComponent<BoxCollider>().Size = new Vector2(2f, 2f);
        CircleCollider second = rock.AddComponent<CircleCollider>();
        second.Radius = 1f;
        second.Offset = new Vector2(3f, 0f);
        // A few steps let both colliders register as inside the field before the speed is set, so
        // each counted step scales it in full.
        world.Step(3);
        body.Velocity = new Vector2(100f, -50f);
        long steps = world.World.Clock.FixedStepCount;
        world.StepSeconds(0.1);
        steps = world.World.Clock.FixedStepCount - steps;
        // Five steps, for example, give 0.81 to the fifth, about 0.349, which turns 100 into 34.9
        // and -50 into -17.4.
        float factor = MathF.Pow(0.81f, steps);
        Assert.Equal(100f * factor, body.Velocity.X, 2);
        Assert.Equal(-50f * factor, body.Velocity.Y, 2);
    }

    /// <summary>
    /// Kicks half a second apart fit five times into 2.05 s if the first comes at once, at 0, 0.5,
    /// 1, 1.5 and 2 s, and four times if it comes a little late. A kinematic body must get none.
    /// </summary>
    [Theory]
    [InlineData(BodyType.Dynamic, 4, 5)]
    [InlineData(BodyType.Kinematic, 0, 0)]
    public void A_random_force_trigger_kicks_a_staying_body_at_most_twice_a_second(BodyType type, int least, int most)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject zone = world.World.CreateObject("Geyser");
        BoxCollider area = zone.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector2(400f, 400f);
        RandomForceTrigger kicker = zone.AddComponent<RandomForceTrigger>();
        // The kicks are tiny next to the 400 unit zone, so the body cannot be thrown out of it
        // during the test.
        kicker._min = new Vector2(-1f, -1f);
        kicker._max = new Vector2(1f, 1f);
        RigidBody body = world.AddLooseBox("Crate", Vector2.Zero);
        body.Type = type;
        body.Velocity = new Vector2(0f, 1f);
        world.StepSeconds(2.05);
        Assert.InRange(kicker.Kicks, least, most);
    }
}

/*
 * Checks platform and obstacle movers by adding one mover component to a box or bare object,
 * stepping a CarWorld through simulated seconds and comparing positions, speeds or cycle counts
 * with worked-out values. The carrying test runs several movers through one scenario, and Platform
 * builds the matching body for each name; the other tests set up their own object. Fields are set
 * before the first step, so each component starts with the test's values. The worlds have no
 * floor, except where a car has to stand on one. Each test disposes its own world.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Fields;
using Qv.Client.Arena.Movers;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Arena;

public sealed class MoverTests
{
    /// <summary>
    /// These names select a case in Platform. A name added here without a case there gets a
    /// kinematic body with no mover, and the test then fails because the platform hardly moved.
    /// </summary>
    public static TheoryData<string> Movers => new()
    {
        nameof(Elevator), nameof(AdvancedElevator), nameof(SmoothElevator), nameof(StaticElevator),
        nameof(StaticLevelPartMove), nameof(VelocityMover), nameof(StaticMover),
    };

    // No floor under the platform: a car that slipped through it would fall away for good.
    [Theory]
    [MemberData(nameof(Movers))]
    public void A_mover_carries_a_car_standing_on_it_for_five_seconds(string mover)
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody platform = Platform(world, mover);
        // The platform's top is at y = 5, so the car's body starts 16 above it.
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 21f));
        Vector2 start = platform.Position;

        double seconds = 0;
        float largestMove = 0f;
        while (seconds < 5)
        {
            world.StepSeconds(0.1);
            seconds += 0.1;
            // The farthest distance is kept rather than the last one, because a mover that goes
            // back and forth may be near its start when the time is up.
            largestMove = MathF.Max(largestMove, Vector2.Distance(platform.Position, start));
            Vector2 body = car.Body!.Position;
            Assert.True(body.Y > platform.Position.Y, $"{mover}: the car fell through at {seconds:0.0} s ({body} against the platform at {platform.Position})");
            // 70 is half the platform's width, so the body's centre must stay over it. 40 above
            // the platform's centre is 35 above its top, which catches a car thrown upwards.
            Assert.True(body.Y < platform.Position.Y + 40f && MathF.Abs(body.X - platform.Position.X) < 70f,
                $"{mover}: the car left the platform at {seconds:0.0} s ({body} against the platform at {platform.Position})");
        }
        Assert.True(largestMove > 5f, $"{mover}: the platform hardly moved ({largestMove})");
    }

    // A platform of 140 by 10 whose top is at y = 5, moved by the named mover.
    static RigidBody Platform(CarWorld world, string mover)
    {
        SceneObject platform = world.World.CreateObject("Platform");
        platform.Tag = "Ground";
        platform.Layer = GameLayers.Ground;
        // These three movers have a force setting, and a kinematic body does not answer to forces,
        // so they get a dynamic one. The others move a kinematic body, which the car's weight
        // cannot push down.
        bool physical = mover is nameof(Elevator) or nameof(AdvancedElevator) or nameof(SmoothElevator);
        RigidBody body = platform.AddComponent<RigidBody>();
        body.Type = physical ? BodyType.Dynamic : BodyType.Kinematic;
        // Without gravity and rotation the dynamic platforms neither sink by themselves nor tip
        // when the car stands off centre. The fixed mass keeps the load the same whatever the
        // box's size.
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.UseAutoMass = false;
        body.Mass = 60f;
        BoxCollider box = platform.AddComponent<BoxCollider>();
        box.Size = new Vector2(140f, 10f);
        // High friction lets the car ride along on the platforms that also move sideways, instead
        // of being left behind.
        box.Material = new PhysicsMaterial("Steel", friction: 0.9f);
        switch (mover)
        {
            case nameof(Elevator):
                Elevator elevator = platform.AddComponent<Elevator>();
                elevator.forceDirection = Vector2.UnitY;
                elevator.limits = new Vector2(0f, 300f);
                break;
            case nameof(AdvancedElevator):
                AdvancedElevator advanced = platform.AddComponent<AdvancedElevator>();
                advanced.movement = ElevatorMovementType.twoDirections;
                advanced.speed = new Vector2(0f, 15f);
                // The platform starts at height 0, inside these limits, with its speed pointing
                // up.
                advanced.limits = new Limits { bottom = -5f, top = 30f };
                break;
            case nameof(SmoothElevator):
                SmoothElevator smooth = platform.AddComponent<SmoothElevator>();
                smooth.range = 40f;
                smooth.force = 300f;
                // The curve rises from 0 to 1 and returns to 0 with flat tangents, so its end
                // meets its start and the loop has no jump that could throw the car off.
                smooth.movementCurve = new Curve([new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 1f, 0f, 0f), new CurveKey(1f, 0f, 0f, 0f)], CurveWrap.Loop);
                break;
            case nameof(StaticElevator):
                StaticElevator lift = platform.AddComponent<StaticElevator>();
                lift._movementCurve = Curve.Linear(0f, 0f, 1f, 1f);
                lift._cycleLength = 10f;
                // Five seconds are two and a half cycles of 2 s, so the car also has to survive
                // the change from one cycle to the next.
                lift._cycleTime = 2f;
                lift._startCycle = 0;
                break;
            case nameof(StaticLevelPartMove):
                StaticLevelPartMove swing = platform.AddComponent<StaticLevelPartMove>();
                swing._movementVector = new Vector2(20f, 8f);
                // A fixed direction makes every run follow the same path.
                swing._randomDirection = false;
                break;
            case nameof(VelocityMover):
                platform.AddComponent<VelocityMover>().distance = 40f;
                break;
            case nameof(StaticMover):
                // That is about 6.3 units a second, or some 32 over the whole test, well past the
                // 5 the test asks for.
                platform.AddComponent<StaticMover>().velocity = new Vector2(6f, 2f);
                break;
        }
        return body;
    }

    /// <summary>
    /// With a mass of 1, force and acceleration are the same number. The last push starts just
    /// under the threshold and may carry the speed past it by one step's gain, which the margin of
    /// 0.25 allows for.
    /// </summary>
    [Fact]
    public void An_elevator_pushes_only_while_its_squared_speed_is_below_its_speed()
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody body = world.AddLooseBox("Lift", Vector2.Zero);
        body.UseAutoMass = false;
        body.Mass = 1f;
        Elevator elevator = body.Object.AddComponent<Elevator>();
        elevator.ascensionForce = 10f;
        elevator.forceDirection = Vector2.UnitY;
        elevator.limits = new Vector2(0f, 1000f);
        world.StepSeconds(3);
        // Pushed until |v| reaches about 3.16 (|v|^2 = 10), then left to coast.
        Assert.InRange(body.Velocity.Y, MathF.Sqrt(10f), MathF.Sqrt(10f) + 0.25f);
    }

    /// <summary>
    /// The lift starts in cycle 5 at its placed height of 100, and cycle 0 lies 450 lower, so each
    /// cycle adds 90. Cycle 0 is thus at 100 - 450 = -350 and cycle 10 at -350 + 10 x 90 = 550.
    /// </summary>
    [Fact]
    public void A_static_elevator_with_defaults_starts_450_below_and_drops_back_after_its_last_cycle()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject crate = world.World.CreateObject("Crate");
        crate.Transform.Position = new Vector2(0f, 100f);
        StaticElevator lift = crate.AddComponent<StaticElevator>();
        // A flat curve at 0 removes the movement within a cycle, so the height depends on the
        // cycle number alone and can be compared exactly.
        lift._movementCurve = Curve.Constant(0f);
        world.Step();
        Assert.Equal(100f, crate.Transform.Position.Y, 2);
        Assert.Equal(5, lift.Cycle);

        // Cycles 6 .. 10 take 15 s; the one after cycle 10 is cycle 0, 450 below the placed position.
        world.StepSeconds(15.5);
        Assert.Equal(10, lift.Cycle);
        Assert.Equal(550f, crate.Transform.Position.Y, 2);
        // Cycles last 3 s. The extra half second above keeps both readings well inside a cycle, at
        // about 15.5 s and 18.5 s, away from the changes at 15 s and 18 s.
        world.StepSeconds(3);
        Assert.Equal(0, lift.Cycle);
        Assert.Equal(-350f, crate.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The roof's underside at y = 15 stops the lift far short of its limit of 100, so reaching a
    /// limit cannot be what turns it. The readings at 4.5 s and 5.5 s bracket the fail-safe time:
    /// still going up at the first, reversed at the second.
    /// </summary>
    [Fact]
    public void A_blocked_two_way_elevator_turns_round_after_its_fail_safe_time()
    {
        using var world = new CarWorld(withFloor: false);
        world.AddBlock("Roof", new Vector2(0f, 20f), new Vector2(4000f, 10f), "Ground", GameLayers.Ground);
        RigidBody body = world.AddLooseBox("Lift", Vector2.Zero);
        AdvancedElevator lift = body.Object.AddComponent<AdvancedElevator>();
        lift.movement = ElevatorMovementType.twoDirections;
        lift.limits = new Limits { bottom = -100f, top = 100f };
        world.StepSeconds(4.5);
        Assert.True(lift.speed.Y == 20f, $"turned at {lift.LastFlip} s, now {world.World.Clock.Time} s, at {body.Position}");
        world.StepSeconds(1);
        Assert.Equal(-20f, lift.speed.Y);
    }

    /// <summary>
    /// No limits are set here, and the lift must not treat that as a range to jump back into. Each
    /// height is compared with the one a step before, since steady travel is expected and only a
    /// sudden leap is wrong.
    /// </summary>
    [Fact]
    public void A_one_way_elevator_without_limits_never_teleports()
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody body = world.AddLooseBox("Lift", Vector2.Zero);
        body.Object.AddComponent<AdvancedElevator>().ascensionForce = 50f;
        float previous = body.Position.Y;
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            Assert.True(MathF.Abs(body.Position.Y - previous) < 5f, "the platform jumped");
            previous = body.Position.Y;
        }
    }

    /// <summary>
    /// Equal minimum and maximum leave no random spread, so the delay is exactly 2 s. The first
    /// step lets the part start before its position is noted; the readings then fall just before
    /// and just after the delay ends.
    /// </summary>
    [Fact]
    public void A_part_with_a_fixed_delay_holds_still_until_it_ends()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject part = world.World.CreateObject("Part");
        StaticLevelPartMove swing = part.AddComponent<StaticLevelPartMove>();
        swing._movementVector = new Vector2(10f, 10f);
        swing._delayMin = 2f;
        swing._delayMax = 2f;
        world.Step();
        Vector2 at = part.Transform.Position;
        world.StepSeconds(1.9);
        Assert.Equal(at, part.Transform.Position);
        world.StepSeconds(0.3);
        Assert.NotEqual(at, part.Transform.Position);
    }

    /// <summary>
    /// Near the left edge the launch must use the rightward end of the range, 1.33 x 500 = 665, and
    /// near the right edge the leftward end, 1.33 x -400 = -532. Asking five times shows that the
    /// answer is not drawn at random from the range.
    /// </summary>
    [Theory]
    [InlineData(-230f, 1.33f * 500f)]
    [InlineData(230f, 1.33f * -400f)]
    public void A_launch_kept_on_screen_near_an_edge_points_back_in_at_full_strength(float x, float expected)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject rock = world.World.CreateObject("Rock");
        SingleTimeForce launch = rock.AddComponent<SingleTimeForce>();
        launch._tryKeepOnScreen = true;
        launch._minForce = new Vector2(-400f, 0f);
        launch._maxForce = new Vector2(500f, 0f);
        for (int i = 0; i < 5; i++)
            Assert.Equal(expected, launch.HorizontalForce(x), 3);
    }

    /// <summary>
    /// The two cases lie either side of 260. The step before the teleport lets the component start
    /// while the barrel is still at the origin, the place it must come back to.
    /// </summary>
    [Theory]
    [InlineData(261f, true)]
    [InlineData(259f, false)]
    public void A_restoring_object_comes_back_only_once_it_is_out(float x, bool restored)
    {
        using var world = new CarWorld(withFloor: false);
        RigidBody body = world.AddLooseBox("Barrel", Vector2.Zero);
        RestoringObject restore = body.Object.AddComponent<RestoringObject>();
        world.Step();
        body.Teleport(new Vector2(x, 0f), 0f);
        world.Step(2);
        Assert.Equal(restored ? 1 : 0, restore.Restores);
        Assert.Equal(restored ? 0f : x, body.Position.X, 1);
    }

    /// <summary>
    /// Three whole intervals pass in 3.05 s, giving a speed of 3. At such speeds the wall covers
    /// only a few units, so closing the gap from 900 to 300 has to come from the rubber band, which
    /// must leave the speed itself alone.
    /// </summary>
    [Fact]
    public void An_accelerating_mover_gains_a_step_of_speed_each_interval_and_keeps_up_with_the_car()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        SceneObject wall = world.World.CreateObject("Wall");
        wall.Transform.Position = new Vector2(-900f, 0f);
        AcceleratingMover mover = wall.AddComponent<AcceleratingMover>();
        mover._acceleration = new Vector2(1f, 0f);
        mover._rubberBand = true;
        world.StepSeconds(3.05);
        Assert.Equal(3f, mover.Speed.X);
        Assert.True(car.Body!.Position.X - wall.Transform.Position.X <= 300.5f);
    }

    [Fact]
    public void A_zero_cycle_time_is_clamped_and_logged_once()
    {
        var lines = new List<string>();
        using var world = new CarWorld(withFloor: false);
        Action<string> sink = Qv.Engine.Log.Sink;
        // The sink is static, so the wrapper passes each line on to the previous sink, and the
        // finally block puts that one back even when an assertion throws.
        Qv.Engine.Log.Sink = line => { lines.Add(line); sink(line); };
        try
        {
            SceneObject crate = world.World.CreateObject("Crate");
            StaticElevator lift = crate.AddComponent<StaticElevator>();
            lift._cycleTime = 0f;
            lift._movementCurve = Curve.Linear(0f, 0f, 1f, 1f);
            world.StepSeconds(1);
            // Dividing by a cycle time of zero would give an infinite or NaN height, which this
            // catches.
            Assert.True(float.IsFinite(crate.Transform.Position.Y));
        }
        finally
        {
            Qv.Engine.Log.Sink = sink;
        }
        Assert.Single(lines, line => line.Contains("StaticElevator on Crate: _cycleTime 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// The segments stand 335 apart and 1.5 x 335 = 502.5, so the first one, at 503, is just over
    /// the line. It must land at 168 - 335 = -167 while the second stays put. A speed of 0 leaves
    /// the jump as the only movement.
    /// </summary>
    [Fact]
    public void A_looping_wall_segment_past_one_and_a_half_distances_jumps_one_distance_left_of_the_next()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject wall = world.World.CreateObject("Wall");
        float[] xs = [503f, 168f, -167f];
        for (int i = 0; i < 3; i++)
            world.World.CreateObject("Segment" + i, wall.Transform).Transform.Position = new Vector2(xs[i], 0f);
        loopingWall looping = wall.AddComponent<loopingWall>();
        looping.physicMovement = false;
        looping.speed = 0f;
        world.Step(2);
        Assert.Equal(168f - 335f, wall.Transform.GetChild(0).Position.X, 3);
        Assert.Equal(168f, wall.Transform.GetChild(1).Position.X, 3);
    }

    /// <summary>
    /// The negative range checks that the sign survives the random draw. Several seeds are tried,
    /// each set before the component is added, so a failure can be repeated; the half degree either
    /// side allows for the physics.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f)]
    [InlineData(-60f, -30f)]
    public void A_torquetor_with_a_speed_range_spins_with_the_ranges_sign(float min, float max)
    {
        for (int seed = 0; seed < 6; seed++)
        {
            using var world = new CarWorld(withFloor: false);
            Qv.Engine.GameRandom.InitState(seed);
            RigidBody body = world.AddLooseBox("Saw", Vector2.Zero);
            Torquetor saw = body.Object.AddComponent<Torquetor>();
            saw.minAngularVelocity = min;
            saw.maxAngularVelocity = max;
            world.Step(3);
            Assert.InRange(body.AngularVelocity, min - 0.5f, max + 0.5f);
        }
    }
}

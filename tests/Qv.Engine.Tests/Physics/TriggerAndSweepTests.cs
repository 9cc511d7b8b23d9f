using System.Numerics;
using Qv.Engine.Physics;
using NativeCollision = nkast.Aether.Physics2D.Collision.Collision;
using NativeTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Qv.Engine.Tests.Physics;

/// <summary>
/// Trigger overlaps are worked out by our layer, not as the physics engine's own contacts: they must find
/// exactly what the engine's own test would, and make no garbage; fast bodies must still stop at thin walls
/// in the step they reach them.
/// </summary>
public class TriggerAndSweepTests
{
    internal static Collider Shape(int kind, float size) => kind switch
    {
        0 => new CircleCollider { Radius = size },
        1 => new BoxCollider { Size = new Vector2(size * 2f, size) },
        _ => new PolygonCollider { Points = [new(-size, -size), new(size, -size * 0.5f), new(size * 0.3f, size)] },
    };

    /// <summary>The engine's own overlap test for a sensor contact, on the colliders' fixtures where they stand.</summary>
    private static bool EngineOverlap(Collider a, Collider b)
    {
        var fa = a.Fixtures[0];
        var fb = b.Fixtures[0];
        fa.Body.GetTransform(out NativeTransform xa);
        fb.Body.GetTransform(out NativeTransform xb);
        return NativeCollision.TestOverlap(fa.Shape, 0, fb.Shape, 0, ref xa, ref xb);
    }

    private static bool Inside(ContactRecorder recorder, Collider trigger, Collider other)
    {
        bool inside = false;
        foreach (var t in recorder.Triggers)
        {
            if (t.Self != trigger || t.Other != other)
                continue;
            if (t.Phase == ContactPhase.Enter)
                inside = true;
            else if (t.Phase == ContactPhase.Exit)
                inside = false;
        }
        return inside;
    }

    // Shapes of every kind at random poses around a trigger of every kind: the trigger reports an overlap
    // exactly when the engine's own test finds one, on a static trigger, on a moving one, and between two triggers.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_trigger_overlaps_exactly_what_the_engines_own_test_finds(bool triggerMoves, bool otherIsTrigger)
    {
        var random = new Random(48);
        int overlaps = 0, apart = 0;
        for (int i = 0; i < 240; i++)
        {
            var (world, recorder) = TestWorld.Create(Vector2.Zero);
            Collider trigger = Shape(i % 3, 6f + random.NextSingle() * 6f);
            trigger.IsTrigger = true;
            float triggerAngle = random.NextSingle() * 360f;
            if (triggerMoves)
                TestWorld.Body(world, trigger, Vector2.Zero, triggerAngle);
            else
                world.AddStatic(trigger, Vector2.Zero, triggerAngle, Matrix3x2.Identity);
            Collider other = Shape(i / 3 % 3, 3f + random.NextSingle() * 6f);
            other.IsTrigger = otherIsTrigger;
            var at = new Vector2(random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f);
            TestWorld.Body(world, other, at, random.NextSingle() * 360f);
            bool expected = EngineOverlap(trigger, other);

            TestWorld.Run(world, 1);

            Assert.True(expected == Inside(recorder, trigger, other), $"case {i}: the engine finds overlap {expected}, the trigger says otherwise");
            Assert.Equal(expected, Inside(recorder, other, trigger));
            Assert.Empty(recorder.Collisions);
            if (expected)
                overlaps++;
            else
                apart++;
        }
        Assert.True(overlaps > 40 && apart > 40, $"{overlaps} overlapping and {apart} apart: the cases must cover both");
    }

    // A body drifting through a trigger: after every step it is inside exactly while the engine's test at the
    // pose the step began from says so, and it leaves once.
    [Fact]
    public void A_body_drifting_through_a_trigger_is_inside_while_the_engine_says_it_overlaps()
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        var zone = new BoxCollider { Size = new Vector2(30f, 10f), IsTrigger = true };
        world.AddStatic(zone, Vector2.Zero, 25f, Matrix3x2.Identity);
        var ball = new CircleCollider { Radius = 3f };
        RigidBody body = TestWorld.Body(world, ball, new Vector2(-40f, 4f));
        body.LinearDrag = 0f;
        body.Velocity = new Vector2(60f, 0f);
        int stepsInside = 0;
        for (int step = 0; step < 80; step++)
        {
            bool expected = EngineOverlap(zone, ball);
            TestWorld.Run(world, 1);
            Assert.Equal(expected, Inside(recorder, zone, ball));
            if (expected)
                stepsInside++;
        }
        Assert.True(stepsInside > 5);
        Assert.Single(recorder.Triggers, t => t.Phase == ContactPhase.Exit && t.Self == zone);
    }

    // Layers that do not collide, and ignored pairs, overlap nothing; a body taken out while inside leaves.
    [Fact]
    public void Layers_and_ignore_rules_filter_triggers_and_a_body_taken_out_leaves()
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        world.Layers.SetCollides(4, 0, false);
        var zone = new BoxCollider { Size = new Vector2(40f, 40f), IsTrigger = true };
        world.AddStatic(zone, Vector2.Zero, 0f, Matrix3x2.Identity);
        var filtered = new CircleCollider { Radius = 2f };
        RigidBody filteredBody = TestWorld.Body(world, filtered, new Vector2(-5f, 0f));
        filtered.Layer = 4;
        var ignored = new CircleCollider { Radius = 2f };
        TestWorld.Body(world, ignored, new Vector2(0f, 5f));
        world.IgnoreCollision(zone, ignored);
        var taken = new CircleCollider { Radius = 2f };
        RigidBody takenBody = TestWorld.Body(world, taken, new Vector2(5f, 0f));

        TestWorld.Run(world, 3);
        Assert.True(Inside(recorder, zone, taken));
        world.Remove(takenBody);
        TestWorld.Run(world, 1);

        Assert.DoesNotContain(recorder.Triggers, t => t.Other == filtered || t.Self == filtered || t.Other == ignored || t.Self == ignored);
        Assert.False(Inside(recorder, zone, taken));
        Assert.Single(recorder.Triggers, t => t.Phase == ContactPhase.Exit && t.Self == zone && t.Other == taken);
        Assert.NotNull(filteredBody);
    }

    // Fast and continuous bodies of each shape, straight on and at an angle, at thin walls: none passes
    // through, each hits once, in the step in which its unhindered path first reaches the wall, and stops.
    [Theory]
    [InlineData(0, 1500f, 0f, 1f, true)]
    [InlineData(0, 3000f, 0f, 2f, true)]
    [InlineData(1, 1500f, 0f, 1f, true)]
    [InlineData(1, 2500f, 30f, 1f, true)]
    [InlineData(2, 2000f, -20f, 2f, true)]
    [InlineData(0, 700f, 10f, 0.5f, true)]
    [InlineData(1, 2500f, 30f, 1f, false)]
    [InlineData(2, 2000f, -20f, 2f, false)]
    public void A_fast_body_never_passes_through_a_thin_wall_and_hits_it_in_the_step_it_reaches_it(int kind, float speed, float angle, float thickness, bool continuous)
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        const float wallX = 300f;
        BoxCollider wall = TestWorld.Ground(world, new Vector2(wallX, 0f), new Vector2(thickness, 400f));
        Collider shot = Shape(kind, 2f);
        RigidBody body = TestWorld.Body(world, shot, Vector2.Zero);
        body.LinearDrag = 0f;
        body.ContinuousCollision = continuous;
        float radians = angle * MathF.PI / 180f;
        body.Velocity = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * speed;
        float reach = wallX - thickness / 2f - (shot.Bounds.Max.X - body.Position.X);
        int expectedStep = (int)MathF.Ceiling(reach / (body.Velocity.X * TestWorld.Step));

        int hitStep = -1;
        for (int step = 1; step <= 60; step++)
        {
            TestWorld.Run(world, 1);
            Assert.True(body.Position.X < wallX, $"step {step}: through the wall to x = {body.Position.X}");
            if (hitStep < 0 && recorder.Count(ContactPhase.Enter, shot) > 0)
                hitStep = step;
        }

        Assert.Equal(expectedStep, hitStep);
        // A swept shot's hit on the still wall is resolved by our layer, not by the engine's sub-step.
        Assert.Equal(continuous ? 1 : 0, world.ContinuousHitsResolved);
        Assert.Equal(1, recorder.Count(ContactPhase.Enter, shot));
        Assert.Equal(wall, recorder.Collisions.First(c => c.Phase == ContactPhase.Enter && c.Data.Collider == shot).Data.OtherCollider);
        Assert.True(body.Velocity.X < 1f, $"still going at {body.Velocity.X} into the wall");
    }

    // A fast continuous body sliding on a floor keeps its speed: touching the floor anew every sub-step is no impact.
    [Fact]
    public void A_fast_body_sliding_on_a_floor_is_not_held_back_by_its_sweep()
    {
        var (world, _) = TestWorld.Create();
        var ice = new PhysicsMaterial("ice", friction: 0f);
        BoxCollider floor = TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(4000f, 10f));
        floor.Material = ice;
        var puck = new BoxCollider { Size = new Vector2(4f, 4f), Material = ice };
        RigidBody body = TestWorld.Body(world, puck, new Vector2(-1500f, 2f));
        body.LinearDrag = 0f;
        body.FreezeRotation = true;
        body.ContinuousCollision = true;
        body.Velocity = new Vector2(900f, 0f);
        TestWorld.Run(world, 10);
        float from = body.Position.X;

        TestWorld.Run(world, 50);

        Assert.Equal(900f * 50 * TestWorld.Step, body.Position.X - from, 900f * 50 * TestWorld.Step * 0.02f);
        Assert.True(Math.Abs(body.Position.Y - 2f) < 1f, $"the puck left the floor: y = {body.Position.Y}");
    }

    // A trigger stretched every frame, bodies resting in it and one moving through it: once warm, the
    // whole step, the physics engine's included, allocates nothing.
    [Fact]
    public void A_stretched_trigger_and_bodies_in_it_allocate_nothing_in_the_whole_step()
    {
        var (world, recorder) = TestWorld.Create();
        TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(800f, 10f));
        var beam = new BoxCollider { Size = new Vector2(6f, 40f), IsTrigger = true };
        world.AddStatic(beam, new Vector2(-100f, 20f), 0f, Matrix3x2.Identity);
        for (int i = 0; i < 3; i++)
            TestWorld.Body(world, new BoxCollider { Size = new Vector2(4f, 4f) }, new Vector2(-104f + 4f * i, 2f));
        RigidBody drifter = TestWorld.Body(world, new CircleCollider { Radius = 2f }, new Vector2(-140f, 30f));
        drifter.GravityScale = 0f;
        drifter.LinearDrag = 0f;
        int frame = 0;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++, frame++)
            {
                beam.Size = new Vector2(6f, 30f + frame % 20);
                if (frame % 40 == 0)
                {
                    drifter.Position = new Vector2(-140f, 30f);
                    drifter.Velocity = new Vector2(100f, 0f);
                }
                world.Step(TestWorld.Step);
                world.DispatchContacts();
                recorder.Collisions.Clear();
                recorder.Triggers.Clear();
            }
        }
        Frames(200);

        long allocated = SteadyState.AllocatedBytes(() => Frames(120));

        Assert.Equal(0, allocated);
    }

    // A gallery of swept shots of every shape, fired in streams at crates, a wall, a spinning kinematic
    // paddle and each other. Keeping provably apart pairs out of the engine's time-of-impact pass must
    // not change one bit of any body's pose in any step.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Keeping_apart_pairs_out_of_the_sweep_changes_nothing_that_is_simulated(int seed)
    {
        var (plain, _) = Gallery(seed, holdApart: false);
        var (held, world) = Gallery(seed, holdApart: true);

        Assert.True(world.ContinuousPairsHeld > 0, "no pair was kept out of the sweep");
        Assert.True(world.ContinuousPairsSwept > 0, "no pair was held by its own time of impact");
        Assert.Equal(plain.Count, held.Count);
        for (int i = 0; i < plain.Count; i++)
            Assert.True(plain[i] == held[i], $"pose {i % 5} of body {i / 5 % GalleryBodies} differs in step {i / 5 / GalleryBodies}");
    }

    private const int GalleryBodies = 6 + 24;

    private static (List<float> Poses, PhysicsWorld World) Gallery(int seed, bool holdApart)
    {
        var (world, recorder) = TestWorld.Create();
        world.HoldsApartPairs = holdApart;
        // Shots' hits resolved by our layer end differently from Aether's sub-step: compared elsewhere.
        world.ResolvesShotHits = false;
        var random = new Random(seed);
        TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(800f, 10f));
        TestWorld.Ground(world, new Vector2(300f, 100f), new Vector2(1f, 200f));
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 5; i++)
            bodies.Add(TestWorld.Body(world, new BoxCollider { Size = new Vector2(10f, 10f) }, new Vector2(120f + 22f * i, 5f)));
        RigidBody paddle = TestWorld.Body(world, new BoxCollider { Size = new Vector2(40f, 3f) }, new Vector2(60f, 60f), type: BodyType.Kinematic);
        paddle.AngularVelocity = 400f;
        bodies.Add(paddle);
        var shots = new List<RigidBody>();
        for (int i = 0; i < 24; i++)
        {
            RigidBody shot = TestWorld.Body(world, Shape(i % 3, 1.5f + (float)random.NextDouble()), new Vector2(-300f, -500f - 10f * i));
            shot.ContinuousCollision = true;
            shot.LinearDrag = 0f;
            shots.Add(shot);
            bodies.Add(shot);
        }
        var poses = new List<float>();
        for (int step = 0; step < 300; step++)
        {
            // Every fifth step one shot is fired again from the left, in streams of four close behind each other.
            if (step % 5 == 0)
            {
                RigidBody shot = shots[step / 5 % shots.Count];
                float y = 10f + (step / 20 % 6) * 18f + (float)random.NextDouble() * 4f;
                shot.Position = new Vector2(-200f + (step / 5 % 4) * 6f, y);
                shot.Velocity = new Vector2(600f + 900f * (float)random.NextDouble(), (float)random.NextDouble() * 200f - 100f);
                shot.AngularVelocity = 0f;
            }
            // Two shots head into each other now and then.
            if (step % 37 == 0)
            {
                RigidBody a = shots[(step + 3) % shots.Count], b = shots[(step + 11) % shots.Count];
                a.Position = new Vector2(-60f, 90f);
                a.Velocity = new Vector2(1400f, 0f);
                b.Position = new Vector2(40f, 90.5f);
                b.Velocity = new Vector2(-1400f, 0f);
            }
            TestWorld.Run(world, 1);
            recorder.Collisions.Clear();
            recorder.Triggers.Clear();
            foreach (RigidBody body in bodies)
                poses.AddRange([body.Position.X, body.Position.Y, body.Rotation, body.Velocity.X, body.Velocity.Y]);
        }
        return (poses, world);
    }

    // A stream of swept shots flying close behind each other over a floor: their boxes overlap all the
    // time, yet they never come near touching, so once warm the whole step allocates nothing.
    [Fact]
    public void A_stream_of_swept_shots_over_a_floor_allocates_nothing_in_the_whole_step()
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(4000f, 10f));
        var shots = new List<RigidBody>();
        for (int i = 0; i < 8; i++)
        {
            RigidBody shot = TestWorld.Body(world, Shape(i % 3, 1.5f), new Vector2(-1500f + 5f * i, 3.5f + (i % 2) * 4f));
            shot.ContinuousCollision = true;
            shot.LinearDrag = 0f;
            shot.Velocity = new Vector2(300f, 0f);
            shots.Add(shot);
        }
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                TestWorld.Run(world, 1);
                recorder.Collisions.Clear();
            }
        }
        Frames(60);
        long held = world.ContinuousPairsHeld;

        long allocated = SteadyState.AllocatedBytes(() => Frames(120));

        Assert.True(world.ContinuousPairsHeld - held > 120, "the shots' pairs were not swept at all");
        Assert.Equal(0, allocated);
        Assert.All(shots, s => Assert.Equal(300f, s.Velocity.X, 1f));
    }

    // Shots of every shape skimming a floor closer than their outlines' reach around their centres: only
    // a time of impact tells they never touch it. It is worked out on the kept outlines, so once warm the
    // whole step allocates nothing, and the shots fly on as if the floor were not there.
    [Fact]
    public void Shots_skimming_a_floor_are_held_out_by_their_time_of_impact_and_allocate_nothing()
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(8000f, 10f));
        var shots = new List<RigidBody>();
        int contacts = 0;
        // A circle, a box and a triangle, twice, with gaps of 0.25, 1 and 1 units below them: too wide for
        // the skins around the outlines to touch the floor, too narrow for the quick bound to settle.
        float[] lift = [1.5f + 0.25f, 0.75f + 1f, 1.5f + 1f];
        for (int i = 0; i < 6; i++)
        {
            RigidBody shot = TestWorld.Body(world, Shape(i % 3, 1.5f), new Vector2(-1500f + 12f * i, lift[i % 3]));
            shot.ContinuousCollision = true;
            shot.LinearDrag = 0f;
            shot.Velocity = new Vector2(900f, 0f);
            shots.Add(shot);
        }
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                TestWorld.Run(world, 1);
                contacts += recorder.Collisions.Count;
                recorder.Collisions.Clear();
            }
        }
        Frames(60);
        long swept = world.ContinuousPairsSwept;
        contacts = 0;

        long allocated = SteadyState.AllocatedBytes(() => Frames(60));

        Assert.Equal(0, allocated);
        Assert.True(world.ContinuousPairsSwept - swept >= 60, "the bound alone settled the floor's pairs");
        Assert.Equal(0, contacts);
        for (int i = 0; i < shots.Count; i++)
        {
            Assert.Equal(900f, shots[i].Velocity.X, 1f);
            Assert.Equal(lift[i % 3], shots[i].Position.Y, 0.01f);
        }
    }

    // Shots of every shape fired one after another at a thin wall, each fired again once it hit, as a
    // pool of bullets is: our layer stops each at its time of impact, so it hits in the step it reaches
    // the wall, stands at the wall's face (not in or through it), and once warm no hit allocates. A wall
    // moving to and fro across the shots' path has the shot put where it touches the wall at the end of
    // the step, not where the wall was at the impact.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_is_stopped_at_the_wall_it_hits_and_its_hit_allocates_nothing(bool wallMoves)
    {
        var (world, recorder) = TestWorld.Create(Vector2.Zero);
        const float wallX = 300f, thickness = 1f, speed = 1500f;
        var wall = new BoxCollider { Size = new Vector2(thickness, 400f) };
        RigidBody? mover = null;
        if (wallMoves)
            mover = TestWorld.Body(world, wall, new Vector2(wallX, 0f), type: BodyType.Kinematic);
        else
            world.AddStatic(wall, new Vector2(wallX, 0f), 0f, Matrix3x2.Identity);
        var shots = new RigidBody[3];
        var colliders = new Collider[3];
        var fired = new int[3];
        for (int i = 0; i < shots.Length; i++)
        {
            colliders[i] = Shape(i, 2f);
            shots[i] = TestWorld.Body(world, colliders[i], new Vector2(-2000f, 50f * i));
            shots[i].ContinuousCollision = true;
            shots[i].LinearDrag = 0f;
            shots[i].FreezeRotation = true;
        }
        int step = 0, hits = 0, pending = 0;
        void Frames(int count)
        {
            for (int n = 0; n < count; n++, step++)
            {
                // One shot in flight at a time, each fired in the step after the one before hit.
                if (pending >= 0)
                {
                    shots[pending].Position = new Vector2(-100f, 50f * pending - 50f);
                    shots[pending].Velocity = new Vector2(speed, 0f);
                    fired[pending] = step;
                    pending = -1;
                }
                if (mover != null)
                    mover.Velocity = new Vector2(step / 20 % 2 == 0 ? -150f : 150f, 0f);
                TestWorld.Run(world, 1);
                foreach (var (phase, data) in recorder.Collisions)
                {
                    int i = Array.IndexOf(colliders, data.Collider);
                    if (phase != ContactPhase.Enter || i < 0)
                        continue;
                    Assert.Same(wall, data.OtherCollider);
                    float face = (mover?.Position.X ?? wallX) - thickness / 2f;
                    // Within the engine's contact slop (0.1 units) and its tolerance, as its own pass leaves a hit.
                    if (colliders[i].Bounds.Max.X > face + 0.15f)
                        Assert.Fail($"shot {i} stands {colliders[i].Bounds.Max.X - face} into the wall");
                    // Each shape reaches 2 units ahead of its centre.
                    int reached = fired[i] + (int)MathF.Ceiling((face - (-100f + 2f)) / (speed * TestWorld.Step)) - 1;
                    if (!wallMoves && step != reached)
                        Assert.Fail($"shot {i} hit in step {step}, its path reached the wall in step {reached}");
                    hits++;
                    shots[i].Position = new Vector2(-2000f, 50f * i);
                    shots[i].Velocity = Vector2.Zero;
                    pending = (i + 1) % shots.Length;
                }
                recorder.Collisions.Clear();
            }
        }
        Frames(90);
        int warmHits = hits;
        long resolved = world.ContinuousHitsResolved;

        long allocated = SteadyState.AllocatedBytes(() => Frames(90));

        Assert.True(hits - warmHits >= 6, $"only {hits - warmHits} hits");
        Assert.Equal(hits - warmHits, world.ContinuousHitsResolved - resolved);
        Assert.Equal(0, allocated);
    }
}

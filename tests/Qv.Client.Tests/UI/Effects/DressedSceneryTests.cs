/*
 * Runs the shipped backdrop, car and boss templates in a CarWorld and checks that their effect
 * components work together where the templates place them. Most backdrop checks share one theory,
 * whose string names both the test case and the branch that runs; each branch places its own
 * background, lets it settle and then samples it over time. Rotations are compared through
 * AngleGap so that wrapping past a full turn does no harm. The car and boss tests spawn through
 * the CarWorld helpers instead, and those that involve match randomness seed GameRandom first.
 */
using System.Numerics;
using Qv.Client.Arena;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.App.Missions;
using Qv.Client.Tests.Car;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.UI.Effects;

/// <summary>The arena backdrops, cars and bosses as the shipped templates dress them.</summary>
public sealed class DressedSceneryTests
{
    static SceneObject Background(CarWorld world, ArenaBackgroundID id) =>
        TemplateLoader.Instantiate(world.Registry.GetArenaBackground(id)!, world.World, Vector2.Zero, 0f);

    /// <summary>
    /// Direction of a vector in degrees from the positive X axis, between -180 and 180; (0, 1)
    /// gives 90.
    /// </summary>
    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    /// <summary>
    /// Smallest angle between two headings, from 0 to 180. For 350 and 10: the difference 340 plus
    /// 540 is 880, which leaves 160 after whole turns, and 160 - 180 is -20, so the gap is 20.
    /// Adding 540 is needed because the remainder keeps the sign of a negative difference; 10 and
    /// 350 give -340, then 200, then 20 again.
    /// </summary>
    static float AngleGap(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    /// <summary>
    /// Each string must match a case label in the test below letter for letter; it is also what the
    /// test runner shows as the name of the case.
    /// </summary>
    public static TheoryData<string> BackdropPieces =>
    [
        "football blimp circles the stadium level",
        "football tv camera follows the blimp on a steady tripod",
        "football bunting hangs through its flags",
        "football blimp banner flutters behind it",
        "winter ski lift cable and bullwheel",
        "winter ski lift chair rounds the bullwheel hanging straight",
        "winter fan twirls a flag over the crowd that stays upright",
        "winter aurora ripples",
        "dinosaur lava blobs squash and stretch",
        "default windmill spins with depth layers",
        "default screen glow pulses",
        "default cloud drawn in front of the windmill mast",
    ];

    [Theory]
    [MemberData(nameof(BackdropPieces))]
    public void An_arena_backdrop_piece_acts_where_the_backdrop_places_it(string piece)
    {
        using var world = new CarWorld();
        switch (piece)
        {
            case "football blimp circles the stadium level":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Football);
                Transform orbit = bg.Transform.Find("BlimpOrbit")!;
                Transform blimp = bg.Transform.Find("BlimpOrbit/Blimp")!;
                // The centre comes from the component itself, and the radius is measured from it
                // before any step, so the later check compares the path with the authored
                // distance.
                Vector2 centre = orbit.Object.GetComponent<RotateAroundMovement>()!.point;
                float radius = Vector2.Distance(orbit.Position, centre);
                Vector2 start = orbit.Position;
                world.StepSeconds(3);
                Assert.True(Vector2.Distance(orbit.Position, start) > 10f, $"the blimp stayed at {orbit.Position}");
                Assert.Equal(radius, Vector2.Distance(orbit.Position, centre), 0.5f);
                // The orbit object has to turn for the next check to mean anything: the blimp
                // below it must still have a world rotation of zero.
                Assert.True(AngleGap(orbit.Rotation, 0f) > 10f, "the orbit did not turn");
                Assert.Equal(0f, AngleGap(blimp.Rotation, 0f), 0.01f);
                break;
            }
            case "football tv camera follows the blimp on a steady tripod":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Football);
                Transform camera = bg.Transform.Find("TvCamera")!;
                Transform tripod = bg.Transform.Find("TvCamera/Tripod")!;
                // This is the orbit object that carries the blimp; its position serves as the
                // camera's target here.
                Transform blimp = bg.Transform.Find("BlimpOrbit")!;
                world.Step(2);
                float tripodAngle = tripod.Rotation;
                float turned = 0f;
                // Twenty samples 0.2 seconds apart cover four seconds. The turning is summed as
                // absolute gaps, so swinging one way and back adds up instead of cancelling out.
                for (int i = 0; i < 20; i++)
                {
                    float before = camera.Rotation;
                    world.StepSeconds(0.2);
                    turned += AngleGap(camera.Rotation, before);
                    Assert.Equal(0f, AngleGap(tripod.Rotation, tripodAngle), 0.01f);
                }
                Assert.True(turned > 5f, $"the camera turned {turned}");
                // The camera may trail its target, so up to twelve degrees between its heading and
                // the direction to the blimp are accepted.
                Assert.True(AngleGap(camera.Rotation, Angle(blimp.Position - camera.Position)) < 12f,
                    $"camera at {camera.Rotation}, blimp at {Angle(blimp.Position - camera.Position)}");
                break;
            }
            case "football bunting hangs through its flags":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Football);
                Transform bunting = bg.Transform.Find("Bunting")!;
                LineRenderer line = bunting.Object.GetComponent<LineRenderer>()!;
                world.Step(2);
                Assert.True(bunting.ChildCount >= 8);
                // The line has one point per child, in child order and exactly at the child's
                // position. Adding or removing a flag therefore changes the line with it.
                Assert.Equal(bunting.ChildCount, line.Points.Count);
                for (int i = 0; i < bunting.ChildCount; i++)
                    Assert.Equal(bunting.GetChild(i).Position, line.Points[i]);
                break;
            }
            case "football blimp banner flutters behind it":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Football);
                Transform banner = bg.Transform.Find("BlimpOrbit/Blimp/Banner")!;
                LineRenderer line = banner.Object.GetComponent<LineRenderer>()!;
                float lowest = float.MaxValue, highest = float.MinValue;
                for (int i = 0; i < 90; i++)
                {
                    world.Step();
                    Assert.Equal(4, line.Points.Count);
                    // Its knot at the blimp holds still (within the blimp's travel of one frame); the loose end flutters about its rest.
                    Assert.True(Vector2.Distance(banner.Position, line.Points[0]) < 1f, $"knot at {line.Points[0]}, blimp tail at {banner.Position}");
                    // The line's first point is the banner itself, so point 3 belongs to child 2.
                    // Subtracting that child's height removes the blimp's own travel and leaves
                    // only the flutter.
                    float drift = line.Points[3].Y - banner.GetChild(2).Position.Y;
                    lowest = MathF.Min(lowest, drift);
                    highest = MathF.Max(highest, drift);
                }
                Assert.True(highest - lowest > 2f, $"the end moved {lowest}..{highest}");
                break;
            }
            case "winter ski lift cable and bullwheel":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Winter);
                Transform lift = bg.Transform.Find("SkiLift")!;
                LineRenderer cable = lift.Object.GetComponent<LineRenderer>()!;
                Transform wheel = bg.Transform.Find("SkiLift/Bullwheel")!;
                world.Step(2);
                float angle = wheel.Rotation;
                Assert.Equal(7, cable.Points.Count);
                Assert.Equal(lift.Position, cable.Points[0]);
                // Seven points make six equal spans of (18, 13), so the far end lies (108, 78)
                // from the lift's own position.
                Assert.Equal(lift.Position + new Vector2(18f, 13f) * 6, cable.Points[6]);
                world.StepSeconds(1);
                Assert.True(AngleGap(wheel.Rotation, angle) > 20f, "the bullwheel stood still");
                break;
            }
            case "winter ski lift chair rounds the bullwheel hanging straight":
            case "winter fan twirls a flag over the crowd that stays upright":
            {
                // The orbit would turn each piece round with it; each keeps the angle it rests at under its parent.
                SceneObject bg = Background(world, ArenaBackgroundID.Winter);
                // Both cases share this body. The chair's centre is the bullwheel's position,
                // while the flag's comes from the point of its own orbit component.
                bool chair = piece.Contains("chair");
                Transform orbiter = bg.Transform.Find(chair ? "SkiLift/Chair3" : "FanFlag")!;
                Vector2 centre = chair ? bg.Transform.Find("SkiLift/Bullwheel")!.Position : orbiter.Object.GetComponent<RotateAroundMovement>()!.point;
                world.Step(2);
                Vector2 start = orbiter.Position;
                float radius = Vector2.Distance(orbiter.Position, centre);
                float travelled = 0f;
                for (int i = 0; i < 10; i++)
                {
                    Vector2 before = orbiter.Position;
                    world.StepSeconds(0.3);
                    // Adds straight distances between samples 0.3 seconds apart, which is never
                    // more than the true path. A total above the radius therefore means the piece
                    // went round by roughly a radian or more.
                    travelled += Vector2.Distance(orbiter.Position, before);
                    Assert.Equal(0f, AngleGap(orbiter.LocalRotation, 0f), 0.01f);
                    Assert.Equal(radius, Vector2.Distance(orbiter.Position, centre), 0.2f);
                }
                Assert.True(radius > 4f && travelled > radius, $"{orbiter.Object.Name} went {travelled} from {start}");
                break;
            }
            case "winter aurora ripples":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Winter);
                LineRenderer aurora = bg.Transform.Find("Aurora")!.Object.GetComponent<LineRenderer>()!;
                float thinnest = float.MaxValue, widest = 0f;
                for (int i = 0; i < 200; i++)
                {
                    world.Step();
                    thinnest = MathF.Min(thinnest, aurora.StartWidth);
                    widest = MathF.Max(widest, aurora.StartWidth);
                }
                Assert.True(aurora.Points.Count > 5);
                // The thinnest width has a band and the widest a floor above it, so a line of
                // constant width fails whichever value it has.
                Assert.InRange(thinnest, 9.5f, 12f);
                Assert.True(widest > 14f, $"widest {widest}");
                break;
            }
            case "dinosaur lava blobs squash and stretch":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Dinosaur);
                Transform blob = bg.Transform.Find("Lava/Blob2")!;
                float wide = 0f, flat = float.MaxValue;
                for (int i = 0; i < 120; i++)
                {
                    world.Step();
                    // Wider as it flattens: the blob keeps roughly its bulk.
                    if (blob.LocalScale.X > wide)
                    {
                        wide = blob.LocalScale.X;
                        // Records the height at the moment of greatest width, not the smallest
                        // height seen. That ties the two together: a blob that grew and shrank
                        // evenly would be tall when wide and fail.
                        flat = blob.LocalScale.Y;
                    }
                }
                Assert.True(wide > 1.15f && flat < 0.85f, $"widest {wide} with height {flat}");
                // Both blobs must have exactly the same scale in the same frame, so they squash in
                // step.
                Assert.Equal(bg.Transform.Find("Lava/Blob1")!.LocalScale, blob.LocalScale);
                break;
            }
            case "default windmill spins with depth layers":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Default);
                Transform mill = bg.Transform.Find("Windmill")!;
                world.Step(2);
                var layers = mill.Object.GetComponent<SpriteEffect3D>()!.Layers;
                Assert.Equal(6, layers.Count);
                // The layers hang beside the windmill under the background, not below it, so they
                // do not inherit its rotation and have to turn by themselves.
                Assert.All(layers, l => Assert.Same(bg.Transform, l.Transform.Parent));
                float angle = mill.Rotation;
                world.StepSeconds(1);
                Assert.True(AngleGap(mill.Rotation, angle) > 20f);
                // The layers spin in step with the sails, drawn behind them.
                Assert.All(layers, l => Assert.Equal(0f, AngleGap(l.Transform.Rotation, mill.Rotation), 0.5f));
                SpriteRenderer sail = mill.Find("SailA")!.Object.GetComponent<SpriteRenderer>()!;
                // A layer's picture sits on its first child, and each must have a lower order than
                // the sail to be drawn behind it.
                Assert.All(layers, l => Assert.True(l.Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!.SortingOrder < sail.SortingOrder));
                break;
            }
            case "default screen glow pulses":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Default);
                SpriteRenderer glow = bg.Transform.Find("Screen/ScreenGlow")!.Object.GetComponent<SpriteRenderer>()!;
                float dimmest = 1f, brightest = 0f;
                for (int i = 0; i < 200; i++)
                {
                    world.Step();
                    // The pulse is read from the material's alpha, not from the renderer's own
                    // colour. Two hundred frames are a little over three seconds, long enough to
                    // see both ends of the range.
                    dimmest = MathF.Min(dimmest, glow.Material!.Color.A);
                    brightest = MathF.Max(brightest, glow.Material!.Color.A);
                }
                Assert.InRange(dimmest, 0.35f, 0.45f);
                Assert.InRange(brightest, 0.95f, 1f);
                // Its own copy: the glow of the next backdrop starts from the authored material.
                Assert.EndsWith(Material.InstanceSuffix, glow.Material!.Name);
                break;
            }
            case "default cloud drawn in front of the windmill mast":
            {
                SceneObject bg = Background(world, ArenaBackgroundID.Default);
                SpriteRenderer cloud = bg.Transform.Find("Cloud")!.Object.GetComponent<SpriteRenderer>()!;
                SpriteRenderer mast = bg.Transform.Find("WindmillMast")!.Object.GetComponent<SpriteRenderer>()!;
                // As placed, the cloud is not yet in front. The change of order has to come from
                // stepping the world, which the second check after two steps confirms.
                Assert.True(cloud.SortingOrder <= mast.SortingOrder);
                world.Step(2);
                Assert.True(cloud.SortingOrder > mast.SortingOrder);
                break;
            }
            default:
                // A name added to the list without a branch here fails loudly instead of passing
                // with nothing checked.
                throw new ArgumentOutOfRangeException(nameof(piece), piece, "no such case");
        }
    }

    [Fact]
    public void The_starter_pickups_steering_wheel_turns_with_its_front_tyre()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(5, 1, new Vector2(0f, 20f), ai: false);
        Transform wheel = car.Body!.Transform.Find("SteeringWheel")!;
        Transform tyre = car.Transform.Find("TyreFront")!;
        // The key is never released, so the car keeps steering for the whole second sampled below.
        world.Keys.Press(Qv.Engine.Input.Key.D);
        float turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            float before = wheel.LocalRotation;
            world.Step();
            turned += AngleGap(wheel.LocalRotation, before);
            // The wheel's angle within the body is compared with the tyre's world angle after each
            // step, so a lag of even one frame would show.
            Assert.Equal(0f, AngleGap(wheel.LocalRotation, tyre.Rotation), 0.01f);
        }
        // Rules out the trivial match in which wheel and tyre both stay still.
        Assert.True(turned > 30f, $"the wheel turned {turned}");
    }

    [Fact]
    public void The_lava_pickups_antenna_glows_through_its_colours_in_one_flat_colour()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(281, 1, new Vector2(0f, 20f), ai: false);
        LineRenderer antenna = car.Body!.Transform.Find("Antenna")!.Object.GetComponent<LineRenderer>()!;
        var seen = new HashSet<Color>();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            Assert.Equal(antenna.StartColor, antenna.EndColor);
            // Sixty frames must give more than twenty distinct colours, so the antenna has to run
            // through a gradient and not switch between a few fixed ones.
            seen.Add(antenna.StartColor);
        }
        Assert.True(seen.Count > 20, $"{seen.Count} colours");
    }

    // The raid's dragon on its own, with its mission set up as its phase has it.
    static CarBehavior Dragon(CarWorld world)
    {
        // The mission is set up before the boss is spawned, so it is already in the world when the
        // boss's components start.
        MissionManager missions = world.AddManager<MissionManager>();
        missions.SetUp(MissionRecords.Load(world.Assets, "Records/Missions/DragonMission.json")!.Value.Mission);
        return BossCars.Spawn(world.Scene, "Templates/Bosses/DragonBoss", 2, new Vector2(120f, 40f))!;
    }

    [Fact]
    public void The_dragons_back_seam_glows_wide_while_it_runs_red_hot_and_closes_after()
    {
        GameRandom.InitState(61);
        using var world = new CarWorld();
        CarBehavior boss = Dragon(world);
        Transform seamObject = boss.Body!.Transform.Find("Temper/Seam")!;
        LineRenderer seam = seamObject.Object.GetComponent<LineRenderer>()!;
        BossArenaController clock = boss.Object.GetComponentInChildren<BossArenaController>()!;
        world.Step(2);
        // Before the glow the seam has no width, yet its points already follow its children; the
        // action only has to open it.
        Assert.Equal(0f, seam.StartWidth);
        Assert.Equal(seamObject.ChildCount, seam.Points.Count);
        Assert.Equal(seamObject.GetChild(0).Position, seam.Points[0]);

        // Starts the glow by hand, so the test need not wait for the boss's own clock to reach it.
        clock.StartAction("glow");
        float widest = 0f;
        // Four seconds hold the whole action: the seam must pass a width of 3 on the way and be
        // closed at both ends when the loop finishes.
        for (int i = 0; i < 240; i++)
        {
            world.Step();
            widest = MathF.Max(widest, seam.StartWidth);
        }
        Assert.True(widest > 3f, $"widest {widest}");
        Assert.Equal(0f, seam.StartWidth, 0.01f);
        Assert.Equal(0f, seam.EndWidth, 0.01f);
    }

    [Fact]
    public void The_dragons_temper_jolts_the_camera_as_its_seam_flares_once_a_cycle()
    {
        GameRandom.InitState(62);
        using var world = new CarWorld();
        // The world is given a camera carrying the main camera's tag and a shake component, whose
        // offset is how the jolt is observed.
        SceneObject camera = world.World.CreateObject("Main Camera");
        camera.Tag = Qv.Client.Match.BaseScene.MainCameraTag;
        var shake = camera.AddComponent<Qv.Client.Match.CameraPerlinShake>();
        Dragon(world);
        var jolts = new List<float>();
        bool shaking = false;
        // Thirteen seconds cover one full cycle of twelve and only the first second of the next.
        // The second flare would come near 19 seconds, so exactly one jolt may be recorded.
        for (int f = 0; f < 60 * 13; f++)
        {
            world.Step();
            bool now = shake.Offset != 0f;
            // Only the change from rest to shaking is recorded, as the frame index divided by
            // sixty; index 432 gives 7.2 seconds. A shake lasting many frames is thus one jolt.
            if (now && !shaking)
                jolts.Add(f / 60f);
            shaking = now;
        }
        // The temper's clip flares 7 s into each 12 s cycle, and the jolt comes with the hiss.
        float jolt = Assert.Single(jolts);
        Assert.InRange(jolt, 7.1f, 7.4f);
    }

    [Fact]
    public void A_pulse_takes_its_phase_without_touching_the_match_stream()
    {
        using var world = new CarWorld();
        GameRandom.InitState(5);
        // Notes the first draw after seed 5 and then seeds again. If starting or running the
        // pulses took a draw from this stream, the next value would no longer be the noted one.
        float expected = GameRandom.Value;
        GameRandom.InitState(5);
        var pulses = new List<PingPongScale>();
        for (int i = 0; i < 3; i++)
        {
            PingPongScale pulse = world.World.CreateObject("Pulse" + i).AddComponent<PingPongScale>();
            pulse._scaleAmount = 0.1f;
            pulse._speed = 3f;
            pulses.Add(pulse);
        }
        world.Step(3);
        Assert.Equal(expected, GameRandom.Value);
        // Each still pulses between 0.9 and 1.1, out of step with the others.
        Assert.All(pulses, p => Assert.InRange(p.Transform.LocalScale.X, 0.9f, 1.1f));
        // Equal amounts and speeds leave only the phase to tell the pulses apart, so differing
        // scales show that each has taken its own.
        Assert.True(pulses.Select(p => p.Transform.LocalScale.X).Distinct().Count() > 1);
    }
}

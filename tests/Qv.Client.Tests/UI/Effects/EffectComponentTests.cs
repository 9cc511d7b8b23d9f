/*
 * Builds small scenes by hand in a headless host and checks one effect component at a time against
 * exact times, orders or positions. Objects come from Make, get their components and settings, and
 * only then does the host step, so the component starts with the values under test. Where a
 * component has to see its settings the moment it wakes, its object is kept inactive until they
 * are in place. Time is simulated at sixty frames a second, so expected moments are written as
 * seconds or frame counts with a few frames of slack.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Client.Car.Effects;

namespace Qv.Client.Tests.UI.Effects;

public sealed class EffectComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host
    /// and Dispose closes it afterwards.
    /// </summary>
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The new object has no parent, so the local position given here is also its world position
    /// until a test attaches it somewhere.
    /// </summary>
    SceneObject Make(string name, Vector2 at = default)
    {
        SceneObject o = _host.World.CreateObject(name);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// With the green inline there are six layers, without it five. The list gives each layer's
    /// sorting order from the nearest to the farthest.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { -1, -2, -3, -4, -5, -6 })]
    [InlineData(false, new[] { -1, -2, -3, -4, -5 })]
    public void Depth_layers_stack_behind_the_prop_lighter_nearest_and_go_with_it(bool greenInline, int[] orders)
    {
        SceneObject arena = Make("Arena");
        SceneObject prop = Make("Saw");
        prop.Transform.SetParent(arena.Transform);
        // Kept inactive until the rotation, the blade and the inline flag are set, so that the
        // layers are built from the finished prop.
        prop.SetActive(false);
        prop.AddComponent<RotationMovement>().speed = 30f;
        SceneObject blade = Make("Blade");
        blade.Transform.SetParent(prop.Transform);
        blade.AddComponent<SpriteRenderer>().Sprite = Sprite.Circle(5f, Color.White);
        prop.AddComponent<SpriteEffect3D>().useGreenInline = greenInline;
        prop.SetActive(true);
        _host.StepFrame();

        var effect = prop.GetComponent<SpriteEffect3D>()!;
        Assert.Equal(orders.Length, effect.Layers.Count);
        float[] greys = [0.9f, 0.6f, 0.5f, 0.4f, 0.3f];
        for (int i = 0; i < orders.Length; i++)
        {
            SceneObject layer = effect.Layers[i];
            Assert.Same(arena.Transform, layer.Transform.Parent);
            var sprite = layer.Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!;
            Assert.Equal(orders[i], sprite.SortingOrder);
            // The first five layers darken from 0.9 to 0.3; the sixth, which exists only with the
            // inline, has no red at all.
            Assert.Equal(i < 5 ? greys[i] : 0f, sprite.Color.R);
            Assert.Equal(30f, layer.GetComponent<RotationMovement>()!.speed);
        }

        prop.Destroy();
        // Steps on after the prop is destroyed so that its layers can go too. They are children of
        // the arena, so they would not vanish merely by belonging to the prop.
        _host.StepFrames(2);
        Assert.All(effect.Layers, layer => Assert.True(layer.IsDestroyed));
        Assert.Equal(0, arena.Transform.ChildCount);
    }

    /// <summary>
    /// The order changes only when the entered object's is higher: 2 entering 5 gives 5 + 2 = 7,
    /// while 2 entering 2 or 1 stays at 2. Three entries still give 7, so the sum uses the part's
    /// starting order and not its current one.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 1, 7)]
    [InlineData(2, 5, 3, 7)] // entering again does not stack the orders up
    [InlineData(2, 2, 1, 2)]
    [InlineData(2, 1, 2, 2)]
    public void A_car_is_drawn_in_front_of_what_it_enters_by_that_objects_order(int own, int other, int entries, int expected)
    {
        SceneObject car = Make("Car");
        car.AddComponent<CarBehavior>();
        SceneObject part = Make("Bumper");
        part.Transform.SetParent(car.Transform);
        part.AddComponent<SpriteRenderer>().SortingOrder = own;
        var zIndex = part.AddComponent<DynamicZIndex>();
        SceneObject wheel = Make("Wheel");
        wheel.Transform.SetParent(car.Transform);
        var wheelSprite = wheel.AddComponent<SpriteRenderer>();
        // The wheel has no DynamicZIndex of its own, yet it must rise with the bumper. From 3 it
        // goes to 8 when the bumper goes from 2 to 7, so the car's parts keep their order among
        // themselves.
        wheelSprite.SortingOrder = own + 1;
        SceneObject cave = Make("Cave");
        cave.AddComponent<SpriteRenderer>().SortingOrder = other;
        var collider = cave.AddComponent<BoxCollider>();
        // The trigger is called directly, so no physics step is needed to bring the two together.
        for (int i = 0; i < entries; i++)
            zIndex.OnTriggerEnter(collider);
        Assert.Equal(expected, part.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(expected + 1, wheelSprite.SortingOrder);
    }

    [Fact]
    public void A_steady_glow_repeats_every_two_point_four_seconds_after_its_first_wait_and_stays_in_range()
    {
        SceneObject star = Make("Star");
        var image = star.AddComponent<UIImage>();
        var glow = star.AddComponent<RandomGlow>();
        glow.random = false;
        glow.glowMinTarget = 0.2f;
        var rises = new List<float>();
        float last = 0.2f;
        for (int f = 0; f < 60 * 6; f++)
        {
            _host.StepFrame();
            Assert.InRange(glow.Glow, 0f, 1f);
            // Until the first rise only the wide range from 0 to 1 is required. From then on the
            // glow must stay at or above its minimum and be passed to the image as alpha on white.
            if (rises.Count > 0)
            {
                Assert.Equal(new Color(1f, 1f, 1f, glow.Glow), image.Color);
                Assert.InRange(glow.Glow, 0.2f, 1f);
            }
            // A rise is the frame in which the glow leaves its minimum. With a first wait of 0.3
            // seconds and a period of 2.4, rises fall near 0.3, 2.7 and 5.1, so six seconds hold
            // at least two.
            if (glow.Glow > 0.2f && last <= 0.2f)
                rises.Add(_host.World.Clock.Time);
            last = glow.Glow;
        }
        Assert.True(rises.Count >= 2);
        Assert.InRange(rises[0], 0.3f, 0.3f + 3f / 60f);
        Assert.InRange(rises[1] - rises[0], 2.4f, 2.4f + 4f / 60f);
    }

    [Fact]
    public void Frame_animations_keep_their_order_and_times()
    {
        Sprite a = Sprite.Circle(1f, Color.White), b = Sprite.Circle(2f, Color.White), c = Sprite.Circle(3f, Color.White);
        SceneObject simple = Make("Simple");
        var simpleSprite = simple.AddComponent<SpriteRenderer>();
        var frames = simple.AddComponent<SimpleFrameAnimation>();
        frames.animationFrames = [a, b, c];
        frames.timeBetweenFrames = 0.25f;
        SceneObject timed = Make("Timed");
        var timedSprite = timed.AddComponent<SpriteRenderer>();
        timed.AddComponent<TimedSimpleFrameAnimation>()._frames = [new TimedFrame(a, 0.5f), new TimedFrame(b, 1f)];

        var shown = new List<Sprite?>();
        for (int beat = 0; beat < 4; beat++)
        {
            _host.StepSeconds(0.25);
            shown.Add(simpleSprite.Sprite);
        }
        // The first picture is still showing after the first quarter second, and the fourth beat
        // wraps from the last picture back to the first.
        Assert.Equal([a, b, c, a], shown);
        Assert.Same(b, timedSprite.Sprite); // B from 0.5 s on, for 1 s
        // One second has already passed. Adding 0.45 gives 1.45, just before the second picture
        // ends at 0.5 + 1 = 1.5 seconds; a further 0.1 crosses that and returns to the first.
        _host.StepSeconds(0.45);
        Assert.Same(b, timedSprite.Sprite);
        _host.StepSeconds(0.1);
        Assert.Same(a, timedSprite.Sprite);
    }

    /// <summary>
    /// A curve value of 2.5 gives frame 2, where rounding halves upwards would give 3. A value of 9
    /// is held to 3, the last index of the four frames.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(9f, 3)]
    public void A_curve_frame_animation_rounds_to_even_and_stops_at_the_last_frame(float peak, int expected)
    {
        SceneObject o = Make("Curve");
        o.AddComponent<SpriteRenderer>();
        var animation = o.AddComponent<CurveFrameAnimation>();
        animation._frames = [Sprite.Circle(1f, Color.White), Sprite.Circle(2f, Color.White), Sprite.Circle(3f, Color.White), Sprite.Circle(4f, Color.White)];
        // The curve reaches its peak at half a second and stays there, so the reading after one
        // second does not depend on the exact frame.
        animation.frameCurve = Curve.FromPoints([(0f, 0f), (0.5f, peak), (10f, peak)]);
        _host.StepSeconds(1);
        Assert.Equal(expected, animation.ActiveFrame);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, -1)]
    public void A_limited_rotation_sweeps_its_limit_and_returns_to_its_start_every_three_point_two_seconds(bool backwards, int dir)
    {
        SceneObject leg = Make("Leg");
        leg.Transform.LocalRotation = 10f;
        var swing = leg.AddComponent<LimitedRotation>();
        swing._backwardsDirection = backwards;
        _host.World.Clock.TimeScale = 1f;
        _host.StepFrame();
        float first = leg.Transform.Rotation;
        float low = float.MaxValue, high = float.MinValue;
        // 192 frames are 3.2 seconds, one full sweep. Starting from 10 degrees the leg must reach
        // about -10 and 30, twenty to each side, and end at the angle and in the direction it
        // began with.
        for (int f = 0; f < 192; f++)
        {
            _host.StepFrame();
            low = Math.Min(low, leg.Transform.Rotation);
            high = Math.Max(high, leg.Transform.Rotation);
        }
        Assert.Equal(dir, swing.Direction);
        Assert.Equal(first, leg.Transform.Rotation, 2);
        Assert.InRange(low, -10.01f, -9.5f);
        Assert.InRange(high, 29.5f, 30.01f);
    }

    [Fact]
    public void A_part_locked_upright_stays_upright_under_a_spinning_parent()
    {
        SceneObject parent = Make("Spinner");
        parent.AddComponent<StaticRotator>().speed = 90f;
        SceneObject child = Make("Flag");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<LockRotationToZero>();
        _host.StepSeconds(1);
        // Ninety degrees a second for one second, with slack for the frames; it shows that the
        // parent really turned while the child's world rotation stayed at zero.
        Assert.InRange(parent.Transform.Rotation, 80f, 100f);
        Assert.Equal(0f, child.Transform.Rotation, 3);
    }

    [Fact]
    public void The_camera_mover_has_its_heights_from_the_level_and_a_second_move_takes_over()
    {
        SceneObject cameraObject = Make("Camera", new Vector2(5f, 0f));
        cameraObject.AddComponent<Camera>();
        var mover = cameraObject.AddComponent<CameraMover>();
        mover.Setup(307f, 100f);
        Assert.Equal(53.5f, mover.OriginalCameraHeight);
        Assert.Equal(507f, mover.CameraOffMenuHeight);
        // Setup places the camera at its off-menu height at once, before any frame has run.
        Assert.Equal(507f, cameraObject.Transform.Position.Y);

        // Show, hide and show again follow each other after short waits. If an earlier move went
        // on running beside the newest, the camera would not end exactly at its original height.
        mover.showCamera();
        _host.StepSeconds(0.15);
        mover.hideCamera();
        _host.StepSeconds(0.2);
        mover.showCamera();
        _host.StepSeconds(0.5);
        Assert.Equal(new Vector2(5f, 53.5f), cameraObject.Transform.Position);
    }

    [Fact]
    public void A_shake_effect_swings_two_frames_one_way_then_four_each_way()
    {
        SceneObject o = Make("Shaky");
        // Inactive while distance and speed are set, so the first frame already swings with them.
        o.SetActive(false);
        var shake = o.AddComponent<ShakeEffect>();
        shake.horizontalDistance = 4f;
        shake.horizontalSpeed = 1f;
        o.SetActive(true);
        var xs = new List<float>();
        for (int f = 0; f < 11; f++)
        {
            _host.StepFrame();
            xs.Add(o.Transform.Position.X);
        }
        // The distance of 4 is the whole swing, from -2 to 2. Starting in the middle, it takes two
        // frames at one unit each to reach the first end and then four to cross to the other.
        Assert.Equal([1f, 2f, 1f, 0f, -1f, -2f, -1f, 0f, 1f, 2f, 1f], xs);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_logo_key_acts_only_in_development_builds(bool development, bool flips)
    {
        var keys = new HeadlessInputBackend();
        _host.World.AddSystem(new InputSystem(keys, _host.World.Clock, [], []));
        SceneObject logo = Make("Logo");
        logo.AddComponent<ScaleAnimationEffect>();
        logo.AddComponent<WobbleAnimationEffect>();
        var controller = logo.AddComponent<LogoController>();
        // Set before the first frame, so the controller knows from the start whether its key
        // counts.
        controller.DebugKeys = development;
        _host.StepFrame();
        // The key is down for exactly one stepped frame and up for the next, which makes a single
        // press. The controller is active to begin with, so a press that counts leaves it
        // inactive.
        keys.Press(Key.T);
        _host.StepFrame();
        keys.Release(Key.T);
        _host.StepFrame();
        Assert.Equal(!flips, controller.IsActive);
    }

    [Fact]
    public void A_worm_keeps_its_pieces_on_the_head_until_it_moves_and_its_path_no_longer_than_it_needs()
    {
        SceneObject head = Make("Head");
        var pieces = new List<Transform?>();
        for (int i = 0; i < 3; i++)
            pieces.Add(Make($"Piece{i}", new Vector2(-50f, -50f)).Transform);
        var worm = head.AddComponent<WormLogic>();
        worm._wormPieces = pieces;
        _host.StepFrames(3);
        // The pieces were made at (-50, -50), so finding them at the origin shows that the worm
        // gathered them on its head while it stood still.
        Assert.All(pieces, p => Assert.Equal(Vector2.Zero, p!.Position));

        for (int f = 0; f < 600; f++)
        {
            head.Transform.LocalPosition += new Vector2(3f, 0f);
            _host.StepFrame();
            // Leaves out the first entry's own step and adds up the rest. The limit is 80 units
            // plus one head step of 3, and steps of 3 also explain the entry count: 80 / 3 is just
            // under 27.
            float length = worm.Positions.Skip(1).Sum(p => p.distanceToPrevious);
            Assert.True(length <= 80f + 3f, $"path of {length} units kept");
        }
        Assert.InRange(worm.Positions.Count, 26, 29);
        float x = head.Transform.Position.X;
        // The piece takes the first entry past its distance, counted from the newest entry's own step.
        Assert.InRange(pieces[0]!.Position.X, x - 21f, x - 17f);
        // The third piece trails by about 60 units and the first by about 20. The ranges are wide
        // enough for the 3 units between neighbouring entries.
        Assert.InRange(pieces[2]!.Position.X, x - 61f, x - 57f);
    }

    [Fact]
    public void After_images_of_a_still_body_are_clear_and_their_history_stays_short()
    {
        SceneObject body = Make("Runner");
        var rigid = body.AddComponent<RigidBody>();
        // A kinematic body moves by its velocity alone, so nothing disturbs the speed set further
        // down.
        rigid.Type = BodyType.Kinematic;
        var images = new List<SpriteRenderer?>();
        for (int i = 0; i < 3; i++)
            images.Add(Make($"Image{i}").AddComponent<SpriteRenderer>());
        var after = body.AddComponent<AfterImages>();
        after._followedObject = rigid;
        after._images = images;
        after._gradient = Gradient.Between(Color.White, Color.White.WithAlpha(0.5f));
        _host.StepSeconds(1);
        Assert.All(images, image => Assert.Equal(0f, image!.Color.A));

        rigid.Velocity = new Vector2(200f, 0f);
        // Twenty seconds of steady movement would pile up 1200 poses if none were dropped, so the
        // limit of 25 is well tested.
        for (int f = 0; f < 60 * 20; f++)
        {
            _host.StepFrame();
            Assert.True(after.HistoryCount <= 25, $"{after.HistoryCount} poses kept");
        }
        // The first and last images take the two ends of the gradient, alpha 1 and 0.5. The first
        // also lies farther along the movement, so it shows the more recent pose.
        Assert.Equal(1f, images[0]!.Color.A);
        Assert.Equal(0.5f, images[2]!.Color.A);
        Assert.True(images[0]!.Transform.Position.X > images[2]!.Transform.Position.X);
    }

    [Fact]
    public void A_line_with_a_wobble_keeps_its_first_point_still_and_skips_missing_entries()
    {
        SceneObject o = Make("Line");
        var line = o.AddComponent<LineRenderer>();
        var fill = o.AddComponent<FillLineRenderer>();
        fill.positionTransforms = [Make("A", new Vector2(0f, 0f)).Transform, null, Make("B", new Vector2(10f, 0f)).Transform];
        fill._wobble = true;
        _host.StepSeconds(0.5);
        // Three entries with one null give two points, so a missing transform is skipped and
        // leaves no gap in the line.
        Assert.Equal(2, line.Points.Count);
        Assert.Equal(Vector2.Zero, line.Points[0]);
        // Uses the clock's time after the last step, the moment for which the line was last built.
        // MathF.Sin takes radians, so the 90 is an offset in radians and not a quarter turn.
        float expected = 10f * MathF.Sin(_host.World.Clock.Time * 100f + 90f);
        Assert.Equal(expected, line.Points[1].Y, 2);
    }

    /// <summary>
    /// The wait lasts until 1 second and the fade until 3. At 2.0 seconds half of the fade is done,
    /// (2 - 1) / 2, so alpha is 0.5; 0.9 is still within the wait and 3.05 is past the end.
    /// </summary>
    [Theory]
    [InlineData(0.9, 1f)]
    [InlineData(2.0, 0.5f)]
    [InlineData(3.05, 0f)]
    public void A_sprite_fading_out_keeps_its_alpha_through_the_wait_then_falls_to_zero_keeping_its_colour(double seconds, float expected)
    {
        SceneObject part = Make("Part");
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0.5f, 0.25f);
        var fade = part.AddComponent<SpriteRendererAlphaFade>();
        fade.waitTime = 1f;
        fade.fadeTime = 2f;
        fade.FadeMode = SpriteRendererAlphaFade.Mode.FadeOut;
        _host.StepSeconds(seconds);
        Assert.Equal(expected, sprite.Color.A, 1);
        // The expected colour borrows the measured alpha, so this line tests only that red, green
        // and blue are unchanged.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, sprite.Color.A), sprite.Color);
    }

    [Fact]
    public void A_sprite_pulses_between_its_minimum_and_opaque_until_told_to_fade()
    {
        SceneObject part = Make("Lamp");
        var sprite = part.AddComponent<SpriteRenderer>();
        // No fade mode is set here, so this exercises the component's default, which pulses.
        part.AddComponent<SpriteRendererAlphaFade>().minAlpha = 0.4f;
        float low = 1f, high = 0f;
        for (int f = 0; f < 150; f++)
        {
            _host.StepFrame();
            low = Math.Min(low, sprite.Color.A);
            high = Math.Max(high, sprite.Color.A);
        }
        Assert.InRange(low, 0.4f, 0.42f);
        Assert.InRange(high, 0.98f, 1f);
    }

    [Fact]
    public void A_flickering_light_cannot_flicker_again_within_four_flicker_lengths()
    {
        SceneObject lamp = Make("Lamp");
        var normal = Sprite.Circle(2f, Color.White);
        var swap = Sprite.Circle(3f, Color.White);
        lamp.AddComponent<SpriteRenderer>().Sprite = normal;
        var swapper = lamp.AddComponent<RandomFramwSwapper>();
        swapper.changeToFlick = 1000; // every frame it may
        swapper.flickLength = 0.1f;
        swapper.swapFrame = swap;
        var starts = new List<float>();
        bool was = false;
        for (int f = 0; f < 180; f++)
        {
            _host.StepFrame();
            // Only the change from the normal picture to the swapped one starts a flicker; later
            // frames of the same flicker are not counted.
            bool now = lamp.GetComponent<SpriteRenderer>()!.Sprite == swap;
            if (now && !was)
                starts.Add(_host.World.Clock.Time);
            was = now;
        }
        Assert.True(starts.Count >= 5);
        // A flicker length of 0.1 seconds means at least 0.4 between two starts. As a flicker may
        // begin on any frame, the next must follow within about three frames of that limit.
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 0.4f - 0.001f, 0.4f + 3f / 60f);
    }

    [Fact]
    public void A_rag_doll_stays_white_darkens_to_about_forty_percent_waits_fades_and_deactivates()
    {
        SceneObject body = Make("RagDoll");
        var sprite = body.AddComponent<SpriteRenderer>();
        // Starts black so that the white seen at 1.9 seconds must have been set by the fade and
        // was not there before.
        sprite.Color = Color.Black;
        SceneObject arm = Make("Arm");
        var armSprite = arm.AddComponent<SpriteRenderer>();
        body.AddComponent<RagDollFade>()._renderers = [armSprite];
        _host.StepSeconds(1.9);
        Assert.Equal(Color.White, sprite.Color);
        // Now at 2.7 seconds, with the darkening over. The later steps read at 5.6, where the body
        // is still opaque, at 6.2 in the middle of the fade, and at 6.8, when the object must be
        // inactive.
        _host.StepSeconds(0.8);
        Assert.InRange(sprite.Color.R, 0.38f, 0.4f);
        Assert.Equal(Color.White, armSprite.Color); // only the own sprite darkens
        _host.StepSeconds(2.9);
        Assert.Equal(1f, sprite.Color.A);
        _host.StepSeconds(0.6);
        Assert.InRange(sprite.Color.A, 0.3f, 0.7f);
        // During the fade the listed renderer takes the own sprite's whole colour, so the arm,
        // white until now, is dark as well as half clear.
        Assert.Equal(sprite.Color, armSprite.Color);
        _host.StepSeconds(0.6);
        Assert.False(body.ActiveSelf);
    }
}

/*
 * Runs small scenes through a render system on a headless backend and checks the draw records,
 * bounds and pixels that come out. Each test adds a camera and some renderers to the shared host's
 * world, steps one or more frames, then reads the backend, whose draw list describes the latest
 * frame. Nothing reaches that list until a frame is stepped, so changes to a scene must come
 * before the step. Tests that read pixels also switch on rasterizing first. The sorting layers are
 * static state, set up before each test and reset after it.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

public sealed class RenderSceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// At 800 by 600, a camera of size 10 shows 20 units in height, so 30 pixels make one unit in
    /// the tests that work out screen positions.
    /// </summary>
    readonly HeadlessRenderBackend _backend = new(800, 600);

    public RenderSceneTests()
    {
        // The order of the names is the draw order, back to front, so moving one changes what the
        // sorting tests expect.
        SortingLayers.Define("Background", "Default", "Cars", "Effects");
        _host.World.AddSystem(new RenderSystem(_backend));
    }

    public void Dispose()
    {
        _host.Dispose();
        // The layers are static and would outlive this test, so they are defined again with no
        // names.
        SortingLayers.Define();
    }

    /// <summary>
    /// The size is half the height of the view in world units. A null mask stands for every layer,
    /// since the mask's own value cannot be a default argument here.
    /// </summary>
    Camera AddCamera(string name, float size = 10f, LayerMask? mask = null, float depth = 0f)
    {
        SceneObject obj = _host.World.CreateObject(name);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.CullingMask = mask ?? LayerMask.All;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Two kinds of layer meet here: the sorting layer name decides what is drawn in front, while
    /// the object's layer number decides which cameras see it. The object's name comes back as the
    /// source of its draw record, which is how tests recognise it.
    /// </summary>
    SpriteRenderer AddSprite(string name, Vector2 position, string layer = "Default", int order = 0, int objectLayer = 0)
    {
        SceneObject obj = _host.World.CreateObject(name);
        obj.Layer = objectLayer;
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Rectangle(2f, 1f, Color.Parse("#FF8000"));
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    [Fact]
    public void Draws_come_back_to_front_by_sorting_layer_then_order_then_enable_order()
    {
        AddCamera("Main");
        AddSprite("car front", Vector2.Zero, "Cars", order: 5);
        // Order 100 is the highest in this scene, yet the sky must come out first: the order
        // counts only between renderers of the same sorting layer.
        AddSprite("sky", Vector2.Zero, "Background", order: 100);
        AddSprite("car back", Vector2.Zero, "Cars", order: -1);
        // The lower-case name must still find the "Effects" layer, or the spark would not come out
        // last.
        AddSprite("spark", Vector2.Zero, "effects");
        AddSprite("first ground", Vector2.Zero);
        AddSprite("second ground", Vector2.Zero);

        _host.StepFrame();

        Assert.Equal(["sky", "first ground", "second ground", "car back", "car front", "spark"],
            _backend.Draws.Select(d => d.Source));
        Assert.All(_backend.Draws, d => Assert.Equal(DrawKind.Sprite, d.Kind));
    }

    // Renderers stay sorted between frames; orders changed by few or by many, and renderers added
    // behind the rest, must still come out exactly as a full sort of the keys gives.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(200)]
    public void Draw_order_follows_changed_orders_frame_after_frame(int changedPerFrame)
    {
        AddCamera("Main");
        string[] layers = ["Background", "Default", "Cars", "Effects"];
        // A fixed seed repeats the same scene and changes on each run, so a failure can be
        // reproduced.
        var rng = new Random(11);
        var sprites = new List<SpriteRenderer>();
        // Four layers times the seven orders from -3 to 3 give 28 different keys for 200 sprites,
        // so many must tie and the tie-break is tested as well.
        for (int i = 0; i < 200; i++)
            sprites.Add(AddSprite("s" + i, Vector2.Zero, layers[rng.Next(layers.Length)], rng.Next(-3, 4)));
        for (int frame = 0; frame < 8; frame++)
        {
            for (int c = 0; c < changedPerFrame; c++)
            {
                // The same sprite may be picked twice, so a count of 200 changes many sprites but
                // not necessarily all of them.
                SpriteRenderer changed = sprites[rng.Next(sprites.Count)];
                changed.SortingOrder = rng.Next(-3, 4);
                changed.SortingLayerName = layers[rng.Next(layers.Length)];
            }
            // Frames 1, 4 and 7 add a sprite whose order of -10 is below all others, so the newest
            // renderer has to move to the back of the picture. The late ones tie with each other
            // and keep the order they were added in.
            if (frame % 3 == 1)
                sprites.Add(AddSprite("late" + frame, Vector2.Zero, "Background", -10));
            _host.StepFrame();

            // The list index stands for the enable order, because sprites are appended as they are
            // made and never removed. A sprite whose order changes keeps its index, so it must not
            // lose its place among equals.
            string[] expected = sprites
                .Select((s, i) => (s, i))
                .OrderBy(p => p.s.SortingLayer).ThenBy(p => p.s.SortingOrder).ThenBy(p => p.i)
                .Select(p => p.s.Object.Name).ToArray();
            Assert.Equal(expected, _backend.Draws.Select(d => d.Source));
        }
    }

    // The rectangles a sprite keeps while it stands still must follow every move, turn, flip and
    // change of shape, including a change of parent.
    [Fact]
    public void A_kept_sprite_rectangle_follows_moves_flips_and_new_shapes()
    {
        AddCamera("Main");
        SpriteRenderer sprite = AddSprite("crate", new Vector2(1f, 1f));
        SceneObject parent = _host.World.CreateObject("holder");
        // The changes pile up on one sprite and each gets a frame of its own, so a rectangle left
        // over from the frame before would be caught. The first does nothing and checks the
        // starting state.
        var changes = new List<Action>
        {
            () => { },
            () => sprite.Transform.LocalPosition = new Vector2(-2f, 0.5f),
            () => sprite.Transform.LocalRotation = 30f,
            () => sprite.FlipX = true,
            () => sprite.Sprite = Sprite.Circle(0.7f, Color.White),
            () => sprite.Transform.SetParent(parent.Transform, keepWorldPose: false),
            () => parent.Transform.LocalPosition = new Vector2(0.25f, -1f),
            () => parent.Transform.LocalScale = new Vector2(2f, 0.5f),
            () => sprite.FlipY = true,
        };
        foreach (Action change in changes)
        {
            change();
            _host.StepFrame();
            // The flip is multiplied in first, so it mirrors the sprite in its own space before
            // the transform turns, scales and moves it. The other way round, it would mirror about
            // the world's axes.
            Matrix3x2 toWorld = Matrix3x2.CreateScale(sprite.FlipX ? -1f : 1f, sprite.FlipY ? -1f : 1f) * sprite.Transform.WorldMatrix;
            // The renderer's bounds come from the sprite's box, the draw's from its geometry. The
            // two can differ once the sprite is turned, so each has its own expectation.
            Assert.Equal(sprite.Sprite!.Bounds.Transform(toWorld), sprite.Bounds);
            Assert.Equal(sprite.Sprite.Geometry.Bounds(toWorld), Assert.Single(_backend.Draws).Bounds);
        }
    }

    /// <summary>
    /// Counts its update calls, which shows that the world keeps running while nothing is drawn.
    /// </summary>
    sealed class FrameCounter : Component
    {
        public int Updates, LateUpdates;

        protected override void Update() => Updates++;

        protected override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void With_drawing_off_the_frame_runs_without_a_picture_and_drawing_resumes_when_switched_on()
    {
        AddCamera("Main");
        AddSprite("box", Vector2.Zero);
        var counter = _host.World.CreateObject("counter").AddComponent<FrameCounter>();
        // Switched off before the first step, so the backend's frame count must still be zero
        // afterwards.
        _host.Drawing = false;

        _host.StepFrames(3);

        Assert.Equal(0, _backend.FrameCount);
        Assert.Empty(_backend.Draws);
        Assert.Equal((3, 3), (counter.Updates, counter.LateUpdates));

        _host.Drawing = true;
        _host.StepFrame();

        // One new frame after three skipped ones gives a count of 1: skipped frames are not drawn
        // later.
        Assert.Equal(1, _backend.FrameCount);
        Assert.Equal("box", Assert.Single(_backend.Draws).Source);
    }

    [Fact]
    public void A_camera_draws_only_the_layers_in_its_culling_mask()
    {
        const int cars = 9, ui = 5;
        // The two masks split the layers between them, so each sprite is seen by exactly one
        // camera and gives one record. With overlapping masks it would be drawn twice.
        AddCamera("World", mask: LayerMask.All.Without(ui), depth: 0);
        AddCamera("Overlay", mask: LayerMask.Of(ui), depth: 1);
        AddSprite("car", Vector2.Zero, objectLayer: cars);
        AddSprite("badge", Vector2.Zero, objectLayer: ui);

        _host.StepFrame();

        Assert.Equal(["car", "badge"], _backend.Draws.Select(d => d.Source));
        Assert.True(_backend.Draws[0].View < _backend.Draws[1].View, "each camera draws in its own view, by depth");
    }

    [Fact]
    public void Tint_and_alpha_multiply_the_sprite_and_invisible_sprites_draw_nothing()
    {
        AddCamera("Main");
        SpriteRenderer tinted = AddSprite("tinted", Vector2.Zero);
        tinted.Color = new Color(0.5f, 1f, 1f, 0.5f);
        SpriteRenderer hidden = AddSprite("hidden", Vector2.Zero);
        // Two ways of being invisible are covered: fully transparent here, and switched off below.
        // Neither may leave a record, not even an empty one.
        hidden.Color = Color.White.WithAlpha(0f);
        SpriteRenderer disabled = AddSprite("disabled", Vector2.Zero);
        disabled.Enabled = false;

        _host.StepFrame();

        DrawRecord draw = Assert.Single(_backend.Draws);
        Assert.Equal("tinted", draw.Source);
        // The sprite's #FF8000 is (1, 128/255, 0, 1); multiplied by the tint (0.5, 1, 1, 0.5),
        // channel by channel, it gives this colour.
        Assert.Equal(new Color(0.5f, 128f / 255f, 0f, 0.5f), draw.Color);
    }

    [Fact]
    public void Bounds_follow_the_transform_and_the_camera_maps_them_to_pixels()
    {
        Camera camera = AddCamera("Main", size: 10f);
        camera.Transform.LocalPosition = new Vector2(4f, 0f);
        SpriteRenderer sprite = AddSprite("box", new Vector2(4f, 5f));
        sprite.Transform.LocalScale = new Vector2(-2f, 1f); // mirrored and stretched

        _host.StepFrame();

        DrawRecord draw = Assert.Single(_backend.Draws);
        // The sprite of 2 by 1 becomes 4 by 1 around (4, 5), so it spans 2 to 6 and 4.5 to 5.5.
        // The negative scale must not give a negative width.
        AssertRect(new Rect(2f, 4.5f, 4f, 1f), draw.Bounds);
        AssertRect(draw.Bounds, sprite.Bounds);
        // 600 pixels show 20 units: 30 px per unit, the camera's position at the screen's centre.
        AssertRect(new Rect(400f - 60f, 300f - 165f, 120f, 30f), draw.ScreenBounds);
        Assert.True(Vector2.Distance(new Vector2(400f, 300f), camera.WorldToScreenPoint(new Vector2(4f, 0f), 800, 600)) < 1e-3f);
        // The inverse direction: 300 pixels above the screen's centre is 10 units up, because
        // pixel rows count downwards while world y counts upwards.
        Assert.True(Vector2.Distance(new Vector2(4f, 10f), camera.ScreenToWorldPoint(new Vector2(400f, 0f), 800, 600)) < 1e-3f);
    }

    [Fact]
    public void A_custom_projection_replaces_the_orthographic_one()
    {
        Camera camera = AddCamera("Flipped", size: 10f);
        // Mirror the view left to right, as a flipped camera does.
        camera.ProjectionOverride = camera.DefaultProjection(800f / 600f) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        AddSprite("right", new Vector2(5f, 0f));

        _host.StepFrame();

        // Unmirrored, the sprite spans x 4 to 6 and lands on pixels 520 to 580. Mirrored about the
        // centre at 400, it lands on 220 to 280.
        Assert.True(Assert.Single(_backend.Draws).ScreenBounds.XMax < 400f);
    }

    [Fact]
    public void A_camera_renders_into_a_texture_that_reads_back_as_png()
    {
        // Without rasterizing there would be no pixels to read back, just draw records.
        _backend.Rasterize = true;
        Camera camera = AddCamera("Replay", size: 2f);
        // Size 2 shows 4 units across 40 pixels, so the sprite of 2 by 2 units fills pixels 10 to
        // 30 both ways. The points read below lie at its centre and well outside it.
        camera.TargetTexture = new RenderTexture(40, 40);
        camera.BackgroundColor = Color.Parse("#000080");
        SceneObject dot = _host.World.CreateObject("dot");
        var renderer = dot.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Rectangle(2f, 2f, Color.Parse("#FFFF00"));

        _host.StepFrame();

        Image pixels = _host.World.GetSystem<RenderSystem>()!.ReadPixels(camera.TargetTexture);
        Image png = Png.Decode(Png.Encode(pixels));
        Assert.Equal(Color.Parse("#FFFF00"), png.GetPixel(20, 20)); // the sprite covers the middle half
        Assert.Equal(Color.Parse("#000080"), png.GetPixel(2, 2));
        Assert.Equal(Color.Parse("#000080"), png.GetPixel(37, 20));
        Assert.Equal(camera.TargetTexture, Assert.Single(_backend.Draws).Target);
    }

    [Fact]
    public void Flips_mirror_the_drawing_about_the_pivot_without_touching_the_transform()
    {
        AddCamera("Main");
        SpriteRenderer flag = AddSprite("flag", Vector2.Zero);
        // A pivot at the corner puts the whole sprite on one side of the origin, so a flip about
        // the pivot moves its bounds. With a centred pivot they would stay the same and the test
        // would show nothing.
        flag.Sprite = Sprite.Rectangle(4f, 2f, Color.White) with { Pivot = new Vector2(0f, 0f) };
        _host.StepFrame();
        AssertRect(new Rect(0f, 0f, 4f, 2f), Assert.Single(_backend.Draws).Bounds);

        flag.FlipX = true;
        flag.FlipY = true;
        _host.StepFrame();
        AssertRect(new Rect(-4f, -2f, 4f, 2f), Assert.Single(_backend.Draws).Bounds);
        Assert.Equal(Vector2.One, flag.Transform.LocalScale);
    }

    [Fact]
    public void Image_files_and_generated_textures_draw_as_textured_sprites()
    {
        _backend.Rasterize = true;
        // The random part keeps test runs at the same time from writing to each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"qv-texture-{Guid.NewGuid():N}.png");
        var picture = new Image(4, 2);
        picture.Fill(Color.Parse("#00FF00"));
        // A single red corner makes a picture loaded or drawn upside down or mirrored show up
        // below.
        picture.SetPixel(0, 0, Color.Parse("#FF0000"));
        Png.Save(picture, path);
        try
        {
            Texture texture = Texture.Load(path);
            Assert.Equal((4, 2), (texture.Width, texture.Height));
            Camera camera = AddCamera("Main", size: 1f);
            // Size 1 shows 2 units in 40 pixels, so each texel covers 20 by 20 pixels: (5, 5)
            // falls in texel (0, 0) and (75, 35) in texel (3, 1).
            camera.TargetTexture = new RenderTexture(80, 40);
            SpriteRenderer sprite = AddSprite("picture", Vector2.Zero);
            sprite.Sprite = Sprite.FromTexture(texture, pixelsPerUnit: 1f); // 4 x 2 units: the whole view
            _host.StepFrame();

            Image seen = _backend.ReadPixels(camera.TargetTexture);
            Assert.Equal(Color.Parse("#FF0000"), seen.GetPixel(5, 5));   // the top-left texel
            Assert.Equal(Color.Parse("#00FF00"), seen.GetPixel(75, 35));
        }
        finally
        {
            File.Delete(path);
        }

        Image glow = GeneratedTextures.SoftCircle(32, Color.White).Source!;
        Assert.Equal(1f, glow.GetPixel(16, 16).A, 0.01f);
        // The corner lies outside the circle, so it must be exactly clear, while the centre above
        // is allowed a small error.
        Assert.Equal(0f, glow.GetPixel(0, 0).A);
    }

    // Composed parts land where their matrices put them (y down), later parts over earlier ones, tinted.
    [Fact]
    public void A_composed_picture_draws_its_parts_in_order_where_they_are_placed()
    {
        Sprite square = Sprite.Rectangle(10f, 10f, Color.White);
        Image picture = GeneratedTextures.Compose(40, 20,
        [
            (square, Matrix3x2.CreateTranslation(10f, 10f), Color.Parse("#FF0000")),
            (square, Matrix3x2.CreateTranslation(14f, 10f), Color.Parse("#0000FF")),
            (Sprite.FromTexture(GeneratedTextures.SoftCircle(4, Color.White), 1f), Matrix3x2.CreateTranslation(30f, 10f), Color.White),
        ]).Source!;
        // The red square covers x 5 to 15 and the blue one 9 to 19. Pixel 7 is red alone; pixel 12
        // lies under both and shows the later, blue one.
        Assert.Equal(new Color(1f, 0f, 0f), picture.GetPixel(7, 10));
        Assert.Equal(new Color(0f, 0f, 1f), picture.GetPixel(12, 10));
        Assert.Equal(0f, picture.GetPixel(30, 10).A);
        Assert.Equal(0f, picture.GetPixel(35, 2).A);
    }

    [Fact]
    public void Text_is_recorded_with_its_string_and_measured_box()
    {
        AddCamera("Main", size: 10f);
        SceneObject title = _host.World.CreateObject("title");
        var text = title.AddComponent<TextRenderer>();
        text.Text = "物理车斗 Car battle";
        text.FontSize = 2f;

        _host.StepFrame();

        DrawRecord draw = Assert.Single(_backend.Draws);
        Assert.Equal(DrawKind.Text, draw.Kind);
        Assert.Equal("物理车斗 Car battle", draw.Text);
        // The expected box is built from the renderer's own measurement and centred on the object,
        // so the test does not depend on the widths of a particular font.
        Vector2 size = text.Size;
        AssertRect(new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y), draw.Bounds);
        AssertRect(draw.Bounds, text.Bounds);
    }

    [Fact]
    public void Lines_and_trails_cover_the_path_they_follow()
    {
        AddCamera("Main");
        SceneObject rope = _host.World.CreateObject("rope");
        var line = rope.AddComponent<LineRenderer>();
        line.Points.AddRange([new Vector2(-3, 0), new Vector2(0, 2), new Vector2(3, 0)]);
        line.StartWidth = line.EndWidth = 0.5f;

        SceneObject rocket = _host.World.CreateObject("rocket");
        var trail = rocket.AddComponent<TrailRenderer>();
        trail.Time = 10f;
        trail.EndColor = Color.White; // an opaque tail, so the bounds reach the first point
        for (int i = 0; i <= 10; i++)
        {
            rocket.Transform.LocalPosition = new Vector2(i, 0f);
            _host.StepFrame();
        }

        DrawRecord lineDraw = _backend.Draws.Single(d => d.Kind == DrawKind.Line);
        Assert.InRange(lineDraw.Bounds.X, -3.3f, -3f);
        Assert.InRange(lineDraw.Bounds.YMax, 2f, 2.5f);
        Assert.True(line.Bounds.Contains(lineDraw.Bounds.Center));
        DrawRecord trailDraw = _backend.Draws.Single(d => d.Kind == DrawKind.Trail);
        // The renderer's bounds reach half the start width past the newest point at 10, while the
        // drawn strip itself ends at 10.
        Assert.Equal(10f, trail.Bounds.XMax - trail.StartWidth / 2f, 0.01f);
        Assert.InRange(trailDraw.Bounds.X, -0.01f, 0.01f);
        Assert.InRange(trailDraw.Bounds.XMax, 9.99f, 10.01f);

        // The shorter life must also apply to points already laid. Once all have expired the trail
        // leaves no draw record at all.
        trail.Time = 0.05f;
        _host.StepFrames(10); // the old points fade out while the rocket stands still
        Assert.DoesNotContain(_backend.Draws, d => d.Kind == DrawKind.Trail);
    }

    /// <summary>
    /// Compares each side with a tolerance of 0.01, in units or pixels, because matrix arithmetic
    /// in floats is rarely exact.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}

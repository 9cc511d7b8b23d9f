/*
 * Drives effect components for materials, lines, images, layout and rotation through a headless
 * world and checks what they leave on renderers, images and transforms. xUnit builds a new
 * instance of the class for each test case, so each case gets its own host, render system and temp
 * folder name, and Dispose clears them away. A test builds its objects, sets the component's
 * fields, steps the host, then reads the result. Time-based expectations come from the world clock
 * or allow a range, because the time stepped need not equal the seconds asked for.
 */
using System.Numerics;
using Qv.Client.UI.Effects;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Effects;

public sealed class MaterialAndImageEffectTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    /// <summary>
    /// The Guid keeps cases that run side by side out of each other's files. The path is just a
    /// name until the material swap test creates it, hence the Exists check in Dispose.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-fx-materials-" + Guid.NewGuid().ToString("N"));

    public MaterialAndImageEffectTests() => _host.World.AddSystem(new RenderSystem(new HeadlessRenderBackend(800, 600)));

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A null material is allowed: the fade test passes null and assigns its material later, while
    /// the object is inactive.
    /// </summary>
    SpriteRenderer Sprite(string name, Material? material)
    {
        var sprite = _host.World.CreateObject(name).AddComponent<SpriteRenderer>();
        sprite.Sprite = Engine.Rendering.Sprite.Rectangle(1f, 1f, Color.White);
        sprite.Material = material;
        return sprite;
    }

    [Fact]
    public void A_material_fade_pulses_its_own_copy_and_keeps_the_colour()
    {
        var shared = new Material("LampBlue") { Color = new Color(1f, 0.5f, 0.25f) };
        SpriteRenderer lamp = Sprite("lamp", null);
        // The lamp stays inactive until the material and both fade fields are set, so the
        // component goes live with its final values rather than its defaults.
        lamp.Object.SetActive(false);
        lamp.Material = shared;
        var fade = lamp.Object.AddComponent<MaterialAlphaFade>();
        fade.fadeDuration = 1f;
        fade.minAlpha = 0.2f;
        lamp.Object.SetActive(true);

        _host.StepSeconds(0.5);
        // The fade must swap in an instance before it writes alpha. Writing to the shared material
        // would make whatever else uses it pulse too, which the alpha check on the shared one
        // guards against.
        Assert.NotSame(shared, lamp.Material);
        Assert.Equal("LampBlue (Instance)", lamp.Material!.Name);
        Assert.Equal(1f, shared.Color.A);
        // Alpha swings between minAlpha and 1: a ping-pong value of 0.5 gives 0.2 + 0.8 * 0.5 =
        // 0.6.
        float expected = 0.2f + 0.8f * Curve.PingPong(_host.World.Clock.Time, 1f);
        Assert.Equal(expected, lamp.Material.Color.A, 3);
        Assert.Equal((1f, 0.5f, 0.25f), (lamp.Material.Color.R, lamp.Material.Color.G, lamp.Material.Color.B));
    }

    [Theory]
    [InlineData(-1f, "LampBlue", "LampRed")]            // the mirrored side takes the red one
    [InlineData(1f, "LampBlue", "LampBlue")]            // the blue side only sorts
    [InlineData(-1f, "LampBlue (Instance)", "LampRed")] // an instance's suffix goes
    [InlineData(-1f, "GateBlue", "GateBlue")]           // no red one in the content: the blue one stays
    public void The_mirrored_side_swaps_blue_materials_for_red_ones(float scaleX, string material, string shown)
    {
        string content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Materials"));
        // LampRed is the one material in this content folder, so LampBlue finds a red partner and
        // GateBlue does not. The file is written before the asset store joins the world, so it is
        // there whenever the store looks.
        File.WriteAllText(Path.Combine(content, "Resources", "Materials", "LampRed.json"), """{ "name": "LampRed", "color": "#FF4040FF" }""");
        _host.World.AddSystem(new AssetStore(_host.World, content));
        SpriteRenderer lamp = Sprite("lamp", new Material(material));
        // The sign of the X scale is what marks the mirrored side, so it is set before the
        // component is added.
        lamp.Transform.LocalScale = new Vector2(scaleX, 1f);
        lamp.Object.AddComponent<ChangeRendererMaterial>();

        _host.StepFrame();

        // Dropping the suffix lets the comparison hold whether the renderer ends up with an
        // instance or with the material itself.
        Assert.Equal(shown, lamp.Material!.Name.Replace(" (Instance)", ""));
        // Sorting is checked in all four cases, so it must be applied even when no material is
        // swapped.
        Assert.Equal(("ArenaObjects", 3), (lamp.SortingLayerName, lamp.SortingOrder));
    }

    [Fact]
    public void The_shader_clock_runs_on_real_time_through_pause_on_its_own_copy()
    {
        var shared = new Material("Portal");
        SpriteRenderer portal = Sprite("portal", shared);
        portal.Object.AddComponent<UnscaledShaderUpdater>();
        _host.StepFrame();
        _host.World.Clock.TimeScale = 0f;
        try
        {
            _host.StepSeconds(1.0);
            // World time stands still here, so a value of about 1 can only come from real time.
            // The spare 0.05 leaves room for the frame stepped before the pause.
            Assert.InRange(portal.Material!.GetFloat(UnscaledShaderUpdater.CurrentTime), 1f, 1.05f);
            Assert.False(shared.HasFloat(UnscaledShaderUpdater.CurrentTime));
        }
        finally
        {
            // Time runs again even when an assertion above throws.
            _host.World.Clock.TimeScale = 1f;
        }
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f)]   // nothing revealed yet: transparent up to the end
    [InlineData(0f, 0.999f, 0f)]
    [InlineData(1f, 0.05f, 0.5f)] // fully revealed: the soft edge over the first tenth
    [InlineData(1f, 0.2f, 1f)]
    [InlineData(0.5f, 0.45f, 0f)]
    [InlineData(0.5f, 0.7f, 1f)]
    public void A_line_is_revealed_from_its_end_with_a_soft_edge(float alphaTime, float along, float alpha)
    {
        // The cases fit an edge that starts at 1 - alphaTime and rises over a tenth of the line.
        // At 0.5 it starts halfway, so 0.45 is still clear and 0.7 is solid; at 1 it starts at 0,
        // so 0.05 is half way up, alpha 0.5.
        SceneObject beam = _host.World.CreateObject("beam");
        var line = beam.AddComponent<LineRenderer>();
        var reveal = beam.AddComponent<LineRendererAlphaTransition>();
        reveal._color = Color.Parse("#40FF40");
        reveal._alphaTime = alphaTime;
        _host.StepFrame();

        Gradient gradient = line.ColorGradient!;
        Color at = gradient.Evaluate(along);
        Assert.Equal(alpha, at.A, 3);
        Assert.Equal(Color.Parse("#40FF40").G, at.G);
        _host.StepFrame();
        Assert.Same(gradient, line.ColorGradient); // unchanged reveal, same gradient
        // A step of 0.01 is enough to need a new gradient. In the cases that begin at 1 this goes
        // to 1.01, so a value past full reveal counts as a change as well.
        reveal._alphaTime = alphaTime + 0.01f;
        _host.StepFrame();
        Assert.NotSame(gradient, line.ColorGradient);
    }

    [Fact]
    public void Image_parallax_follows_its_source_and_image_scroll_never_ends()
    {
        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject back = _host.World.CreateObject("back", canvas.Transform);
        back.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
        var image = back.AddComponent<UIImage>();
        image.UvRect = new Rect(0f, 0.25f, 0.5f, 0.5f);
        SceneObject source = _host.World.CreateObject("cars");
        // The source lies at a negative X and the UV window moves to a positive one, so the two
        // run in opposite directions. Y and the window's size must stay as they were.
        source.Transform.LocalPosition = new Vector2(-80f, 0f);
        var parallax = back.AddComponent<RawImageParallar>();
        parallax._image = image;
        parallax._sourceTransform = source.Transform;
        _host.StepFrames(2);
        // 80 / 200 of the picture's width, at half speed.
        Assert.Equal(new Rect(0.1f, 0.25f, 0.5f, 0.5f), image.UvRect);

        // Both components write the UvRect of the same image, so the parallax has to stop before
        // the scroll can be measured.
        parallax.Enabled = false;
        var scroll = back.AddComponent<RawImageScroll>();
        scroll._image = image;
        scroll._speed = new Vector2(0.5f, -0.25f);
        image.UvRect = new Rect(0f, 0f, 1f, 1f);
        double start = _host.World.Clock.Time;
        _host.StepSeconds(3.0);
        float elapsed = (float)(_host.World.Clock.Time - start);
        Rect uv = image.UvRect;
        Assert.Equal((1f, 1f), (uv.Width, uv.Height));
        // Offsets wrap into one picture width. For exactly 3 seconds X is Frac(1.5) = 0.5 and Y is
        // Frac(-0.75) = 0.25.
        Assert.Equal(Frac(0.5f * elapsed), uv.X, 3);
        Assert.Equal(Frac(-0.25f * elapsed), uv.Y, 3);
        Assert.InRange(uv.X, 0f, 1f);

        // Floor rounds towards minus infinity, so a negative offset also lands between 0 and 1,
        // where a plain remainder would stay negative.
        static float Frac(float v) => v - MathF.Floor(v);
    }

    [Fact]
    public void An_expanding_element_widens_in_its_row_and_goes_back()
    {
        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject row = _host.World.CreateObject("tabs", canvas.Transform);
        row.AddComponent<RectLayout>().Stretch();
        row.AddComponent<LayoutGroup>().Axis = LayoutAxis.Horizontal;
        SceneObject tab = _host.World.CreateObject("tab", row.Transform);
        tab.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(80f, 40f));
        var expanding = tab.AddComponent<ExpandingElement>();
        // The expanding element works through the layout element, and the row's layout group turns
        // that into a width. The new width therefore shows in Rect after a frame has run, not
        // right after the call.
        expanding._layoutElement = tab.AddComponent<LayoutElement>();
        expanding._origWidth = 80f;
        expanding._expandedWidth = 140f;

        expanding.Expand();
        _host.StepFrame();
        Assert.Equal(140f, tab.GetComponent<RectLayout>()!.Rect.Width);
        expanding.ResetElement();
        _host.StepFrame();
        Assert.Equal(80f, tab.GetComponent<RectLayout>()!.Rect.Width);
    }

    [Fact]
    public void Fade_routines_fade_the_graphic_out_and_back_to_its_own_alpha_and_end()
    {
        SceneObject badge = _host.World.CreateObject("badge");
        badge.AddComponent<RectLayout>();
        var image = badge.AddComponent<UIImage>();
        image.Color = Color.White.WithAlpha(0.8f);
        var fade = badge.AddComponent<FadeAnimation>();
        fade._fadeInDuration = 0.5f;

        Routine outward = fade.StartRoutine(fade.GetFadeOutAnimation());
        _host.StepSeconds(0.25);
        // Half of the 0.5 second fade has passed, so alpha is near 0.8 / 2 = 0.4.
        Assert.InRange(image.Color.A, 0.3f, 0.5f);
        _host.StepSeconds(0.35);
        Assert.Equal(0f, image.Color.A);
        Assert.True(!outward.IsRunning);

        Routine inward = fade.StartRoutine(fade.GetFadeInAnimation());
        _host.StepSeconds(0.6);
        // The image stood at alpha 0 when this fade began, so the 0.8 has to come from a value the
        // component kept. Ending at 1 would lose the graphic's own transparency.
        Assert.Equal(0.8f, image.Color.A, 3);
        Assert.True(!inward.IsRunning);
    }

    [Fact]
    public void Turning_about_x_and_y_narrows_and_flips_and_about_z_spins()
    {
        SceneObject coin = _host.World.CreateObject("coin");
        coin.Transform.LocalScale = new Vector2(2f, 3f);
        var turn = coin.AddComponent<MultiDimensionRotation>();
        turn.rotation = new Vector3(0f, 180f, 90f);
        _host.StepFrame();
        double start = _host.World.Clock.Time;
        _host.StepSeconds(1.0);
        // The frame stepped before start was read has already turned the coin once, so one
        // DeltaTime is added to the elapsed time.
        float t = (float)(_host.World.Clock.Time - start) + _host.World.Clock.DeltaTime;
        // A turn about Y at 180 degrees a second shows as the cosine of the angle on the X scale:
        // 2 * cos(180°) = -2 after one second. The X rate is 0, so the Y scale keeps its 3.
        Assert.Equal(2f * MathF.Cos(MathF.PI * t), coin.Transform.LocalScale.X, 2);
        Assert.True(coin.Transform.LocalScale.X < -1.9f); // seen from behind after half a turn
        Assert.Equal(3f, coin.Transform.LocalScale.Y);
        Assert.Equal(90f * t, coin.Transform.LocalRotation, 1);
    }
}

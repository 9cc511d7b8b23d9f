using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

/// <summary>A sky under an opaque stand is drawn only around it, and the picture stays the same.</summary>
public sealed class OpaqueCoverTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _backend = new(320, 180) { Rasterize = true };
    readonly RenderSystem _render;
    readonly Camera _camera;
    readonly List<SpriteRenderer> _shapes = [];

    public OpaqueCoverTests()
    {
        _render = new RenderSystem(_backend);
        _host.World.AddSystem(_render);
        _camera = _host.World.CreateObject("camera").AddComponent<Camera>();
        _camera.OrthographicSize = 90f;
        Shape("Sky", Vector2.Zero, Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") }, -40);
        // Drawn between the sky and the stand, partly under the stand.
        Shape("Sun", new Vector2(60f, 30f), Sprite.Ellipse(60f, 60f, Color.Parse("#FFF1A8CC")), -38);
    }

    public void Dispose() => _host.Dispose();

    SpriteRenderer Shape(string name, Vector2 at, Sprite sprite, int order)
    {
        SpriteRenderer renderer = Place(_host, name, at, sprite, order);
        _shapes.Add(renderer);
        return renderer;
    }

    static SpriteRenderer Place(HeadlessHost host, string name, Vector2 at, Sprite sprite, int order)
    {
        SceneObject obj = host.World.CreateObject(name);
        obj.Transform.Position = at;
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    public static TheoryData<string, bool> Stands => new()
    {
        { "opaque square", true },
        { "opaque rounded", true },
        { "translucent", false },
        { "small", false },
    };

    [Theory]
    [MemberData(nameof(Stands))]
    public void The_sky_is_cut_only_under_a_large_opaque_stand_and_the_picture_is_the_same(string stand, bool cut)
    {
        Sprite look = stand switch
        {
            "opaque square" => Sprite.Rectangle(240f, 60f, Color.Parse("#7C8AA8"), 0f),
            "opaque rounded" => Sprite.Rectangle(240f, 60f, Color.Parse("#7C8AA8"), 12f) with { GradientEnd = Color.Parse("#5A6684") },
            "translucent" => Sprite.Rectangle(240f, 60f, Color.Parse("#7C8AA8C0"), 0f),
            _ => Sprite.Rectangle(20f, 20f, Color.Parse("#7C8AA8"), 0f),
        };
        Shape("Stand", new Vector2(0f, 20f), look, -32);

        _render.CutHidden = false;
        _host.StepFrame();
        Image whole = _backend.CaptureScreen();
        Assert.Single(_backend.Draws, d => d.Source == "Sky");

        _render.CutHidden = true;
        _host.StepFrame();
        Assert.Equal(cut ? 4 : 1, _backend.Draws.Count(d => d.Source == "Sky"));
        Assert.Equal(whole.Pixels, _backend.CaptureScreen().Pixels);
    }

    public static TheoryData<string, bool> Covers => new()
    {
        { "opaque, drawn later", true },
        { "translucent", false },
        { "turned", false },
        { "textured with see-through pixels", false },
        { "a ring (outline, clear fill)", false },
        { "drawn earlier", false },
    };

    /// <summary>
    /// What the sky's draw may leave unfilled: only pixels a later opaque upright plain shape paints over.
    /// The headless backend leaves them unfilled too, so a cover that lets the sky show changes the picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covers))]
    public void A_layer_is_left_unfilled_only_under_a_later_opaque_cover(string cover, bool hidden)
    {
        var seeThrough = new Image(4, 4);
        for (int i = 0; i < seeThrough.Pixels.Length; i += 4)
            (seeThrough.Pixels[i], seeThrough.Pixels[i + 3]) = (200, (byte)(i % 8 == 0 ? 255 : 90));
        Sprite look = cover switch
        {
            "translucent" => Sprite.Rectangle(120f, 50f, Color.Parse("#7C8AA8C0"), 0f),
            "textured with see-through pixels" => Sprite.FromTexture(Texture.FromImage(seeThrough), new Vector2(120f, 50f)),
            "a ring (outline, clear fill)" => Sprite.Rectangle(120f, 50f, Color.Clear, 0f) with { OutlineWidth = 3f, Outline = Color.Parse("#7C8AA8") },
            _ => Sprite.Rectangle(120f, 50f, Color.Parse("#7C8AA8"), 0f),
        };
        // Low and to the side, so that it is not the one hole the sky is drawn around whole.
        Shape("Stand", new Vector2(0f, 20f), Sprite.Rectangle(240f, 60f, Color.Parse("#5A6684"), 0f), -32);
        SpriteRenderer board = Shape("Board", new Vector2(-60f, -55f), look, cover == "drawn earlier" ? -41 : -30);
        if (cover == "turned")
            board.Transform.LocalRotation = 10f;

        _render.CutHidden = false;
        _host.StepFrame();
        Image whole = _backend.CaptureScreen();
        _render.CutHidden = true;
        _host.StepFrame();
        Assert.Equal(whole.Pixels, _backend.CaptureScreen().Pixels);

        // The sky, drawn first, is told of the covers that follow it over its pixels.
        Matrix3x2 worldToPixels = _camera.WorldToPixels(_backend.ScreenWidth, _backend.ScreenHeight);
        List<Renderer> drawn = [.. _shapes.OrderBy(r => r.SortingOrder)];
        var covers = new List<(int Index, Rect Pixels)>();
        OpaqueCover.Collect(drawn, worldToPixels, _backend.ScreenWidth, _backend.ScreenHeight, covers);
        int sky = drawn.FindIndex(r => r.Object.Name == "Sky");
        Span<Rect> under = stackalloc Rect[OpenParts.MaxHidden];
        int count = OpaqueCover.HiddenUnder(drawn[sky], sky, covers, worldToPixels, _backend.ScreenWidth, _backend.ScreenHeight, under);
        Rect boardPixels = board.Bounds.Transform(worldToPixels);
        bool boardHidden = false;
        foreach (Rect r in under[..count])
            boardHidden |= r.X >= boardPixels.X && r.XMax <= boardPixels.XMax && r.Y >= boardPixels.Y && r.YMax <= boardPixels.YMax;
        Assert.Equal(hidden, boardHidden);
    }

    public static TheoryData<string, int> Strips => new()
    {
        // Its corners lie off the view: every row but the smoothing pixel at the top and bottom is covered whole.
        { "rounded, wider than the view", 38 },
        // Square: the same rows.
        { "square, wider than the view", 38 },
        // Inside the view, the band between the corners reaches the full height too, if narrower.
        { "rounded, inside the view", 38 },
    };

    /// <summary>
    /// The sky is filled only where no stand drawn over it covers it whole, counted the way the window's meter
    /// counts it, and the picture is the same as with every layer filled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strips))]
    public void The_sky_is_not_filled_again_under_the_rows_a_stand_covers(string strip, int coveredRows)
    {
        using var host = new HeadlessHost();
        var screen = new HeadlessRenderBackend(320, 180) { Rasterize = true };
        var meter = new FillMeter(screen) { Breakdown = true };
        var render = new RenderSystem(meter);
        host.World.AddSystem(render);
        host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        Place(host, "Sky", Vector2.Zero, Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") }, -40);
        // 40 rows tall, from row 50 to row 90.
        Sprite look = strip switch
        {
            "rounded, wider than the view" => Sprite.Rectangle(400f, 40f, Color.Parse("#7C8AA8"), 12f) with { GradientEnd = Color.Parse("#5A6684") },
            "square, wider than the view" => Sprite.Rectangle(400f, 40f, Color.Parse("#7C8AA8"), 0f),
            _ => Sprite.Rectangle(280f, 40f, Color.Parse("#7C8AA8"), 12f) with { OutlineWidth = 1f, Outline = Color.Parse("#37474F") },
        };
        Place(host, "Stand", new Vector2(0f, 20f), look, -32);

        render.CutHidden = false;
        host.StepFrame();
        Image whole = screen.CaptureScreen();
        Assert.Equal(1.0, meter.BySource["Sky"], 3);

        render.CutHidden = true;
        host.StepFrame();
        Assert.Equal(whole.Pixels, screen.CaptureScreen().Pixels);
        int width = strip == "rounded, inside the view" ? 280 - 2 * 13 : 320;
        double expected = 1.0 - coveredRows * width / (320.0 * 180.0);
        Assert.Equal(expected, meter.BySource["Sky"], 3);
    }
}

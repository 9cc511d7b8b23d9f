using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// A menu over a background match, with a dim layer and a dialog's fade and panel on top: what a later
/// opaque picture of the canvases paints over is left unfilled by the canvases below and the cameras (and
/// not drawn again where it hides a picture whole), the two shades fill what nothing between them paints
/// once, and the picture stays the same.
/// </summary>
public sealed class OverlayCoverTests : IDisposable
{
    internal const int Width = 320, Height = 180;

    readonly HeadlessHost _host = new();
    readonly RecordingBackend _backend = new(new HeadlessRenderBackend(Width, Height) { Rasterize = true });
    readonly RenderSystem _render;
    readonly Canvas _menu;
    readonly Canvas _dialogs;
    static readonly Color DimColor = Color.Parse("#0B1020").WithAlpha(0.5f);
    static readonly Color FadeColor = Color.Parse("#050A18A0");

    public OverlayCoverTests()
    {
        _render = new RenderSystem(_backend);
        _host.World.AddSystem(_render);
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        SceneObject sky = _host.World.CreateObject("Sky");
        sky.AddComponent<SpriteRenderer>().Sprite = Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") };

        Canvas dim = NewCanvas("Dim", -100);
        Image(dim, "Shade", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), DimColor);
        Canvas menu = _menu = NewCanvas("Menu", 0);
        Image(menu, "Strip", Vector2.Zero, new Vector2(60f, 20f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#FFFFFF").WithAlpha(0.3f));
        _dialogs = NewCanvas("Dialogs", 500);
        Image(_dialogs, "Fade", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), FadeColor);
    }

    public void Dispose() => _host.Dispose();

    Canvas NewCanvas(string name, int order) => NewCanvas(_host.World, name, order);

    /// <summary>A canvas of this screen's size, drawn in <paramref name="order"/>.</summary>
    internal static Canvas NewCanvas(World world, string name, int order)
    {
        Canvas canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Width, Height);
        canvas.SortOrder = order;
        return canvas;
    }

    /// <summary>A picture of <paramref name="look"/> in the middle of <paramref name="canvas"/>, moved by <paramref name="offset"/>.</summary>
    internal static UIImage Image(Canvas canvas, string name, Vector2 offset, Vector2 size, Sprite look, Color color)
    {
        SceneObject obj = canvas.World.CreateObject(name, canvas.Transform);
        obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), size, offset);
        UIImage image = obj.AddComponent<UIImage>();
        image.Sprite = look;
        image.Color = color;
        return image;
    }

    // The dialog's panel at 160x80 in the middle: 80..240 by 50..130 pixels.
    public static TheoryData<string, Rect?> Tops => new()
    {
        // Square, opaque, over the whole screen: everything under it is unfilled.
        { "opaque screen", new Rect(0f, 0f, Width, Height) },
        { "translucent screen", null },
        // Inside its 12-unit corners, its see-through 3-unit outline and a pixel of soft edge.
        { "rounded panel with a see-through outline", new Rect(96f, 66f, 128f, 48f) },
        { "translucent panel", null },
        { "panel hidden by its group's alpha", null },
    };

    [Theory]
    [MemberData(nameof(Tops))]
    public void What_a_later_opaque_picture_covers_is_left_unfilled_below_and_the_picture_is_the_same(string top, Rect? covered)
    {
        Sprite square = Sprite.Rectangle(1f, 1f, Color.White, 0f);
        Sprite rounded = Sprite.Rectangle(1f, 1f, Color.Parse("#FFFFFF"), 12f) with
        {
            GradientEnd = Color.Parse("#DDE6F5"),
            Outline = Color.Parse("#0B153040"),
            OutlineWidth = 3f,
        };
        Vector2 panel = new(160f, 80f);
        UIImage image = top switch
        {
            "opaque screen" => Image(_dialogs, "Top", Vector2.Zero, new Vector2(Width, Height), square, Color.Parse("#203050")),
            "translucent screen" => Image(_dialogs, "Top", Vector2.Zero, new Vector2(Width, Height), square, Color.Parse("#203050F0")),
            "translucent panel" => Image(_dialogs, "Top", Vector2.Zero, panel, rounded, Color.White.WithAlpha(0.9f)),
            _ => Image(_dialogs, "Top", Vector2.Zero, panel, rounded, Color.White),
        };
        if (top == "panel hidden by its group's alpha")
            image.Object.AddComponent<CanvasGroup>().Alpha = 0.6f;

        _render.CutHidden = false;
        _host.StepFrame();
        Image whole = _backend.Inner.CaptureScreen();
        Assert.All(_backend.Drawn, d => Assert.Empty(d.Hidden));

        _render.CutHidden = true;
        _host.StepFrame();
        Assert.Equal(whole.Pixels, _backend.Inner.CaptureScreen().Pixels);
        string[] below = ["Sky", "Shade", "Fade"];
        foreach ((_, Rect[] hidden, _, _) in _backend.Drawn.Where(d => below.Contains(d.Source)))
        {
            if (covered is { } expected)
                Assert.Equal([expected], hidden);
            else
                Assert.Empty(hidden);
        }
        // The menu's strip is smaller than cutting pays for; the top itself has nothing above it.
        Assert.All(_backend.Drawn.Where(d => d.Source is "Strip" or "Top"), d => Assert.Empty(d.Hidden));
        // Under an opaque screen the cameras do not draw at all.
        Assert.Equal(top != "opaque screen", _backend.Drawn.Any(d => d.Source == "Sky"));
        // The strip, drawn on the first frame, lies whole under an opaque top after it: it is not drawn again.
        Assert.Equal(covered is null, _backend.Drawn.Any(d => d.Source == "Strip"));
    }

    // Both frames drawn: the shades as they are, then merged; the merged frame's pixels, the first's.
    // The frame with every shade drawn whole, then the one with shades merged; `lower` is the shade merging drops.
    (Image Whole, Image Merged) TwoFrames(string lower = "Shade")
    {
        _render.MergeShades = false;
        _host.StepFrame();
        Image whole = _backend.Inner.CaptureScreen();
        Assert.Equal(Width * Height, _backend.Filled(lower));
        _render.MergeShades = true;
        _host.StepFrame();
        return (whole, _backend.Inner.CaptureScreen());
    }

    public static TheoryData<string, bool> Between => new()
    {
        // Only the menu's strip in the middle: the sides of the screen are open.
        { "nothing more", true },
        // What only catches the pointer paints nothing.
        { "a clear pointer catcher over the screen", true },
        // Rounded, so not a shade itself (a plain one would merge with the dim layer below it).
        { "a see-through panel over the screen", false },
        { "a label whose text runs past its box", true },
    };

    [Theory]
    [MemberData(nameof(Between))]
    public void Two_stacked_shades_fill_what_nothing_between_them_paints_once_in_the_colour_of_both(string between, bool merges)
    {
        switch (between)
        {
            case "a clear pointer catcher over the screen":
                Image(_menu, "Catcher", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#00000000"));
                break;
            case "a see-through panel over the screen":
                Image(_menu, "Panel", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 8f), Color.White.WithAlpha(0.2f));
                break;
            case "a label whose text runs past its box":
                // Its box (220..230 pixels across) lies in a tile the strip marks; its text reaches the next one.
                SceneObject obj = _menu.World.CreateObject("Label", _menu.Transform);
                obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 20f), new Vector2(65f, 50f));
                UIText label = obj.AddComponent<UIText>();
                label.Text = "WWWW";
                label.FontSize = 16f;
                label.Alignment = TextAlignment.Center;
                break;
        }

        (Image whole, Image merged) = TwoFrames();

        // One rounding instead of two: a step of one at most, and only where the shades merged.
        int differing = 0;
        for (int i = 0; i < whole.Pixels.Length; i++)
        {
            int step = Math.Abs(whole.Pixels[i] - merged.Pixels[i]);
            Assert.True(step <= 1, $"pixel {i / 4 % Width},{i / 4 / Width} channel {i % 4}: {whole.Pixels[i]} then {merged.Pixels[i]}");
            differing += step;
        }
        // The fade fills the screen once, in parts, whether or not it merges.
        Assert.Equal(Width * Height, _backend.Filled("Fade"));
        double dim = _backend.Filled("Shade");
        if (!merges)
        {
            Assert.Equal(Width * Height, dim);
            Assert.Equal(0, differing);
            return;
        }
        Assert.True(dim < 0.6 * Width * Height, $"the dim layer still filled {dim / (Width * Height):0.00} of the screen");
        Assert.Contains(_backend.Drawn, d => d.Source == "Fade" && d.Tint == StackedShade.Combine(DimColor, FadeColor));
        // Where the menu paints, both shades are drawn as they were: all of the label's glyphs, not only its
        // box, lie where the dim layer is still drawn.
        if (between == "a label whose text runs past its box")
        {
            Rect text = Assert.Single(_backend.Inner.Draws, d => d.Source == "Label").ScreenBounds;
            Assert.True(text.Width > 40f, $"the text is {text.Width} pixels wide");
            Assert.Contains(_backend.Drawn, d => d.Source == "Shade" && d.Clip is { } c
                && c.X <= text.X && c.Y <= text.Y && c.XMax >= text.XMax && c.YMax >= text.YMax);
        }
    }

    // A dialog opened from another on the same canvas (an editor over a profile) brings its own shade over the
    // first one's: where the first dialog's window does not paint, the lower shade is not drawn.
    [Fact]
    public void Two_shades_on_one_canvas_merge_around_what_lies_between_them()
    {
        _host.World.FindObject("Dim")!.SetActive(false);
        // 110..210 by 60..120 pixels: four tiles of the coarse grid.
        Image(_dialogs, "Window", Vector2.Zero, new Vector2(100f, 60f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#1E2A47"));
        Color second = Color.Parse("#000000B0");
        Image(_dialogs, "Fade2", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), second);

        (Image whole, Image merged) = TwoFrames("Fade");

        for (int i = 0; i < whole.Pixels.Length; i++)
            Assert.True(Math.Abs(whole.Pixels[i] - merged.Pixels[i]) <= 1, $"pixel {i / 4 % Width},{i / 4 / Width} channel {i % 4}: {whole.Pixels[i]} then {merged.Pixels[i]}");
        double lower = _backend.Filled("Fade");
        Assert.True(lower < 0.6 * Width * Height, $"the lower shade still filled {lower / (Width * Height):0.00} of the screen");
        Assert.Equal(Width * Height, _backend.Filled("Fade2"));
        Assert.Contains(_backend.Drawn, d => d.Source == "Fade2" && d.Tint == StackedShade.Combine(FadeColor, second));
        // Under the window both are drawn as they are, so the window stays dimmed by the upper one only.
        Assert.Contains(_backend.Drawn, d => d.Source == "Fade" && d.Clip is { } c && c.X <= 110f && c.Y <= 60f && c.XMax >= 210f && c.YMax >= 120f);
    }

    [Fact]
    public void The_combined_colour_is_the_two_shades_blended_in_turn()
    {
        Color below = Color.Parse("#8FD3F7");
        Color twice = Blend(FadeColor, Blend(DimColor, below));
        Color once = Blend(StackedShade.Combine(DimColor, FadeColor), below);
        Assert.Equal(twice.R, once.R, 5);
        Assert.Equal(twice.G, once.G, 5);
        Assert.Equal(twice.B, once.B, 5);
        Assert.Equal(1f - (1f - DimColor.A) * (1f - FadeColor.A), StackedShade.Combine(DimColor, FadeColor).A, 5);
    }

    static Color Blend(Color over, Color under) => new(
        over.R * over.A + under.R * (1f - over.A),
        over.G * over.A + under.G * (1f - over.A),
        over.B * over.A + under.B * (1f - over.A));

    // Every draw with the hidden pixels in force for it; everything else is the headless backend's.
    sealed class RecordingBackend(HeadlessRenderBackend inner) : IRenderBackend
    {
        public HeadlessRenderBackend Inner { get; } = inner;
        public List<(string? Source, Rect[] Hidden, Rect? Clip, Color Tint)> Drawn { get; } = [];
        Rect[] _hidden = [];
        Rect? _clip;

        // The pixels a source's draws could fill, each within its clip.
        public double Filled(string source) =>
            Drawn.Where(d => d.Source == source).Sum(d => d.Clip is { } c ? c.Width * c.Height : (double)ScreenWidth * ScreenHeight);

        public int ScreenWidth => Inner.ScreenWidth;
        public int ScreenHeight => Inner.ScreenHeight;

        public void BeginFrame()
        {
            Drawn.Clear();
            Inner.BeginFrame();
        }

        public void EndFrame() => Inner.EndFrame();
        public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear) => Inner.BeginView(target, worldToPixels, clear);

        public void EndView()
        {
            _hidden = [];
            Inner.EndView();
        }

        public void SetClip(Rect? pixels)
        {
            _clip = pixels;
            Inner.SetClip(pixels);
        }

        public void SetHidden(ReadOnlySpan<Rect> pixels)
        {
            _hidden = pixels.ToArray();
            Inner.SetHidden(pixels);
        }

        public void Clear(Color color) => Inner.Clear(color);

        public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
        {
            Drawn.Add((info.Source, _hidden, _clip, info.Color));
            Inner.DrawTriangles(info, triangles);
        }

        public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
        {
            Drawn.Add((info.Source, _hidden, _clip, tint));
            Inner.DrawMesh(info, mesh, toWorld, tint, softEdge);
        }

        public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint)
        {
            Drawn.Add((info.Source, _hidden, _clip, tint));
            Inner.DrawTexture(info, texture, corners, uvMin, uvMax, tint);
        }

        public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment, in Matrix3x2 textToWorld, Color color) =>
            Inner.DrawText(info, font, text, size, spacing, alignment, textToWorld, color);

        public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld, float alpha, string text) =>
            Inner.DrawTextMesh(info, mesh, font, atlas, meshToWorld, alpha, text);

        public void Release(Texture texture) => Inner.Release(texture);
        public Image ReadPixels(RenderTexture target) => Inner.ReadPixels(target);
        public Image CaptureScreen() => Inner.CaptureScreen();
        public void Dispose() => Inner.Dispose();
    }
}

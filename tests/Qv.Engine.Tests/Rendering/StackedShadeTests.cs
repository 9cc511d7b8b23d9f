using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// A menu's dim layer over a background match and a dialog's fade above the menu: where the menu paints
/// nothing the two shades are filled once, in the colour of both; and what an opaque panel above hides
/// whole is not drawn again once it has been. The picture stays the same.
/// </summary>
public sealed class StackedShadeTests : IDisposable
{
    const int Width = 320, Height = 180;
    static readonly Color DimColor = Color.Parse("#0B1020").WithAlpha(0.3f);
    static readonly Color FadeColor = Color.Parse("#050A189E");

    readonly HeadlessHost _host = new();
    readonly ClipRecorder _backend = new(new HeadlessRenderBackend(Width, Height) { Rasterize = true });
    readonly RenderSystem _render;
    readonly Canvas _menu;
    readonly Canvas _dialogs;

    public StackedShadeTests()
    {
        _render = new RenderSystem(_backend);
        _host.World.AddSystem(_render);
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        SceneObject sky = _host.World.CreateObject("Sky");
        sky.AddComponent<SpriteRenderer>().Sprite = Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") };
        Image(NewCanvas("Dim", -100), "Shade", Vector2.Zero, new Vector2(Width, Height), DimColor);
        _menu = NewCanvas("Menu", 0);
        _dialogs = NewCanvas("Dialogs", 500);
        Image(_dialogs, "Fade", Vector2.Zero, new Vector2(Width, Height), FadeColor);
    }

    public void Dispose() => _host.Dispose();

    Canvas NewCanvas(string name, int order)
    {
        Canvas canvas = _host.World.CreateObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Width, Height);
        canvas.SortOrder = order;
        return canvas;
    }

    static UIImage Image(Canvas canvas, string name, Vector2 offset, Vector2 size, Color color, Sprite? look = null)
    {
        SceneObject obj = canvas.World.CreateObject(name, canvas.Transform);
        obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), size, offset);
        UIImage image = obj.AddComponent<UIImage>();
        image.Sprite = look;
        image.Color = color;
        return image;
    }

    // Both frames drawn: the shades as they are, then merged. The merged frame's pixels and how many
    // pixels each shade filled in it.
    (Image Whole, Image Merged, double Dim, double Fade) TwoFrames()
    {
        _render.MergeShades = false;
        _host.StepFrame();
        Image whole = _backend.Inner.CaptureScreen();
        Assert.Equal(Width * Height, _backend.Filled("Shade"));

        _render.MergeShades = true;
        _host.StepFrame();
        return (whole, _backend.Inner.CaptureScreen(), _backend.Filled("Shade"), _backend.Filled("Fade"));
    }

    public static TheoryData<string, bool> Between => new()
    {
        // A strip in the middle of the menu: the rest of the screen is open.
        { "a small strip", true },
        // What only catches the pointer paints nothing.
        { "a clear pointer catcher over the screen", true },
        // Rounded, so not a shade itself (a plain one would merge with the dim layer below it).
        { "a see-through panel over the screen", false },
        { "a label whose text runs past its box", true },
    };

    [Theory]
    [MemberData(nameof(Between))]
    public void Two_stacked_shades_fill_the_open_screen_once_in_the_colour_of_both(string between, bool merges)
    {
        switch (between)
        {
            case "a small strip":
                Image(_menu, "Strip", new Vector2(-40f, 60f), new Vector2(60f, 20f), Color.White.WithAlpha(0.5f));
                break;
            case "a clear pointer catcher over the screen":
                Image(_menu, "Catcher", Vector2.Zero, new Vector2(Width, Height), Color.Parse("#00000000"));
                break;
            case "a see-through panel over the screen":
                Image(_menu, "Panel", Vector2.Zero, new Vector2(Width, Height), Color.White.WithAlpha(0.2f), Sprite.Rectangle(1f, 1f, Color.White, 8f));
                break;
            default:
                SceneObject obj = _menu.World.CreateObject("Label", _menu.Transform);
                obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 20f), new Vector2(-10f, 50f));
                UIText label = obj.AddComponent<UIText>();
                label.Text = "WWWW";
                label.FontSize = 16f;
                label.Alignment = TextAlignment.Center;
                break;
        }

        (Image whole, Image merged, double dim, double fade) = TwoFrames();

        // One rounding instead of two: a step of one at most, and only where the shades merged.
        int differing = 0;
        for (int i = 0; i < whole.Pixels.Length; i++)
        {
            int step = Math.Abs(whole.Pixels[i] - merged.Pixels[i]);
            Assert.True(step <= 1, $"pixel {i / 4 % Width},{i / 4 / Width} channel {i % 4}: {whole.Pixels[i]} then {merged.Pixels[i]}");
            differing += step;
        }
        // The fade fills the screen once, in parts, whether or not it merges.
        Assert.Equal(Width * Height, fade);
        if (merges)
        {
            Assert.True(dim < 0.4 * Width * Height, $"the dim layer still filled {dim / (Width * Height):0.00} of the screen");
            // Where the menu paints, both shades are drawn as they were: all of the label's glyphs, not
            // only its box (which lies in one tile, its text across two), lie where the dim layer is still drawn.
            if (between == "a label whose text runs past its box")
            {
                Rect text = Assert.Single(_backend.Inner.Draws, d => d.Source == "Label").ScreenBounds;
                Assert.True(text.Width > 40f, $"the text is {text.Width} pixels wide");
                Assert.Contains(_backend.Clips("Shade"), c => c.X <= text.X && c.Y <= text.Y && c.XMax >= text.XMax && c.YMax >= text.YMax);
            }
        }
        else
        {
            Assert.Equal(Width * Height, dim);
            Assert.Equal(0, differing);
        }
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
        Assert.Equal(1f - 0.7f * (1f - FadeColor.A), StackedShade.Combine(DimColor, FadeColor).A, 5);
    }

    static Color Blend(Color over, Color under) => new(
        over.R * over.A + under.R * (1f - over.A),
        over.G * over.A + under.G * (1f - over.A),
        over.B * over.A + under.B * (1f - over.A));

    [Fact]
    public void What_an_opaque_panel_above_hides_whole_is_drawn_on_its_first_frame_and_not_after()
    {
        Image(_menu, "Hidden", new Vector2(0f, 0f), new Vector2(40f, 20f), Color.Parse("#FF8000"));
        Image(_menu, "Showing", new Vector2(130f, 0f), new Vector2(40f, 20f), Color.Parse("#FF8000"));
        Image(_dialogs, "Panel", Vector2.Zero, new Vector2(160f, 80f), Color.Parse("#DDE6F5"));

        _render.CutHidden = false;
        _host.StepFrame();
        Image whole = _backend.Inner.CaptureScreen();
        Assert.Contains("Hidden", _backend.Sources);

        _render.CutHidden = true;
        _host.StepFrame();
        Assert.DoesNotContain("Hidden", _backend.Sources);
        Assert.Contains("Showing", _backend.Sources);
        Assert.Equal(whole.Pixels, _backend.Inner.CaptureScreen().Pixels);
    }

    // Every draw's source and the pixels its clip lets it fill; everything else is the headless backend's.
    sealed class ClipRecorder(HeadlessRenderBackend inner) : IRenderBackend
    {
        public HeadlessRenderBackend Inner { get; } = inner;
        readonly List<(string? Source, double Area, Rect? Clip)> _drawn = [];
        Rect? _clip;

        public IEnumerable<string?> Sources => _drawn.Select(d => d.Source);

        public double Filled(string source) => _drawn.Where(d => d.Source == source).Sum(d => d.Area);

        public IEnumerable<Rect> Clips(string source) => _drawn.Where(d => d.Source == source && d.Clip is not null).Select(d => d.Clip!.Value);

        public int ScreenWidth => Inner.ScreenWidth;
        public int ScreenHeight => Inner.ScreenHeight;

        public void BeginFrame()
        {
            _drawn.Clear();
            Inner.BeginFrame();
        }

        public void EndFrame() => Inner.EndFrame();
        public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear) => Inner.BeginView(target, worldToPixels, clear);
        public void EndView() => Inner.EndView();

        public void SetClip(Rect? pixels)
        {
            _clip = pixels;
            Inner.SetClip(pixels);
        }

        public void SetHidden(ReadOnlySpan<Rect> pixels) => Inner.SetHidden(pixels);
        public void Clear(Color color) => Inner.Clear(color);

        void Add(string? source) => _drawn.Add((source, _clip is { } c ? c.Width * c.Height : Width * Height, _clip));

        public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
        {
            Add(info.Source);
            Inner.DrawTriangles(info, triangles);
        }

        public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
        {
            Add(info.Source);
            Inner.DrawMesh(info, mesh, toWorld, tint, softEdge);
        }

        public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint)
        {
            Add(info.Source);
            Inner.DrawTexture(info, texture, corners, uvMin, uvMax, tint);
        }

        public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment, in Matrix3x2 textToWorld, Color color)
        {
            Add(info.Source);
            Inner.DrawText(info, font, text, size, spacing, alignment, textToWorld, color);
        }

        public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld, float alpha, string text)
        {
            Add(info.Source);
            Inner.DrawTextMesh(info, mesh, font, atlas, meshToWorld, alpha, text);
        }

        public void Release(Texture texture) => Inner.Release(texture);
        public Image ReadPixels(RenderTexture target) => Inner.ReadPixels(target);
        public Image CaptureScreen() => Inner.CaptureScreen();
        public void Dispose() => Inner.Dispose();
    }
}

using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// A menu over a background match, with a dim layer and a dialog's fade and panel on top: what a later
/// opaque picture of the canvases paints over is left unfilled by the canvases below and the cameras,
/// and the picture stays the same.
/// </summary>
public sealed class OverlayCoverTests : IDisposable
{
    const int Width = 320, Height = 180;

    readonly HeadlessHost _host = new();
    readonly RecordingBackend _backend = new(new HeadlessRenderBackend(Width, Height) { Rasterize = true });
    readonly RenderSystem _render;
    readonly Canvas _dialogs;

    public OverlayCoverTests()
    {
        _render = new RenderSystem(_backend);
        _host.World.AddSystem(_render);
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        SceneObject sky = _host.World.CreateObject("Sky");
        sky.AddComponent<SpriteRenderer>().Sprite = Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") };

        Canvas dim = NewCanvas("Dim", -100);
        Image(dim, "Shade", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#0B1020").WithAlpha(0.5f));
        Canvas menu = NewCanvas("Menu", 0);
        Image(menu, "Strip", Vector2.Zero, new Vector2(60f, 20f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#FFFFFF").WithAlpha(0.3f));
        _dialogs = NewCanvas("Dialogs", 500);
        Image(_dialogs, "Fade", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#050A18A0"));
    }

    public void Dispose() => _host.Dispose();

    Canvas NewCanvas(string name, int order)
    {
        Canvas canvas = _host.World.CreateObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Width, Height);
        canvas.SortOrder = order;
        return canvas;
    }

    static UIImage Image(Canvas canvas, string name, Vector2 offset, Vector2 size, Sprite look, Color color)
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
        foreach ((_, Rect[] hidden) in _backend.Drawn.Where(d => below.Contains(d.Source)))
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
    }

    // Every draw with the hidden pixels in force for it; everything else is the headless backend's.
    sealed class RecordingBackend(HeadlessRenderBackend inner) : IRenderBackend
    {
        public HeadlessRenderBackend Inner { get; } = inner;
        public List<(string? Source, Rect[] Hidden)> Drawn { get; } = [];
        Rect[] _hidden = [];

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

        public void SetClip(Rect? pixels) => Inner.SetClip(pixels);

        public void SetHidden(ReadOnlySpan<Rect> pixels)
        {
            _hidden = pixels.ToArray();
            Inner.SetHidden(pixels);
        }

        public void Clear(Color color) => Inner.Clear(color);

        public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
        {
            Drawn.Add((info.Source, _hidden));
            Inner.DrawTriangles(info, triangles);
        }

        public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
        {
            Drawn.Add((info.Source, _hidden));
            Inner.DrawMesh(info, mesh, toWorld, tint, softEdge);
        }

        public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint)
        {
            Drawn.Add((info.Source, _hidden));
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

using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// A dialog's fade that holds the world under it: once it has stood still, the sky and the dim layer over it
/// are drawn once more into a kept picture and then only that picture is copied back, with the menu, the fade
/// and the dialog drawn over it every frame. The picture is whole under the dialog's panel, and anything that
/// ends the hold has the world drawn again.
/// </summary>
public sealed class HeldShadeTests : IDisposable
{
    const int Width = OverlayCoverTests.Width, Height = OverlayCoverTests.Height;

    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _backend = new(Width, Height) { Rasterize = true };
    readonly RenderSystem _render;
    readonly Canvas _dialogs;
    readonly SpriteRenderer _sky;
    readonly UIImage _fade;
    readonly UIImage _panel;
    readonly UIImage _dim;
    readonly UIImage _strip;
    static readonly Color FadeColor = Color.Parse("#050A18A0");
    static readonly string[] Below = ["Sky", "Shade"];

    public HeldShadeTests()
    {
        // Merged shades round once where the held ones round twice: frames here compare pixel for pixel.
        _render = new RenderSystem(_backend) { MergeShades = false };
        _host.World.AddSystem(_render);
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        _sky = _host.World.CreateObject("Sky").AddComponent<SpriteRenderer>();
        _sky.Sprite = Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") };

        Canvas dim = NewCanvas("Dim", -100);
        _dim = Image(dim, "Shade", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#0B1020").WithAlpha(0.3f));
        Canvas menu = NewCanvas("Menu", 0);
        _strip = Image(menu, "Strip", new Vector2(-40f, 0f), new Vector2(120f, 60f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#F0C040"));
        _dialogs = NewCanvas("Dialogs", 500);
        _fade = Image(_dialogs, "Fade", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), FadeColor);
        _fade.HoldsWhatIsBelow = true;
        // Opaque: what lies under it is not filled while it stands there.
        _panel = Image(_dialogs, "Panel", Vector2.Zero, new Vector2(160f, 80f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#E0E8F0"));
    }

    public void Dispose() => _host.Dispose();

    Canvas NewCanvas(string name, int order) => OverlayCoverTests.NewCanvas(_host.World, name, order);

    static UIImage Image(Canvas canvas, string name, Vector2 offset, Vector2 size, Sprite look, Color color) =>
        OverlayCoverTests.Image(canvas, name, offset, size, look, color);

    bool DrewBelow() => _backend.Draws.Any(d => Below.Contains(d.Source));

    // The frames a shade stands before it holds, and the one that makes the picture.
    void Settle()
    {
        for (int i = 0; i <= RenderSystem.HoldAfterFrames; i++)
        {
            _host.StepFrame();
            Assert.False(_render.ShowedHeldPicture);
            Assert.True(DrewBelow(), $"frame {i} left the screen below the fade undrawn before the fade held");
        }
    }

    // The screen as every layer drawn in full gives it.
    Image Whole()
    {
        _render.HoldUnderShades = false;
        _render.CutHidden = false;
        _host.StepFrame();
        Image whole = _backend.CaptureScreen();
        _render.HoldUnderShades = true;
        _render.CutHidden = true;
        return whole;
    }

    [Fact]
    public void Under_a_held_fade_the_world_is_copied_from_the_kept_picture_and_the_screen_is_the_same()
    {
        Image whole = Whole();
        Settle();
        Assert.Equal(1, _render.HeldPicturesMade);

        for (int frame = 0; frame < 3; frame++)
        {
            _host.StepFrame();
            Assert.True(_render.ShowedHeldPicture);
            Assert.False(DrewBelow(), "a layer under the held fade was drawn: " + string.Join(", ", _backend.Draws.Select(d => d.Source)));
            Assert.Equal(["held screen", "Strip", "Fade", "Panel"], _backend.Draws.Select(d => d.Source));
            Assert.Equal(whole.Pixels, _backend.CaptureScreen().Pixels);
        }
        Assert.Equal(1, _render.HeldPicturesMade);

        // The menu over the world is not in the picture: what changes on it, or comes over it, shows at once.
        _strip.Color = Color.Parse("#40C0F0");
        Image(NewCanvas("Toast", 100), "Toast", new Vector2(100f, 60f), new Vector2(40f, 20f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.White);
        _host.StepFrame();
        Assert.True(_render.ShowedHeldPicture);
        Assert.Contains(_backend.Draws, d => d.Source == "Toast");
        Image held = _backend.CaptureScreen();
        Assert.Equal(Whole().Pixels, held.Pixels);
        Assert.Equal(1, _render.HeldPicturesMade);
    }

    [Fact]
    public void The_kept_picture_is_whole_under_the_dialog_so_a_panel_that_moves_shows_what_lay_beneath()
    {
        Settle();
        _panel.Object.GetComponent<RectLayout>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(160f, 80f), new Vector2(60f, -40f));
        _host.StepFrame();
        Assert.True(_render.ShowedHeldPicture);
        Image held = _backend.CaptureScreen();
        Assert.Equal(Whole().Pixels, held.Pixels);
    }

    // A fade only darkens what lies under it and adds its colour: it is left out, and the kept picture and the menu
    // between come darkened and tinted instead (a backend that cannot add a colour: see the test below).
    public static TheoryData<string, bool> Fades => new()
    {
        { "#00000099", true },
        { "#000000D0", true },
        { "#050A18A0", true },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void A_held_fade_is_left_out_and_the_screen_stays_the_same(string fade, bool leftOut)
    {
        _render.MergeShades = true;
        _fade.Color = Color.Parse(fade);
        Image whole = Whole();
        Settle();
        _host.StepFrame();
        Assert.True(_render.ShowedHeldPicture);
        AssertClose(whole, _backend.CaptureScreen());
        for (int frame = 0; frame < 3; frame++)
        {
            _host.StepFrame();
            Assert.True(_render.ShowedHeldPicture);
            string[] drawn = _backend.Draws.Select(d => d.Source ?? "").ToArray();
            Assert.Equal(leftOut ? ["held screen darkened", "Strip", "Panel"] : ["held screen", "Strip", "Fade", "Panel"], drawn);
            AssertClose(whole, _backend.CaptureScreen());
        }

        // The menu between still draws live, darkened as the fade would.
        _strip.Color = Color.Parse("#40C0F0");
        _host.StepFrame();
        Image changed = _backend.CaptureScreen();
        AssertClose(Whole(), changed);
    }

    // A dialog opened from another brings its own fade, on the same canvas or on one above: it is left out too
    // (what lies under both comes as under both, the first dialog's panel as under the second fade alone).
    public static TheoryData<string, bool, bool> SecondFades => new()
    {
        { "#000000B0", false, true },
        { "#000000B0", true, true },
        { "#050A18A0", false, true },
        { "#050A18A0", true, true },
    };

    [Theory]
    [MemberData(nameof(SecondFades))]
    public void A_second_fade_over_the_held_one_is_left_out_and_the_screen_stays_the_same(string fade, bool ownCanvas, bool leftOut)
    {
        _render.MergeShades = true;
        _fade.Color = Color.Parse("#000000A0");
        Canvas upper = ownCanvas ? NewCanvas("Upper", 600) : _dialogs;
        UIImage second = Image(upper, "Fade2", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse(fade));
        second.HoldsWhatIsBelow = true;
        Image(upper, "Panel2", new Vector2(30f, 10f), new Vector2(100f, 50f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#F0F4F8"));
        Image whole = Whole();
        Settle();
        // The frame that makes the darkened picture.
        _host.StepFrame();
        AssertClose(whole, _backend.CaptureScreen(), leftOut ? 2 : 1);
        for (int frame = 0; frame < 3; frame++)
        {
            _host.StepFrame();
            Assert.True(_render.ShowedHeldPicture);
            string[] drawn = _backend.Draws.Select(d => d.Source ?? "").ToArray();
            Assert.Equal(leftOut ? ["held screen darkened", "Strip", "Panel", "Panel2"] : ["held screen darkened", "Strip", "Panel", "Fade2", "Panel2"], drawn);
            AssertClose(whole, _backend.CaptureScreen(), leftOut ? 2 : 1);
        }
        Assert.Equal(1, _render.HeldPicturesMade);

        // The menu and the first panel still draw live under both; the second fade going has them drawn as they are.
        _strip.Color = Color.Parse("#40C0F0");
        _panel.Color = Color.Parse("#C0D0E0");
        _host.StepFrame();
        AssertClose(Whole(), _backend.CaptureScreen(), leftOut ? 2 : 1);
        second.Object.SetActive(false);
        _host.StepFrame();
        Assert.Contains(_backend.Draws, d => d.Source == "Panel");
        AssertClose(Whole(), _backend.CaptureScreen(), 1);
    }

    // With nothing held, a dim layer straight over the world is left out too: the world is drawn as under it, live
    // (and the screen's own clear, where no camera draws). The dialog's fade over the menu is drawn as it is.
    [Theory]
    [InlineData("#0B10204D", true)]
    [InlineData("#00000080", true)]
    [InlineData("#0B10204D", false)]
    public void A_dim_layer_straight_over_the_world_is_left_out_and_the_screen_stays_the_same(string dim, bool camera)
    {
        _fade.HoldsWhatIsBelow = false;
        _dim.Color = Color.Parse(dim);
        _host.World.FindObject("camera")!.SetActive(camera);
        _render.MergeShades = false;
        Image whole = Whole();
        _render.MergeShades = true;
        for (int frame = 0; frame < 3; frame++)
        {
            _host.StepFrame();
            Assert.Equal(camera ? ["Sky", "Strip", "Fade", "Panel"] : ["Strip", "Fade", "Panel"], _backend.Draws.Select(d => d.Source ?? ""));
            AssertClose(whole, _backend.CaptureScreen());
        }
        // The world under it still moves.
        _sky.Color = Color.Parse("#FF8040");
        _host.StepFrame();
        Image moved = _backend.CaptureScreen();
        _render.MergeShades = false;
        AssertClose(Whole(), moved);
    }

    // A tint multiplies where the fade blends: the two round differently by a step at most (under two fades, at most one each).
    static void AssertClose(Image expected, Image actual, int steps = 1)
    {
        Assert.Equal(expected.Pixels.Length, actual.Pixels.Length);
        int worst = 0;
        for (int i = 0; i < expected.Pixels.Length; i++)
            worst = Math.Max(worst, Math.Abs(expected.Pixels[i] - actual.Pixels[i]));
        Assert.True(worst <= steps, $"a channel differs by {worst}");
    }

    public static TheoryData<string> Ends => new()
    {
        "the fade lets go",
        "the fade changes colour",
        "the dim layer changes colour",
        "a canvas comes between the world and its dim layer",
        "a camera comes",
        "the screen is resized",
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void What_ends_or_changes_the_hold_has_the_screen_below_drawn_again_as_it_is_now(string end)
    {
        Settle();
        // The world behind moves on while held: the picture stands still until the hold ends.
        _sky.Color = Color.Parse("#FF8040");
        _host.StepFrame();
        Assert.True(_render.ShowedHeldPicture);
        Assert.False(DrewBelow());

        switch (end)
        {
            case "the fade lets go":
                _fade.HoldsWhatIsBelow = false;
                break;
            case "the fade changes colour":
                _fade.Color = FadeColor.WithAlpha(0.5f);
                break;
            case "the dim layer changes colour":
                _dim.Color = Color.Parse("#0B1020").WithAlpha(0.5f);
                break;
            case "a canvas comes between the world and its dim layer":
                Image(NewCanvas("Toast", -200), "Toast", new Vector2(100f, 60f), new Vector2(40f, 20f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.White);
                break;
            case "a camera comes":
                Camera second = _host.World.CreateObject("second camera").AddComponent<Camera>();
                second.OrthographicSize = 90f;
                second.ClearFlags = CameraClearFlags.Nothing;
                second.Depth = 2f;
                break;
            case "the screen is resized":
                _backend.Resize(Width * 2, Height * 2);
                break;
        }
        int made = _render.HeldPicturesMade;
        _host.StepFrame();
        Assert.False(_render.ShowedHeldPicture);
        Assert.Contains(_backend.Draws, d => d.Source == "Sky");
        Image now = _backend.CaptureScreen();
        Assert.Equal(Whole().Pixels, now.Pixels);
        // A fade that still asks holds again once it has stood still, with the screen as it is now.
        if (end != "the fade lets go")
        {
            Settle();
            Assert.True(_render.HeldPicturesMade > made);
            _host.StepFrame();
            Assert.True(_render.ShowedHeldPicture);
            Assert.Equal(now.Pixels, _backend.CaptureScreen().Pixels);
        }
    }

    // A backend that cannot copy its screen (the default) draws the world every frame, with no picture made.
    [Fact]
    public void A_backend_that_cannot_copy_the_screen_draws_the_world_every_frame()
    {
        using var host = new HeadlessHost();
        var backend = new LimitedBackend(new HeadlessRenderBackend(Width, Height));
        var render = new RenderSystem(backend);
        host.World.AddSystem(render);
        host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        host.World.CreateObject("Sky").AddComponent<SpriteRenderer>().Sprite = Sprite.Rectangle(400f, 200f, Color.White, 0f);
        OverlayCoverTests.Image(OverlayCoverTests.NewCanvas(host.World, "Dialogs", 500), "Fade", Vector2.Zero, new Vector2(Width, Height),
            Sprite.Rectangle(1f, 1f, Color.White, 0f), FadeColor).HoldsWhatIsBelow = true;
        for (int i = 0; i < RenderSystem.HoldAfterFrames + 5; i++)
        {
            host.StepFrame();
            Assert.False(render.ShowedHeldPicture);
            Assert.Contains(backend.Inner.Draws, d => d.Source == "Sky");
        }
        Assert.Equal(0, render.HeldPicturesMade);
        Assert.Equal(1, backend.CopiesAsked);
    }

    // A window's GL without the shader that adds a colour: a held fade with colour is drawn, a black one still left out.
    [Theory]
    [InlineData("#050A18A0", false)]
    [InlineData("#000000A0", true)]
    public void A_backend_that_cannot_add_a_colour_has_a_coloured_held_fade_drawn(string fade, bool leftOut)
    {
        using var host = new HeadlessHost();
        var backend = new LimitedBackend(new HeadlessRenderBackend(Width, Height) { Rasterize = true }) { Copies = true };
        var render = new RenderSystem(backend);
        host.World.AddSystem(render);
        host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        host.World.CreateObject("Sky").AddComponent<SpriteRenderer>().Sprite = Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f);
        Canvas dialogs = OverlayCoverTests.NewCanvas(host.World, "Dialogs", 500);
        OverlayCoverTests.Image(dialogs, "Fade", Vector2.Zero, new Vector2(Width, Height), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse(fade))
            .HoldsWhatIsBelow = true;
        OverlayCoverTests.Image(dialogs, "Panel", Vector2.Zero, new Vector2(160f, 80f), Sprite.Rectangle(1f, 1f, Color.White, 0f), Color.Parse("#E0E8F0"));
        render.HoldUnderShades = false;
        host.StepFrame();
        Image whole = backend.CaptureScreen();
        render.HoldUnderShades = true;
        host.StepFrames(RenderSystem.HoldAfterFrames + 3);
        Assert.True(render.ShowedHeldPicture);
        Assert.Equal(leftOut ? ["held screen darkened", "Panel"] : ["held screen", "Fade", "Panel"], backend.Inner.Draws.Select(d => d.Source ?? ""));
        AssertClose(whole, backend.CaptureScreen());
    }

    // Stands for a window's backend that lacks something: by default it cannot copy its screen nor add a colour.
    sealed class LimitedBackend(HeadlessRenderBackend inner) : IRenderBackend
    {
        public HeadlessRenderBackend Inner { get; } = inner;
        public bool Copies { get; init; }
        public int CopiesAsked { get; private set; }
        public int ScreenWidth => Inner.ScreenWidth;
        public int ScreenHeight => Inner.ScreenHeight;
        public void BeginFrame() => Inner.BeginFrame();
        public void EndFrame() => Inner.EndFrame();
        public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear) => Inner.BeginView(target, worldToPixels, clear);
        public void EndView() => Inner.EndView();
        public void SetClip(Rect? pixels) => Inner.SetClip(pixels);
        public void Clear(Color color) => Inner.Clear(color);
        public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles) => Inner.DrawTriangles(info, triangles);
        public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge) => Inner.DrawMesh(info, mesh, toWorld, tint, softEdge);
        public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint) =>
            Inner.DrawTexture(info, texture, corners, uvMin, uvMax, tint);
        public void DrawText(in DrawInfo info, Qv.Engine.Rendering.Text.Font font, string text, float size, float spacing, Qv.Engine.Rendering.Text.TextAlignment alignment,
            in Matrix3x2 textToWorld, Color color) => Inner.DrawText(info, font, text, size, spacing, alignment, textToWorld, color);
        public void DrawTextMesh(in DrawInfo info, Qv.Engine.Rendering.Text.TextMeshInfo mesh, Qv.Engine.Rendering.Text.Font font, Qv.Engine.Rendering.Text.TextSpriteAtlas? atlas,
            in Matrix3x2 meshToWorld, float alpha, string text) => Inner.DrawTextMesh(info, mesh, font, atlas, meshToWorld, alpha, text);
        public bool CopyScreen(RenderTexture into)
        {
            CopiesAsked++;
            return Copies && Inner.CopyScreen(into);
        }
        public void Release(Texture texture) => Inner.Release(texture);
        public Image ReadPixels(RenderTexture target) => Inner.ReadPixels(target);
        public Image CaptureScreen() => Inner.CaptureScreen();
        public bool CanCaptureScreen => Inner.CanCaptureScreen;
        public void Dispose() => Inner.Dispose();
    }
}

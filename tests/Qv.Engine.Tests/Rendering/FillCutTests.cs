using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

/// <summary>What the render system leaves undrawn because nothing of it could be seen, and the fill it counts.</summary>
public sealed class FillCutTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _backend = new(320, 180) { Rasterize = true };
    readonly RenderSystem _render;

    public FillCutTests()
    {
        _render = new RenderSystem(_backend);
        _host.World.AddSystem(_render);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_skipped_frame_leaves_the_texture_as_it_was_and_the_next_frame_draws_again()
    {
        var target = new RenderTexture(64, 64, "screen");
        Camera camera = _host.World.CreateObject("texture camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.OrthographicSize = 50f;
        SpriteRenderer subject = _host.World.CreateObject("subject").AddComponent<SpriteRenderer>();
        subject.Sprite = Sprite.Rectangle(200f, 200f, Color.White);
        bool skip = false;
        camera.PreRender += c =>
        {
            if (skip)
                c.SkipFrame();
        };

        subject.Color = Color.Parse("#FF0000");
        _host.StepFrame();
        Assert.Single(_backend.Draws, d => d.Target == target);

        skip = true;
        subject.Color = Color.Parse("#00FF00");
        _host.StepFrame();
        Assert.DoesNotContain(_backend.Draws, d => d.Target == target);
        Assert.Equal(Color.Parse("#FF0000"), _render.ReadPixels(target).GetPixel(32, 32));

        // The request lasts one frame.
        skip = false;
        _host.StepFrame();
        Assert.Single(_backend.Draws, d => d.Target == target);
        Assert.Equal(Color.Parse("#00FF00"), _render.ReadPixels(target).GetPixel(32, 32));
    }

    [Fact]
    public void A_camera_that_sees_nothing_and_keeps_its_target_opens_no_view_but_one_that_clears_still_clears()
    {
        var target = new RenderTexture(32, 32, "idle");
        Camera camera = _host.World.CreateObject("idle camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.CullingMask = LayerMask.None;
        camera.ClearFlags = CameraClearFlags.Nothing;
        int preRenders = 0;
        camera.PreRender += _ => preRenders++;
        _host.StepFrame();
        Assert.Equal(1, preRenders);
        Assert.Equal(0, _render.ReadPixels(target).GetPixel(16, 16).A8);

        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Parse("#123456");
        _host.StepFrame();
        Assert.Equal(Color.Parse("#123456"), _render.ReadPixels(target).GetPixel(16, 16));
    }

    // A colour whose alpha rounds to no byte shows nothing on any screen; one byte of alpha shows.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.001f, false)]
    [InlineData(0.004f, true)]
    [InlineData(0.4f, true)]
    public void A_sprite_and_a_UI_image_draw_only_when_some_alpha_is_left(float alpha, bool drawn)
    {
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        SpriteRenderer sprite = _host.World.CreateObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Rectangle(10f, 10f, Color.White);
        sprite.Color = Color.White.WithAlpha(alpha);
        SceneObject canvas = _host.World.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        SceneObject flash = _host.World.CreateObject("Flash", canvas.Transform);
        flash.AddComponent<UIImage>().Color = Color.White.WithAlpha(alpha);
        _host.StepFrame();

        Assert.Equal(drawn, _backend.Draws.Any(d => d.Source == "sprite"));
        Assert.Equal(drawn, _backend.Draws.Any(d => d.Source == "Flash"));
    }

    [Fact]
    public void A_mesh_is_opaque_only_when_every_filled_triangle_is()
    {
        Assert.True(Sprite.Rectangle(10f, 10f, Color.Parse("#8FD3F7")).Geometry.Opaque);
        Assert.True((Sprite.Rectangle(10f, 10f, Color.Parse("#8FD3F7")) with { GradientEnd = Color.Parse("#3D7CC4") }).Geometry.Opaque);
        Assert.False(Sprite.Rectangle(10f, 10f, Color.Black.WithAlpha(0.25f)).Geometry.Opaque);
        Assert.False((Sprite.Rectangle(10f, 10f, Color.White) with { GradientEnd = Color.White.WithAlpha(0.5f) }).Geometry.Opaque);
    }

    [Fact]
    public void An_outline_alone_draws_its_band_and_no_invisible_fill()
    {
        Sprite filled = Sprite.Rectangle(60f, 40f, Color.White, 8f) with { OutlineWidth = 3f, Outline = Color.Parse("#00FF00") };
        Sprite ring = filled with { Fill = Color.Clear };
        Assert.True(ring.Geometry.Triangles.Length > 0);
        Assert.True(ring.Geometry.Triangles.Length < filled.Geometry.Triangles.Length);
        Assert.All(ring.Geometry.Triangles.ToArray(), v => Assert.Equal(Color.Parse("#00FF00"), v.Color));
        Assert.True((Sprite.Rectangle(10f, 10f, Color.Clear)).Geometry.Triangles.IsEmpty);

        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 90f;
        SpriteRenderer under = _host.World.CreateObject("under").AddComponent<SpriteRenderer>();
        under.Sprite = Sprite.Rectangle(100f, 100f, Color.Parse("#FF0000"));
        SpriteRenderer over = _host.World.CreateObject("ring").AddComponent<SpriteRenderer>();
        over.Sprite = ring;
        over.SortingOrder = 1;
        _host.StepFrame();
        Image screen = _backend.CaptureScreen();
        // The middle still shows what is under the ring; its band shows the outline.
        Assert.Equal(Color.Parse("#FF0000"), screen.GetPixel(160, 90));
        Assert.Equal(Color.Parse("#00FF00"), screen.GetPixel(160, 90 - 19));
    }

    [Fact]
    public void The_fill_meter_counts_the_pixels_drawn_inside_the_target_screen_and_textures_apart()
    {
        var meter = new FillMeter(new HeadlessRenderBackend(200, 100));
        var target = new RenderTexture(50, 50, "t");
        Span<Vector2> corners = stackalloc Vector2[4];
        var info = new DrawInfo(DrawKind.Sprite, 0, 0, Color.White, "quad");
        Texture texture = Texture.FromImage(new Image(1, 1), "white");
        meter.BeginFrame();
        meter.BeginView(null, Matrix3x2.Identity, Color.Black);
        // Half of this quad lies left of the screen: only 100 x 100 of it is drawn.
        corners[0] = new(-100, 0); corners[1] = new(100, 0); corners[2] = new(100, 100); corners[3] = new(-100, 100);
        meter.DrawTexture(info, texture, corners, Vector2.Zero, Vector2.One, Color.White);
        meter.SetClip(new Rect(0, 0, 50, 100));
        meter.DrawTexture(info, texture, corners, Vector2.Zero, Vector2.One, Color.White);
        meter.SetClip(null);
        meter.EndView();
        meter.BeginView(target, Matrix3x2.Identity, null);
        meter.DrawTexture(info, texture, corners, Vector2.Zero, Vector2.One, Color.White);
        meter.EndView();
        meter.EndFrame();

        Assert.Equal((100 * 100 + 50 * 100) / (200.0 * 100), meter.ScreensLastFrame, 6);
        Assert.Equal(50 * 50 / (200.0 * 100), meter.TargetScreensLastFrame, 6);
        Assert.Equal((2, 1), (meter.DrawsLastFrame, meter.TargetDrawsLastFrame));
    }
}

using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    const int PortraitLayer = 25;

    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _backend = new(320, 180) { Rasterize = true };
    readonly RenderSystem _render;

    public RenderTextureTests()
    {
        _render = new RenderSystem(_backend);
        _host.World.AddSystem(_render);
    }

    public void Dispose() => _host.Dispose();

    SceneObject Square(string name, Vector2 at, Color color, int layer)
    {
        SceneObject square = _host.World.CreateObject(name);
        square.Layer = layer;
        square.Transform.Position = at;
        square.AddComponent<SpriteRenderer>().Sprite = Sprite.Rectangle(100f, 100f, color);
        return square;
    }

    [Theory]
    [InlineData(512, 512)]
    [InlineData(128, 256)]
    public void A_camera_draws_only_its_own_layer_into_its_texture_and_a_UI_image_shows_it(int width, int height)
    {
        var portrait = new RenderTexture(width, height, "portrait");
        SceneObject rigCamera = _host.World.CreateObject("rig camera");
        rigCamera.Transform.Position = new Vector2(10_001f, 10_000f);
        Camera camera = rigCamera.AddComponent<Camera>();
        camera.TargetTexture = portrait;
        camera.CullingMask = LayerMask.Of(PortraitLayer);
        camera.BackgroundColor = Color.Parse("#000080");
        Square("character", new Vector2(10_001f, 10_000f), Color.Parse("#FFFF00"), PortraitLayer);
        Square("scenery", new Vector2(10_001f, 10_000f), Color.Parse("#FF0000"), 0);

        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject shown = _host.World.CreateObject("image", canvas.Transform);
        shown.AddComponent<RectLayout>().Stretch();
        shown.AddComponent<UIImage>().Sprite = Sprite.FromTexture(portrait);
        _host.StepFrame();

        Image pixels = _render.ReadPixels(portrait);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));
        Assert.Equal(Color.Parse("#FFFF00"), pixels.GetPixel(width / 2, height / 2));
        Assert.Equal(Color.Parse("#FFFF00"), _backend.CaptureScreen().GetPixel(160, 90));
        Assert.Contains(_backend.Draws, d => d.Target == portrait && d.Source == "character");
        Assert.DoesNotContain(_backend.Draws, d => d.Target == portrait && d.Source == "scenery");

        _render.Release(portrait);
        Assert.True(portrait.IsReleased);
        // Drawn into again, it is made anew.
        _host.StepFrame();
        Assert.False(portrait.IsReleased);
    }
}

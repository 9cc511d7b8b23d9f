/*
 * Checks cameras that draw into textures, and sprites or UI images that show those textures, by
 * reading real pixels from a rasterizing headless backend. Each test builds its cameras and
 * coloured squares in the shared world, steps a frame so that the cameras draw, then reads the
 * texture or the screen. The render system is kept in a field because textures are read and
 * released through it.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    /// <summary>
    /// Must differ from 0, the layer the scenery is given, or the camera's mask could not tell them
    /// apart.
    /// </summary>
    const int PortraitLayer = 25;

    readonly HeadlessHost _host = new();
    /// <summary>
    /// The tests read the screen's centre at (160, 90), and the mirror test also relies on this
    /// width and height.
    /// </summary>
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
        // It lies exactly over the character and is added later, so if the mask let it through,
        // the texture's centre would be red rather than yellow.
        Square("scenery", new Vector2(10_001f, 10_000f), Color.Parse("#FF0000"), 0);

        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject shown = _host.World.CreateObject("image", canvas.Transform);
        // Stretched over the canvas, the image puts the centre of the texture at the centre of the
        // screen.
        shown.AddComponent<RectLayout>().Stretch();
        shown.AddComponent<UIImage>().Sprite = Sprite.FromTexture(portrait);
        _host.StepFrame();

        Image pixels = _render.ReadPixels(portrait);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));
        Assert.Equal(Color.Parse("#FFFF00"), pixels.GetPixel(width / 2, height / 2));
        Assert.Equal(Color.Parse("#FFFF00"), _backend.CaptureScreen().GetPixel(160, 90));
        Assert.Contains(_backend.Draws, d => d.Target == portrait && d.Source == "character");
        Assert.DoesNotContain(_backend.Draws, d => d.Target == portrait && d.Source == "scenery");

        // The camera still holds the texture after this, so the next step has to make it again.
        _render.Release(portrait);
        Assert.True(portrait.IsReleased);
        // Drawn into again, it is made anew.
        _host.StepFrame();
        Assert.False(portrait.IsReleased);
    }

    [Fact]
    public void A_camera_fills_one_tile_of_an_atlas_after_another_without_clearing_and_a_sprite_shows_one_tile()
    {
        var atlas = new RenderTexture(200, 100, "atlas");
        SceneObject filming = _host.World.CreateObject("tile camera");
        filming.Transform.Position = new Vector2(10_000f, 10_000f);
        Camera camera = filming.AddComponent<Camera>();
        camera.TargetTexture = atlas;
        camera.ClearFlags = CameraClearFlags.Nothing;
        // Size 50 shows 100 units in a tile 100 pixels high, one pixel per unit, so the square of
        // 100 units fills its tile.
        camera.OrthographicSize = 50f;
        camera.CullingMask = LayerMask.Of(PortraitLayer);
        SceneObject subject = Square("subject", new Vector2(10_000f, 10_000f), Color.White, PortraitLayer);
        var colours = new[] { Color.Parse("#FFFF00"), Color.Parse("#00FFFF") };
        int frame = 0;
        // The hook runs before the camera draws: the last moment to pick the tile and the picture.
        camera.PreRender += c =>
        {
            c.PixelRect = new Rect(frame * 100, 0, 100, 100);
            subject.GetComponent<SpriteRenderer>()!.Color = colours[frame];
        };
        _host.StepFrame();
        // The hook reads this variable when it runs, so the second step fills the tile from x 100
        // to 200 in the second colour. The first tile must survive that.
        frame = 1;
        _host.StepFrame();

        Image pixels = _render.ReadPixels(atlas);
        Assert.Equal(colours[0], pixels.GetPixel(50, 50));
        Assert.Equal(colours[1], pixels.GetPixel(150, 50));

        // A partial camera that clears clears only its own part.
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Parse("#000080");
        // With nothing left to draw, the blue in the second tile can come only from the clear. The
        // frame number is still 1, so the hook picks that tile again and the first keeps its
        // yellow.
        camera.CullingMask = LayerMask.None;
        _host.StepFrame();
        pixels = _render.ReadPixels(atlas);
        Assert.Equal(colours[0], pixels.GetPixel(50, 50));
        Assert.Equal(Color.Parse("#000080"), pixels.GetPixel(150, 50));

        // Stops further drawing into the atlas while a second camera, with no target texture,
        // shows it on the screen.
        camera.Enabled = false;
        SceneObject screen = _host.World.CreateObject("screen camera");
        screen.AddComponent<Camera>().OrthographicSize = 50f;
        SceneObject tile = _host.World.CreateObject("tile");
        tile.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(atlas, new Rect(0, 0, 100, 100));
        // The sprite takes its size from the chosen region, not from the whole atlas of 200 by
        // 100.
        Assert.Equal(new Vector2(100f, 100f), tile.GetComponent<SpriteRenderer>()!.Sprite!.Size);
        _host.StepFrame();
        Assert.Equal(colours[0], _backend.CaptureScreen().GetPixel(160, 90));
        // The region would end at 250, past the atlas's width of 200, and is refused when the
        // sprite is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.FromTexture(atlas, new Rect(150, 0, 100, 100)));
    }

    [Fact]
    public void A_mirrored_projection_shows_the_left_on_the_right()
    {
        SceneObject view = _host.World.CreateObject("camera");
        Camera camera = view.AddComponent<Camera>();
        camera.OrthographicSize = 90f;
        // Size 90 shows 180 units in 180 pixels, so x -100 is pixel 160 - 100 = 60. At half scale
        // the square covers pixels 35 to 85, clear of the centre.
        Square("left", new Vector2(-100f, 0f), Color.Parse("#FF0000"), 0).Transform.LocalScale = new Vector2(0.5f, 0.5f);
        _host.StepFrame();
        Assert.Equal(Color.Parse("#FF0000"), _backend.CaptureScreen().GetPixel(60, 90));

        // The ratio has to match the backend's 320 by 180, or the picture would be stretched.
        // Mirrored, the square moves to pixels 235 to 285.
        camera.ProjectionOverride = camera.DefaultProjection(320f / 180f) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        _host.StepFrame();
        Image screen = _backend.CaptureScreen();
        Assert.Equal(Color.Parse("#FF0000"), screen.GetPixel(260, 90));
        // The old place must be empty too, which rules out a square drawn on both sides.
        Assert.NotEqual(Color.Parse("#FF0000"), screen.GetPixel(60, 90));
    }
}

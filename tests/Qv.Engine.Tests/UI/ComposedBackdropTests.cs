/*
 * Compares two ways of drawing the same four images: one by one, and with three of them composed
 * into a texture that is shown as a single quad. The constructor builds the images, and Compose
 * puts a ComposedBackdrop on the canvas and hands it the layers. Tests then step frames and read
 * three things: the draws, where a null Target means the screen, the captured pixels, and the
 * backdrop's own DrewComposed and Compositions.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

/// <summary>A still backdrop with translucent panels on it drawn as one composed picture, and composed again only when it changes.</summary>
public sealed class ComposedBackdropTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _screen = new(320, 180) { Rasterize = true };
    readonly Canvas _canvas;
    readonly UIImage _back, _panel, _strip;
    readonly UIImage _label;
    ComposedBackdrop? _backdrop;

    public ComposedBackdropTests()
    {
        _host.World.AddSystem(new RenderSystem(_screen));
        _canvas = _host.World.CreateObject("Canvas").AddComponent<Canvas>();
        // The reference size equals the screen's, so a canvas unit is one pixel until a test
        // resizes the screen.
        _canvas.ReferenceResolution = new Vector2(320f, 180f);
        // The back image is opaque and fills the canvas. Composing depends on that, as the last
        // test shows with an alpha of 0.9.
        _back = Image("Back", new Vector2(0.5f, 0.5f), new Vector2(320f, 180f), Color.Parse("#301860"));
        _panel = Image("Panel", new Vector2(0.5f, 1f), new Vector2(320f, 40f), Color.Parse("#000000").WithAlpha(0.5f), new Vector2(0f, -20f));
        // Something drawn between the panels, beside them: it is no layer and stays on top of the backdrop.
        _label = Image("Label", new Vector2(0.5f, 1f), new Vector2(60f, 20f), Color.Parse("#FFD000"), new Vector2(0f, -20f));
        _strip = Image("Strip", new Vector2(0.5f, 0.5f), new Vector2(280f, 80f), Color.Parse("#FFFFFF").WithAlpha(0.2f), new Vector2(0f, -20f));
    }

    public void Dispose() => _host.Dispose();

    UIImage Image(string name, Vector2 anchor, Vector2 size, Color color, Vector2 offset = default)
    {
        SceneObject obj = _host.World.CreateObject(name, _canvas.Transform);
        obj.AddComponent<RectLayout>().Place(anchor, size, offset);
        UIImage image = obj.AddComponent<UIImage>();
        image.Sprite = Sprite.Rectangle(1f, 1f, Color.White, 0f);
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Adds the layers from back to front, in the order the images were created. The label is left
    /// out on purpose, so that something foreign sits between the layers in draw order.
    /// </summary>
    ComposedBackdrop Compose()
    {
        _backdrop = _canvas.Object.AddComponent<ComposedBackdrop>();
        _backdrop.Add(_back);
        _backdrop.Add(_panel);
        _backdrop.Add(_strip);
        return _backdrop;
    }

    [Fact]
    public void The_layers_become_one_quad_on_the_screen_with_the_same_pixels_and_are_composed_once_while_nothing_changes()
    {
        // This frame runs before the backdrop exists and gives the reference picture and draw
        // count.
        _host.StepFrame();
        Image separate = _screen.CaptureScreen();
        int separateDraws = _screen.Draws.Count(d => d.Target is null);

        ComposedBackdrop backdrop = Compose();
        _host.StepFrame();
        Assert.True(backdrop.DrewComposed);
        Assert.Equal(1, backdrop.Compositions);
        // Three layers into the texture; on the screen the quad and the label only.
        Assert.Equal(3, _screen.Draws.Count(d => d.Target is not null));
        // The quad is listed under the name of the back layer and takes its place in the order,
        // below the label.
        Assert.Equal(["Back", "Label"], _screen.Draws.Where(d => d.Target is null).Select(d => d.Source));
        // Four draws become two: one quad replaces three layers.
        Assert.Equal(separateDraws - 2, _screen.Draws.Count(d => d.Target is null));
        Assert.Equal(separate.Pixels, _screen.CaptureScreen().Pixels);

        for (int i = 0; i < 5; i++)
            _host.StepFrame();
        Assert.Equal(1, backdrop.Compositions);
        // Draws no longer holds the three layer draws of the composing frame, so an idle frame
        // only shows the finished texture again.
        Assert.DoesNotContain(_screen.Draws, d => d.Target is not null);
        Assert.Equal(separate.Pixels, _screen.CaptureScreen().Pixels);
    }

    /// <summary>
    /// Each name needs a case in the switch below. A name without one changes nothing, so the count
    /// stays at 1 and the test fails.
    /// </summary>
    public static TheoryData<string> Changes => ["colour", "backdrop colour", "moved", "hidden", "sprite", "screen size"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_a_layer_shows_composes_again_once(string change)
    {
        ComposedBackdrop backdrop = Compose();
        _host.StepFrame();
        _host.StepFrame();
        Assert.Equal(1, backdrop.Compositions);

        switch (change)
        {
            case "colour": _strip.Color = Color.Parse("#FF0000").WithAlpha(0.2f); break;
            // The new colour is opaque too, otherwise the layers would be drawn singly and
            // DrewComposed would be false.
            case "backdrop colour": _back.Color = Color.Parse("#402070"); break;
            case "moved": _panel.Layout.Place(new Vector2(0.5f, 1f), new Vector2(320f, 40f), new Vector2(0f, -30f)); break;
            case "hidden": _strip.Object.SetActive(false); break;
            case "sprite": _panel.Sprite = Sprite.Rectangle(1f, 1f, Color.White, 6f); break;
            case "screen size": _screen.Resize(640, 360); break;
        }
        _host.StepFrame();
        Assert.Equal(2, backdrop.Compositions);
        Assert.True(backdrop.DrewComposed);
        // Captured while the backdrop still exists, to be compared after Destroy with the layers
        // drawn singly in their changed state.
        Image composed = _screen.CaptureScreen();
        _host.StepFrame();
        Assert.Equal(2, backdrop.Compositions);

        // The same picture as the layers drawn one by one.
        backdrop.Destroy();
        _host.StepFrame();
        _host.StepFrame();
        Assert.Equal(composed.Pixels, _screen.CaptureScreen().Pixels);
    }

    [Fact]
    public void Layers_are_drawn_one_by_one_when_composing_would_change_the_picture()
    {
        ComposedBackdrop backdrop = Compose();
        _host.StepFrame();
        Assert.True(backdrop.DrewComposed);

        // The label moved under the strip: composed, the strip would cover it.
        _label.Layout.Place(new Vector2(0.5f, 0.5f), new Vector2(60f, 20f), new Vector2(0f, -20f));
        _host.StepFrame();
        Assert.False(backdrop.DrewComposed);
        // The strip comes after the label here and tints it. The composed order is quad, then
        // label, which would put the label above the strip, so the backdrop has to give way.
        Assert.Equal(["Back", "Panel", "Label", "Strip"], _screen.Draws.Where(d => d.Target is null).Select(d => d.Source));

        // With the label back beside the strip composing resumes, so falling back is decided anew
        // and does not last.
        _label.Layout.Place(new Vector2(0.5f, 1f), new Vector2(60f, 20f), new Vector2(0f, -20f));
        _host.StepFrame();
        Assert.True(backdrop.DrewComposed);

        // A backdrop that lets what lies beneath show through cannot stand for the layers.
        _back.Color = Color.Parse("#301860").WithAlpha(0.9f);
        _host.StepFrame();
        Assert.False(backdrop.DrewComposed);
        Assert.Equal(4, _screen.Draws.Count(d => d.Target is null));
    }
}

/*
 * Holds the shared setup for the UI tests and the basic cases: clicks, button states, resizing,
 * dragging, typing and scaling. A headless input backend feeds the input system, the UI system
 * reads that input, and the render system records draws on a headless screen. Tests build objects
 * through Element and AddButton, set pointer or key state, and step the host, since input has no
 * effect until a frame runs. They then read components, rectangles or the recorded draws. The test
 * framework makes a new instance for each case, so world, screen and pointer state are not carried
 * over.
 */
using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

public sealed partial class UITests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _screen = new(1280, 720);
    readonly HeadlessInputBackend _pointer = new();
    readonly UISystem _ui;
    readonly Canvas _canvas;

    /// <summary>
    /// The UI and render systems get the same screen, so pointer hits, layout and recorded draws
    /// all refer to one size, also after a Resize.
    /// </summary>
    public UITests()
    {
        var input = new InputSystem(_pointer, _host.World.Clock, Input.TestBindings.Axes, Input.TestBindings.Buttons);
        _host.World.AddSystem(input);
        _ui = new UISystem(input, _screen);
        _host.World.AddSystem(_ui);
        _host.World.AddSystem(new RenderSystem(_screen));
        _canvas = _host.World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Place uses the anchor as the pivot too. With anchor (1, 1), size 80 and offset -10, the
    /// element therefore ends 10 units inside its parent's top right corner; with (0.5, 0.5) it is
    /// centred.
    /// </summary>
    SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        SceneObject obj = _host.World.CreateObject(name, parent);
        obj.AddComponent<RectLayout>().Place(anchor, size, offset);
        return obj;
    }

    (Button Button, Func<int> Clicks) AddButton(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        SceneObject obj = Element(name, parent, anchor, size);
        obj.AddComponent<UIImage>();
        var button = obj.AddComponent<Button>();
        // The returned function reads this captured local, so it gives the count at the time of
        // the call. Returning the integer itself would fix it at 0.
        int clicks = 0;
        button.Clicked += () => clicks++;
        return (button, () => clicks);
    }

    /// <summary>
    /// Move, press and release each get their own frame, so the UI sees three separate states. The
    /// pointer stays at the point afterwards, so a button there ends up hovered.
    /// </summary>
    void Click(Vector2 screen)
    {
        _pointer.MovePointer(screen);
        _host.StepFrame();
        _pointer.PressPointer();
        _host.StepFrame();
        _pointer.ReleasePointer();
        _host.StepFrame();
    }

    [Fact]
    public void A_click_goes_to_the_top_most_button_under_the_pointer()
    {
        var (_, belowClicks) = AddButton("below", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        // Among siblings the later one lies on top. This one spans x 590 to 690 and the wide one
        // 440 to 840, so x 490 in the second click reaches only the wide one.
        var (_, aboveClicks) = AddButton("above", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));

        Click(new Vector2(640, 360));
        Assert.Equal((0, 1), (belowClicks(), aboveClicks()));

        Click(new Vector2(640 - 150, 360)); // only the wide button is there
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));

        Click(new Vector2(10, 10)); // nothing there
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));
    }

    /// <summary>
    /// The label covers the whole button, so the first click counts only if text does not stop the
    /// pointer.
    /// </summary>
    [Fact]
    public void Labels_let_the_pointer_through_and_a_higher_canvas_wins()
    {
        var (button, clicks) = AddButton("play", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        SceneObject label = Element("label", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        label.AddComponent<UIText>().Text = "开始 Play";

        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks());

        var dialog = _host.World.CreateObject("Dialog").AddComponent<Canvas>();
        dialog.SortOrder = 10;
        // A plain image with no handler is enough to take the pointer, and the count therefore
        // stays at 1.
        Element("blocker", dialog.Transform, new Vector2(0.5f, 0.5f), new Vector2(1280, 720)).AddComponent<UIImage>();
        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks());
        Assert.Equal("blocker", _ui.Hit?.Object.Name);
    }

    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        var (_, leftClicks) = AddButton("left", _canvas.Transform, new Vector2(0.25f, 0.5f), new Vector2(100, 100));
        var (_, rightClicks) = AddButton("right", _canvas.Transform, new Vector2(0.75f, 0.5f), new Vector2(100, 100));
        _pointer.MovePointer(new Vector2(320, 360));
        _pointer.PressPointer();
        _host.StepFrame();
        _pointer.MovePointer(new Vector2(960, 360));
        // The move and the release fall in the same frame, so the release is judged at the new
        // position, over the other button.
        _pointer.ReleasePointer();
        _host.StepFrame();
        Assert.Equal((0, 0), (leftClicks(), rightClicks()));
    }

    [Fact]
    public void Buttons_show_their_state_and_disabled_ones_do_not_click()
    {
        var (button, clicks) = AddButton("buy", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var pressed = Color.Parse("#FF0000");
        button.Pressed = new ButtonLook(pressed);
        var image = button.GetComponent<UIImage>()!;

        _pointer.MovePointer(new Vector2(640, 360));
        _pointer.PressPointer();
        _host.StepFrame();
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(pressed, image.Color);
        _pointer.ReleasePointer();
        _host.StepFrame();
        // The pointer is still over the button after the release, so the state falls back to
        // Highlighted, not Normal. That release is also the single click counted below.
        Assert.Equal(ButtonState.Highlighted, button.State);

        button.Interactable = false;
        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks());
        Assert.Equal(button.Disabled.Color, image.Color);
    }

    /// <summary>
    /// At first one canvas unit is one pixel: the panel is 1280 - 40 by 720 - 120, and the corner
    /// element starts 10 + 80 units in from the panel's top right at (1260, 620).
    /// </summary>
    [Fact]
    public void Anchored_rectangles_follow_the_screen_when_it_is_resized()
    {
        SceneObject panel = Element("panel", _canvas.Transform, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectLayout>()!.Stretch(left: 20, bottom: 20, right: 20, top: 100);
        SceneObject corner = Element("pause", panel.Transform, new Vector2(1, 1), new Vector2(80, 80), new Vector2(-10, -10));
        SceneObject centre = Element("title", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 80));
        foreach (SceneObject o in new[] { panel, corner, centre })
            o.AddComponent<UIImage>();

        _host.StepFrame();
        Assert.Equal(new Rect(20, 20, 1240, 600), panel.GetComponent<RectLayout>()!.Rect);
        Assert.Equal(new Rect(1260 - 90, 620 - 90, 80, 80), corner.GetComponent<RectLayout>()!.Rect);

        // A window twice as wide keeps the height's scale halfway: canvas units grow with the width.
        _screen.Resize(2560, 720);
        _host.StepFrame();
        float scale = _canvas.ScaleFactor;
        // The width ratio is 2 and the height ratio 1, and the scale is their geometric mean,
        // about 1.414. The canvas is then about 1810 by 509 units, so margins and fixed sizes keep
        // their unit values while the stretched panel takes up the change.
        Assert.Equal(MathF.Sqrt(2f), scale, 0.001f);
        Rect canvas = _canvas.Rect;
        Rect panelRect = panel.GetComponent<RectLayout>()!.Rect;
        Assert.Equal(canvas.Width - 40, panelRect.Width, 0.01f);
        Assert.Equal(canvas.Height - 120, panelRect.Height, 0.01f);
        Rect cornerRect = corner.GetComponent<RectLayout>()!.Rect;
        Assert.Equal(panelRect.XMax - 10, cornerRect.XMax, 0.01f);
        Assert.Equal(new Vector2(400, 80), centre.GetComponent<RectLayout>()!.Rect.Size);
        Assert.Equal(canvas.Center.X, centre.GetComponent<RectLayout>()!.Rect.Center.X, 0.01f);

        // The draws land where the layout says, in pixels.
        DrawRecord drawn = _screen.Draws.Single(d => d.Source == "pause");
        // Draws are in pixels with y counted from the top, so layout values are multiplied by the
        // scale, and the top edge is subtracted from the screen height.
        Assert.Equal(cornerRect.XMax * scale, drawn.ScreenBounds.XMax, 0.1f);
        Assert.Equal(720 - cornerRect.YMax * scale, drawn.ScreenBounds.Y, 0.1f);
    }

    /// <summary>
    /// Records the order of the callbacks and adds up the movement delivered by OnDrag, so a test
    /// can see both the sequence and how much of the pointer's path reached the handler.
    /// </summary>
    public sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = [];
        public Vector2 Moved;

        public void OnBeginDrag(PointerEventData pointer) => Events.Add("begin");

        public void OnDrag(PointerEventData pointer)
        {
            Events.Add("drag");
            Moved += pointer.Delta;
        }

        public void OnEndDrag(PointerEventData pointer) => Events.Add("end");

        public void OnPointerClick(PointerEventData pointer) => Events.Add("click");
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_follows_the_pointer_and_is_not_a_click()
    {
        SceneObject list = Element("list", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        list.AddComponent<UIImage>();
        var probe = list.AddComponent<DragProbe>();

        _pointer.MovePointer(new Vector2(640, 360));
        _pointer.PressPointer();
        _host.StepFrame();
        _pointer.MovePointer(new Vector2(640, 365)); // under the threshold
        _host.StepFrame();
        Assert.Empty(probe.Events);

        // Crossing the threshold gives both a begin and a first drag in one frame, which is why
        // two moves yield three events before the end.
        _pointer.MovePointer(new Vector2(640, 400));
        _host.StepFrame();
        _pointer.MovePointer(new Vector2(640, 420));
        _host.StepFrame();
        _pointer.ReleasePointer();
        _host.StepFrame();

        Assert.Equal(["begin", "drag", "drag", "end"], probe.Events);
        // The first 5 pixels, moved before the drag began, are not delivered: 400 - 365 = 35 and
        // 420 - 400 = 20 make 55.
        Assert.Equal(new Vector2(0, 55), probe.Moved);
        // The point is 100 right of and 100 above the centre on screen; local y points up, so both
        // parts come out positive.
        Vector2 local = list.GetComponent<RectLayout>()!.ScreenToLocal(_canvas, new Vector2(740, 260));
        Assert.Equal(new Vector2(100, 100), local);

        Click(new Vector2(640, 360));
        Assert.Equal("click", probe.Events[^1]);
    }

    /// <summary>
    /// Text typed before the click is dropped, not kept for later, and Enter both submits and takes
    /// the focus away.
    /// </summary>
    [Fact]
    public void An_input_field_takes_typed_text_after_a_click_until_enter()
    {
        SceneObject field = Element("name", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 60));
        field.AddComponent<UIImage>();
        var text = _host.World.CreateObject("text", field.Transform).AddComponent<UIText>();
        var input = field.AddComponent<InputField>();
        input.TextComponent = text;
        input.CharacterLimit = 6;
        string? submitted = null;
        input.Submitted += s => submitted = s;

        _pointer.TypeText("ignored");
        _host.StepFrame();
        Assert.Equal("", input.Text);

        Click(new Vector2(640, 360));
        Assert.True(input.IsFocused);
        _pointer.TypeText("车手Max");
        _host.StepFrame();
        Assert.Equal("车手Max", input.Text);
        // Five of the six characters allowed are used, so only the w fits and the rest is cut. The
        // backspace below removes that w again.
        _pointer.TypeText("well");
        _host.StepFrame();
        Assert.Equal("车手Maxw", input.Text);

        _pointer.Press(Key.Backspace);
        _host.StepFrame();
        _pointer.Release(Key.Backspace);
        _pointer.Press(Key.Enter);
        _host.StepFrame();
        Assert.Equal("车手Max", submitted);
        Assert.False(input.IsFocused);
        Assert.StartsWith("车手Max", text.Text);
    }

    /// <summary>
    /// The last scale repeats an earlier one after a different size, so returning to a size already
    /// drawn is covered too. At 1.37 the card must be 274 by 137 and still centred on x 640.
    /// </summary>
    [Fact]
    public void A_rounded_image_under_a_changing_scale_fills_its_scaled_rectangle()
    {
        SceneObject card = Element("Card", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        card.AddComponent<UIImage>().Sprite = Sprite.Rectangle(1f, 1f, Color.White, 20f) with { OutlineWidth = 3f, Outline = Color.Black };
        foreach (float scale in new[] { 1f, 1.37f, 0.62f, 1.37f })
        {
            card.Transform.LocalScale = new Vector2(scale, scale);
            _host.StepFrame();
            DrawRecord drawn = _screen.Draws.Single(d => d.Source == "Card");
            Assert.Equal(200f * scale, drawn.ScreenBounds.Width, 0.1f);
            Assert.Equal(100f * scale, drawn.ScreenBounds.Height, 0.1f);
            Assert.Equal(640f, drawn.ScreenBounds.X + drawn.ScreenBounds.Width / 2f, 0.1f);
        }
    }

    // A red-side helmet is its blue picture at scale (-1, 1): the canvas once dropped the sign and drew it facing
    // the blue way. Mirrored, the picture flips in its rectangle, the rectangle stays upright for the pointer, and a
    // child placed to its right lands on its left.
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    public void A_negative_scale_mirrors_the_picture_and_its_children_about_the_pivot(float scaleX, bool mirrored)
    {
        // Set before the frame is stepped, because the test reads that frame's pixels back and not
        // only its recorded draws.
        _screen.Rasterize = true;
        SceneObject holder = Element("Holder", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        holder.Transform.LocalScale = new Vector2(scaleX, 1f);
        // A right triangle whose square corner is at the picture's bottom left.
        holder.AddComponent<UIImage>().Sprite = Sprite.Polygon([new(0f, 0f), new(1f, 0f), new(0f, 1f)], Color.White);
        // The child covers the middle fifth of the holder's height, so it stays clear of the row
        // sampled a quarter down.
        SceneObject child = Element("Child", holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(20, 20), new Vector2(30, 0));
        child.AddComponent<UIImage>();
        _host.StepFrame();

        Rect box = _screen.Draws.Single(d => d.Source == "Holder").ScreenBounds;
        Assert.Equal(100f * _canvas.ScaleFactor, box.Width, 0.5f);
        Image pixels = _screen.CaptureScreen();
        // A row a quarter down from the top: the triangle covers only its square corner's quarter of it.
        int row = (int)(box.Y + box.Height * 0.25f);
        // On this row the triangle reaches a quarter of the width from its square corner. Samples
        // at 10 and 90 percent therefore find exactly one side filled, and mirroring swaps which
        // one.
        bool leftFilled = pixels.GetPixel((int)(box.X + box.Width * 0.1f), row).R8 > 200;
        bool rightFilled = pixels.GetPixel((int)(box.X + box.Width * 0.9f), row).R8 > 200;
        Assert.Equal((!mirrored, mirrored), (leftFilled, rightFilled));

        Rect holderRect = holder.GetComponent<RectLayout>()!.Rect;
        Rect childRect = child.GetComponent<RectLayout>()!.Rect;
        // The sign must affect only the picture and the positions of children: a rectangle of
        // negative width would break the pointer's containment test.
        Assert.True(holderRect.Width > 0f && childRect.Width > 0f, $"upright rectangles: {holderRect} {childRect}");
        float childCentre = childRect.X + childRect.Width / 2f - (holderRect.X + holderRect.Width / 2f);
        Assert.Equal(mirrored ? -30f : 30f, childCentre, 0.1f);
    }
}

/*
 * Exercises the ready-made UI parts: canvas groups, masks, scroll views, layout groups, toggles,
 * sliders, input fields, long presses and scaled elements. Each test builds its elements on the
 * shared 1280 by 720 canvas, feeds the headless pointer and keyboard, and steps the host so the
 * input takes effect. Results are read from component state, laid-out rectangles or recorded
 * draws. Pointer positions count y downwards from the top of the screen, while layout rectangles
 * count it upwards from the bottom.
 */
using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

public sealed partial class UITests
{
    /// <summary>
    /// Records the callbacks in the order they arrive, so a test can compare the whole sequence and
    /// notice an unwanted event as well as a missing one.
    /// </summary>
    public sealed class LongPressProbe : Component, ILongPressHandler, IPointerClickHandler, IBeginDragHandler
    {
        public List<string> Events { get; } = [];

        public void OnLongPress(PointerEventData pointer) => Events.Add("long");

        public void OnPointerClick(PointerEventData pointer) => Events.Add("click");

        public void OnBeginDrag(PointerEventData pointer) => Events.Add("drag");
    }

    /// <summary>
    /// The top button lies inside the panel and over the bottom one, at the point clicked. Blocking
    /// alone decides whether the bottom button is reached; interactable decides whether the top one
    /// responds once it has stopped the pointer.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, 1)]   // a plain group changes nothing
    [InlineData(0.5f, true, false, 0)] // not interactable: the pointer stops at the button, which does nothing
    [InlineData(1f, false, true, 0)]   // not blocking: the pointer reaches the button below
    public void Canvas_groups_fade_and_decide_what_the_pointer_reaches(float alpha, bool blocks, bool interactable, int topClicks)
    {
        var (_, bottomClicks) = AddButton("bottom", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        SceneObject panel = Element("panel", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        var (top, topCount) = AddButton("top", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        top.Normal = new ButtonLook(Color.Parse("#FF0000"));

        Click(new Vector2(640, 360));
        Assert.Equal(topClicks, topCount());
        Assert.Equal(blocks ? 0 : 1, bottomClicks());
        DrawRecord drawn = _screen.Draws.Last(d => d.Source == "top");
        Assert.Equal(alpha, drawn.Color.A, 0.01f);
    }

    /// <summary>
    /// The window covers screen y 310 to 410 and the row 360 to 460, so 380 hits the visible half
    /// and 430 hits the part cut away. The row's own rectangle contains both points, so only the
    /// mask can tell them apart.
    /// </summary>
    [Fact]
    public void A_mask_clips_what_lies_outside_it_from_drawing_and_from_the_pointer()
    {
        SceneObject window = Element("window", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        window.AddComponent<RectMask>();
        // Half inside the window, half below it.
        var (row, clicks) = AddButton("row", window.Transform, new Vector2(0.5f, 0f), new Vector2(200, 100));
        row.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0, -50);

        Click(new Vector2(640, 430)); // below the window, over the row's outer half
        Assert.Equal(0, clicks());
        Click(new Vector2(640, 380)); // inside
        Assert.Equal(1, clicks());
        // The clip is the mask's rectangle in layout units: 200 by 100 centred on (640, 360)
        // starts at (540, 310).
        Assert.Equal(new Rect(540, 310, 200, 100), window.Transform.GetChild(0).Object.GetComponent<UIImage>()!.Clip);
    }

    [Fact]
    public void A_scroll_view_follows_drags_and_the_wheel_glides_after_a_fling_and_stops_at_its_ends()
    {
        SceneObject view = Element("view", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        view.AddComponent<UIImage>();
        SceneObject content = _host.World.CreateObject("content", view.Transform);
        var contentRect = content.AddComponent<RectLayout>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = contentRect;
        // Anchor and pivot at the parent's top left make the content hang from the top of the
        // view, so a growing offset moves it up.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0, 1);
        contentRect.SizeDelta = new Vector2(400, 1300);
        _host.StepFrame();
        // The range is the content's excess over the view: 1300 - 300 = 1000 vertically, and 400 -
        // 400 = 0 sideways. The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(new Vector2(0, 1000), scroll.ScrollRange);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        _pointer.MovePointer(new Vector2(640, 400));
        _pointer.PressPointer();
        _host.StepFrame();
        // Ten moves of 20 pixels, one to a frame, give the drag a speed to glide with on release.
        // The last point, y 200, is above the view's edge at 210, so the drag must go on outside
        // the rectangle.
        for (int y = 380; y >= 200; y -= 20)
        {
            _pointer.MovePointer(new Vector2(640, y));
            _host.StepFrame();
        }
        // The content follows the pointer up once the drag has started.
        Assert.InRange(scroll.Offset.Y, 170, 200);
        _pointer.ReleasePointer();
        _host.StepFrame();
        float released = scroll.Offset.Y;
        _host.StepSeconds(0.5);
        Assert.True(scroll.Offset.Y > released + 50, "the content glides on after a fling");
        _host.StepSeconds(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        float before = scroll.Offset.Y;
        _pointer.MovePointer(new Vector2(640, 360));
        _pointer.TurnWheel(-2);
        _host.StepFrame();
        // The glide may have stopped near the end, so the expected offset is capped at 1000. A
        // negative turn scrolls towards the end.
        Assert.Equal(MathF.Min(1000, before + 2 * scroll.WheelStep), scroll.Offset.Y, 0.01f);
        _pointer.TurnWheel(-100);
        _host.StepFrame();
        Assert.Equal(1000, scroll.Offset.Y);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
    }

    /// <summary>
    /// The rows are 40, 50 and 60 high and the middle one is inactive, so it takes neither height
    /// nor spacing: 5 + 40 + 10 + 60 + 7 = 122. The list's initial height of 10 is replaced by that
    /// sum.
    /// </summary>
    [Fact]
    public void A_vertical_layout_group_stacks_its_children_and_fits_its_rectangle_to_them()
    {
        SceneObject list = Element("list", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 10));
        var group = list.AddComponent<LayoutGroup>();
        group.Spacing = 10;
        group.PaddingTop = 5;
        group.PaddingBottom = 7;
        group.PaddingLeft = 20;
        group.FitContent = true;
        SceneObject[] rows = [.. Enumerable.Range(0, 3).Select(i => Element("row" + i, list.Transform, Vector2.Zero, new Vector2(50, 40 + i * 10)))];
        rows[1].SetActive(false);
        _host.StepFrame();
        _host.StepFrame();

        Rect listRect = list.GetComponent<RectLayout>()!.Rect;
        Assert.Equal(5 + 40 + 10 + 60 + 7, listRect.Height, 0.01f);
        Rect first = rows[0].GetComponent<RectLayout>()!.Rect;
        Rect third = rows[2].GetComponent<RectLayout>()!.Rect;
        // Rows stack down from the top padding and are widened from 50 to the list's inner width,
        // 300 - 20 = 280.
        Assert.Equal(new Rect(listRect.X + 20, listRect.YMax - 5 - 40, 280, 40), first);
        Assert.Equal(first.Y - 10 - 60, third.Y, 0.01f);
    }

    [Fact]
    public void Toggles_flip_on_a_click_and_sliders_follow_the_pointer_in_whole_steps()
    {
        SceneObject toggleObject = Element("toggle", _canvas.Transform, new Vector2(0.25f, 0.5f), new Vector2(80, 80));
        toggleObject.AddComponent<UIImage>();
        var check = Element("check", toggleObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 40)).AddComponent<UIImage>();
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;
        // The first click turns the toggle on and the second turns it off. ValueChanged reports
        // both, and the checkmark's Enabled follows the final state.
        Click(new Vector2(320, 360));
        Click(new Vector2(320, 360));
        Assert.Equal([true, false], values);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);

        SceneObject sliderObject = Element("slider", _canvas.Transform, new Vector2(0.5f, 0.25f), new Vector2(400, 40));
        sliderObject.AddComponent<UIImage>();
        var slider = sliderObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        _host.StepFrame();
        // The slider runs from x 440 to 840, so 123 pixels in is 123 / 400 * 10 = 3.075, rounded
        // to 3.
        Click(new Vector2(640 - 200 + 123, 540));
        Assert.Equal(3f, slider.Value);
        _pointer.MovePointer(new Vector2(640 + 150, 540));
        _pointer.PressPointer();
        _host.StepFrame();
        // This is 300 pixels past the right end: the slider keeps following the held pointer
        // outside its rectangle, and the value stops at MaxValue.
        _pointer.MovePointer(new Vector2(640 + 500, 540));
        _host.StepFrame();
        _pointer.ReleasePointer();
        _host.StepFrame();
        Assert.Equal(10f, slider.Value);
    }

    /// <summary>
    /// The clipboard holds seven characters and the limit is five, so the paste keeps the first
    /// five instead of being refused.
    /// </summary>
    [Fact]
    public void A_focused_input_field_pastes_the_clipboard_with_control_v_up_to_its_limit()
    {
        SceneObject field = Element("name", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 60));
        field.AddComponent<UIImage>();
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = 5;
        _pointer.Clipboard = "飞天小猪车手队";

        _pointer.Press(Key.LeftControl);
        _pointer.Press(Key.V);
        _host.StepFrame();
        Assert.Equal("", input.Text); // not focused yet
        // Only V is released. Control stays down through the click, so pressing V again gives a
        // new key press with the field focused.
        _pointer.Release(Key.V);
        _host.StepFrame();

        Click(new Vector2(640, 360));
        _pointer.Press(Key.V);
        _host.StepFrame();
        _pointer.ReleaseAll();
        Assert.Equal("飞天小猪车", input.Text);
    }

    /// <summary>
    /// The hold has to last somewhere between 0.4 and 0.6 seconds. A long press does not cancel the
    /// click on release, whereas a drag replaces both, even when the pointer is then held still for
    /// a second.
    /// </summary>
    [Fact]
    public void A_still_press_becomes_a_long_press_and_a_moved_one_does_not()
    {
        SceneObject target = Element("card", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        target.AddComponent<UIImage>();
        var probe = target.AddComponent<LongPressProbe>();

        _pointer.MovePointer(new Vector2(640, 360));
        _pointer.PressPointer();
        _host.StepSeconds(0.4);
        Assert.Empty(probe.Events);
        _host.StepSeconds(0.2);
        _pointer.ReleasePointer();
        _host.StepFrame();
        Assert.Equal(["long", "click"], probe.Events);

        probe.Events.Clear();
        _pointer.PressPointer();
        _host.StepFrame();
        _pointer.MovePointer(new Vector2(640, 300));
        _host.StepSeconds(1);
        _pointer.ReleasePointer();
        _host.StepFrame();
        Assert.Equal(["drag"], probe.Events);
    }

    /// <summary>
    /// Halving 400 by 200 about the centre gives 200 by 100 at (540, 310). The label inherits the
    /// scale, so 200 by 50 becomes 100 by 25, still centred on (640, 360), and the text is told the
    /// same factor.
    /// </summary>
    [Fact]
    public void A_scaled_element_shrinks_about_its_pivot_with_its_children_and_text()
    {
        SceneObject dialog = Element("dialog", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        dialog.AddComponent<UIImage>();
        SceneObject label = Element("label", dialog.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 50));
        label.AddComponent<UIText>().Text = "确定";
        dialog.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        _host.StepFrame();

        Assert.Equal(new Rect(540, 310, 200, 100), dialog.GetComponent<RectLayout>()!.Rect);
        Assert.Equal(new Rect(590, 347.5f, 100, 25), label.GetComponent<RectLayout>()!.Rect);
        Assert.Equal(0.5f, label.GetComponent<UIText>()!.LayoutScale);
    }
}

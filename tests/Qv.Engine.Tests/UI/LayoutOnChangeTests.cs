/*
 * Checks which changes make a canvas compute its rectangles again. Both tests lay out once,
 * overwrite one box's rectangle with a value layout would not give, step more frames, and read
 * whether the rectangle was put right. The first test expects a new layout after each named
 * change, and the second expects none when properties are assigned the values they already hold.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

public sealed partial class UITests
{
    // A canvas is laid out when something it depends on changes, not every frame. Each case changes
    // one such thing on a panel (or its surroundings) holding a box; the box's rectangle is spoilt by
    // hand beforehand, so it comes right again only if the canvas laid out anew.
    public static TheoryData<string> Changes => new()
    {
        "size", "anchors", "pivot", "position", "scale", "parent", "sibling order", "activation",
        "enabled", "canvas group", "layout group", "reference resolution", "screen size",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_places_a_rectangle_lays_the_canvas_out_again(string change)
    {
        // The box sits in the panel, so changes to the panel reach it through its parent, while
        // the sibling cases touch neither. They still must trigger a layout of the whole canvas.
        SceneObject panel = Element("panel", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        SceneObject box = Element("box", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        box.AddComponent<UIImage>();
        SceneObject sibling = Element("sibling", _canvas.Transform, new Vector2(0f, 0f), new Vector2(10, 10));
        RectLayout panelLayout = panel.GetComponent<RectLayout>()!;
        RectLayout boxLayout = box.GetComponent<RectLayout>()!;
        _host.StepFrame();
        // The box is 100 by 50, so a 1 by 1 rectangle at (-1, -1) cannot be mistaken for a
        // computed one.
        var spoilt = new Rect(-1, -1, 1, 1);
        boxLayout.SetRect(spoilt);

        // The control step: with nothing changed, two frames must leave the spoilt value alone.
        // Without it the final check could pass on a canvas that lays out every frame.
        _host.StepFrames(2);
        Assert.Equal(spoilt, boxLayout.Rect);

        // There is no default branch, so a name added to Changes without a case here changes
        // nothing and fails at the NotEqual below.
        switch (change)
        {
            case "size": panelLayout.SizeDelta = new Vector2(300, 100); break;
            case "anchors": boxLayout.AnchorMin = Vector2.Zero; break;
            case "pivot": boxLayout.Pivot = Vector2.Zero; break;
            case "position": boxLayout.AnchoredPosition = new Vector2(5, 5); break;
            case "scale": panel.Transform.LocalScale = new Vector2(2f, 2f); break;
            case "parent": box.Transform.SetParent(_canvas.Transform, keepWorldPose: false); break;
            case "sibling order": sibling.Transform.SetAsFirstSibling(); break;
            case "activation": sibling.SetActive(false); break;
            case "enabled": box.GetComponent<UIImage>()!.Enabled = false; break;
            case "canvas group": panel.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "layout group": panel.AddComponent<LayoutGroup>().Spacing = 4f; break;
            case "reference resolution": _canvas.ReferenceResolution = new Vector2(1920, 1080); break;
            case "screen size": _screen.Resize(1024, 768); break;
        }
        _host.StepFrame();

        Assert.NotEqual(spoilt, boxLayout.Rect);
        Rect laidOut = boxLayout.Rect;
        // A forced layout must give the same rectangle, which shows that the frame's own layout
        // was complete and not only different from the spoilt value.
        _canvas.Layout(_screen.ScreenWidth, _screen.ScreenHeight);
        Assert.Equal(laidOut, boxLayout.Rect);
    }

    [Fact]
    public void A_value_set_to_what_it_already_is_changes_nothing()
    {
        SceneObject box = Element("box", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        RectLayout layout = box.GetComponent<RectLayout>()!;
        _host.StepFrame();
        var spoilt = new Rect(-1, -1, 1, 1);
        layout.SetRect(spoilt);

        // The self-assignment is deliberate: it runs the setter with an equal value, which must
        // not mark the canvas as changed.
        layout.SizeDelta = layout.SizeDelta;
        box.Transform.LocalScale = Vector2.One;
        box.SetActive(true);
        _host.StepFrame();

        Assert.Equal(spoilt, layout.Rect);
    }
}

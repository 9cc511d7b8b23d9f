/*
 * Plays presses, drags and releases on a button that carries a drag guard, once inside a scrolling
 * list and once directly on the canvas. Build assembles the scene and returns the button together
 * with the list's content, which is null without a list. The test then swipes, checks that no
 * click came through, and taps to see that clicking works again.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Scrolling;

/// <summary>The drag guard on a button, played with the pointer: inside a scroll list and on its own.</summary>
public sealed class CancelableTriggerTests : IDisposable
{
    readonly ScrollWorld _world = new();

    public void Dispose() => _world.Dispose();

    (Button Button, RectLayout? Content) Build(bool inList)
    {
        SceneObject parent = _world.Canvas;
        RectLayout? content = null;
        if (inList)
        {
            // The view is 200 high and its content 600, so there is room to scroll.
            SceneObject view = _world.Node("View", new Vector2(400, 200), active: true);
            _world.Image(view);
            SceneObject contentObject = _world.Node("Content", new Vector2(400, 600), view, active: true);
            content = contentObject.GetComponent<RectLayout>()!;
            view.AddComponent<Qv.Engine.UI.ScrollView>().Content = content;
            parent = contentObject;
        }
        SceneObject entry = _world.Node("Entry", new Vector2(200, 60), parent);
        _world.Image(entry);
        Button button = entry.AddComponent<Button>();
        entry.AddComponent<CancelableTrigger>();
        // The entry is activated only after its image, button and guard are all in place.
        entry.SetActive(true);
        _world.Host.StepFrame();
        return (button, content);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_that_starts_on_the_button_does_not_click_it_and_still_scrolls_its_list_while_a_tap_clicks(bool inList)
    {
        (Button button, RectLayout? content) = Build(inList);
        int clicks = 0;
        button.Clicked += () => clicks++;
        float startY = content?.AnchoredPosition.Y ?? 0f;

        // A slow upward swipe that stays on the button, released where it began moving.
        Vector2 start = new(640, 360);
        _world.Press(start);
        Vector2 at = _world.Drag(start, new Vector2(0, 4), 5);
        // The guard disables the button while the drag lasts and enables it again on release,
        // which is how the click is suppressed.
        Assert.False(button.Enabled);
        _world.Drag(at, new Vector2(0, -2), 5);
        _world.Release();

        Assert.Equal(0, clicks);
        Assert.True(button.Enabled);
        if (content is not null)
            Assert.NotEqual(startY, content.AnchoredPosition.Y);

        _world.Host.StepSeconds(1.0);
        // Scrolling has carried the button along, so the tap point moves by the same distance as
        // the content: if that rose by 10, the tap lands at Y 370.
        Vector2 centre = inList ? new Vector2(640, 360) + (content!.AnchoredPosition - new Vector2(0, startY)) : start;
        _world.Press(centre);
        _world.Release();
        Assert.Equal(1, clicks);
    }
}

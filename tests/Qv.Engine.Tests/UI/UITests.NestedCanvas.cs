using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

// Nested canvases: a subtree lifted over a higher canvas for drawing and the pointer.
public sealed partial class UITests
{
    // A button on the menu canvas at order 5 and a full-screen dim canvas above it at 100.
    (Button Button, Func<int> Clicks) MenuUnderDim()
    {
        _canvas.SortOrder = 5;
        var (button, clicks) = AddButton("play", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));

        Canvas dim = _host.World.CreateObject("Dim").AddComponent<Canvas>();
        dim.SortOrder = 100;
        SceneObject dimImage = _host.World.CreateObject("dim image", dim.Transform);
        dimImage.AddComponent<RectLayout>().Stretch();
        dimImage.AddComponent<UIImage>().Color = new Color(0, 0, 0, 180);
        return (button, clicks);
    }

    // Index of the first draw of an object in the last frame.
    int DrawIndexOf(string source)
    {
        for (int i = 0; i < _screen.Draws.Count; i++)
        {
            if (_screen.Draws[i].Source == source)
                return i;
        }
        return -1;
    }

    [Fact]
    public void A_nested_canvas_that_overrides_its_order_is_drawn_and_touched_above_a_higher_canvas_and_gives_it_back()
    {
        var (button, clicks) = MenuUnderDim();
        Click(new Vector2(640, 360));
        Assert.Equal(0, clicks());
        Assert.True(DrawIndexOf("play") < DrawIndexOf("dim image"));

        Canvas lifted = button.Object.AddComponent<Canvas>();
        lifted.OverrideSorting = true;
        lifted.SortOrder = 5 + 30001;
        button.Object.AddComponent<CanvasRaycaster>();
        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks());
        Assert.True(DrawIndexOf("play") > DrawIndexOf("dim image"));
        // Laid out where its parent put it, not stretched over the screen.
        Rect bounds = _screen.Draws[DrawIndexOf("play")].ScreenBounds;
        Assert.Equal(200f, bounds.Size.X, 1f);

        lifted.Destroy();
        button.GetComponent<CanvasRaycaster>()!.Destroy();
        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks());
        Assert.True(DrawIndexOf("play") < DrawIndexOf("dim image"));
    }

    [Fact]
    public void A_nested_canvas_without_override_or_without_raycaster_stays_part_of_its_parent()
    {
        var (button, clicks) = MenuUnderDim();
        Canvas nested = button.Object.AddComponent<Canvas>();
        nested.SortOrder = 40000;
        Click(new Vector2(640, 360));
        Assert.Equal(0, clicks());
        Assert.True(DrawIndexOf("play") < DrawIndexOf("dim image"));

        // Drawn on top, but the pointer is not caught without a raycaster: the dim takes it.
        nested.OverrideSorting = true;
        Click(new Vector2(640, 360));
        Assert.Equal(0, clicks());
        Assert.True(DrawIndexOf("play") > DrawIndexOf("dim image"));
    }
}

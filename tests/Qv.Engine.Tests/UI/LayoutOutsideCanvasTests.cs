using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

public sealed partial class UITests
{
    // A match changes its props every frame (scaled, re-parented, shown, destroyed); the HUD must not
    // be laid out again for them. The box's rectangle is spoilt by hand: it stays spoilt only if the
    // canvas did not lay out.
    public static TheoryData<string> ChangesOutsideCanvas => new()
    {
        "scale", "parent", "sibling order", "activation", "enabled", "created", "destroyed",
    };

    [Theory]
    [MemberData(nameof(ChangesOutsideCanvas))]
    public void A_change_outside_every_canvas_leaves_the_layout_alone(string change)
    {
        SceneObject box = Element("box", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        box.AddComponent<UIImage>();
        RectLayout boxLayout = box.GetComponent<RectLayout>()!;
        SceneObject prop = _host.World.CreateObject("prop");
        SceneObject part = _host.World.CreateObject("part", prop.Transform);
        SceneObject other = _host.World.CreateObject("other");
        var image = part.AddComponent<UIImage>();
        _host.StepFrame();
        var spoilt = new Rect(-1, -1, 1, 1);
        boxLayout.SetRect(spoilt);

        switch (change)
        {
            case "scale": part.Transform.LocalScale = new Vector2(2f, 0.5f); break;
            case "parent": part.Transform.SetParent(other.Transform); break;
            case "sibling order": prop.Transform.SetAsFirstSibling(); break;
            case "activation": part.SetActive(false); break;
            case "enabled": image.Enabled = false; break;
            case "created": _host.World.CreateObject("spark", prop.Transform).AddComponent<UIImage>(); break;
            case "destroyed": _host.World.Destroy(part); break;
        }
        _host.StepFrames(2);

        Assert.Equal(spoilt, boxLayout.Rect);
    }

    // The other way round: what leaves a canvas, or is destroyed inside one, is taken off its layout.
    [Theory]
    [InlineData("moved out")]
    [InlineData("destroyed")]
    public void An_element_leaving_a_canvas_lays_it_out_again(string change)
    {
        SceneObject box = Element("box", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        SceneObject leaving = Element("leaving", _canvas.Transform, new Vector2(0f, 0f), new Vector2(10, 10));
        leaving.AddComponent<UIImage>();
        SceneObject outside = _host.World.CreateObject("outside");
        RectLayout boxLayout = box.GetComponent<RectLayout>()!;
        _host.StepFrame();
        Assert.Single(_canvas.Graphics);
        var spoilt = new Rect(-1, -1, 1, 1);
        boxLayout.SetRect(spoilt);

        if (change == "moved out")
            leaving.Transform.SetParent(outside.Transform);
        else
            _host.World.Destroy(leaving);
        _host.StepFrames(2);

        Assert.NotEqual(spoilt, boxLayout.Rect);
        Assert.Empty(_canvas.Graphics);
    }
}

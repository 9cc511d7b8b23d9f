/*
 * Drives a Dropdown with clicks at screen positions and checks its value, its caption and the
 * changes it reports. AddDropdown builds one at the centre of the 1280 x 720 screen with three
 * options and collects each ValueChanged value in a list, so a test can tell a silent change from
 * a reported one.
 */
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

public sealed partial class UITests
{
    (Dropdown Dropdown, UIText Caption, List<int> Changes) AddDropdown()
    {
        SceneObject obj = Element("sort", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 40));
        obj.AddComponent<UIImage>();
        var dropdown = obj.AddComponent<Dropdown>();
        var caption = Element("caption", obj.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 40)).AddComponent<UIText>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 40;
        dropdown.AddOptions(["rarity", "level", "trophies"]);
        var changes = new List<int>();
        dropdown.ValueChanged += changes.Add;
        // A frame has to pass before the first click so that the new elements are laid out.
        _host.StepFrame();
        return (dropdown, caption, changes);
    }

    [Fact]
    public void A_dropdown_opens_its_list_over_the_screen_and_a_pick_closes_it_and_reports_once()
    {
        var (dropdown, caption, changes) = AddDropdown();
        // Something drawn after the drop-down, where its list will open.
        var (_, coveredClicks) = AddButton("covered", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        // Takes the canvas's last child to be the button just added, so nothing may be created in
        // between. At -90 the button spans y 400 to 500 on screen, and the click on the third row
        // at y 480 would hit it if the list did not take the click.
        _canvas.Transform.GetChild(_canvas.Transform.ChildCount - 1).Object.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0, -90);
        Assert.Equal("rarity", caption.Text);

        Click(new Vector2(640, 360));
        Assert.True(dropdown.IsExpanded);
        // Rows of 40 hang below the drop-down's lower edge (y 380 on screen): "trophies" is the third.
        Click(new Vector2(640, 380 + 40 * 2 + 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal((2, "trophies"), (dropdown.Value, caption.Text));
        Assert.Equal([2], changes);
        Assert.Equal(0, coveredClicks());

        // Choosing the shown option again changes nothing; a click outside closes without a pick.
        Click(new Vector2(640, 360));
        Click(new Vector2(640, 380 + 40 * 2 + 20));
        Click(new Vector2(640, 360));
        Click(new Vector2(100, 100));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], changes);
        Assert.Equal(0, coveredClicks());
    }

    [Fact]
    public void A_dropdown_shows_a_stored_value_silently_and_clamps_values_to_its_options()
    {
        var (dropdown, caption, changes) = AddDropdown();
        dropdown.SetValueWithoutNotify(1);
        Assert.Equal("level", caption.Text);
        // The options have indexes 0 to 2, so 99 becomes 2, and that is the value reported.
        dropdown.Value = 99;
        Assert.Equal(2, dropdown.Value);
        dropdown.ClearOptions();
        Assert.Equal((-1, ""), (dropdown.Value, caption.Text));
        Click(new Vector2(640, 360));
        Assert.False(dropdown.IsExpanded);
        // The single entry comes from the clamped assignment. The silent set to 1 and the drop to
        // -1 on clearing added none.
        Assert.Equal([2], changes);

        dropdown.AddOptions(["a"]);
        Click(new Vector2(640, 360));
        Assert.True(dropdown.IsExpanded);
        // Hiding the object while its list is open must close the list as well.
        dropdown.Object.SetActive(false);
        Assert.False(dropdown.IsExpanded);
    }
}

/*
 * Covers controls that pick one or more of several options: tab controllers, radio groups and form
 * fields. Tests build small hierarchies with Make. Indexed lays out a tab controller with numbered
 * buttons and views, and its Recorder buttons keep what the controller last told them. Those
 * controllers start on an explicit Initialise call, whereas the named tab controller sets itself
 * up during a stepped frame, so its children and fields must be in place before that frame.
 * Refusals are checked through LogCapture, which has to be created before the step that logs.
 */
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI;

public sealed class TabAndFormTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    SceneObject Make(string name, SceneObject? parent = null)
    {
        SceneObject made = _host.World.CreateObject(name, parent?.Transform);
        return made;
    }

    sealed class Recorder : TabButtonBase
    {
        /// <summary>
        /// Null until the controller first calls SetSelected, so a button that was never told
        /// differs from one told false.
        /// </summary>
        public bool? Selected;

        public override void SetSelected(bool isSelected) => Selected = isSelected;
    }

    (TabControllerBase Controller, Recorder[] Buttons, TabViewBase[] Views) Indexed(int buttons, int views)
    {
        // The counts may differ, which is how a test gets a set that cannot be paired. Children
        // are created in index order, and button i belongs to view i.
        SceneObject root = Make("Tabs");
        var controller = root.AddComponent<TabControllerBase>();
        Recorder[] b = Enumerable.Range(0, buttons).Select(i => Make("Button" + i, root).AddComponent<Recorder>()).ToArray();
        TabViewBase[] v = Enumerable.Range(0, views).Select(i => Make("View" + i, root).AddComponent<TabViewBase>()).ToArray();
        return (controller, b, v);
    }

    [Fact]
    public void Indexed_tabs_show_one_view_ignore_unknown_indices_and_refuse_unpaired_children()
    {
        var (controller, buttons, views) = Indexed(3, 3);
        // With no default named, the first tab opens, and the other buttons are told false instead
        // of being left at null.
        controller.Initialise();
        Assert.Equal([true, false, false], views.Select(view => view.Object.ActiveSelf));
        Assert.Equal([true, false, false], buttons.Select(button => button.Selected));

        // Goes through the button's own click handler, so it also proves that the button found its
        // controller and its index.
        buttons[2].OnButtonOnClick();
        // Index 7 has no tab and must leave tab 2 open. Selecting 2 again must not close it
        // either.
        controller.SelectTab(7);
        controller.SelectTab(2);
        Assert.Equal(2, controller.ActiveTab);
        Assert.Equal([false, false, true], views.Select(view => view.Object.ActiveSelf));

        using var log = new LogCapture();
        var (broken, _, brokenViews) = Indexed(3, 2);
        broken.Initialise();
        Assert.Contains("couldn't find matching number of tabs and views! check you have provided correct number of tabs and views", log.Errors);
        // A mismatch registers no tabs at all, not even the two that would pair, and leaves the
        // views active as they were created.
        Assert.Equal(0, broken.TabCount);
        Assert.All(brokenViews, view => Assert.True(view.Object.ActiveSelf));
    }

    [Fact]
    public void The_first_of_two_default_entries_opens()
    {
        var (controller, buttons, views) = Indexed(3, 3);
        // Explicit entries carry the default flag. Both 1 and 2 claim it, and the lower one wins.
        // They are assigned before Initialise, which reads them.
        controller._tabEntries =
        [
            new(buttons[0], views[0]), new(buttons[1], views[1], isDefaultTab: true), new(buttons[2], views[2], isDefaultTab: true),
        ];
        controller.Initialise();
        Assert.Equal(1, controller.ActiveTab);
        Assert.Equal([false, true, false], views.Select(view => view.Object.ActiveSelf));
    }

    [Fact]
    public void Named_tabs_pair_by_stem_and_the_first_change_closes_the_default_tab()
    {
        using var log = new LogCapture();
        SceneObject root = Make("Inventory");
        var controller = root.AddComponent<TabController>();
        // Here 2 opens HelmetsTabView, the second view and third button, while 0 in TryGetTabView
        // and ChangeTab means CarsTabView, the first view.
        controller.defaultTab = 2;
        SceneObject back = Make("Back", root);
        controller._backButton = back;
        TabView[] views = new[] { "CarsTabView", "HelmetsTabView", "ArenasTabView", "LooseTabView" }
            .Select(name => Make(name, root).AddComponent<TabView>()).ToArray();
        // The buttons come in another order than the views, so only the shared stem, such as
        // "Cars" in CarsTabView and CarsTabButton, can pair them correctly. Loose has no button
        // and is reported.
        foreach (string name in new[] { "ArenasTabButton", "CarsTabButton", "HelmetsTabButton" })
        {
            SceneObject button = Make(name, root);
            button.AddComponent<UIImage>();
            button.AddComponent<Button>();
            button.AddComponent<TabButton>();
        }
        _host.StepFrame();

        Assert.Contains("ERROR! Tab view for Loose coudn't be created! Check tab view controller has both tab button and tab view with a same name!", log.Errors);
        // Take(3) leaves out the unpaired Loose view, whose state is not checked here.
        Assert.Equal([false, true, false], views.Take(3).Select(view => view.Object.ActiveSelf));
        Assert.True(controller.TryGetTabView(0, out TabView? cars));
        Assert.Same(views[0], cars);
        // Four views exist but only three were paired, so index 3 finds nothing.
        Assert.False(controller.TryGetTabView(3, out _));

        // The default view was open, so the first change leaves only the new one open.
        controller.ChangeTab(0);
        Assert.Equal([true, false, false], views.Take(3).Select(view => view.Object.ActiveSelf));
        Assert.True(back.ActiveSelf);

        // A real click on the button, which must reach the controller and open the view sharing
        // its stem.
        root.Transform.Find("ArenasTabButton")!.Object.GetComponent<Button>()!.Click();
        Assert.Equal([false, false, true], views.Take(3).Select(view => view.Object.ActiveSelf));
        controller.ChangeTab(9);
        Assert.Contains("ERROR! tab or tab button not found!", log.Errors);

        // Shown by hand first, so that the check below sees OnClickBack hide it.
        back.SetActive(true);
        controller.OnClickBack();
        Assert.All(views.Take(3), view => Assert.False(view.Object.ActiveSelf));
        Assert.False(back.ActiveSelf);
    }

    /// <summary>
    /// Clicks 1, 1, 2 end alike in both modes but by different ways: a single-choice group moves
    /// its choice to 2, while a multiple one turns 1 on, off again, then 2 on. Clicks 0, 2 tell the
    /// modes apart: multiple keeps both, single keeps only 2. The unknown id 9 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 1, 2 }, new[] { false, false, true })]
    [InlineData(true, new[] { 1, 1, 2 }, new[] { false, false, true })]
    [InlineData(true, new[] { 0, 2 }, new[] { true, false, true })]
    [InlineData(false, new[] { 0, 2, 9 }, new[] { false, false, true })]
    public void Radio_groups_keep_one_toggled_or_flip_each_with_multiple_selection(bool multiple, int[] clicks, bool[] toggled)
    {
        SceneObject group = Make("Group");
        group.AddComponent<RadioButtonController>().allowMultiSelection = multiple;
        var buttons = new List<SimpleIconRadioButton>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject made = Make("Radio" + i, group);
            UIImage icon = made.AddComponent<UIImage>();
            // The button keeps the icon's own colour, as the menus build them.
            made.AddComponent<Button>().Normal = new ButtonLook(Color.Parse("#FF8040"));
            // Set before the radio button is added, because the expected lit and dimmed colours
            // are both derived from it.
            icon.Color = Color.Parse("#FF8040");
            SimpleIconRadioButton radio = made.AddComponent<SimpleIconRadioButton>();
            radio.InitRadioButton(i);
            radio.IsToggled = false;
            buttons.Add(radio);
        }
        // A second button under a taken id stays out of the group.
        SceneObject twin = Make("Twin", group);
        // Buttons 0 to 2 registered first, so id 0 is taken. The rows that click 0 would toggle
        // the twin if it had joined.
        twin.AddComponent<RadioButton>().InitRadioButton(0);

        // Id 9 has no button to click, so it is skipped here and handed straight to the controller
        // afterwards.
        foreach (int id in clicks)
            (id < buttons.Count ? buttons[id].GetComponent<Button>()! : null)?.Click();
        if (clicks.Contains(9))
            group.GetComponent<RadioButtonController>()!.ToggleRadioButton(9);

        Assert.Equal(toggled, buttons.Select(button => button.IsToggled));
        Assert.False(twin.GetComponent<RadioButton>()!.IsToggled);
        // Dimming scales alpha as well as the three colour channels, so a button that is off is
        // also partly see-through.
        Color dimmed = Color.Parse("#FF8040") * new Color(0.6f, 0.6f, 0.6f, 0.6f);
        Assert.Equal(toggled.Select(on => on ? Color.Parse("#FF8040") : dimmed), buttons.Select(button => button.GetComponent<UIImage>()!.Color));
    }

    [Fact]
    public void Form_fields_wrap_and_report_on_the_arrows_and_clamp_silently_on_set()
    {
        SceneObject field = Make("JoinType");
        var label = Make("Label", field).AddComponent<UIText>();
        var element = field.AddComponent<FormTextSelectionElement>();
        element._optionText = label;
        var reported = new List<int>();
        element.Initialize(["open", "closed", "invite_only"], new FormTextSelectionParameters { OnSelectionChangedCallback = reported.Add });

        // Starts at index 0, so stepping back wraps to the last option, 2. The Next below wraps
        // from 2 to 0 again.
        element.Previous();
        Assert.Equal((2, "invite_only"), (element.SelectedIndex, label.Text));
        element.Next();
        // Set clamps where the arrows wrap: 5 becomes 2 and -1 becomes 0.
        element.Set(5);
        Assert.Equal(2, element.SelectedIndex);
        element.Set(-1);
        Assert.Equal(0, element.SelectedIndex);
        element.Set(2);
        element.Next();
        // One entry for each arrow step: Previous to 2, Next to 0, and the last Next from 2 to 0.
        // The three Set calls added none.
        Assert.Equal([2, 0, 0], reported);
        Assert.Equal("open", label.Text);

        var image = Make("Layer").AddComponent<UIImage>();
        var sprites = Make("Emblem").AddComponent<FormSpriteSelectionElement>();
        sprites._optionImage = image;
        Sprite dot = Sprite.Circle(0.5f, Color.White);
        // A null sprite is a valid option meaning no picture: its image object is switched off,
        // and the next real sprite must switch it on again.
        sprites.Initialize([dot, null, dot], FormSelectionParameters.Empty);
        sprites.Next();
        Assert.False(image.Object.ActiveSelf);
        sprites.Next();
        Assert.True(image.Object.ActiveSelf);
        Assert.Same(dot, image.Sprite);

        var colored = Make("Coloured").AddComponent<FormColoredTextSelectionElement>();
        colored._optionText = Make("ColouredLabel").AddComponent<UIText>();
        colored.Initialize([new ColoredText("Open", Color.Parse("#00FF00"))], new FormTextSelectionParameters());
        Assert.Equal(("Open", Color.Parse("#00FF00")), (colored._optionText.Text, colored._optionText.Color));
    }
}

/*
 * Tests smaller screen widgets in a headless world: context flags and the buttons that depend on
 * them, the navigation bar, legacy screen ids, a toggle button and the sliding bottom bar. Each
 * test creates only the objects its widget needs and drives them by direct calls, button clicks or
 * stepped time. The context test also listens to a static event, the one thing here that outlives
 * a host.
 */
using System.Numerics;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.App;

namespace Qv.Client.Tests.UI;

public sealed class ScreenWidgetTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    SceneObject Create(string name, Transform? parent = null) => _host.World.CreateObject(name, parent);

    [Fact]
    public void Context_flags_combine_announcements_and_disable_buttons_whose_condition_is_fully_met()
    {
        var manager = Create("context").AddComponent<GameContextManager>();
        var seen = new List<GameContext>();
        GameContextManager.GameContextUpdated record = seen.Add;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay attached after this test.
        GameContextManager.OnCurrentGameContextUpdated += record;
        try
        {
            SceneObject buttonObject = Create("button");
            var button = buttonObject.AddComponent<Button>();
            // This is one condition made of two flags, so the button is disabled only while both
            // are set. ShopMenu alone leaves it usable, and adding BattlePass turns it off.
            buttonObject.AddComponent<GameContextDependedButton>()._disableConditions = [GameContext.ShopMenu | GameContext.BattlePass];
            var trigger = Create("screen").AddComponent<GameContextTrigger>();

            trigger.SetGameContext(GameContext.ShopMenu);
            Assert.True(button.Interactable);
            trigger.SetGameContext(GameContext.BattlePass);
            Assert.False(button.Interactable);
            trigger.SetGameContext(GameContext.ChatOnScreen);
            trigger.UnsetGameContext(GameContext.ShopMenu | GameContext.BattlePass);
            Assert.True(button.Interactable);
            // Offer was never set, so the context stays the same, yet the call is announced: three
            // sets and two unsets make the five entries in seen.
            trigger.UnsetGameContext(GameContext.Offer);
            Assert.Equal(GameContext.ChatOnScreen, manager.CurrentGameContext);
            Assert.Equal(GameContext.ChatOnScreen, seen[^1]);
            Assert.Equal(5, seen.Count);

            // A setter announces while its object is active.
            SceneObject shop = Create("shop");
            // The object is switched off first so that the setter's context is written before it
            // becomes active and announces.
            shop.SetActive(false);
            shop.AddComponent<GameContextSetter>()._contextToSet = GameContext.ShopMenu;
            shop.SetActive(true);
            Assert.Equal(GameContext.ChatOnScreen | GameContext.ShopMenu, manager.CurrentGameContext);
            shop.SetActive(false);
            Assert.Equal(GameContext.ChatOnScreen, manager.CurrentGameContext);

            // The empty condition is met by every context.
            buttonObject.GetComponent<GameContextDependedButton>()!._disableConditions = [GameContext.None];
            // Removing None changes no flag, but it makes the button evaluate its new condition.
            trigger.UnsetGameContext(GameContext.None);
            Assert.False(button.Interactable);
        }
        finally
        {
            GameContextManager.OnCurrentGameContextUpdated -= record;
        }
    }

    sealed class Tab : NavigationButton
    {
        /// <summary>
        /// Stays null until the controller calls SelectButton, so a tab that was left out differs
        /// from one that was deselected.
        /// </summary>
        public bool? Selected;

        public override void SelectButton(bool select) => Selected = select;
    }

    /// <summary>
    /// With three tabs the valid places are 0 to 2, so 10 ends on 2 and -1 on 0.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void Navigation_selects_the_clamped_button(int asked, int selected)
    {
        var controller = Create("footer").AddComponent<NavigationButtonController>();
        var tabs = Enumerable.Range(0, 3).Select(i => Create("tab" + i).AddComponent<Tab>()).ToArray();
        foreach (Tab tab in tabs)
            controller.AddButton(tab, -1);
        controller.SetSelectedNavigationButton(asked);
        // Every tab must have been told its state, true for one and false for the others; a null
        // would fail.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => (bool?)(i == selected)), tabs.Select(tab => tab.Selected));
    }

    [Fact]
    public void A_navigation_button_reports_its_place_on_a_click_and_a_lone_one_ignores_clicks()
    {
        var controller = Create("footer").AddComponent<NavigationButtonController>();
        var chosen = new List<int>();
        controller.OnNavigationButtonSelected += chosen.Add;
        Tab[] tabs = [.. Enumerable.Range(0, 3).Select(i =>
        {
            SceneObject tab = Create("tab" + i);
            tab.AddComponent<Button>();
            return tab.AddComponent<Tab>();
        })];
        controller.AddButton(tabs[0], -1);
        // An index of -1 appends, while 0 inserts at the front and moves the first tab to place 1,
        // which is what its click then reports.
        controller.AddButton(tabs[1], 0);
        tabs[0].GetComponent<Button>()!.Click();
        // This tab was never added to a controller, so its click must leave the list of choices
        // alone.
        tabs[2].GetComponent<Button>()!.Click();
        Assert.Equal([1], chosen);
        Assert.Equal(true, tabs[0].Selected);
    }

    [Theory]
    [InlineData(Menus.Shop, null)]
    [InlineData(Menus.TimeAttack, LogicMenuType.BattleArena)]
    [InlineData(Menus.EventCalendar, LogicMenuType.Calendar)]
    [InlineData(Menus.ModeSelection, LogicMenuType.ModeSelection)]
    [InlineData(Menus.Main, null)]
    public void Legacy_screen_ids_map_to_menu_types(Menus legacy, LogicMenuType? expected) =>
        Assert.Equal(expected, MenuButton.MenuTypeOf(legacy));

    [Fact]
    public void Toggling_an_object_hidden_by_its_parent_switches_the_object_itself_on()
    {
        SceneObject parent = Create("parent");
        SceneObject target = Create("target", parent.Transform);
        parent.SetActive(false);
        SceneObject buttonObject = Create("button");
        buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ToggleSceneObjectButton>()._target = target;
        target.SetActive(false);
        parent.SetActive(false);

        buttonObject.GetComponent<Button>()!.Click();
        // The parent is still off, so only the target's own flag can show that the click worked.
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void The_bottom_bar_slides_out_below_the_screen_and_back_to_its_resting_height()
    {
        SceneObject canvas = Create("canvas");
        canvas.AddComponent<Canvas>();
        SceneObject barObject = Create("bar", canvas.Transform);
        var rect = barObject.AddComponent<RectLayout>();
        rect.SizeDelta = new Vector2(1280, 96);
        rect.AnchoredPosition = new Vector2(0, 12);
        var bar = barObject.AddComponent<BottomBar>();
        // Adding the component moves the bar down by its own height of 96 and remembers 12 as the
        // resting height.
        Assert.Equal(-96, rect.AnchoredPosition.Y);

        bar.ShowBottomBar(true);
        _host.StepSeconds(0.125);
        // The slide covers 108 units, from -96 to 12, so its middle is -42; the range leaves room
        // for easing and frame steps.
        Assert.InRange(rect.AnchoredPosition.Y, -60, -30);
        _host.StepSeconds(0.2);
        Assert.Equal(12, rect.AnchoredPosition.Y);
        Assert.True(barObject.ActiveSelf);

        bar.HideBottomBar(true);
        _host.StepSeconds(0.3);
        Assert.Equal(-96, rect.AnchoredPosition.Y);
        // After the slide out, the object is switched off as well.
        Assert.False(barObject.ActiveSelf);

        // Passing false skips the slide: both calls take effect without a single frame being
        // stepped.
        bar.HideBottomBar(false);
        bar.ShowBottomBar(false);
        Assert.Equal(12, rect.AnchoredPosition.Y);
        Assert.True(barObject.ActiveSelf);
    }
}

/*
 * Plays menu parts on the screens where they are used: the lobby's rules panel, the settings
 * links, the menu camera and its backdrop, the gacha cards, the battle pass, the collection book
 * and the quest board. The constructor opens the lobby in a ClassicWorld made for that test alone.
 * From there a test opens a menu, loads a scene or clicks a button, and waits with StepUntilLoaded
 * before it reads the new screen. Where a player's tap matters, TapOn sends real pointer input, so
 * layout and hit testing are checked along with the button.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Progression;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens.Settings;
using Qv.Client.Shop;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI;

/// <summary>The toolkit's toggles, switches and camera pieces on the lobby, the settings and the cards a player meets.</summary>
public sealed class MenuPiecesInPlayTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public MenuPiecesInPlayTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up at each use, so it follows the handler of the scene now loaded. It needs a menu
    /// scene to be open, which the constructor sees to.
    /// </summary>
    static AsyncMenuHandler Menus => AsyncMenuHandler.Instance!;

    /// <summary>A press and release over the middle of <paramref name="target"/>, as a mouse gives them.</summary>
    internal static void TapOn(ClassicWorld world, SceneObject target)
    {
        // Rectangles are laid out in the top canvas's space, nested layers included.
        Canvas canvas = target.GetComponentInParent<Canvas>()!;
        // Climbs to the root and keeps the last canvas it meets, which is the outermost; the
        // search above stops at the nearest.
        for (Transform? t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<Canvas>() is { } outer)
                canvas = outer;
        }
        // The pointer works in pixels, so the rectangle's centre goes through the canvas matrix.
        // Move, press and release get a frame each, so the UI sees the pointer arrive before the
        // press, and the press before the release.
        world.Keys.MovePointer(Vector2.Transform(target.GetComponent<RectLayout>()!.Rect.Center, canvas.CanvasToPixels));
        world.Host.StepFrame();
        world.Keys.PressPointer();
        world.Host.StepFrame();
        world.Keys.ReleasePointer();
        world.Host.StepFrame();
    }

    void Open(LogicMenuType menu)
    {
        Menus.OpenMenu(menu, null);
        // Both conditions are needed: an idle handler may still be on the old menu, and the right
        // type alone does not say that the transition is over.
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false } && Menus.CurrentMenuType == menu), "no " + menu);
    }

    [Fact]
    public void The_rules_button_and_the_panels_close_button_open_and_close_the_rules_by_taps()
    {
        var lobby = (ArcadeMenu)Menus.CurrentMenu!;
        SceneObject panel = lobby.SettingPanel!;
        Assert.False(panel.ActiveSelf);
        // Buttons are found by their path under the menu's object, so renaming an object on that
        // path breaks the test.
        TapOn(_world, lobby.Object.Transform.Find("Middle/SettingsButton")!.Object);
        Assert.True(panel.ActiveSelf);
        // Half a second to read the rules, as a player would.
        _world.Host.StepFrames(30);
        TapOn(_world, panel.Transform.Find("Frame/Close")!.Object);
        Assert.False(panel.ActiveSelf);
        // Once more: a button shown again answers one tap once.
        _world.Host.StepFrames(30);
        TapOn(_world, lobby.Object.Transform.Find("Middle/SettingsButton")!.Object);
        Assert.True(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("SomeOtherTag", true)]
    [InlineData(SettingsMenu.SocialLinksHiddenTag, false)]
    public void The_configuration_hides_the_settings_links_only_by_their_tag(string? tag, bool shown)
    {
        // Set before the menu opens, so that the new screen meets it. Despite the property's name,
        // listing the tag hides the links; no list at all, or a list with another tag, leaves them
        // shown.
        _world.Player.GameConfig.GeneralSettings.EnableGameObjectTags = tag is null ? null : [tag];
        Open(LogicMenuType.Settings);
        _world.Host.StepFrames(2);
        SceneObject links = Menus.CurrentMenu!.Object.Transform.Find("Screen/Links")!.Object;
        Assert.Equal(shown, links.ActiveSelf);
    }

    [Fact]
    public void The_menu_camera_draws_all_its_layers_again_at_the_next_menu()
    {
        Camera camera = _world.World.FindObjectWithTag("MainCamera")!.GetComponent<Camera>()!;
        Assert.NotNull(camera.GetComponent<MainCameraBehaviorMenus>());
        LayerMask drawn = camera.CullingMask;
        // A screen narrows the camera to draw its own picture...
        camera.CullingMask = LayerMask.None;
        Open(LogicMenuType.Settings);
        Assert.Equal(drawn, camera.CullingMask);

        // ...and the sidebar's layer keeps the order its UI-camera layer gives it, over the menus.
        UICameraCanvas sidebar = _world.World.FindComponent<UICameraCanvas>()!;
        Assert.Equal(MenuScene.SidebarSortOrder, sidebar.GetComponent<Canvas>()!.SortOrder);
        // The check above would still pass if the constant itself fell to zero; this one makes
        // sure the sidebar stays over the menus.
        Assert.True(sidebar.GetComponent<Canvas>()!.SortOrder > 0);
    }

    [Fact]
    public void A_solid_backdrop_covers_the_match_behind_while_a_menu_loads_and_its_toggler_stops_listening_when_destroyed()
    {
        SolidBackgroundToggler toggler = _world.World.FindComponent<SolidBackgroundToggler>()!;
        SceneObject backdrop = toggler._solidBackground!;
        // Both components hold the same backdrop object, so whichever handles a menu change last
        // decides whether it is seen.
        Assert.Same(backdrop, _world.World.FindObjectWithTag("MainCamera")!.GetComponent<MainCameraBehaviorMenus>()!._solidBackground);
        Assert.False(backdrop.ActiveSelf);

        // The camera's reset of the change comes first, so the toggler's backdrop stands through the load.
        Menus.OpenMenu(LogicMenuType.Settings, null);
        _world.Host.StepFrame();
        Assert.True(Menus.IsTransitionInProgress);
        Assert.True(backdrop.ActiveSelf);
        Assert.True(_world.StepUntilLoaded(() => Menus.CurrentMenuType == LogicMenuType.Settings && !Menus.IsTransitionInProgress));
        Assert.False(backdrop.ActiveSelf);

        // The event is static: a destroyed toggler must not put the backdrop up again.
        toggler.Destroy();
        _world.Host.StepFrame();
        Menus.CloseMenu(null, 1);
        _world.Host.StepFrame();
        // Shows that a change is really running; without one, the backdrop would be down whether
        // or not the toggler still listened.
        Assert.True(Menus.IsTransitionInProgress);
        Assert.False(backdrop.ActiveSelf);
    }

    [Fact]
    public void A_gacha_box_card_shows_the_gem_of_its_cars_rarity()
    {
        SceneObject canvas = GarageLobby.Canvas(_world);
        ContentItemListButtonGacha card = ContentItemListButtonGacha.Create(canvas, new Vector2(160f, 200f));
        UIImage gem = card.Object.Transform.Find("RarityGem")!.Object.GetComponent<UIImage>()!;
        var seen = new Dictionary<LogicRarity, Sprite>();
        foreach (LogicCarInfo car in _world.Player.GameConfig.CarData.Values)
        {
            // One card is set up again for each car, so the gem also has to change from the car
            // before.
            card.SetupButton(car.Id!, 0.1);
            Assert.NotNull(gem.Sprite);
            // A rarity met before must give the very same sprite, not just a similar one.
            if (seen.TryGetValue(car.Rarity, out Sprite? earlier))
                Assert.Same(earlier, gem.Sprite);
            seen[car.Rarity] = gem.Sprite!;
        }
        // Every rarity the cars have wears a gem of its own.
        Assert.True(seen.Count >= 3, "the shipped cars span few rarities");
        Assert.Equal(seen.Count, seen.Values.Distinct().Count());
    }

    [Fact]
    public void The_passes_quests_button_loads_the_quest_scene_and_counts_the_way_there()
    {
        var flows = new List<string>();
        // Keeps the target of each ui_flow event and passes over other events; a ui_flow event
        // without a target_ui entry makes First throw.
        void Record(string id, IReadOnlyList<KeyValuePair<string, string>> payload)
        {
            if (id == "ui_flow")
                flows.Add(payload.First(p => p.Key == "target_ui").Value);
        }
        // The event is static, so the finally block takes the handler off even when a check fails;
        // otherwise it would go on recording during later tests.
        Qv.Client.Services.AnalyticsController.EventRecorded += Record;
        try
        {
            _world.World.LoadScene(BattlePassScene.Name);
            // The scene's component alone is not enough: the pass is ready once it shows a season.
            Assert.True(_world.StepUntilLoaded(() => _world.World.FindComponent<BattlePassScene>() is { ShownSeason: not null }), "no pass");
            _world.Host.StepFrames(30);
            var buttons = new List<Button>();
            _world.World.FindComponent<BattlePassScene>()!.Object.GetComponentsInChildren(buttons, includeInactive: false);
            // Single fails both when there is no active button of this name and when there are
            // two.
            Button quests = buttons.Single(b => b.Object.Name == "Quests");
            Assert.NotNull(quests.GetComponent<LoadSceneButton>());
            TapOn(_world, quests.Object);
            Assert.True(_world.StepUntilLoaded(() => _world.World.ActiveScene.Name == QuestScene.Name), "the quests did not open");
            Assert.Contains("quests", flows);
        }
        finally
        {
            Qv.Client.Services.AnalyticsController.EventRecorded -= Record;
        }
    }

    [Fact]
    public void The_collections_kind_tabs_switch_the_page_lists_and_a_theme_tab_lights_alone()
    {
        _world.World.FindComponent<Qv.Client.Screens.Sidebar.SidebarCollection>()!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Garage.Collection.InventoryView }), "no collection book");
        _world.Host.StepFrames(30);
        var book = (Qv.Client.Garage.Collection.InventoryView)Menus.CurrentMenu!;
        var tabs = new List<TabSpriteButton>();
        book.Object.GetComponentsInChildren(tabs, includeInactive: true);
        Assert.Equal(3, tabs.Count);
        // The first tab's two sprites serve as the measure for all three, so the tabs must also
        // share their lit and dim pictures.
        Sprite lit = tabs[0].activeSprite!;
        Sprite dim = tabs[0].inactiveSprite!;

        // Ends on tab 0 and leaves its list open; the theme search below takes active buttons
        // only, so the car list has to be showing by then.
        foreach (int tapped in new[] { 1, 2, 0 })
        {
            TapOn(_world, tabs[tapped].Object);
            _world.Host.StepFrames(10);
            Assert.Equal(tapped, book.ActiveTab);
            for (int i = 0; i < 3; i++)
            {
                Assert.Same(i == tapped ? lit : dim, tabs[i].GetComponent<UIImage>()!.Sprite);
                // The tab's index is cast straight to ItemType, so the order of the tabs must
                // match the enum's values 0 to 2.
                Assert.Equal(i == tapped, book.ScrollView((ItemType)i)!.Object.ActiveSelf);
            }
        }

        // The car pages' theme tabs: the tapped theme lit, the others dim.
        var themes = new List<IconRadioButton>();
        book.ScrollView(ItemType.Car)!.Object.GetComponentsInChildren(themes, includeInactive: false);
        Assert.True(themes.Count >= 2, "the cars have one theme");
        // Takes the last theme; the check above makes sure there is at least one other that has to
        // be dim.
        IconRadioButton chosen = themes[^1];
        TapOn(_world, chosen.Object);
        _world.Host.StepFrames(30);
        foreach (IconRadioButton theme in themes)
            Assert.Same(ReferenceEquals(theme, chosen) ? theme.toggledIcon : theme.untoggledIcon, theme.GetComponent<UIImage>()!.Sprite);
        // Were the two icons the same sprite, the loop above would pass whichever theme was lit.
        Assert.NotSame(chosen.toggledIcon, chosen.untoggledIcon);
    }

    [Fact]
    public void The_quest_boards_bands_step_down_a_band_and_back_with_no_gap_at_the_top()
    {
        _world.World.LoadScene(QuestScene.Name);
        Assert.True(_world.StepUntilLoaded(() => _world.World.FindComponent<QuestScene>() != null), "no quests");
        // The strip is the object that carries the autoroller, and its direct children are the
        // tiles.
        RectLayout strip = _world.World.FindComponent<Qv.Client.UI.Scrolling.UIAutoroller>()!.GetComponent<RectLayout>()!;
        var tiles = new List<RectLayout>();
        for (int i = 0; i < strip.Transform.ChildCount; i++)
            tiles.Add(strip.Transform.GetChild(i).Object.GetComponent<RectLayout>()!);
        Assert.Equal(9, tiles.Count);
        float lowest = 0f;
        bool back = false;
        // Three seconds: one step of 1.2 s after a 0.8 s wait, then the jump back.
        for (int frame = 0; frame < 180; frame++)
        {
            _world.Host.StepFrame();
            float y = strip.AnchoredPosition.Y;
            lowest = MathF.Min(lowest, y);
            // Being at 0 counts as a return only after the strip has come within one unit of a
            // full band down, so its rest at the start does not count. Once set, the flag stays
            // set.
            back |= lowest < -QuestScene.BandHeight + 1f && y == 0f;
            // The strip hangs from the board's top edge; its tiles stand about its middle.
            float top = tiles.Max(t => t.AnchoredPosition.Y) + y;
            // A tile reaches from its anchored Y down to one band height below it, and the strip's
            // own offset moves them all. With the strip a full band down, the highest tile must
            // therefore start at least one band above the board's edge, or a gap opens.
            float bottom = tiles.Min(t => t.AnchoredPosition.Y) - QuestScene.BandHeight + y;
            Assert.True(top >= -0.01f, $"a gap opens at the top at frame {frame} ({top})");
            Assert.True(bottom <= -720f, $"the bands end above the bottom at frame {frame} ({bottom})");
        }
        // Allows one unit either way, so the strip must go down a whole band and no further.
        Assert.Equal(-QuestScene.BandHeight, lowest, 1f);
        Assert.True(back, "the strip never jumped back");
    }
}

/*
 * Exercises choosing a helmet along two paths: the profile's helmet window, and the battle lobby's
 * slot with the item list overlay it opens. Both test classes start from a HelmetWorld, which
 * opens the arcade lobby and then counts the selected-helmet notifications, so a test can tell a
 * real change from a mere display change. Tests call the widgets' handlers or feed pointer input,
 * step host frames so that transitions and actions can finish, and then compare the widgets with
 * the player model. The menus, the overlay and the input manager are reached through static
 * instances, so these checks need the menu scene to be loaded first. Ownership is changed on both
 * the client's and the server's model before a window is opened.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Social;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Garage;

/// <summary>The menu scene on the arcade lobby, counting the selected-helmet notifications.</summary>
sealed class HelmetWorld : IDisposable
{
    public readonly ClassicWorld World = new();
    /// <summary>
    /// Held in a field because unsubscribing needs the same delegate that was subscribed; a second
    /// lambda with the same body would not be removed.
    /// </summary>
    readonly Action _count;

    public HelmetWorld()
    {
        // The lobby opens before the handler is attached, so notifications raised while loading
        // are not counted and tests can expect exact totals such as 0 or 1.
        GarageLobby.Open(World);
        _count = () => HelmetEvents++;
        QvCommandEvents.OnSelectedHelmetUpdated += _count;
    }

    public int HelmetEvents { get; private set; }

    public void Dispose()
    {
        // The event is static and outlives this world, so a handler left on it would keep this
        // object alive and go on counting during later tests. It is removed before the world is
        // torn down.
        QvCommandEvents.OnSelectedHelmetUpdated -= _count;
        World.Dispose();
    }
}

/// <summary>The profile's helmet window on the shipped helmets, with the in-process server behind it.</summary>
public sealed class HelmetSelectionTests : IDisposable
{
    readonly HelmetWorld _helmets = new();

    public void Dispose() => _helmets.Dispose();

    ClassicWorld Game => _helmets.World;

    int HelmetEvents => _helmets.HelmetEvents;

    PlayerModel Player => Game.Player;

    static HelmetContentInfoScriptable Helmet(int id) => ResourceManagerMono.Instance!.GetHelmetContentInfo(id)!;

    (PlayerProfileController Profile, HelmetSelectionController Window) OpenWindow()
    {
        // The profile gets a frame before it is asked for the helmet window, and the window gets
        // thirty to finish opening. HelmetSelection is read only after that, as it belongs to the
        // opened window.
        PlayerProfileController profile = PlayerProfileController.Open(Game.World.ActiveScene);
        Game.Host.StepFrame();
        profile.SelectPlayerHelmet();
        Game.Host.StepFrames(30);
        return (profile, profile.HelmetSelection!);
    }

    static PlayerModel Server => OnlineManager.Instance!.OfflineServer!.PlayerModel!;

    // The same on both models, so the server agrees with what the client runs.
    void Own(int id, bool owned)
    {
        // Content numbers and model ids differ in form: number 40 becomes the id helmet40.
        LogicHelmetId helmet = HelmetContentInfoScriptable.LegacyIdToBackendCompliantId(id);
        foreach (PlayerModel model in new[] { Player, Server })
        {
            if (owned)
                model.Inventory.UnlockHelmet(model, model.GameConfig, helmet, "test");
            else
                model.Inventory.LockHelmet(helmet);
        }
    }

    // The list's entries from the top row down, left to right.
    static List<HelmetContentInfoScriptable> Listed(HelmetSelectionController window)
    {
        // Reads the tiles as they stand at the time of the call, so call it again after a change
        // of sorting. Buttons that are inactive, themselves or through a parent, are left out.
        var shown = new List<ContentItemListButtonBattle>();
        window._helmetList!.Object.GetComponentsInChildren(shown);
        // Y grows upwards, so descending order puts the top row first. Rounding Y keeps a row
        // together when its tiles differ by a fraction: 120.2 and 119.9 both count as 120 and are
        // then ordered by X.
        return shown.Where(button => button.Object.ActiveInHierarchy)
            .OrderByDescending(button => MathF.Round(button.Transform.Position.Y)).ThenBy(button => button.Transform.Position.X)
            .Select(button => (HelmetContentInfoScriptable)button.Source!).ToList();
    }

    [Fact]
    public void Opening_shows_the_worn_helmet_as_worn_and_lists_only_collectable_helmets()
    {
        (_, HelmetSelectionController window) = OpenWindow();

        Assert.True(HelmetSelectionController.IsActive);
        Assert.Equal(LegacyId.GetFor(Player.GameModes.SelectedHelmet), window.ShownHelmet!.ID);
        Assert.True(window._selectedLabel!.ActiveSelf);
        Assert.False(window._selectButton!.Object.ActiveSelf);
        // Helmet 1 ships with no availability, so it is never offered; the others are.
        List<int> listed = Listed(window).Select(helmet => helmet.ID).Order().ToList();
        // The ids are sorted before comparing, so this checks which helmets are offered and not
        // their order on screen.
        Assert.Equal([2, 40, 165], listed);
        // The position matters as well as the text: the sorting test picks the name option by its
        // index, 1.
        Assert.Equal(["稀有度", "名称"], window._sortingDropDown!.Options);
    }

    [Fact]
    public void A_helmet_not_owned_is_shown_with_a_disabled_select_button_and_selecting_it_changes_nothing()
    {
        // Ownership is taken away explicitly, so the test does not depend on what a new player
        // starts with.
        Own(165, owned: false);
        (_, HelmetSelectionController window) = OpenWindow();
        string? before = Player.GameModes.SelectedHelmet?.ToString();

        window.OnHelmetSelected(Helmet(165));
        Assert.Equal(165, window.ShownHelmet!.ID);
        Assert.True(window._selectButton!.Object.ActiveSelf);
        Assert.False(window._selectButton.Interactable);

        // The handler is called directly although the button is disabled, so the refusal has to
        // come from SelectHelmet itself and not only from the button.
        window.SelectHelmet();
        Assert.Equal((before, 0), (Player.GameModes.SelectedHelmet?.ToString(), HelmetEvents));
        Assert.True(window._selectButton.Object.ActiveSelf);
    }

    [Fact]
    public void A_swipe_that_starts_on_a_helmet_scrolls_the_grid_and_picks_nothing_while_a_tap_picks_it()
    {
        (_, HelmetSelectionController window) = OpenWindow();
        Transform list = window._helmetList!.Object.Transform;
        RectLayout content = list.Find("Content")!.Object.GetComponent<RectLayout>()!;
        var entries = new List<ContentItemListButtonBattle>();
        content.Object.GetComponentsInChildren(entries, false);
        // The swipe has to start on a tile that carries the trigger; a plain tile would not test
        // how a press is given up to the scrolling.
        ContentItemListButtonBattle helmet = entries.First(entry => entry.Object.ActiveInHierarchy && entry.GetComponent<CancelableTrigger>() is not null);
        Qv.Engine.Rendering.Rect rect = helmet.GetComponent<RectLayout>()!.Rect;
        HelmetContentInfoScriptable? shown = window.ShownHelmet;
        float height = Game.Screen.ScreenHeight;
        // Canvas Y runs up from the bottom and pointer Y runs down from the top, so Y is flipped:
        // on a screen 720 high, canvas Y 700 is pointer Y 20. X is passed through unscaled, so one
        // canvas unit is taken as one pixel.
        System.Numerics.Vector2 Pixel(System.Numerics.Vector2 canvas) => new(canvas.X, height - canvas.Y);
        System.Numerics.Vector2 at = new(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        // The shipped helmets fit the grid, so the list shows it took the swipe by beginning and ending its drag.
        Qv.Engine.UI.ScrollView scroll = list.Object.GetComponent<Qv.Engine.UI.ScrollView>()!;
        int began = 0, ended = 0;
        scroll.DragBegan += () => began++;
        scroll.DragEnded += () => ended++;

        Game.Keys.MovePointer(Pixel(at));
        Game.Keys.PressPointer();
        Game.Host.StepFrame();
        // Moves 6 units up in each of 8 frames, 48 in all, with the pointer held. Spreading the
        // way over frames lets the input see a drag and not a single jump.
        for (int frame = 0; frame < 8; frame++)
        {
            at += new System.Numerics.Vector2(0f, 6f);
            Game.Keys.MovePointer(Pixel(at));
            Game.Host.StepFrame();
        }
        Game.Keys.ReleasePointer();
        Game.Host.StepFrame();
        // One begin and one end show that the whole movement was taken as a single drag; the
        // unchanged helmet shows that letting go did not count as a click.
        Assert.Equal((1, 1), (began, ended));
        Assert.Same(shown, window.ShownHelmet);
        // The swipe must leave the button usable, or the tap that follows could not work.
        Assert.True(helmet.GetComponent<Button>()!.Enabled);

        // A tap on the same helmet shows it.
        Game.Keys.MovePointer(Pixel(new(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f)));
        Game.Keys.PressPointer();
        Game.Host.StepFrame();
        Game.Keys.ReleasePointer();
        Game.Host.StepFrame();
        Assert.NotNull(window.ShownHelmet);
        // This relies on the first tile not being the helmet already on show, since tapping that
        // one would change nothing.
        Assert.NotSame(shown, window.ShownHelmet);
    }

    [Fact]
    public void Tapping_a_helmet_bumps_the_info_panel_up_and_back_to_its_own_size()
    {
        (_, HelmetSelectionController window) = OpenWindow();
        Transform panel = window._helmetInfoPanel!.Transform;
        Assert.NotNull(window._helmetPunch);
        window.OnHelmetSelected(Helmet(40));
        // The peak is gathered frame by frame, because the bump has already gone by the time the
        // loop ends.
        float largest = 0f;
        for (int frame = 0; frame < 20; frame++)
        {
            Game.Host.StepFrame();
            largest = MathF.Max(largest, panel.LocalScale.X);
            Assert.Equal(panel.LocalScale.X, panel.LocalScale.Y);
        }
        // The bump peaks at about 1.08. Frames sample the curve at fixed steps and may miss the
        // very top, hence the wider room below than above.
        Assert.InRange(largest, 1.06f, 1.081f);
        // An exact comparison: the scale must end at one itself, as a small remainder would add up
        // over repeated taps.
        Assert.Equal(System.Numerics.Vector2.One, panel.LocalScale);
    }

    [Fact]
    public void Selecting_an_owned_helmet_stores_it_on_the_server_and_tells_the_menus_once()
    {
        // Both models need the helmet, otherwise the client would allow the choice and the server
        // would not agree.
        Own(40, owned: true);
        (PlayerProfileController profile, HelmetSelectionController window) = OpenWindow();

        // Picking a tile only shows the helmet and sets up the button; SelectHelmet is the step
        // that changes the model. The frames after it give the action time to reach the server.
        window.OnHelmetSelected(Helmet(40));
        Assert.True(window._selectButton!.Interactable);
        window.SelectHelmet();
        Game.Host.StepFrames(30);

        Assert.Equal("helmet40", Player.GameModes.SelectedHelmet?.ToString());
        Assert.Equal("helmet40", Server.GameModes.SelectedHelmet?.ToString());
        // Client and server both hold the new helmet by now, yet the menus must have been told a
        // single time.
        Assert.Equal(1, HelmetEvents);
        Assert.True(window._selectedLabel!.ActiveSelf);
        Assert.False(window._selectButton.Object.ActiveSelf);
        Assert.Equal([Helmet(40)], window._helmetList!.SelectedItems.Cast<HelmetContentInfoScriptable>());
    }

    [Fact]
    public void Sorting_by_name_orders_the_list_by_name_and_the_back_key_closes_the_window_and_then_lets_go()
    {
        foreach (int id in new[] { 2, 40, 165 })
            Own(id, owned: true);
        (_, HelmetSelectionController window) = OpenWindow();

        // Index 1 is the name entry of the drop-down. Choosing it also turns the reverse flag on,
        // so the names are expected in descending order.
        window._sortingDropDown!.Value = 1;
        Game.Host.StepFrame();
        Assert.Equal(DynamicContentItemList.SORT_VALUE_NAME, window._helmetList!.SortValue);
        Assert.True(window._helmetList.SortReverse);
        // A helmet without a localized name is compared by its localization key, so a missing text
        // does not put a null into the order.
        static string Name(HelmetContentInfoScriptable helmet) => helmet.LocalizedName ?? helmet.LocalizationKey;
        List<string> names = Listed(window).Select(Name).ToList();
        Assert.Equal(names.Order(StringComparer.CurrentCulture).Reverse(), names);
        // Two empty lists would also be equal, so the count makes sure that there was something to
        // sort.
        Assert.Equal(3, names.Count);

        // Back-key actions are stacked and the topmost one answers. The window's action lies over
        // the profile's, so one press closes just the window and the profile's action is on top
        // again.
        Assert.Equal(HelmetSelectionController.BackKeyId, InputManager.Instance!.TopEscapeActionId);
        InputManager.Instance.OnEscapeAction();
        Game.Host.StepFrames(30);
        Assert.False(window.Object.ActiveSelf);
        Assert.False(HelmetSelectionController.IsActive);
        Assert.Equal(PlayerProfileController.BackKeyId, InputManager.Instance.TopEscapeActionId);
        Assert.True(PlayerProfileController.IsActive);
    }
}

/// <summary>The battle lobby's helmet slot and the item list overlay it opens.</summary>
public sealed class HelmetSlotTests : IDisposable
{
    readonly HelmetWorld _helmets = new();

    public void Dispose() => _helmets.Dispose();

    ClassicWorld Game => _helmets.World;

    int HelmetEvents => _helmets.HelmetEvents;

    PlayerModel Player => Game.Player;

    Qv.Client.Screens.Battle.BattleModeMenu OpenLobby()
    {
        // OpenMenu only starts the change of menu. The wait needs both the end of the transition
        // and the right menu type, because the arcade lobby is still the current menu at first.
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(Game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }), "no lobby");
        return (Qv.Client.Screens.Battle.BattleModeMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    /// <summary>
    /// Collects the tiles present at the moment of the call, so a list fetched before a filter
    /// change has to be fetched again.
    /// </summary>
    static List<ContentItemListButton> Tiles(ItemListOverlay overlay)
    {
        var tiles = new List<ContentItemListButton>();
        overlay._contentItemList!.Object.GetComponentsInChildren(tiles);
        return tiles;
    }

    // The rarity button pictures the filter: pips plain for the rarities shown, the theme icon or the themes in turn.
    [Fact]
    public void The_rarity_button_dims_the_rarities_filtered_out_and_runs_through_several_themes()
    {
        OpenLobby().helmetButton!.OnPressButton();
        Game.Host.StepFrames(3);
        ItemListOverlay overlay = ItemListOverlay.Instance!;
        RarityButton button = overlay.Object.GetComponentInChildren<RarityButton>()!;
        ContentItemList list = overlay._contentItemList!;
        IconMap icons = button._iconMap!;

        // The filter's lists are edited directly, which does not tell the button; UpdateIcons has
        // to be called by hand after each such edit.
        list.Filter.rarities.Clear();
        list.Filter.rarities.AddRange([LogicRarity.Rare, LogicRarity.Epic]);
        list.Filter.themes.Clear();
        button.UpdateIcons();
        // The pips are read as rare, epic, common, legendary, so the first two are the shown ones
        // at full alpha and the last two are dimmed to half.
        Assert.Equal([1f, 1f, 0.5f, 0.5f], new[] { button._rare!, button._epic!, button._common!, button._legendary! }.Select(i => i.Color.A));
        Assert.Same(icons.GetThemeIcon(Qv.Client.Content.LevelTheme.Default), button._theme!.Sprite);
        // If the map had no default icon, both sides of the check above would be null and still
        // match.
        Assert.NotNull(button._theme.Sprite);

        // A tap steps the list's rarity: a single rarity leaves one pip plain.
        list.Filter.rarities.Clear();
        list.Filter.rarities.Add(LogicRarity.Common);
        // The step goes from common to rare. Unlike the direct edits, a click redraws the pips by
        // itself, so UpdateIcons is not called here.
        button.OnClick();
        Assert.Equal([LogicRarity.Rare], list.Filter.rarities);
        Assert.Equal(1f, button._rare!.Color.A);
        Assert.Equal(0.5f, button._common!.Color.A);

        list.Filter.themes.AddRange([Qv.Client.Content.LevelTheme.Winter, Qv.Client.Content.LevelTheme.Alien]);
        button.UpdateIcons();
        Assert.True(button.CyclingThemes);
        // The turn starts with the first theme in the filter's list, goes on to the second and
        // then wraps round to the first. Each wait allows up to 200 frames, so the exact pace is
        // left open.
        Assert.Same(icons.GetThemeIcon(Qv.Client.Content.LevelTheme.Winter), button._theme.Sprite);
        Assert.True(Game.Host.StepUntil(() => button._theme.Sprite == icons.GetThemeIcon(Qv.Client.Content.LevelTheme.Alien), 200), "the themes did not turn");
        Assert.True(Game.Host.StepUntil(() => button._theme.Sprite == icons.GetThemeIcon(Qv.Client.Content.LevelTheme.Winter), 200), "the themes did not start again");
        // Removing index 1 takes Alien away. With a single theme left there is nothing to turn
        // through, so the cycling stops and Winter's icon stays.
        list.Filter.themes.RemoveAt(1);
        button.UpdateIcons();
        Assert.False(button.CyclingThemes);
        Assert.Same(icons.GetThemeIcon(Qv.Client.Content.LevelTheme.Winter), button._theme.Sprite);
    }

    [Fact]
    public void The_filter_dashboard_toggles_values_in_place_and_hands_the_filter_back_to_the_grid()
    {
        OpenLobby().helmetButton!.OnPressButton();
        Game.Host.StepFrames(3);
        ItemListOverlay overlay = ItemListOverlay.Instance!;
        FilterToggleButton toggle = overlay.Object.GetComponentInChildren<FilterToggleButton>()!;
        FilterDashboard dashboard = toggle._filterDasboard!;
        ContentItemList list = overlay._contentItemList!;
        ContentItemList.ListFilter filter = list.Filter;
        // A copy is needed because the dashboard edits the very same list; a plain reference would
        // change along with it and the later comparison would prove nothing.
        List<LogicRarity> before = [.. filter.rarities];

        toggle.OnClick();
        Assert.True(dashboard.Object.ActiveSelf);
        Assert.Same(filter, dashboard.EditedFilter);
        static List<string> Names(SceneObject row) =>
            [.. Enumerable.Range(0, row.Transform.ChildCount).Select(i => row.Transform.GetChild(i).Object.Name)];
        // The order of the children is checked too, with the reset button last in both rows.
        Assert.Equal(["Uncommon", "Rare", "Epic", "Legendary", FilterDashboard.ResetButtonName], Names(dashboard._rarityFilterContainer!));
        Assert.Equal(Enum.GetNames<Qv.Client.Content.LevelTheme>().Append(FilterDashboard.ResetButtonName), Names(dashboard._themeFilterContainer!));

        // A value pressed twice leaves the list as it was and the button in its plain look.
        SceneObject epic = dashboard._rarityFilterContainer!.Transform.Find("Epic")!.Object;
        epic.GetComponent<Qv.Engine.UI.Button>()!.Click();
        // Expectations are written relative to the starting filter, so they hold whether or not
        // epic was in it. If it was, the first click removes it and the second adds it back.
        Assert.Equal(!before.Contains(LogicRarity.Epic), filter.rarities.Contains(LogicRarity.Epic));
        // Child 1 is the look of a chosen value and child 0 the plain one. If epic was out at the
        // start, the first click shows child 1 and the second brings child 0 back.
        Assert.Equal(!before.Contains(LogicRarity.Epic), epic.Transform.GetChild(1).Object.ActiveSelf);
        epic.GetComponent<Qv.Engine.UI.Button>()!.Click();
        // Both sides are sorted because a value removed and added again may end up in a different
        // place in the list.
        Assert.Equal(before.Order(), filter.rarities.Order());
        Assert.Equal(!before.Contains(LogicRarity.Epic), epic.Transform.GetChild(0).Object.ActiveSelf);

        // Only legendary, handed back: the grid drops the common, rare and epic tiles; reset empties the group.
        filter.rarities.Clear();
        // The list was just emptied, so this click adds legendary as its only entry. The second
        // press of the toggle closes the dashboard and applies the filter to the grid.
        dashboard._rarityFilterContainer!.Transform.Find("Legendary")!.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();
        toggle.OnClick();
        Game.Host.StepFrames(3);
        Assert.False(dashboard.Object.ActiveSelf);
        // Closing removes the buttons and opening builds new ones, so a button must be looked up
        // again after each opening, as the reset button is below.
        Assert.Equal(0, dashboard._rarityFilterContainer!.Transform.ChildCount);
        // Assert.All passes on an empty list, so the grid must first be shown to hold tiles.
        Assert.NotEmpty(Tiles(overlay));
        Assert.All(Tiles(overlay), tile => Assert.DoesNotContain(tile.Source!.Rarity,
            new[] { Qv.Client.Content.Rarity.Common, Qv.Client.Content.Rarity.Rare, Qv.Client.Content.Rarity.Epic }));
        toggle.OnClick();
        dashboard._rarityFilterContainer!.Transform.Find(FilterDashboard.ResetButtonName)!.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();
        Assert.Empty(filter.rarities);
    }

    [Fact]
    public void The_slot_lists_only_helmets_and_an_owned_pick_is_worn_and_announced_once()
    {
        // The slot starts on the helmet the player wears, which gives the later pick something to
        // differ from.
        HelmetButton slot = OpenLobby().helmetButton!;
        Assert.Equal(LegacyId.GetFor(Player.GameModes.SelectedHelmet), slot.ItemId);

        slot.OnPressButton();
        Game.Host.StepFrames(3);
        ItemListOverlay overlay = ItemListOverlay.Instance!;
        Assert.True(overlay.IsShown);
        Assert.True(overlay._randomButton!.ActiveSelf);
        Assert.All(overlay._filteringElemets, element => Assert.True(element.ActiveSelf));
        Assert.Equal([ItemType.Helmet], overlay._contentItemList!.Filter.itemTypes);
        List<ContentItemListButton> tiles = Tiles(overlay);
        Assert.NotEmpty(tiles);
        Assert.All(tiles, tile => Assert.Equal(ItemType.Helmet, tile.Source!.ItemType));
        // Each tile draws its rarity border; an image without art would cover the tile.
        Assert.All(tiles, tile => Assert.True(tile._rarityBorder is { Enabled: true, Sprite: not null }));

        // A locked helmet does not answer; an owned one is picked, worn and closes the overlay.
        ContentItemListButton locked = tiles.First(tile => !tile.IsClickable);
        locked.GetComponent<Qv.Engine.UI.Button>()?.Click();
        Assert.True(overlay.IsShown);
        // The worn helmet is left out, since picking it again could not show that the slot and the
        // model changed.
        ContentItemListButton owned = tiles.First(tile => tile.IsClickable && tile.Source!.ID != slot.ItemId);
        owned.GetComponent<Qv.Engine.UI.Button>()!.Click();
        Game.Host.StepFrames(3);

        Assert.False(overlay.IsShown);
        Assert.Equal(owned.Source!.ID, slot.ItemId);
        Assert.Equal(owned.Source.ID, LegacyId.GetFor(Player.GameModes.SelectedHelmet));
        Assert.Equal(1, HelmetEvents);
    }

    [Fact]
    public void Random_empties_the_slot_and_keeps_the_worn_helmet()
    {
        Qv.Client.Screens.Battle.BattleModeMenu lobby = OpenLobby();
        string? worn = Player.GameModes.SelectedHelmet?.ToString();
        lobby.helmetButton!.OnPressButton();
        Game.Host.StepFrames(3);
        // Random leaves the slot without an item, which reads as id 0 and hides the picture. It
        // closes the overlay but does not touch the player's selected helmet, so no notification
        // is raised.
        ItemListOverlay.Instance!._contentItemList!.OnClickRandomItem();

        Assert.Null(lobby.helmetButton.Item);
        Assert.Equal(0, lobby.helmetButton.ItemId);
        Assert.False(lobby.helmetButton._helmetThumb!.Enabled);
        Assert.Equal((worn, 0), (Player.GameModes.SelectedHelmet?.ToString(), HelmetEvents));
        Assert.False(ItemListOverlay.Instance.IsShown);
    }

    // The door covers the helmet when the slot is shown, slides up out of the mask and stays there until shown again.
    [Fact]
    public void The_slot_door_slides_open_each_time_the_slot_is_shown()
    {
        HelmetButton slot = OpenLobby().helmetButton!;
        Qv.Engine.UI.RectLayout door = slot._garageDoor!.GetComponent<Qv.Engine.UI.RectLayout>()!;
        // The second round starts with the door already open at 100, so it shows that activating
        // the slot puts the door back down and does not merely carry on from where it stood.
        for (int shown = 0; shown < 2; shown++)
        {
            slot.Object.SetActive(false);
            slot.Object.SetActive(true);
            Game.Host.StepFrames(2);
            // Two frames after activation the door may have moved a little, but must still be
            // under a fifth of its way to 100.
            Assert.True(door.AnchoredPosition.Y < 20f, $"the door starts open at {door.AnchoredPosition.Y}");
            Game.Host.StepFrames(60);
            Assert.Equal(100f, door.AnchoredPosition.Y, 0.5f);
            // Another sixty frames show that the door rests there and does not fall back or run
            // on.
            Game.Host.StepFrames(60);
            Assert.Equal(100f, door.AnchoredPosition.Y, 0.5f);
        }
    }

    [Fact]
    public void The_back_key_closes_the_overlay_without_a_pick_and_the_slot_shows_helmet_one_whenever_enabled()
    {
        Qv.Client.Screens.Battle.BattleModeMenu lobby = OpenLobby();
        HelmetButton slot = lobby.helmetButton!;
        int shown = slot.ItemId;
        slot.OnPressButton();
        Game.Host.StepFrames(3);
        Assert.Equal(ItemListOverlay.BackKeyId, InputManager.Instance!.TopEscapeActionId);
        // No frame is stepped after the key, so the overlay has to close and give up its back-key
        // action within the call. The slot's id and the event count stay as they were.
        InputManager.Instance.OnEscapeAction();
        Assert.False(ItemListOverlay.Instance!.IsShown);
        Assert.NotEqual(ItemListOverlay.BackKeyId, InputManager.Instance.TopEscapeActionId);
        Assert.Equal((shown, 0), (slot.ItemId, HelmetEvents));

        slot.Object.SetActive(false);
        slot.Object.SetActive(true);
        Assert.Equal(1, slot.ItemId);
    }

    [Fact]
    public void The_icon_view_shows_a_helmet_and_keeps_its_look_for_an_unknown_id()
    {
        // The view is put together by hand: the text is assigned to the controller, but the image
        // is not, so the controller has to find it among the children. They are therefore created
        // before the controller is added.
        SceneObject view = GarageLobby.Canvas(Game, "Icon");
        Qv.Engine.UI.UIImage image = Game.World.CreateObject("Thumb", view.Transform).AddComponent<Qv.Engine.UI.UIImage>();
        Qv.Engine.UI.UIText name = Game.World.CreateObject("Name", view.Transform).AddComponent<Qv.Engine.UI.UIText>();
        HelmetIconController icon = view.AddComponent<HelmetIconController>();
        icon._helmetName = name;

        icon.SetHelmet(LogicHelmetId.FromContentNumber(40));
        HelmetContentInfoScriptable helmet = ResourceManagerMono.Instance!.GetHelmetContentInfo(40)!;
        Assert.Same(helmet.Thumb, image.Sprite);
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString(helmet.NameKey), name.Text);

        // An id with no content behind it must not throw or blank the picture: the sprite set for
        // helmet 40 stays.
        icon.SetHelmet(LogicHelmetId.FromContentNumber(9999));
        Assert.Same(helmet.Thumb, image.Sprite);
    }
}

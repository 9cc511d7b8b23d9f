/*
 * Drives the car, arena and helmet picker of the arcade lobby inside a running client world and
 * checks how its list is ordered, how its entries and slots look, and where a pick ends up. Some
 * tests attach a list, slot or entry to a bare scene object and question it directly. Others go
 * from the open lobby through a slot's button to the picker, press an entry, and wait for the
 * lobby to return. Picks travel through static fields of ArcadeMenu, and other state sits in
 * singleton managers, so the order of setup matters. Clicks and data changes take effect over
 * frames, so the world must be stepped before a result is read.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Tests.App;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Garage;

/// <summary>
/// xUnit builds a new instance for every fact and for each row of a theory, so the constructor and
/// Dispose bracket a single case and each case gets its own world.
/// </summary>
public sealed class PickerTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public PickerTests()
    {
        // The picks are static and outlive a world. They are cleared before the lobby opens, so
        // the slots start out random whatever ran earlier.
        ClearSelections();
        GarageLobby.Open(_world);
    }

    public void Dispose()
    {
        // Cleared once more on the way out, so that a pick made here does not reach the next test
        // that opens a lobby.
        ClearSelections();
        _world.Dispose();
    }

    static void ClearSelections()
    {
        // Null means no choice, which the lobby shows as random with slot id 0.
        ArcadeMenu.Player1CarId = ArcadeMenu.Player2CarId = null;
        ArcadeMenu.Player1HelmetId = ArcadeMenu.Player2HelmetId = null;
        ArcadeMenu.ArenaId = null;
    }

    /// <summary>
    /// Looked up on each use instead of being kept in a field. CurrentMenu changes with every
    /// transition, so callers should read it again after one.
    /// </summary>
    static AsyncMenuHandler? Menus => AsyncMenuHandler.Instance;

    PlayerModel Player => _world.Player;

    static LogicCarId Car(int id) => LogicCarId.FromContentNumber(id);

    // The band weights, rarity terms and rent bonus of the list, each row one case.
    [Theory]
    [InlineData(true, false, false, LogicRarity.Legendary, 0, false, 1_000_000_000L)]
    [InlineData(true, false, false, LogicRarity.Common, 0, false, 1_000_000_000L - 4_000L)]
    [InlineData(true, false, false, LogicRarity.Common, 0, true, 1_000_000_000L + 4_000L)]   // reversed: the rarity order turns, the band stays
    [InlineData(false, true, false, LogicRarity.Rare, 0, false, 100_000_000L - 2_000L)]     // in progress
    [InlineData(false, false, false, LogicRarity.Rare, 0, false, 2_000L)]                   // locked: rarer later
    [InlineData(false, false, false, LogicRarity.Common, 0, false, 4_000L)]
    [InlineData(false, false, true, LogicRarity.Epic, 0, false, 10_000_000_000L + 1_000_000_000L - 1_000L)] // the rented car, not owned
    [InlineData(true, false, false, LogicRarity.Legendary, DynamicContentItemList.SORT_VALUE_LEVEL, false, 3 * 100_000L + 1_000_000_000L)]
    public void The_weight_puts_rented_then_held_then_in_progress_then_locked(bool owned, bool parts, bool rented, LogicRarity rarity, int sort, bool reverse, long expected)
    {
        // An expected weight is a band plus small terms: 10,000,000,000 for the rented car,
        // 1,000,000,000 for a held one and 100,000,000 for one in progress, with no band for a
        // locked one. Rarity takes 0 for Legendary, 1,000 for Epic, 2,000 for Rare and 4,000 for
        // Common off the band, but adds it for a locked car. The rented row has both upper bands
        // although the car is not owned: 10,000,000,000 + 1,000,000,000 - 1,000.
        CarContentInfoScriptable record = ResourceManagerMono.Instance!.CarContentInfoArray.OfType<CarContentInfoScriptable>().First();
        LogicCarId id = record.BackendCompliantId;
        // The rarity is written into the config, so the expected number does not depend on which
        // car happens to be first in the content.
        Player.GameConfig.CarData[id].Rarity = rarity;
        // The world may start with this car unlocked, so it is removed first and the branches
        // below alone decide its state.
        Player.Inventory.UnlockedCars.Remove(id);
        // Level 3 feeds the level row, whose term is 3 * 100,000. A car in progress also lives in
        // UnlockedCars, with 2 parts, so being in that collection does not by itself mean owned.
        // With neither flag the car stays absent and counts as locked.
        if (owned)
            Player.Inventory.UnlockCarImmediately(Player, id).Level = 3;
        else if (parts)
            Player.Inventory.UnlockedCars.AddOrReplace(id, new LogicCar(Player.GameConfig.CarData[id]) { NumParts = 2 });
        // Weight is called directly on a list that was never set up, so only the sort fields and
        // the arguments shape the result.
        var list = _world.World.CreateObject("List").AddComponent<DynamicContentItemList>();
        list.SortValue = sort;
        list.SortReverse = reverse;

        Assert.Equal(expected, list.Weight(Player, record, rented ? id : null, null));
    }

    // The quest sort lifts a quest car within its band; a quest of another mode, or offline, lifts nothing.
    [Theory]
    [InlineData(LogicGameMode.Classic1P, false, 1_000_000_000L + 100_000L)]
    [InlineData(LogicGameMode.Classic1P, true, 1_000_000_000L - 100_000L)]
    [InlineData(LogicGameMode.BattleArena, false, 1_000_000_000L)]
    public void The_quest_sort_lifts_cars_a_quest_of_the_picker_modes_names(LogicGameMode questMode, bool reverse, long expected)
    {
        // Quests already present could name the same car and add the term by themselves, so only
        // the quest added below may count.
        GarageLobby.ClearQuests(Player);
        CarContentInfoScriptable record = ResourceManagerMono.Instance!.CarContentInfoArray.OfType<CarContentInfoScriptable>().First();
        LogicCarId id = record.BackendCompliantId;
        Player.GameConfig.CarData[id].Rarity = LogicRarity.Legendary;
        Player.Inventory.UnlockCarImmediately(Player, id);
        GarageLobby.AddQuest(Player, "pick", questMode, id);
        var list = _world.World.CreateObject("List").AddComponent<DynamicContentItemList>();
        // The source modes given here are what the quest's mode is matched against. A Classic1P
        // quest matches and moves the weight by 100,000, up or down with the direction. A
        // BattleArena quest does not match and leaves 1,000,000,000.
        list.Setup([record], null, null, sourceGameModes: [LogicGameMode.Classic1P]);
        list.SortValue = DynamicContentItemList.SORT_VALUE_QUEST;
        list.SortReverse = reverse;
        // A legendary car has no rarity term, so only the quest term moves.
        Assert.Equal(expected, list.Weight(Player, record, null, null));
        // Only the connection status changes between the two calls. The same list, quest and sort
        // now give the bare band, in the reversed row too.
        OnlineManager.Instance!.StateStatus = OnlineStatus.ConnectionLost;
        Assert.Equal(1_000_000_000L, list.Weight(Player, record, null, null));
    }

    [Fact]
    public void Arena_and_helmet_lists_mark_no_quest_car()
    {
        GarageLobby.ClearQuests(Player);
        CarContentInfoScriptable car = ResourceManagerMono.Instance!.CarContentInfoArray.OfType<CarContentInfoScriptable>().First();
        GarageLobby.AddQuest(Player, "pick", car: car.BackendCompliantId);
        var list = _world.World.CreateObject("List").AddComponent<DynamicContentItemList>();
        // The quest and the car id stay the same for both checks. Only the type of record handed
        // to Setup differs, and that alone turns the answer from false to true.
        list.Setup([ResourceManagerMono.Instance.ArenaContentInfo.Values.First()], null, null);
        Assert.False(list.IsQuestItem(car.BackendCompliantId));
        list.Setup([car], null, null);
        Assert.True(list.IsQuestItem(car.BackendCompliantId));
    }

    [Fact]
    public void The_random_entry_sits_between_cars_in_progress_and_locked_cars()
    {
        // Priorities are negated weights, so a lower one comes earlier in the list. A Common car
        // in progress gives -(99,996,000 + 99) = -99,996,099, which must lie below the random
        // entry. A Common locked car gives -4,099, which must lie above it.
        Assert.True(-(100_000_000L - 4_000L + 99) < DynamicContentItemList.RandomPriority);
        Assert.True(-(4_000L + 99) > DynamicContentItemList.RandomPriority);
    }

    /// <summary>
    /// Opens the picker by clicking the button at the given path under the lobby. The lobby must be
    /// the current menu when this is called, otherwise the cast fails, so callers wait for it to
    /// return before opening a second picker.
    /// </summary>
    BattleModeCarSelectionMenu OpenPicker(string slot)
    {
        var lobby = (ArcadeMenu)Menus!.CurrentMenu!;
        lobby.Object.Transform.Find(slot)!.Object.GetComponent<Button>()!.Click();
        // The click only starts a transition. Both conditions are needed, because the menu type
        // alone would not show that the transition has ended.
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: BattleModeCarSelectionMenu }), "no picker");
        _world.Host.StepFrames(2);
        return (BattleModeCarSelectionMenu)Menus!.CurrentMenu!;
    }

    /// <summary>
    /// Collects the entries that exist at the moment of the call. The list belongs to that one
    /// picker, so it has to be collected again after the picker is reopened.
    /// </summary>
    static List<ContentItemListButtonBattle> Entries(BattleModeCarSelectionMenu picker)
    {
        var found = new List<ContentItemListButtonBattle>();
        picker.Object.GetComponentsInChildren(found);
        return found;
    }

    [Fact]
    public void The_arcade_road_runs_from_a_slot_through_the_picker_to_the_match_settings()
    {
        // The car is unlocked before the picker opens, so the list is built with it held. An open
        // list would sort it up only after a data change notice.
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(Car(5)));
        BattleModeCarSelectionMenu picker = OpenPicker("BlueCard/Controls/BlueCar/Open");
        Assert.True(picker._filterBar!.ActiveSelf);
        List<ContentItemListButtonBattle> entries = Entries(picker);
        Assert.NotEmpty(entries);
        Assert.NotNull(picker.Object.GetComponentInChildren<ContentItemListButtonRandom>());

        // A car not owned keeps the picker open.
        ContentItemListButtonBattle locked = entries.First(e => e.IsLocked);
        // The following 30 frames give a wrongly started transition time to show. Checking right
        // after the press could pass too early.
        locked.OnPress();
        _world.Host.StepFrames(30);
        Assert.Same(picker, Menus!.CurrentMenu);
        Assert.Null(ArcadeMenu.Player1CarId);

        // An owned car is the pick and the lobby comes back.
        entries.Single(e => e.Source!.ID == 5).OnPress();
        // Waiting for the lobby comes before reading the pick, and it also meets the precondition
        // of the next OpenPicker call.
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "the lobby did not come back");
        Assert.Equal(Car(5), ArcadeMenu.Player1CarId);

        // Random clears the choice again.
        picker = OpenPicker("BlueCard/Controls/BlueCar/Open");
        picker.Object.GetComponentInChildren<ContentItemListButtonRandom>()!.OnPress();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "the lobby did not come back");
        Assert.Null(ArcadeMenu.Player1CarId);

        // The blue side was just set back to random, so this pick on the red side shows that the
        // two sides are stored separately.
        picker = OpenPicker("RedCard/Controls/RedCar/Open");
        Entries(picker).Single(e => e.Source!.ID == 5).OnPress();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }));
        ((ArcadeMenu)Menus!.CurrentMenu!).OnClickPlay();
        // A random side reaches the match settings as car 0, and the picked side as its content
        // number.
        Assert.Equal([0], _world.Settings.GetP1Cars());
        Assert.Equal([5], _world.Settings.GetP2Cars());
    }

    // The card's window is the car slot: random rotates the cars' pictures every 0.4 s; a pick stops it.
    [Fact]
    public void The_car_slot_rotates_pictures_while_random_and_its_tap_opens_the_picker()
    {
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(Car(5)));
        var lobby = (ArcadeMenu)Menus!.CurrentMenu!;
        SelectItemButton slot = lobby._blueCarSlot!;
        // With a single picture no change could ever be seen, and the count below would fail for
        // the wrong reason.
        Assert.True(slot._randomThumbs.Length > 1);
        Assert.Equal(0, slot.GetID());
        Assert.True(slot._thumb!.Object.ActiveInHierarchy);
        var shown = new List<Engine.Rendering.Sprite?>();
        // Records a picture only when it differs from the last one recorded, so the list length is
        // the number of changes plus one.
        for (int frame = 0; frame < 60; frame++) // one second at 60 frames
        {
            if (shown.Count == 0 || !ReferenceEquals(shown[^1], slot._thumb.Sprite))
                shown.Add(slot._thumb.Sprite);
            _world.Host.StepFrame();
        }
        // At 60 frames a second, 0.4 s is 24 frames. A rotation that starts fresh changes at 24
        // and 48, which makes 3 pictures. One already 0.3 s into its period changes at about 0.1,
        // 0.5 and 0.9 s, which makes 4.
        Assert.InRange(shown.Count, 3, 4); // the first picture, then a change every 0.4 s
        Assert.Same(slot._reflection!.Sprite, slot._thumb.Sprite);
        // Both random, the two sides never show the same car at once (the pictures are in one order, blue and red).
        SelectItemButton red = lobby._redCarSlot!;
        // A second of frames spans at least two changes, so the two sides are compared across the
        // switch itself and not only between switches.
        for (int frame = 0; frame < 60; frame++)
        {
            Assert.NotEqual(Array.IndexOf(slot._randomThumbs, slot._thumb.Sprite), Array.IndexOf(red._randomThumbs, red._thumb!.Sprite));
            _world.Host.StepFrame();
        }

        // This path is the card's window, not the Open button used by the road test. Both must
        // lead to the same picker.
        BattleModeCarSelectionMenu picker = OpenPicker("BlueCard/Window/CarSlot");
        Entries(picker).Single(e => e.Source!.ID == 5).OnPress();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "the lobby did not come back");
        Assert.Equal(Car(5), ArcadeMenu.Player1CarId);
        Assert.Equal(5, slot.GetID());
        Assert.False(slot._thumb.Object.ActiveSelf); // the chosen car stands on the podium instead
        Engine.Rendering.Sprite? still = slot._thumb.Sprite;
        // 60 frames is more than two rotation periods, so a slot that was still rotating would
        // show another picture by now.
        _world.Host.StepFrames(60);
        Assert.Same(still, slot._thumb.Sprite);
    }

    // The arena and helmet slots rotate their pictures while random; an unowned arena is not stored,
    // an owned one is the pick; the random entry clears the blue helmet.
    [Fact]
    public void The_arena_and_helmet_slots_rotate_while_random_and_store_only_owned_picks()
    {
        var lobby = (ArcadeMenu)Menus!.CurrentMenu!;
        // Slot id 0, the enabled random thumbnail and the random title together make up the look
        // of an arena slot without a choice.
        SelectItemSimpleButton arena = lobby._arenaSlot!;
        Assert.Equal(0, arena.GetID());
        Assert.True(arena._randomThumbnail!.Enabled);
        Assert.Equal(UIBuild.Text("random_item"), arena._itemTitle!.Text);
        var shown = new List<Engine.Rendering.Sprite?>();
        for (int frame = 0; frame < 60; frame++) // one second at 60 frames
        {
            if (shown.Count == 0 || !ReferenceEquals(shown[^1], arena._thumbnail!.Sprite))
                shown.Add(arena._thumbnail!.Sprite);
            _world.Host.StepFrames(1);
        }
        Assert.InRange(shown.Count, 3, 4); // the first picture, then a change every 0.4 s
        Assert.Same(arena._thumbnailShadow!.Sprite, arena._thumbnail!.Sprite);

        BattleModeCarSelectionMenu picker = OpenPicker("Middle/Arena");
        List<ContentItemListButtonBattle> entries = Entries(picker);
        // Relies on the list putting held arenas first. The second entry need not be locked yet,
        // as it is taken out of the inventory below.
        var owned = (ArenaContentInfoScriptable)entries[0].Source!;
        var notOwned = (ArenaContentInfoScriptable)entries[1].Source!;
        // The picker refuses a locked entry itself; a pick the player no longer owns is not stored either.
        Player.Inventory.UnlockedArenas.Remove(notOwned.BackendCompliantId);
        // Hands the pick straight to the lobby, past the entry's press. Ownership is checked here
        // as well, so the stored arena stays null and the slot keeps id 0. Arenas go by
        // ItemType.Level.
        lobby.ApplyPick(ItemType.Level, 1, notOwned);
        Assert.Null(ArcadeMenu.ArenaId);
        Assert.Equal(0, arena.GetID());

        // The refused pick did not close the picker, so its entries can still be used for the
        // owned arena.
        Entries(picker).Single(e => e.Source == owned).OnPress();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "the lobby did not come back");
        Assert.Equal(owned.BackendCompliantId, ArcadeMenu.ArenaId);
        // The lobby that comes back is a new one: its slot shows the stored pick.
        arena = ((ArcadeMenu)Menus!.CurrentMenu!)._arenaSlot!;
        Assert.Equal(owned.ID, arena.GetID());
        Assert.False(arena._randomThumbnail!.Enabled);
        // Stepping past two rotation periods shows that the picture is fixed, not just right at
        // the first frame.
        _world.Host.StepFrames(60);
        Assert.Same(owned.Thumb, arena._thumbnail!.Sprite);
        Assert.Equal(UIBuild.Text(owned.LocalizationKey), arena._itemTitle!.Text);

        // A helmet is stored first so that the random entry has something to clear. Without it the
        // null check below would pass even if the press did nothing.
        ArcadeMenu.Player1HelmetId = Player.GameModes.SelectedHelmet;
        picker = OpenPicker("BlueCard/Controls/BlueHelmet");
        picker.Object.GetComponentInChildren<ContentItemListButtonRandom>()!.OnPress();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "the lobby did not come back");
        Assert.Null(ArcadeMenu.Player1HelmetId);
        Assert.Equal(0, ((ArcadeMenu)Menus!.CurrentMenu!)._blueHelmetSlot!.GetID());
    }

    // Online the blue helmet slot is the player's own helmet: it starts on the selected helmet and a shown
    // helmet becomes the selected one. Offline it drops that link and selects nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_blue_helmet_slot_follows_the_players_selected_helmet_only_online(bool offline)
    {
        // Set before the slot exists, because the slot reads the online state when it starts up in
        // the first frames.
        OnlineManager.Require().InOfflineMode = offline;
        // Two helmets are needed: the first is the starting selection, the second the change that
        // may or may not be written back.
        HelmetContentInfoScriptable[] helmets = [.. ResourceManagerMono.Instance!.HelmetContentInfo.Values.Take(2)];
        foreach (HelmetContentInfoScriptable helmet in helmets)
            if (!Player.Inventory.IsHelmetUnlocked(helmet.BackendCompliantId))
                Player.Inventory.UnlockHelmet(Player, Player.GameConfig, helmet.BackendCompliantId, "test");
        Player.GameModes.SelectedHelmet = helmets[0].BackendCompliantId;

        SceneObject o = _world.World.CreateObject("Slot");
        SelectItemSimpleButton slot = o.AddComponent<SelectItemSimpleButton>();
        // The fields are set between adding the component and stepping the world, so they are in
        // place when the slot starts.
        slot._itemType = ItemType.Helmet;
        slot._useBackend = true;
        _world.Host.StepFrames(2);
        // Offline the slot gives up its backend flag by itself and starts without a choice, so its
        // id is 0 even though the player has a selected helmet.
        Assert.Equal(offline ? 0 : helmets[0].ID, slot.GetID());
        Assert.Equal(!offline, slot._useBackend);

        // The slot shows the new helmet in both cases. Only online does the change reach the
        // player's selection; offline that stays on the first helmet.
        slot.SetContent(helmets[1].ID);
        Assert.Equal(helmets[1].ID, slot.GetID());
        Assert.Equal(offline ? helmets[0].BackendCompliantId : helmets[1].BackendCompliantId, Player.GameModes.SelectedHelmet);
    }

    [Fact]
    public void The_list_puts_held_cars_first_and_a_trait_filter_and_a_reversed_rarity_reorder_it()
    {
        BattleModeCarSelectionMenu picker = OpenPicker("BlueCard/Controls/BlueCar/Open");
        DynamicContentItemList list = picker._itemList!;
        List<DynamicItem> items = list.Items;
        // Held cars first, then the random entry, then the locked ones.
        int random = items.FindIndex(i => i.Source is ItemType);
        // The random entry carries an ItemType as its source where the others carry a content
        // record. An index above 0 proves both that it was found, since a miss gives -1, and that
        // at least one held car precedes it.
        Assert.True(random > 0);
        Assert.All(items.Take(random), i => Assert.True(((ContentInfoScriptable)i.Source).IsOwned));
        Assert.All(items.Skip(random + 1), i => Assert.False(((ContentInfoScriptable)i.Source).IsOwned));

        // The filter shows in the items after a frame has run, so the list is stepped before it is
        // read.
        picker._filter!.ChooseTrait(CarTraits.Heavyweight, true);
        _world.Host.StepFrame();
        // The random entry has no traits and may remain in a filtered list, so only car records
        // are checked.
        Assert.All(list.Items.Where(i => i.Source is CarContentInfoScriptable), i => Assert.Contains(CarTraits.Heavyweight, ((CarContentInfoScriptable)i.Source).GetTraits()));

        // A new criterion always starts in the normal direction.
        picker._filter.ChooseTrait(null, false);
        // The direction is reversed first, so that the reset caused by the new criterion can be
        // seen. The up icon goes with reversed, the down icon with normal.
        picker._filter.ChangeSortDirection();
        Assert.True(list.SortReverse);
        Assert.True(picker._filter._directionUpIcon!.ActiveSelf);
        picker._filter._sortDropdown!.Value = DynamicContentItemList.SORT_VALUE_LEVEL;
        Assert.Equal((DynamicContentItemList.SORT_VALUE_LEVEL, false), (list.SortValue, list.SortReverse));
        Assert.True(picker._filter._directionDownIcon!.ActiveSelf);
    }

    [Fact]
    public void An_empty_list_shows_nothing_and_does_not_fail()
    {
        BattleModeCarSelectionMenu picker = OpenPicker("BlueCard/Controls/BlueCar/Open");
        // Replaces the content of a list that is already filled. The result must be fully empty,
        // without even a random entry.
        picker._itemList!.Setup([], null, null);
        picker._itemList.Initialize();
        _world.Host.StepFrame();
        Assert.Empty(picker._itemList.Items);
    }

    // A locked entry tells how it is won: the first trophy-road step that names it (a car also by its parts),
    // else the prize machine, else an event (a car: not yet); an achievement item explains itself on a long press.
    [Fact]
    public void A_locked_entry_tells_how_it_is_won()
    {
        SharedGameConfig config = Player.GameConfig;
        int Free(ItemType type, bool gacha) => Enumerable.Range(300, 600).First(id => GachaRemoteData.IsItemGachaReward(type, id) == gacha);
        // A car whose parts come on the second step and the whole car on the fourth.
        int partsCar = Enumerable.Range(300, 600).Where(id => !GachaRemoteData.IsItemGachaReward(ItemType.Car, id)).Skip(1).First();
        // Range(300, 600) covers ids 300 to 899. The parts car is the second id there that the
        // prize machine does not give, while Free returns the first, so the "not_found" case below
        // gets a different car that no step was made to name.
        LogicCarId partsCarId = LogicCarId.FromContentNumber(partsCar);
        IReadOnlyList<LogicTrophyRoadRewardInfo> road = config.GetSortedTrophyRoadRewards();
        LogicTrophyRoadRewardInfo partsStep = road[1];
        // The steps are sorted, so road[1] comes before road[3]. Both name the same car, and the
        // text must quote the score of the earlier one, although that step gives only parts.
        partsStep.Reward!.Ref!.CarParts = [new LogicCarPartsInfo { CarId = partsCarId, NumParts = 5 }];
        road[3].Reward!.Ref!.Cars = [partsCarId];
        // The records carry nothing but an id, so type and id alone select the text. The order
        // matters: the second case is used again at the end as a plain locked entry.
        var cases = new (ContentInfoScriptable Record, string Text)[]
        {
            (new CarContentInfoScriptable { ID = partsCar }, string.Format(System.Globalization.CultureInfo.InvariantCulture, UIBuild.Text("unlock_at_x_trophies"), partsStep.RequiredScore)),
            (new CarContentInfoScriptable { ID = Free(ItemType.Car, false) }, UIBuild.Text("not_found")),
            (new HelmetContentInfoScriptable { ID = Free(ItemType.Helmet, false) }, UIBuild.Text("event")),
            (new ArenaContentInfoScriptable { ID = Free(ItemType.Level, false) }, UIBuild.Text("event")),
            (new HelmetContentInfoScriptable { ID = Enumerable.Range(1, 600).First(id => GachaRemoteData.IsItemGachaReward(ItemType.Helmet, id) && !Player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(id))) }, UIBuild.Text("gain_from_prize_machine")),
        };
        SceneObject canvas = _world.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        ContentItemListButtonBattle view = ContentItemListButtonBattle.Create(canvas, new System.Numerics.Vector2(160f, 160f));
        void Show(ContentInfoScriptable record) =>
            view.SetupButton(record, LogicRarity.Common, false, () => { }, true, 1, -1, 1f, null, false, null, _ => false);

        // One view is reused for all cases, so each text must replace the one before it.
        foreach ((ContentInfoScriptable record, string text) in cases)
        {
            Assert.False(record.IsOwned);
            Show(record);
            // Type and id stand on both sides only so that a failure message names the case.
            Assert.Equal((record.ItemType, record.ID, text), (record.ItemType, record.ID, view._lockText!.Text));
            Assert.False(view._achievementField!.ActiveSelf);
        }

        // Helmet 78 has an achievement row: its description replaces the text.
        Show(new HelmetContentInfoScriptable { ID = 78, GameAvailibility = UnlockedBy.Achievement });
        Assert.True(view._achievementField!.ActiveSelf);
        Assert.False(view._lockText!.Object.ActiveSelf);
        Assert.Equal(UIBuild.Text("leprechaun_description"), view._achievementTooltip!.tipKey);
        // An achievement item without a row leaves the view as it was.
        Show(new HelmetContentInfoScriptable { ID = 9_999, GameAvailibility = UnlockedBy.Achievement });
        // The field is still active from helmet 78, which is how the untouched view can be
        // recognised. Only the plain locked record after it switches the field off and the lock
        // text on again.
        Assert.True(view._achievementField.ActiveSelf);
        Show(cases[1].Record);
        Assert.False(view._achievementField.ActiveSelf);
        Assert.True(view._lockText.Object.ActiveSelf);
    }

    [Fact]
    public void A_stored_pick_without_a_content_record_logs_and_shows_the_random_look()
    {
        var lobby = (ArcadeMenu)Menus!.CurrentMenu!;
        // Capture starts before the refresh, since the warning is logged while the lobby looks up
        // the record.
        using var log = new Qv.Client.Tests.Content.LogCapture();
        // Writes the id straight to the static field. No picker entry could supply it, because
        // entries are built from content records.
        ArcadeMenu.Player1CarId = LogicCarId.FromContentNumber(999);
        lobby.RefreshPickers();

        string Label(string picker) => lobby.Object.Transform.Find("BlueCard/Controls/" + picker + "/Label")!.Object.GetComponent<UIText>()!.Text;
        Assert.Equal(UIBuild.Text("random_item"), Label("BlueCar"));
        // The missing record also means that no preview object is made for the blue side.
        Assert.Null(lobby.World.FindObject("Preview1"));
        Assert.Contains(log.Warnings, l => l.Contains("No content record for Car 999", StringComparison.Ordinal));
    }

    // The car on offer answers like an owned car only in the deck modes; the rented car shows its countdown;
    // a reused entry drops the frame.
    [Theory]
    [InlineData(GameMode.Battle, false, true, "try_now", false)]
    [InlineData(GameMode.RaidBoss, false, true, "try_now", false)]
    [InlineData(GameMode.Classic, false, false, null, false)]
    [InlineData(GameMode.Battle, true, true, "test_drive", true)]
    [InlineData(GameMode.Classic, true, false, null, false)]
    public void The_entry_of_the_car_on_offer_or_the_rented_car_shows_the_rent_frame_in_deck_modes(GameMode mode, bool rent, bool frame, string? caption, bool timer)
    {
        var users = UserStateManager.Require();
        // The refresh puts a car on offer. Without it AvailableCar could be empty, and the type
        // check on the next line would stop the test there.
        users.ExecuteAction(new PlayerRentACarRefreshAction());
        LogicCarId offered = Assert.IsType<LogicCarId>(Player.RentACar.AvailableCar);
        if (rent)
            users.ExecuteAction(new PlayerRentACarAction(offered));
        GameManager game = GameManager.Instance!;
        // The selected mode lives on a shared manager, so the old value is kept and put back in
        // the finally block, even when an assertion fails.
        GameMode before = game.selectedGameMode;
        game.selectedGameMode = mode;
        try
        {
            SceneObject canvas = _world.World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            ContentItemListButtonBattle view = ContentItemListButtonBattle.Create(canvas, new System.Numerics.Vector2(160f, 160f));
            void Show(ContentInfoScriptable record) =>
                view.SetupButton(record, LogicRarity.Common, false, () => { }, true, 1, -1, 1f, null, false, null, _ => false);
            Show(ResourceManagerMono.Instance!.GetCarContentInfo(LegacyId.GetFor(offered))!);

            Assert.Equal(frame, view._rentedCarBackground!.ActiveSelf);
            // Frame and lock are opposites here: in Battle the offered car answers as unlocked, in
            // Classic the same car is locked and has no frame.
            Assert.Equal(frame, !view.IsLocked);
            if (caption != null)
                Assert.Equal(UIBuild.Text(caption), view._rentACarTopText!.Text);
            // The timer text can be active itself while its background is hidden, as ActiveSelf
            // ignores parents. It counts as shown only when both are active.
            Assert.Equal(timer, view._rentACarTimerText!.Object.ActiveSelf && view._rentedCarBackground.ActiveSelf);

            // The same entry reused for a car that is neither offered nor rented.
            CarContentInfoScriptable other = ResourceManagerMono.Instance!.CarContentInfoArray.OfType<CarContentInfoScriptable>()
                .First(c => !c.BackendCompliantId.Equals(offered) && !c.IsOwned);
            // The other car must be unowned too, otherwise the entry would be unlocked for a
            // reason unrelated to the frame.
            Show(other);
            Assert.False(view._rentedCarBackground.ActiveSelf);
            Assert.True(view.IsLocked);
        }
        finally
        {
            game.selectedGameMode = before;
        }
    }

    [Fact]
    public void A_player_data_change_while_the_picker_is_open_sorts_a_newly_held_car_up()
    {
        BattleModeCarSelectionMenu picker = OpenPicker("BlueCard/Controls/BlueCar/Open");
        DynamicContentItemList list = picker._itemList!;
        // Searched again on each call, because the random entry moves when the list is sorted.
        int Random() => list.Items.FindIndex(i => i.Source is ItemType);
        // The entry right after the random one is the first locked car, so a single step up past
        // random is enough to prove the new order.
        var locked = (CarContentInfoScriptable)list.Items[Random() + 1].Source;

        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(locked.BackendCompliantId));
        _world.Host.StepFrame();
        // Unlocking alone must leave the order as it was. This check ties the later move to the
        // notice and not to the action.
        Assert.True(list.Items.FindIndex(i => ReferenceEquals(i.Source, locked)) > Random(), "sorted before any data change");
        GameManager.Instance!.NotifyPlayerDataChange();
        // The new order is allowed up to 60 frames to appear, since the list need not be sorted
        // within the notifying call.
        Assert.True(_world.StepUntil(() => list.Items.FindIndex(i => ReferenceEquals(i.Source, locked)) < Random(), 60), "the list kept its old order");
    }
}

/*
 * Checks that the owned/total figures of the collection agree wherever they are shown. The
 * constructor opens the lobby of a fresh world, Collect unlocks items through debug actions, and
 * FromTheBook works out the expected pair from the page slots and the inventory. Profile,
 * Statistics, Book and Picker then return the text of their screen for one item kind, so a single
 * loop can compare them with that pair. Book and Picker move the shared menu state along and reuse
 * a screen that is already open. The remaining tests call the count directly, with a registry and
 * without one.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Garage.Collection;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Screens.Statistics;
using Qv.Client.Social;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Garage;

/// <summary>
/// The collection's owned/total figures: the book, the profile, the statistics and the car picker read one
/// count, the items the book shows and which of them the player owns.
/// </summary>
public sealed class CollectionCountTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public CollectionCountTests()
    {
        // These selections are static and outlive a world, so they are cleared before the lobby
        // opens; otherwise a car chosen by an earlier test could carry over into this one.
        ArcadeMenu.Player1CarId = ArcadeMenu.Player2CarId = null;
        GarageLobby.Open(_world);
    }

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    static AsyncMenuHandler Menus => AsyncMenuHandler.Instance!;

    /// <summary>
    /// The order matters: Profile uses an item's index here as its row index in the profile
    /// entries, so cars, helmets and levels have to stay at 0, 1 and 2.
    /// </summary>
    static readonly ItemType[] Kinds = [ItemType.Car, ItemType.Helmet, ItemType.Level];

    // A player past the start: a prize car, a winter car and an alien helmet from the book, and a boss car and
    // an arena that no page of the book shows, which no figure may count.
    void Collect()
    {
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(LogicCarId.FromContentNumber(40)));
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(LogicCarId.FromContentNumber(12)));
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(LogicCarId.FromContentNumber(320)));
        DeveloperSetup.Run(_world.Host, new LogicUnlockHelmetDebugAction(LogicHelmetId.FromContentNumber(40), "test"));
        DeveloperSetup.Run(_world.Host, new LogicUnlockArenaDebugAction(LogicArenaId.FromContentNumber(93), "test"));
        _world.Host.StepFrames(2);
    }

    // What the book's pages hold, read from the shipped book itself: the judge of every screen's figure.
    (int Owned, int Total) FromTheBook(ItemType itemType)
    {
        ResourceManagerMono registry = ResourceManagerMono.Require();
        // Slots of another kind on the same page are dropped, and Distinct counts an item once
        // even if several slots show it: ids 5, 5, 8 give a total of 2.
        int[] ids = [.. registry.GetCollectionPages(itemType).SelectMany(page => page.GetCollectionSlotControllers())
            .Where(slot => slot.ItemType == itemType).Select(slot => slot.Id).Distinct()];
        return (ids.Count(id => PlayerDataManager.InventoryHasContentItem(Player.Inventory, itemType, id)), ids.Length);
    }

    /// <summary>
    /// Keeps what stands before the first space, so "7/40 cars" gives "7/40"; a text without a
    /// space comes back whole.
    /// </summary>
    static string Figure(string shown) => shown.Split(' ')[0];

    string Book(ItemType itemType)
    {
        // The book is opened only when it is not already the current menu, so reading the three
        // kinds in a row opens it once and then just switches tabs.
        if (Menus.CurrentMenu is not InventoryView)
        {
            _world.World.FindComponent<SidebarCollection>()!.GetComponent<Button>()!.Click();
            // The cast below needs the book to be the current menu, so the wait lasts until the
            // transition has ended as well.
            Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: InventoryView }), "no collection book");
            _world.Host.StepFrames(3);
        }
        var book = (InventoryView)Menus.CurrentMenu!;
        book.SelectTab(itemType);
        return book.Object.Transform.Find("Screen/Progress/Count")!.Object.GetComponent<UIText>()!.Text;
    }

    string Profile(ItemType itemType) =>
        Figure(PlayerStatsView.OwnEntries(Player)[Array.IndexOf(Kinds, itemType)].StatValueString);

    /// <summary>
    /// The statistics rows are picked by position: 0 for cars, 1 for helmets and 2 for anything
    /// else, which here means levels.
    /// </summary>
    string Statistics(ItemType itemType) =>
        Figure(StatisticsMenu.GetStatisticValues()[itemType switch { ItemType.Car => 0, ItemType.Helmet => 1, _ => 2 }].FieldValue);

    string Picker(ItemType itemType)
    {
        // The picker is opened from a button on the lobby, so an open book has to be left first;
        // without this the cast to ArcadeMenu below would throw.
        if (Menus.CurrentMenu is InventoryView book)
        {
            book.OnClickBackButtonClick();
            Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "the book goes back to the lobby");
        }
        if (Menus.CurrentMenu is not BattleModeCarSelectionMenu)
        {
            ((ArcadeMenu)Menus.CurrentMenu!).Object.Transform.Find("BlueCard/Controls/BlueCar/Open")!.Object.GetComponent<Button>()!.Click();
            Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: BattleModeCarSelectionMenu }), "no picker");
            _world.Host.StepFrames(2);
        }
        CounterUpdater counter = Menus.CurrentMenu!.Object.GetComponentInChildren<CounterUpdater>()!;
        // One counter holds a label for each kind, so a picker that is already open serves all
        // three readings without another click.
        UIText label = itemType switch { ItemType.Car => counter.carsTotalText!, ItemType.Helmet => counter.helmetsTotalText!, _ => counter.levelsTotalText! };
        return label.Text;
    }

    [Fact]
    public void The_four_screens_read_the_same_owned_and_total_for_each_kind()
    {
        Collect();
        var expected = Kinds.ToDictionary(kind => kind, kind => FromTheBook(kind));
        // The boss car and the arena off the book count nowhere.
        Assert.Equal(expected[ItemType.Car].Total, Player.GameConfig.CarData.Values.Count(car => car.RewardSource != LogicRewardSource.Boss));
        // Makes sure the shipped content has at least one arena outside the book; without one, the
        // check that such arenas are not counted would prove nothing.
        Assert.True(expected[ItemType.Level].Total < Player.GameConfig.ArenaData.Count, "every arena is on a page");
        // The player must really own both items that are off the book, so that a screen counting
        // them would show a higher owned figure and fail.
        Assert.True(Player.Inventory.IsArenaUnlocked(LogicArenaId.FromContentNumber(93)) && Player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(320)));

        // The book comes before the car picker, since Picker knows the way back from an open book
        // to the lobby, while Book looks for the sidebar button.
        var screens = new (string Name, Func<ItemType, string> Read)[]
        {
            ("profile", Profile), ("statistics", Statistics), ("book", Book), ("car picker", Picker),
        };
        foreach ((string name, Func<ItemType, string> read) in screens)
        {
            foreach (ItemType kind in Kinds)
            {
                (int owned, int total) = expected[kind];
                // An owned figure of zero would let a screen that ignores the inventory pass, so
                // each kind needs at least one owned item.
                Assert.True(owned <= total && owned > 0, $"{kind}: {owned}/{total}");
                // The screen name and the kind are put on both sides only so that a failed
                // comparison tells which reading was wrong.
                Assert.Equal((name, kind, $"{owned}/{total}"), (name, kind, read(kind)));
            }
        }
    }

    [Fact]
    public void A_new_item_raises_the_owned_figure_and_leaves_the_total()
    {
        (int owned, int total) = ResourceManagerMono.CollectionCount(ItemType.Car, Player, ResourceManagerMono.Instance);
        // Takes the first car in page order that the player lacks; First throws if the book has no
        // such car left.
        LogicCarId missing = ResourceManagerMono.Require().GetCollectionPages(ItemType.Car).SelectMany(page => page.GetCollectionSlotControllers())
            .Select(slot => LogicCarId.FromContentNumber(slot.Id)).First(id => !Player.Inventory.IsCarUnlocked(id));
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(missing));
        Assert.Equal((owned + 1, total), ResourceManagerMono.CollectionCount(ItemType.Car, Player, ResourceManagerMono.Instance));
        // The flag selects the figure from before the newest item: going from 5/40 to 6/40, false
        // gives "6/40" and true still gives "5/40".
        Assert.Equal($"{owned + 1}/{total}", InventoryView.GetContentItemString(ItemType.Car, false));
        Assert.Equal($"{owned}/{total}", InventoryView.GetContentItemString(ItemType.Car, true));
    }

    // With no book to read (a world without the content), the configuration's rows stand in, still without the boss cars.
    [Fact]
    public void Without_a_book_the_configuration_counts_and_no_boss_car_is_in_it()
    {
        (int owned, int total) = ResourceManagerMono.CollectionCount(ItemType.Car, Player, registry: null);
        Assert.Equal(Player.GameConfig.CarData.Values.Count(car => car.RewardSource != LogicRewardSource.Boss), total);
        Assert.Equal(Player.GameConfig.CarData.Values.Count(car => car.RewardSource != LogicRewardSource.Boss && Player.Inventory.IsCarUnlocked(car.ConfigKey)), owned);
        // Without a registry the level count leaves nothing out: it is the number of unlocked
        // arenas over the number of arena rows.
        Assert.Equal((Player.Inventory.UnlockedArenas.Count, Player.GameConfig.ArenaData.Count), ResourceManagerMono.CollectionCount(ItemType.Level, Player, null));
    }
}

/*
 * Drives the collection book as a player does: open it from the sidebar, page to a slot, press its
 * buy button and craft in the dialog. Pressing purchase only starts an animation; bolts and car
 * change hands when the dialog closes or the book is left. Expected balances start from the new
 * player's 150 bolts. Tests that craft, or are refused, end with Settled, which waits for the
 * offline server and then compares its model with the client's.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage.Collection;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Garage;

/// <summary>
/// The collection book reached from the sidebar: its pages as the shipped book lays them out, and crafting
/// in its dialog, where the spend and the unlock happen once, at the close, on the client as on the offline server.
/// </summary>
public sealed class CollectionBookTests : IDisposable
{
    /// <summary>
    /// The two cars sit on either side of the starting 150 bolts: car 6 can be crafted, leaving 50,
    /// while car 40 is 50 bolts short. Settled compares the ownership of both.
    /// </summary>
    static readonly LogicCarId Car6 = LogicCarId.FromContentNumber(6);   // uncommon: 100 bolts
    static readonly LogicCarId Car40 = LogicCarId.FromContentNumber(40); // rare: 200 bolts

    /// <summary>
    /// xUnit makes a new instance for each test case, so a craft in one does not change the balance
    /// another starts from. The world is created before the constructor opens the lobby in it.
    /// </summary>
    readonly ClassicWorld _world = new();

    public CollectionBookTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    static AsyncMenuHandler Menus => AsyncMenuHandler.Instance!;

    // The player's road: the sidebar's collection tab.
    InventoryView OpenBook()
    {
        // The tab must be active in the hierarchy before the click, which proves that a player
        // could reach it from this lobby.
        SidebarCollection tab = _world.World.FindComponent<SidebarCollection>()!;
        Assert.True(tab.Object.ActiveInHierarchy, "the tab shows beside the arcade lobby");
        tab.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: InventoryView }), "no collection book");
        _world.Host.StepFrames(3);
        return (InventoryView)Menus.CurrentMenu!;
    }

    static CollectionSlotController Slot(InventoryView book, ItemType itemType, int id)
    {
        // The tab is selected before its view is paged, and the page object is fetched only after
        // the jump. An id missing from the page, or listed twice, fails at Single.
        book.SelectTab(itemType);
        InventoryScrollView view = book.ScrollView(itemType)!;
        view.JumpToPage(view.GetItemPageIndex(id));
        return view.ObjectAtIndex(view.CurrentPage, false)!.Slots.Single(slot => slot.id == id);
    }

    InventoryDialog ShowDialog(InventoryView book, ItemType itemType, int id)
    {
        CollectionSlotController slot = Slot(book, itemType, id);
        var buttons = new List<CollectionBuyButton>();
        // Inactive buttons are left out, so Single finds the button a player could press. For an
        // owned item, whose action button is hidden, this helper would fail.
        slot.Object.GetComponentsInChildren(buttons, includeInactive: false);
        buttons.Single().GetComponent<Button>()!.Click();
        InventoryDialogManager manager = book.InventoryDialogManager!;
        // The dialog may already be active while its popup is still moving, so the wait asks for
        // both before the dialog is handed to the test.
        Assert.True(_world.StepUntil(() => manager is { IsAnimatingPopup: false, Dialog.IsActive: true }, 600), "the dialog shows");
        return manager.Dialog!;
    }

    // The offline server has run every action the client sent, with the same bolts and cars, and never fell out of step.
    void Settled()
    {
        // The client applies actions ahead of the server, so the last index is noted first and the
        // wait runs until the confirmed index reaches it. Comparing the models earlier could set a
        // finished client against a server still behind.
        var context = UserStateManager.Require().PlayerContext!;
        int last = context.Journal.LastOperationIndex;
        Assert.True(_world.StepUntil(() => context.Journal.ConfirmedOperationIndex >= last, 2000), "the server confirms every action");
        Assert.False(context.IsDesynchronized, "the client fell out of step with the server");
        PlayerModel server = OnlineManager.Instance!.OfflineServer!.PlayerModel!;
        Assert.Equal(Player.Inventory.NumBolts, server.Inventory.NumBolts);
        Assert.Equal(Player.Inventory.IsCarUnlocked(Car6), server.Inventory.IsCarUnlocked(Car6));
        Assert.Equal(Player.Inventory.IsCarUnlocked(Car40), server.Inventory.IsCarUnlocked(Car40));
    }

    [Fact]
    public void Each_kind_lists_the_configured_pages_by_theme_priority_with_owned_and_locked_slots()
    {
        InventoryView book = OpenBook();
        CollectionBook authored = ResourceManagerMono.Instance!.CollectionBookAsset!;
        foreach (ItemType itemType in new[] { ItemType.Car, ItemType.Level, ItemType.Helmet })
        {
            book.SelectTab(itemType);
            InventoryScrollView view = book.ScrollView(itemType)!;
            // The expected order is computed here from the authored pages: filtered by kind,
            // sorted by theme priority, then by page id within a theme. It is thus checked
            // independently of the view's own sorting.
            List<CollectionPageInfo> expected = authored.OrderedPages().Where(page => page.ItemType == itemType)
                .OrderBy(page => ResourceManagerMono.Instance.ThemePriorities[page.theme]).ThenBy(page => page.id).ToList();
            Assert.Equal(expected.Count, view.ItemCount);
            for (int i = 0; i < expected.Count; i++)
            {
                // The view is moved to the page before its object is asked for by index, so pages
                // far from the first one are there to inspect.
                view.JumpToPage(i);
                CollectionPageController page = view.ObjectAtIndex(i, false)!;
                // An event arena's page shows that arena's own page in place of the grid.
                if (expected[i].EventArena)
                    Assert.Equal((expected[i].Slots[0], true), (page.EventArenaPage!._arena!.ID, page.Slots.Count() == 0));
                else
                    Assert.Equal(expected[i].Slots, page.Slots.Select(slot => slot.id));
                Assert.Equal(expected[i].theme, page.Info!.theme);
            }
        }
        // The first car page: starting car 19 shows its name, car 40 its price in the greyed look (150 bolts to start).
        Assert.Equal(150, Player.Inventory.NumBolts);
        // Two frames pass before colours and buttons are read, giving the slots time to update
        // after the paging above.
        _world.Host.StepFrames(2);
        CollectionSlotController owned = Slot(book, ItemType.Car, 19);
        Assert.True(owned.Buttons!.nameButton!.ActiveSelf);
        Assert.False(owned.Buttons.actionButton!.ActiveSelf);
        Assert.Equal(Qv.Engine.Rendering.Color.White, owned.Content!.thumb!.Color);
        CollectionSlotController locked = Slot(book, ItemType.Car, 40);
        Assert.Equal(CollectionSlotContentController.LockedTint, locked.Content!.thumb!.Color);
        CollectionBuyButton price = locked.Object.GetComponentInChildren<CollectionBuyButton>()!;
        Assert.Equal(200, price.Price);
        // The price of 200 is above the balance of 150, so the button shows the price but reports
        // that it cannot be paid.
        Assert.False(price.Affordable);
        Assert.True(locked.Content.HasBorderImage, "a rare car has its border");
    }

    [Fact]
    public void A_craft_with_enough_bolts_is_paid_and_unlocked_once_at_the_close_and_not_before()
    {
        InventoryView book = OpenBook();
        InventoryDialog dialog = ShowDialog(book, ItemType.Car, 6);
        // The price of 100 against 150 bolts makes the purchase available, and the balance of 50
        // expected further down follows from it.
        Assert.Equal(100, dialog.ShownPrice);
        Assert.True(dialog.PurchaseAvailable);

        dialog.purchaseButton!.GetComponent<Button>()!.Click();
        Assert.True(dialog.IsAnimating);
        // A close during the animation is ignored, and nothing is spent yet.
        dialog.HideDialog();
        Assert.True(dialog.IsActive);
        Assert.Equal(150, Player.Inventory.NumBolts);
        Assert.False(Player.Inventory.IsCarUnlocked(Car6));

        Assert.True(_world.StepUntil(() => !dialog.IsAnimating, 900), "the crafting animation ends");
        // Confirming is the close that pays: 150 less 100 leaves 50, and the car is unlocked in
        // the same call, before any further frame is stepped.
        dialog.confirmButton!.GetComponent<Button>()!.Click();
        Assert.Equal(50, Player.Inventory.NumBolts);
        Assert.True(Player.Inventory.IsCarUnlocked(Car6));
        // A second close (the hide sequence runs) spends nothing more.
        dialog.HideDialog();
        // The dialog stays active while its hide sequence plays, so the balance is checked again
        // after it ends, in case the sequence itself were to spend a second time.
        Assert.True(_world.StepUntil(() => !dialog.IsActive, 600), "the dialog closes");
        Assert.Equal(50, Player.Inventory.NumBolts);
        Settled();
        // The page repaints: the crafted car now shows its name.
        Assert.True(Slot(book, ItemType.Car, 6).Buttons!.nameButton!.ActiveSelf);
    }

    [Fact]
    public void Too_few_bolts_are_refused_with_the_offer_and_change_nothing()
    {
        InventoryView book = OpenBook();
        InventoryDialog dialog = ShowDialog(book, ItemType.Car, 40);
        Assert.Equal(200, dialog.ShownPrice);
        Assert.False(dialog.PurchaseAvailable);
        Assert.True(dialog.purchaseButton!.ActiveSelf, "the unaffordable craft still shows its button");

        dialog.purchaseButton.GetComponent<Button>()!.Click();
        // A refused craft must leave neither an animation nor a pending craft behind, because
        // closing the dialog carries out whatever is pending.
        Assert.False(dialog.IsAnimating);
        Assert.False(dialog.IsCraftPending);
        dialog.HideDialog();
        Assert.True(_world.StepUntil(() => !dialog.IsActive, 600), "the dialog closes");
        Assert.Equal(150, Player.Inventory.NumBolts);
        Assert.False(Player.Inventory.IsCarUnlocked(Car40));
        Settled();
    }

    [Fact]
    public void Leaving_the_book_during_the_animation_carries_the_paid_craft_out_once()
    {
        InventoryView book = OpenBook();
        InventoryDialog dialog = ShowDialog(book, ItemType.Car, 6);
        dialog.purchaseButton!.GetComponent<Button>()!.Click();
        Assert.True(dialog.IsAnimating);

        // The menu is closed while the animation still runs, so the confirm button is not pressed.
        // The pending craft must then be completed by the book's closing: the balance goes to 50
        // and the car is unlocked, neither lost nor paid twice.
        Menus.CloseMenu(null, 1);
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: not InventoryView }), "the book goes");
        Assert.Equal(50, Player.Inventory.NumBolts);
        Assert.True(Player.Inventory.IsCarUnlocked(Car6));
        Settled();
    }

    [Fact]
    public void The_craft_step_of_the_tutorial_runs_through_a_craft_and_ends_when_the_book_closes()
    {
        // The step is set before the book opens, so the book and its dialog are already under the
        // tutorial's rules when they appear.
        Assert.True(TutorialSteps.GoToStep(LogicTutorialStep.CraftCar, 0, true), "the craft step starts with bolts for car 6");
        InventoryView book = OpenBook();
        InventoryDialog dialog = ShowDialog(book, ItemType.Car, 6);
        dialog.purchaseButton!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntil(() => !dialog.IsAnimating, 900), "the crafting animation ends");
        Assert.False(book.ActiveScrollView!.TouchScrollingEnabled);
        dialog.confirmButton!.GetComponent<Button>()!.Click();
        Assert.True(Player.Inventory.IsCarUnlocked(Car6));
        Assert.True(_world.StepUntil(() => !dialog.IsActive, 600), "the dialog closes");
        // Paging stays off while the step runs.
        Assert.False(book.ActiveScrollView.TouchScrollingEnabled);

        Menus.CloseMenu(null, 1);
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: not InventoryView }), "the book goes");
        // Crafting does not finish the step; closing the book does. That is why the tutorial state
        // is read only after the menu has changed.
        Assert.Equal(LogicTutorialStep.None, TutorialSteps.CurrentStep);
        Assert.False(Player.Tutorial.IsTutorialRunning());
        Settled();
    }

    [Fact]
    public void A_payload_opens_its_tab_at_the_page_of_its_item()
    {
        // Opening by payload skips the sidebar: TabKey 1 must lead to the arenas' tab, and ItemId
        // 96 to the page that holds that arena.
        Menus.OpenMenu(LogicMenuType.LegacyInventory, new InventoryPayload { TabKey = 1, ItemId = 96 });
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: InventoryView }), "no collection book");
        _world.Host.StepFrames(3);
        var book = (InventoryView)Menus.CurrentMenu!;
        Assert.Equal(1, book.ActiveTab);
        InventoryScrollView arenas = book.ScrollView(ItemType.Level)!;
        Assert.Equal(arenas.GetItemPageIndex(96), arenas.CurrentPage);
        // An unknown id gives page 0, as the next check shows with 12345. If 96 were not found,
        // the equality above would still hold at page 0, so this line is what proves a real
        // lookup.
        Assert.NotEqual(0, arenas.CurrentPage);
        Assert.Equal(0, arenas.GetItemPageIndex(12345));
    }

    [Fact]
    public void Pages_follow_the_region_and_the_toy_brand_rule_and_an_unknown_item_leaves_an_empty_slot_logged_once()
    {
        ResourceManagerMono registry = ResourceManagerMono.Instance!;
        // The small book replaces the registry's asset before the view is opened, so the view lays
        // out these pages. Only one toy-brand page contains car 19, which the player owns; the
        // other holds just the missing car 40 and is left out of the list.
        registry.CollectionBookAsset = CollectionBook.Parse("""
            { "categories": [ { "category": "Original", "pages": [
                { "name": "a", "id": 2, "theme": "Default", "itemType": "Car", "slots": [19, 9999] },
                { "name": "b", "id": 1, "theme": "Default", "itemType": "Car", "slots": [3] },
                { "name": "toys_owned", "id": 1, "theme": "ZipStreak", "itemType": "Car", "slots": [40, 19] },
                { "name": "toys_missing", "id": 2, "theme": "ZipStreak", "itemType": "Car", "slots": [40] },
                { "name": "rift", "id": 1, "theme": "ZaveVodeze", "itemType": "Car", "slots": [7] } ] } ],
              "order": { "entries": [ { "category": "Original", "pages": ["a", "b"] } ] } }
            """, "test");
        // The registry returns the pages in authored order, a before b. The view below sorts again
        // by page id within a theme, which puts b, with id 1, ahead of a, with id 2.
        Assert.Equal(["a", "b", "toys_owned", "rift"], registry.GetCollectionPages(ItemType.Car).Select(page => page.Name));

        // The capture starts before the book opens, so a warning given while the pages are first
        // built is counted too.
        using var log = new LogCapture();
        InventoryView book = OpenBook();
        InventoryScrollView cars = book.ScrollView(ItemType.Car)!;
        // Default pages by number, then the toy-brand page, then the rift page.
        Assert.Equal(["b", "a", "toys_owned", "rift"], Enumerable.Range(0, cars.ItemCount).Select(i => { cars.JumpToPage(i); return cars.ObjectAtIndex(i, false)!.Info!.Name; }));
        // Index 1 is page a after the sorting, the one that lists the unknown 9999 next to car 19.
        cars.JumpToPage(1);
        CollectionPageController page = cars.ObjectAtIndex(1, false)!;
        // Two further refreshes meet the same unknown id again; the single warning expected at the
        // end shows that it is reported once and not per repaint.
        page.RefreshPage();
        page.RefreshPage();
        CollectionSlotController unknown = page.Slots.Single(slot => slot.id == 9999);
        Assert.True(unknown.IsEmpty);
        Assert.False(unknown.Content!.Object.ActiveSelf);
        Assert.Null(unknown.ContentInfo);
        // The empty slot must not spoil its neighbour: car 19 on the same page still shows its
        // name.
        Assert.True(page.Slots.Single(slot => slot.id == 19).Buttons!.nameButton!.ActiveSelf);
        Assert.Single(log.Warnings, line => line.Contains("unknown Car 9999", StringComparison.Ordinal));
    }
}

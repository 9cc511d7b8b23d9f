/*
 * Exercises the inventory's page, slot, slot button and dialog at two levels. Some tests open the
 * real book through the sidebar and reach a slot by tab and page; others attach hand-built pages
 * and bare slots under the open book, so that content, rarity or reward source can be chosen
 * freely. Content records come from the ResourceManagerMono registry, which the opened lobby must
 * have set up first. Expected values rest on the starting player, who owns car 19 but not car 40.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage.Collection;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Garage;

/// <summary>The inventory's page, slot and slot button inside the collection book, and the slot buttons chosen by where an item comes from.</summary>
public sealed class CollectionBookPieceTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the lobby opens in a world that
    /// already exists. xUnit creates a new instance per test case, which keeps one case's purchases
    /// and open menus out of the next.
    /// </summary>
    readonly ClassicWorld _world = new();

    public CollectionBookPieceTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    static ResourceManagerMono Registry => ResourceManagerMono.Instance!;

    InventoryView OpenBook()
    {
        // Opening goes through the tab's own button, so the menu transition has to finish before
        // the current menu can be cast. The three extra frames let the opened book update before a
        // test reads it.
        _world.World.FindComponent<SidebarCollection>()!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: InventoryView }), "no collection book");
        _world.Host.StepFrames(3);
        return (InventoryView)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    static CollectionSlotController Slot(InventoryView book, ItemType itemType, int id)
    {
        // The order matters: the tab is selected, its view is moved to the page holding the item,
        // and only then is the page object fetched by the current index. Single makes the helper
        // fail if the id is missing from that page or stands there twice.
        book.SelectTab(itemType);
        InventoryScrollView view = book.ScrollView(itemType)!;
        view.JumpToPage(view.GetItemPageIndex(id));
        return view.ObjectAtIndex(view.CurrentPage, false)!.Slots.Single(slot => slot.id == id);
    }

    // The first page of the book holding an item whose reward source is the one asked for, and that item.
    static (CollectionPageInfo Page, int Id) FirstFrom(LogicRewardSource source)
    {
        // Event arena pages are passed over. The search follows book order and returns the first
        // match, skipping ids that have no record; finding nothing throws, so a change in the
        // content shows up as a clear failure here and not as a later null.
        foreach (CollectionPageInfo page in Registry.CollectionBookAsset!.OrderedPages().Where(p => !p.EventArena))
        {
            foreach ((ItemType type, int id) in page.GetCollectionSlotControllers())
            {
                if (Registry.GetCollectionSlotRecord(type, id) is { } info && Registry.GetLogicRewardSourceFromContentInfo(info) == source)
                    return (page, id);
            }
        }
        throw new InvalidOperationException("the book has no item from " + source);
    }

    [Fact]
    public void The_pressed_slot_is_the_one_the_book_repaints_after_a_craft()
    {
        InventoryView book = OpenBook();
        CollectionSlotController slot = Slot(book, ItemType.Car, 6);
        // The slot's direct parent must carry the InventoryPage, and that page must list the
        // slot's InventorySlot. This ties the collection book's controller to the inventory's own
        // page.
        InventoryPage page = slot.Object.Transform.Parent!.Object.GetComponent<InventoryPage>()!;
        Assert.Contains(slot.InventorySlot!, page.Slots);
        Assert.Equal(6, slot.InventorySlot!.Info!.ID);

        slot.Object.GetComponentInChildren<CollectionBuyButton>()!.GetComponent<Button>()!.Click();
        InventoryScrollView view = book.ScrollView(ItemType.Car)!;
        // Same instance, not just same item: the view remembers the pressed slot object, and a
        // repaint aimed at another slot with the same record would leave this one stale.
        Assert.Same(slot.InventorySlot, view.ActiveSlot);
        InventoryDialogManager manager = book.InventoryDialogManager!;
        // Waiting for an active dialog alone would be too early, because the popup may still be
        // animating; both conditions have to hold in the same step.
        Assert.True(_world.StepUntil(() => manager is { IsAnimatingPopup: false, Dialog.IsActive: true }, 600), "the dialog shows");
        Assert.Equal(6, manager.Dialog!.ContentInfo!.ID);
    }

    [Theory]
    [InlineData(LogicRewardSource.Achievement, typeof(CollectionAchievementButton))]
    [InlineData(LogicRewardSource.Normal, typeof(CollectionBuyButton))]
    public void A_missing_items_slot_offers_the_button_of_where_it_comes_from(LogicRewardSource source, System.Type button)
    {
        InventoryView book = OpenBook();
        (CollectionPageInfo info, int id) = FirstFrom(source);
        // The page is created straight from its info, without scrolling to it, so the source alone
        // decides which page is tested.
        CollectionPageController page = CollectionPageController.Create(book.Object, info);
        CollectionSlotController slot = page.Slots.Single(s => s.id == id);
        var buttons = new List<CollectionButton>();
        // Inactive buttons are included, so a second button left hidden under the same parent
        // would fail the Single check. Comparing GetType also rejects a subclass of the expected
        // button.
        slot.Buttons!.actionButton!.GetComponentsInChildren(buttons, includeInactive: true);
        Assert.Equal(button, Assert.Single(buttons).GetType());
    }

    [Fact]
    public void The_toy_brand_pages_slots_carry_their_own_buttons_with_the_not_available_one_hidden()
    {
        InventoryView book = OpenBook();
        // A hand-made page info with the ZipStreak theme is enough to get the special button
        // controller; car 6 gives it one slot that is not empty.
        var toyBrand = new CollectionPageInfo { id = 1, theme = LevelTheme.ZipStreak, ItemType = ItemType.Car, Slots = [6] };
        CollectionPageController page = CollectionPageController.Create(book.Object, toyBrand);
        _world.Host.StepFrames(2);
        CollectionSlotController slot = page.Slots.First(s => !s.IsEmpty);
        var buttons = Assert.IsType<CollectionZipStreakSlotButtonController>(slot.Buttons);
        Assert.NotNull(buttons._notAvailableButton!.GetComponent<CollectionNotAvailableButton>());
        Assert.False(buttons._notAvailableButton.ActiveSelf);
    }

    // A slot of the inventory's own form: picture, frame and button under one object.
    InventoryPageSlot BareSlot(SceneObject parent, out SlotButtonBehaviour button)
    {
        // Builds the smallest hierarchy the slot works with. The InventoryPageSlot is added last,
        // when the picture, frame and button already exist; its thumbBehavior is not assigned here
        // although tests read it, so the slot has to find it by itself.
        SceneObject root = UIBuild.Node(parent, "Slot", new Vector2(0.5f, 0.5f), new Vector2(200f, 180f));
        UIBuild.Image(root, null, Color.White);
        root.AddComponent<SlotBackground>();
        SceneObject picture = UIBuild.Node(root, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(100f, 80f));
        UIBuild.Image(picture, null, Color.White);
        picture.AddComponent<SlotThumbBehavior>();
        SceneObject frame = UIBuild.Node(root, "Frame", new Vector2(0.5f, 0.5f), new Vector2(200f, 180f));
        UIBuild.Image(frame, null, Color.White);
        RarityFrameBehaviour.Add(frame, 16f);
        SceneObject buttonObject = UIBuild.Node(root, "Button", new Vector2(0.5f, 0f), new Vector2(180f, 44f));
        UIBuild.Image(buttonObject, null, Color.White, raycast: true);
        UIBuild.ClickButton(buttonObject, () => { });
        button = buttonObject.AddComponent<SlotButtonBehaviour>();
        button._contentText = UIBuild.Label(buttonObject, "Label", "", 20f, Color.White, new Vector2(120f, 40f));
        button._iconImage = UIBuild.Image(UIBuild.Node(buttonObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(30f, 30f)), null, Color.White);
        // The same 110 is the width ButtonCases expects for an ordinary label, so the two numbers
        // must change together.
        button.defaultContentTextWidth = 110f;
        return root.AddComponent<InventoryPageSlot>();
    }

    [Fact]
    public void A_page_fills_its_slots_in_order_and_disables_the_ones_without_a_record()
    {
        InventoryView book = OpenBook();
        SceneObject pageObject = UIBuild.Node(book.Object, "Page", new Vector2(0.5f, 0.5f), new Vector2(600f, 400f));
        var page = pageObject.AddComponent<InventoryPage>();
        InventoryPageSlot first = BareSlot(pageObject, out _), second = BareSlot(pageObject, out SlotButtonBehaviour secondButton);
        ContentInfoScriptable car6 = Registry.GetCollectionSlotRecord(ItemType.Car, 6)!, car19 = Registry.GetCollectionSlotRecord(ItemType.Car, 19)!;

        // Three records meet two slots: 19 and 6 fill them in order and the third record is
        // dropped without an error.
        page.InitInventoryPage([car19, car6, car6]);
        Assert.Equal([19, 6], page.Slots.Select(s => s.Info!.ID));

        // Refilling the same page with one record must clear what the second slot held from the
        // first fill, car 6, and not merely leave it unpainted.
        page.InitInventoryPage([car6]);
        Assert.Null(second.Info);
        Assert.False(second.thumbBehavior!.Object.ActiveSelf);
        Assert.False(second.GetComponent<SlotBackground>()!.IsActive);
        Assert.False(secondButton.Button!.Interactable);
        Assert.False(secondButton._contentText!.Object.ActiveSelf);
        Assert.True(first.thumbBehavior!.Object.ActiveSelf);
    }

    [Fact]
    public void A_slot_greys_a_missing_item_the_same_every_time_and_sizes_its_picture_by_kind()
    {
        InventoryView book = OpenBook();
        InventoryPageSlot slot = BareSlot(book.Object, out _);
        // The dimming has to be set from a fixed base. If a refresh multiplied the colour already
        // shown, 0.3 would become 0.09 on the next pass, which is why Refresh is called twice
        // before the colour is read.
        slot._dim = 0.3f;
        slot.InitInventoryPageSlot();
        ContentInfoScriptable missing = Registry.GetCollectionSlotRecord(ItemType.Car, 40)!;
        slot.PopulateSlot(missing);
        slot.Refresh();
        slot.Refresh();
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f), slot.thumbBehavior!.GetThumbColor());
        Vector2 size = slot.thumbBehavior.GetComponent<RectLayout>()!.SizeDelta;
        Vector2 sprite = slot.thumbBehavior.ThumbImage!.Size;
        // A car's picture is drawn at 1.15 times its sprite size, so a 100 wide sprite gives 115.
        // The tolerance absorbs floating-point rounding.
        Assert.True(Vector2.Distance(sprite * 1.15f, size) < 0.01f, $"{size} is not 1.15 times {sprite}");

        // Reusing the slot for an owned car must bring back plain white, so the grey of the
        // previous item does not linger.
        slot.PopulateSlot(Registry.GetCollectionSlotRecord(ItemType.Car, 19));
        Assert.Equal(Color.White, slot.thumbBehavior.GetThumbColor());
    }

    /// <summary>
    /// The source is passed in by the test and need not be the item's own, which lets car 40 alone
    /// cover three ways of getting a missing item. Car 19 is the owned case.
    /// </summary>
    public static TheoryData<ItemType, int, LogicRewardSource, float, bool> ButtonCases() => new()
    {
        // item, the source it is shown as -> label width, label empty
        { ItemType.Car, 19, LogicRewardSource.Normal, 110f, false },
        { ItemType.Car, 40, LogicRewardSource.Normal, 110f, false },
        { ItemType.Car, 40, LogicRewardSource.Achievement, 0f, true },
        { ItemType.Car, 40, LogicRewardSource.IAP, SlotButtonBehaviour.RealMoneyTextWidth, false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void The_slot_button_says_the_name_of_an_owned_item_and_the_way_to_get_a_missing_one(ItemType type, int id, LogicRewardSource source, float width, bool empty)
    {
        InventoryView book = OpenBook();
        BareSlot(book.Object, out SlotButtonBehaviour button);
        Sprite up = Sprite.Circle(4f, Color.White);
        ContentInfoScriptable info = Registry.GetCollectionSlotRecord(type, id)!;
        LogicRarity rarity = Registry.GetLogicRarityFromContentInfo(info);
        Rarity display = RarityHelper.RarityFromLogicRarityAndRewardSource(rarity, source);
        // The same single set serves owned and missing items, and it is keyed by the rarity
        // computed from both rarity and source. A button that looked up the plain rarity could
        // miss the set and fail to show its sprite.
        button.hasEntries = button.hasNotEntries = [new SlotButtonSet(display, null, null, up, null, null)];

        button.RefreshSlotButton(info, rarity, source);

        Assert.Equal(width, button.ContentTextWidth);
        string label = button._contentText!.Text;
        Assert.Equal(empty, label.Length == 0);
        if (info.IsOwned)
            Assert.Equal(UIBuild.Text(info.LocalizationKey), label);
        else if (source == LogicRewardSource.Normal)
            Assert.Equal(info.GetBoltPrice().ToString(System.Globalization.CultureInfo.InvariantCulture), label);
        Assert.Same(up, button.GetComponent<UIImage>()!.Sprite);
        // The set has no icon: the icon is hidden.
        Assert.False(button._iconImage!.Object.ActiveSelf);
        Assert.True(button.Button!.Interactable);
    }

    [Fact]
    public void A_single_item_modifier_hands_out_one_list_and_a_banner_none()
    {
        ContentInfoScriptable car = Registry.GetCollectionSlotRecord(ItemType.Car, 6)!;
        var single = new RowlListItem { _item = car };
        List<ContentInfoScriptable> list = single.GetItems()!;
        Assert.Same(car, Assert.Single(list));
        // A second call must return the same list instance, so callers may compare or hold it; a
        // banner has no items and answers null instead of an empty list.
        Assert.Same(list, single.GetItems());
        Assert.Null(new ItemGroupListBanner().GetItems());
    }
}

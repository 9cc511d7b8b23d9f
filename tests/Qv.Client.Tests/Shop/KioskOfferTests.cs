/*
 * Runs the kiosk's offer tiles, offer page and purchase confirmation against an offline session
 * that holds a client model and a server model. The constructor opens the kiosk on the gems page,
 * and the tests then tap tiles, tabs or popup buttons and step frames until the dialog manager or
 * the model has caught up. StartDealWithGems prepares both models and OpenConfirmation brings up
 * the popup, so a purchase test calls them in that order. The pending purchase and the page to
 * return to are static, so they outlive a test's objects and have to be cleared by hand.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Shop;

/// <summary>Offer tiles and the offer confirmation against the offline deployment's in-process server.</summary>
public sealed class KioskOfferTests : IDisposable
{
    /// <summary>
    /// The triggered deal that most purchase tests use. No placement lists it on the offer page, so
    /// tests start it by force and open its confirmation directly.
    /// </summary>
    static readonly ShopOfferId Deal = ShopOfferId.FromString("after_battle_deal")!;
    static readonly LogicShopId Offers = LogicShopId.FromString(KioskShopPages.OffersShopId)!;
    readonly OfflineSession _game = new();
    readonly KioskShopMenu _menu;

    /// <summary>
    /// xUnit builds a new instance for each test, so this and Dispose run around every one of them.
    /// The pending purchase is cleared before the kiosk opens, because a wait left in the static
    /// state would be picked up by the first popup.
    /// </summary>
    public KioskOfferTests()
    {
        ConfirmOfferPurchasePopup.ResetPending();
        _menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.GemsShopId);
    }

    public void Dispose()
    {
        // The static state goes first and the payment window is cancelled while the session still
        // exists; the session itself is disposed last.
        ConfirmOfferPurchasePopup.ResetPending();
        JadeportPayWindow.Current?.Cancel();
        _game.Dispose();
    }

    PlayerModel Model => _game.Users.PlayerModel!;
    static QVDialogManager Dialogs => QVDialogManager.Instance!;
    ShopOfferInfo DealInfo => Model.GameConfig.ShopOffers[Deal];
    // Opens the deal's confirmation from the kiosk and waits for the dialog manager to show it.
    ConfirmOfferPurchasePopup OpenConfirmation()
    {
        // Opened from the menu rather than from a tile, so the popup gets no reward slot and
        // StartingShopIndex is not part of this path.
        _menu.OpenOfferConfirmation(Offers, DealInfo);
        // The dialog manager shows the popup some frames after the request, so frames are stepped,
        // 600 at the most, until the menu holds it.
        Assert.True(_game.Host.StepUntil(() => _menu.OfferPopup != null, 600), "the offer confirmation opened");
        Assert.True(_menu.PopupOpen);
        Assert.Same(DealInfo, _menu.OfferPopup!.Offer);
        return _menu.OfferPopup;
    }

    // The gem-priced deal, started on both sides as its trigger would.
    void StartDealWithGems(int gems)
    {
        // Client and server each keep their own model. An offer or a balance set on one side only
        // would make the two disagree about the purchase.
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
        {
            side.Offers.ForceStartActivation(side.GameConfig.ShopOffers[Deal], side);
            // The balance is emptied before the gift so that it ends at exactly the given number,
            // whatever a new player starts with. With 0 the player is left without gems.
            side.Inventory.TakeGems(side, side.Inventory.NumGems, "test");
            side.Inventory.GiveGems(side, gems, "test", null);
        }
    }

    [Fact]
    public void An_offer_bought_for_gems_is_prepared_then_paid_on_both_sides_and_its_tile_sells_out()
    {
        // Giving exactly the configured price makes the purchase just affordable and keeps the
        // test valid when the price changes.
        int cost = DealInfo.GetInAppProduct()!.Cost;
        StartDealWithGems(cost);
        OfferTileView tile = ShopIAPOfferButton.Describe(Model, DealInfo);
        // Price visible, no overlay text and one piece left: the state of a running offer that has
        // not been bought yet.
        Assert.Equal((true, null, 1), (tile.PriceShown, tile.OverlayKey, tile.StockLeft));
        // No frame is stepped between the start and this reading, so the full 24 hours are still
        // left.
        Assert.Equal(Qv.Shared.Values.MetaDuration.FromHours(24), tile.TimeLeft);
        int coins = Model.Inventory.NumCoins;

        ConfirmOfferPurchasePopup popup = OpenConfirmation();
        popup.OnPurchaseButtonOnClick();
        // The flag is up as soon as the tap returns, before any frame runs; that is what lets the
        // next tap be ignored.
        Assert.True(ConfirmOfferPurchasePopup.PurchaseIsPending);
        // A second tap while the first waits starts nothing.
        popup.OnPurchaseButtonOnClick();
        Assert.True(_game.Host.StepUntil(() => !popup.IsOpen, 600), "the popup closes after the purchase");
        Assert.False(_menu.PopupOpen);
        // Settled on both sides of the ten frames, so that what those frames set off has also
        // reached both models before they are compared.
        _game.Settle();
        _game.Host.StepFrames(10);
        _game.Settle();

        Assert.False(ConfirmOfferPurchasePopup.PurchaseIsPending);
        // The deal's box may add more; the price and the deal's coins are there on both sides alike.
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
        {
            Assert.True(side.Inventory.NumCoins >= coins + 3000, "the deal's coins");
            // A count of exactly one also shows that the second tap did not buy the deal again.
            Assert.True(side.Offers.TryGetState(Deal, out ShopOfferModel? state) && state.TotalNumConsumed == 1);
        }
        // The check on coins above is only a lower bound. This equality catches a box that gave
        // different contents on the two sides.
        Assert.Equal((Model.Inventory.NumGems, Model.Inventory.NumCoins), (_game.ServerModel.Inventory.NumGems, _game.ServerModel.Inventory.NumCoins));
        Assert.Equal("out_of_stock", ShopIAPOfferButton.Describe(Model, DealInfo).OverlayKey);
        // Without the gacha scene the box is presented as bought-item dialogs, over the closed confirmation.
        Assert.True(_game.Host.StepUntil(() => RewardManager.IsRewardDialogOpen(), 600), "the offer's rewards are presented");
    }

    [Fact]
    public void Too_few_gems_refuse_the_offer_with_its_text_and_show_the_gems_page()
    {
        // The deal is running on both sides with a balance of 0, so the price is the one thing
        // that can stop the purchase.
        StartDealWithGems(0);
        ConfirmOfferPurchasePopup popup = OpenConfirmation();
        popup.OnPurchaseButtonOnClick();
        Assert.True(_game.Host.StepUntil(() => !ConfirmOfferPurchasePopup.PurchaseIsPending, 600));
        // The expected text comes from the same lookup the popup uses, so rewording the message
        // does not break the test.
        Assert.Equal(ConfirmOfferPurchasePopup.FeedbackFor(Qv.Shared.Actions.ActionResult.NotEnoughGems).Text, popup.StatusText);
        // SelectedPage is an index into Pages; it is turned into a shop id so that the check does
        // not depend on the page order.
        Assert.Equal(KioskShopPages.GemsShopId, _menu.Pages[_menu.SelectedPage].ShopId.ToString());
        // The refusal leaves the popup open, since its status text is where the player reads the
        // reason.
        Assert.True(popup.IsOpen);
    }

    [Fact]
    public void A_wait_that_gets_no_answer_ends_after_30_seconds_and_the_popup_closes_meanwhile()
    {
        // The player can afford the deal, so a failure here comes from the missing confirmation
        // and not from the balance.
        StartDealWithGems(DealInfo.GetInAppProduct()!.Cost);
        ConfirmOfferPurchasePopup popup = OpenConfirmation();
        popup.OnPurchaseButtonOnClick();
        // The prepared content never shows in the model: nothing confirms.
        Model.PendingDynamicPurchaseContents!.Clear();
        // A few frames without the prepared content must not end the wait early.
        _game.Host.StepFrames(3);
        Assert.True(ConfirmOfferPurchasePopup.PurchaseIsPending);

        // At 60 frames a second this allows 2400 frames, or 40 seconds, which leaves 10 seconds of
        // room over the 30-second limit.
        Assert.True(_game.Host.StepUntil(() => !ConfirmOfferPurchasePopup.PurchaseIsPending, 60 * 40), "the wait gave up");
        Assert.Equal(Qv.Client.UI.UIBuild.Text("unknown_error"), popup.StatusText);
        Assert.True(popup.IsOpen);

        // Waiting again, the player may still leave, with the back key as with the button.
        popup.OnPurchaseButtonOnClick();
        // The second tap prepared the content anew, so it is removed again; otherwise the purchase
        // could confirm before the back key is pressed.
        Model.PendingDynamicPurchaseContents!.Clear();
        Assert.True(ConfirmOfferPurchasePopup.PurchaseIsPending);
        InputManager.Require().OnEscapeAction();
        Assert.False(popup.IsOpen);
        // Closing the popup by hand drops the pending purchase, unlike destroying it, which leaves
        // the purchase to be resumed by a later popup.
        Assert.False(ConfirmOfferPurchasePopup.PurchaseIsPending);
        // The popup counts as closed at once, but the manager needs some frames to let go of the
        // dialog.
        Assert.True(_game.Host.StepUntil(() => Dialogs.ShownDialogCount == 0, 600), "the dialog left the manager");
        // With the dialog gone the kiosk's own back action is on top again, so the next back press
        // goes to the kiosk.
        Assert.Equal(KioskShopMenu.BackKeyId, InputManager.Require().TopEscapeActionId);
    }

    [Fact]
    public void A_wait_left_by_a_destroyed_popup_is_resumed_from_the_model_by_the_next_one()
    {
        StartDealWithGems(DealInfo.GetInAppProduct()!.Cost);
        ConfirmOfferPurchasePopup first = OpenConfirmation();
        // Starts the purchase without the button, and no frame is stepped before the queue is
        // emptied, so the popup has no chance to finish it.
        first.Buy(DealInfo);
        // Gone before its next frame without closing, as when the queue is emptied for a scene change.
        Dialogs.EmptyQueue();
        _game.Host.StepFrames(2);
        Assert.False(first.IsOpen);
        // The flag belongs to the type and not to the popup, so it survives the destroyed
        // instance.
        Assert.True(ConfirmOfferPurchasePopup.PurchaseIsPending);

        // The prepared content is still in the model, so the next popup of the offer buys it.
        ConfirmOfferPurchasePopup second = OpenConfirmation();
        // Nobody presses the button on the second popup; it closes because it carries on the
        // pending purchase by itself. The status text is read after the wait has ended, so a
        // failure reports what the popup last said.
        Assert.True(_game.Host.StepUntil(() => !second.IsOpen, 600), second.StatusText);
        _game.Settle();
        // One consumption on the server shows that resuming completed the first purchase and did
        // not add another.
        Assert.True(_game.ServerModel.Offers.TryGetState(Deal, out ShopOfferModel? state) && state.TotalNumConsumed == 1);
        Assert.False(ConfirmOfferPurchasePopup.PurchaseIsPending);
    }

    [Fact]
    public void The_offer_page_lists_a_new_offer_behind_its_reveal_which_starts_it_and_its_card_buys_it()
    {
        var pack = ShopOfferId.FromString("starter_pack")!;
        // A new player: the starter pack can start; the plus pack waits for it; the triggered deal is not placed here.
        Assert.Equal([pack], KioskShopPages.ListedOffers(Model, Offers).Select(o => o.OfferId));
        // The page is looked up by its kind, so the test does not rely on where the offer page
        // stands among the tabs.
        int pageIndex = _menu.Pages.ToList().FindIndex(p => p.IsOfferPage);
        _menu.SelectPage(pageIndex);
        OfferKioskShop page = _menu.OfferPage!;
        ShopOfferEntry tab = Assert.Single(page.Entries);
        Assert.Equal((pack, OfferTabLook.New, false), (tab.Offer!.OfferId, tab.Look, tab.TimerShown));
        Assert.Same(tab.Offer, page.CurrentOffer);
        // Not started yet, the card sells nothing until the reveal.
        Assert.True(page.ActivationOverlayShown);
        // Neither a price nor a stock count is shown while the offer waits for its reveal.
        Assert.Equal(new OfferStockView(false, null, true), page.View!.Stock);

        // The reveal starts the offer. The same tab and page objects are read again below, so they
        // have to update in place.
        page.OnClickRefreshOverlay();
        Assert.True(Model.Offers.IsActive(pack, Model));
        Assert.False(page.ActivationOverlayShown);
        Assert.Equal(OfferTabLook.Selected, tab.Look);
        Assert.True(tab.TimerShown, "a running offer shows its time left");
        Assert.True(page.View!.Stock.PriceShown);

        page.View.Purchase();
        Assert.True(_game.Host.StepUntil(() => _menu.OfferPopup != null, 600), "the offer confirmation opened");
        Assert.Equal(pack, _menu.OfferPopup!.Offer!.OfferId);
        // The return page is stored as index plus one, which leaves 0 free to mean that there is
        // no page to return to.
        Assert.Equal(pageIndex + 1, KioskShopMenu.StartingShopIndex);
        // The value is static and Dispose does not clear it, so it is put back here, or the next
        // kiosk could open on this page.
        KioskShopMenu.StartingShopIndex = 0;
        Assert.Equal([pack], KioskShopPages.ListedOffers(Model, Offers).Select(o => o.OfferId));
    }

    [Fact]
    public void Every_listed_offer_has_its_place_in_order_and_the_tabs_in_view_are_reused_down_to_the_last()
    {
        // The rented cars' offers placed in the shop and running: far more tabs than the column shows.
        List<ShopOfferInfo> rent = [.. Model.GameConfig.ShopOffers.Values.Where(o => o.OfferId!.ToString().StartsWith("offer_RentACar_", StringComparison.Ordinal))];
        // Guards the test's own premise: with few offers the whole list would fit the column and
        // the reuse checks below would prove nothing.
        Assert.True(rent.Count > 10);
        foreach (ShopOfferInfo offer in rent)
        {
            // The shop is added to the placements an offer already has, and a missing list counts
            // as empty.
            offer.Placements = [.. offer.Placements ?? [], OfferPlacement.Shop];
            Model.Offers.ForceStartActivation(offer, Model);
        }
        // Read after the loop has placed and started the offers, and used below as the expected
        // order for the list and its tabs.
        List<ShopOfferId?> listed = [.. KioskShopPages.ListedOffers(Model, Offers).Select(o => o.OfferId)];
        _menu.SelectPage(_menu.Pages.ToList().FindIndex(p => p.IsOfferPage));
        Canvas canvas = _menu.GetComponent<Canvas>()!;
        // Rectangles have no useful values until the canvas is laid out, so this comes before the
        // column is measured.
        canvas.Layout(1280, 720);
        OfferKioskShop page = _menu.OfferPage!;
        OfferShopDynamicList list = page.OfferList!;
        Assert.Equal(listed, list.Offers.Select(o => o.OfferId));

        ScrollView scroll = page.OfferScroll!;
        Qv.Engine.Rendering.Rect view = scroll.Object.GetComponent<RectLayout>()!.Rect;
        Assert.True(view.Height > 0f, "the column is laid out");
        Qv.Engine.Rendering.Rect Rect(ShopOfferEntry tab) => tab.Object.GetComponent<RectLayout>()!.Rect;
        // A tab counts as in view when it overlaps the column, even partly. For a column from 0 to
        // 500, a tab from 480 to 560 is in, while one from 500 to 580 only touches the edge and is
        // out.
        bool InColumn(ShopOfferEntry tab) => Rect(tab).YMax > view.Y && Rect(tab).Y < view.YMax;
        // Opens on the first offers: only the tabs in the column exist.
        IReadOnlyList<ShopOfferEntry> top = page.Entries;
        // The upper bound leaves at least four offers without a tab, so the scroll below has new
        // offers to bring in.
        Assert.InRange(top.Count, 1, listed.Count - 4);
        Assert.Equal(listed.Take(top.Count), top.Select(e => e.Offer!.OfferId));
        Assert.All(top, tab => Assert.True(InColumn(tab), tab.Offer!.OfferId + " shows"));
        // Kept for comparison after the scroll: the same number then means that tabs were reused
        // and not added.
        int made = LiveTabs(page);
        Assert.Equal(top.Count, made);

        // At the end, the tabs that left the column show the last offers: no tab is made for them.
        scroll.VerticalNormalizedPosition = 0f;
        // The list first hands its tabs to the offers now in view, and the layout then gives them
        // new rectangles. Measured in the other order, the tabs would still have their old places.
        list.UpdateImmediate();
        canvas.Layout(1280, 720);
        IReadOnlyList<ShopOfferEntry> bottom = page.Entries;
        Assert.Equal(listed.TakeLast(bottom.Count), bottom.Select(e => e.Offer!.OfferId));
        Assert.All(bottom, tab => Assert.True(InColumn(tab), tab.Offer!.OfferId + " shows"));
        Assert.Equal(made, LiveTabs(page));
        Assert.Contains(bottom[^1], top);
        Assert.Same(bottom[^1], ((OfferDynamicItem)list.Items[^1]).Component);
        // An item keeps its place in the list without a tab: at the bottom the last item holds a
        // component and the first one has given its up.
        Assert.Null(((OfferDynamicItem)list.Items[0]).Component);
    }

    /// <summary>
    /// Searches the world and not the page's own entries, so a tab that was dropped from the page
    /// but left alive is counted too. Tabs already destroyed or on their way out are skipped.
    /// </summary>
    static int LiveTabs(OfferKioskShop page)
    {
        var tabs = new List<ShopOfferEntry>();
        page.World.FindComponents(tabs);
        return tabs.Count(tab => !tab.IsDestroyed && !tab.Object.IsDestroying);
    }

    [Fact]
    public void The_large_card_takes_the_form_of_its_offer_s_reward_layout_and_shows_every_reward_slot()
    {
        // A layout index outside the forms takes the first.
        Assert.Equal(OfferView.LayoutFor(0), OfferView.LayoutFor(-1));
        Assert.Equal(OfferView.LayoutFor(0), OfferView.LayoutFor(99));
        // Shows that the forms do differ; if they were all alike, the two fallback checks above
        // would pass for any index.
        Assert.NotEqual(OfferView.LayoutFor(0), OfferView.LayoutFor(1));

        _menu.SelectPage(_menu.Pages.ToList().FindIndex(p => p.IsOfferPage));
        OfferKioskShop page = _menu.OfferPage!;
        foreach (string id in new[] { "starter_pack", "starter_pack_plus" })
        {
            ShopOfferInfo offer = Model.GameConfig.ShopOffers[ShopOfferId.FromString(id)!];
            page.SelectOffer(offer);
            OfferView view = page.View!;
            Assert.Equal(OfferView.LayoutFor(offer.RewardLayoutIndex), view.Look);
            // Slots are compared by their text, so two separately built slots with the same
            // content count as equal, and their order matters.
            Assert.Equal(SlottedOfferRewardLayout.Ordered(Model, offer).Select(s => s.ToString()), view.RewardLayout!.Slots.Select(s => s.ToString()));
            Assert.Equal(view.RewardLayout.Slots.Count, view.RewardLayout.SlotComponents.Count);
            // Without this, an offer with no slots would pass the comparisons above with two empty
            // sequences.
            Assert.True(view.RewardLayout.Slots.Count > 0, id + " shows its rewards");
            Assert.Equal(view.Look.Framed, view.Object.Transform.Find("BundleFrame") != null);
        }
        // Makes sure the loop has covered a form other than the first, which depends on the
        // configured index of the plus pack.
        Assert.Equal(1, Model.GameConfig.ShopOffers[ShopOfferId.FromString("starter_pack_plus")!].RewardLayoutIndex);
    }

    [Fact]
    public void A_tile_with_a_box_confirms_with_a_copy_of_its_slot_and_a_row_without_one()
    {
        // Nothing is bought in this test, so no gems are needed; the deal only has to be running.
        StartDealWithGems(0);
        // The last argument is the index of the tile's page. The tap stores it plus one, so 3
        // becomes the 4 checked below.
        ShopIAPOfferButton tile = ShopIAPOfferButton.Create(_menu.Object, "DealTile", new System.Numerics.Vector2(240f, 282f),
            System.Numerics.Vector2.Zero, Offers, DealInfo, 3);
        Assert.NotNull(tile.GachaSlot);
        tile.OnClick();
        Assert.True(_game.Host.StepUntil(() => _menu.OfferPopup != null, 600), "the offer confirmation opened");
        ConfirmOfferPurchasePopup popup = _menu.OfferPopup!;
        // The popup shows the tile's own box and count in a slot of its own, and the row of
        // rewards is hidden in its favour.
        Assert.Same(tile.GachaSlot!.Box, popup.RewardSlot!.Box);
        Assert.Equal(tile.GachaSlot.CountText, popup.RewardSlot.CountText);
        Assert.False(popup.Layout!.Object.ActiveSelf);
        // The deal's first reward is coins: no box to explain.
        Assert.False(popup.InfoButtonShown);
        Assert.Equal(4, KioskShopMenu.StartingShopIndex);
        KioskShopMenu.StartingShopIndex = 0;
        popup.Close();
        // The first dialog has to leave the manager before the second confirmation is opened and
        // waited for.
        Assert.True(_game.Host.StepUntil(() => Dialogs.ShownDialogCount == 0, 600), "closed");

        // Without a slot the dialog shows the whole row.
        ConfirmOfferPurchasePopup row = OpenConfirmation();
        Assert.Null(row.RewardSlot);
        Assert.True(row.Layout!.Object.ActiveSelf);
        Assert.Equal(SlottedOfferRewardLayout.Ordered(Model, DealInfo).Count, row.Layout.SlotComponents.Count);
    }

    [Fact]
    public void The_box_info_follows_the_offer_s_first_reward()
    {
        SharedGameConfig config = Model.GameConfig;
        var box = LogicGachaBoxId.FromString("normal_box")!;
        // Takes any reward row of the box kind that names at least one box, so the test does not
        // depend on one row's id.
        RewardId? boxRow = config.RewardData.Values.FirstOrDefault(r => r.GetRewardType() == LogicRewardType.GachaBox && r.GachaBoxIds is { Count: > 0 })?.RewardId;
        // Builds a bare offer with nothing but an id and the given rewards; with no arguments its
        // reward list is empty.
        ShopOfferInfo With(params PlayerReward[] rewards) => new() { OfferId = ShopOfferId.FromString("info_test"), Rewards = [.. rewards] };
        Assert.Same(config.GachaBoxes[box], ConfirmOfferPurchasePopup.FirstRewardBox(config, With(new RewardGachaBox { GachaBoxId = box }, new RewardCoins { Amount = 5 })));
        Assert.Same(config.GachaBoxes[box], ConfirmOfferPurchasePopup.FirstRewardBox(config, With(new RewardGachaBoxes { GachaBoxIds = [box] })));
        // The box is second here, and only the first reward counts, so there is nothing to
        // explain.
        Assert.Null(ConfirmOfferPurchasePopup.FirstRewardBox(config, With(new RewardCoins { Amount = 5 }, new RewardGachaBox { GachaBoxId = box })));
        // An id missing from the configuration gives null and not an exception.
        Assert.Null(ConfirmOfferPurchasePopup.FirstRewardBox(config, With(new RewardGachaBox { GachaBoxId = LogicGachaBoxId.FromString("no_such_box") })));
        Assert.Null(ConfirmOfferPurchasePopup.FirstRewardBox(config, With()));
        // A missing row is reported here, so that it is not mistaken for a failed lookup in the
        // next check.
        Assert.NotNull(boxRow);
        // This reward names its box indirectly, through a reward row. The row was picked freely,
        // so the test asks for some box and not for a certain one.
        Assert.NotNull(ConfirmOfferPurchasePopup.FirstRewardBox(config, With(new PlayerRewardData { RewardId = boxRow })));
    }

    [Fact]
    public void A_tap_on_a_new_tab_starts_its_offer_and_selects_it()
    {
        var pack = ShopOfferId.FromString("starter_pack")!;
        _menu.SelectPage(_menu.Pages.ToList().FindIndex(p => p.IsOfferPage));
        ShopOfferEntry tab = Assert.Single(_menu.OfferPage!.Entries);
        // The tab's own overlay leads to the same state as the reveal on the large card: the offer
        // runs, its tab is selected and the card's overlay is gone.
        tab.OnClickNewOfferOverlay();
        Assert.True(Model.Offers.IsActive(pack, Model));
        Assert.Equal(OfferTabLook.Selected, tab.Look);
        Assert.False(_menu.OfferPage.ActivationOverlayShown);
    }

    // A new offer's tab once wrote its name under the "new" badge; the name stands clear of the badge while
    // new, and of the time left once the offer runs.
    [Fact]
    public void A_tabs_name_stands_clear_of_the_new_badge_and_of_the_time_left()
    {
        _menu.SelectPage(_menu.Pages.ToList().FindIndex(p => p.IsOfferPage));
        ShopOfferEntry tab = Assert.Single(_menu.OfferPage!.Entries);
        static Qv.Engine.Rendering.Rect RectOf(Transform t) => t.Object.GetComponent<RectLayout>()!.Rect;
        // The drawn text, centred in its label's box.
        static Qv.Engine.Rendering.Rect TextOf(UIText text)
        {
            // Uses the size of the text and not of its label, which may be much wider. A text of
            // 60 by 10 in a box centred on (100, 20) gives a rectangle that starts at (70, 15).
            Qv.Engine.Rendering.Rect box = RectOf(text.Transform);
            Vector2 size = text.PreferredSize;
            return new Qv.Engine.Rendering.Rect(box.Center.X - size.X / 2f, box.Center.Y - size.Y / 2f, size.X, size.Y);
        }
        // Two rectangles are apart when a gap on either axis separates them, with half a unit of
        // overlap forgiven for rounding. An edge at 100.4 against one at 100 still passes; 101
        // does not.
        static bool Apart(Qv.Engine.Rendering.Rect a, Qv.Engine.Rendering.Rect b) =>
            a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;
        UIText name = tab.Transform.Find("Name")!.Object.GetComponent<UIText>()!;
        // An empty name would take up no width and pass the distance checks without proving
        // anything.
        Assert.NotEqual("", name.Text);

        _menu.GetComponent<Canvas>()!.Layout(1280, 720);
        Transform badge = tab.Transform.Find("NewOffer")!;
        Assert.True(badge.Object.ActiveSelf, "a new offer's tab carries the badge");
        Assert.True(Apart(TextOf(name), RectOf(badge)), $"the name {TextOf(name)} lies under the badge {RectOf(badge)}");
        Assert.True(RectOf(tab.Transform).Y <= TextOf(name).Y, "the name stays inside the tab");

        tab.OnClickNewOfferOverlay();
        // Starting the offer swaps the badge for the timer, so the tab is laid out again before
        // its texts are measured.
        _menu.GetComponent<Canvas>()!.Layout(1280, 720);
        UIText timer = tab.Transform.Find("Timer")!.Object.GetComponent<UIText>()!;
        Assert.True(tab.TimerShown);
        Assert.True(Apart(TextOf(name), TextOf(timer)), $"the name {TextOf(name)} runs into the time left {TextOf(timer)}");
    }

    [Fact]
    public void The_card_counts_the_stock_of_the_running_activation()
    {
        Assert.Equal(new OfferStockView(false, null, true), OfferView.DescribeStock(Model, DealInfo));
        StartDealWithGems(0);
        // The deal sells once per activation.
        Assert.Equal(new OfferStockView(true, 1, false), OfferView.DescribeStock(Model, DealInfo));
        // The stock is used up by writing to the client's activation directly, which tests the
        // description without going through a purchase. One allowed minus one consumed leaves
        // none, and the card looks as it did before the start.
        Model.Offers.TryGetState(Deal, out ShopOfferModel? state);
        state!.LatestActivation!.NumConsumed = 1;
        Assert.Equal(new OfferStockView(false, null, true), OfferView.DescribeStock(Model, DealInfo));
        // An index past the card's backgrounds takes the first.
        Assert.Same(OfferView.BackgroundFor(0), OfferView.BackgroundFor(99));
        Assert.Same(OfferView.BackgroundFor(0), OfferView.BackgroundFor(-1));
    }

    /// <summary>
    /// The rows give the period as days, hours and minutes, then whether there is a schedule, then
    /// the expected minutes before the end, with -1 for no such moment. One day gives 24 * 60 =
    /// 1440 minutes; a period of zero length and a missing schedule both give none.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, true, 60)]
    [InlineData(0, 0, 30, true, 30)]
    [InlineData(0, 0, 0, true, -1)]
    [InlineData(0, 1, 0, false, -1)]
    [InlineData(1, 0, 0, true, 24 * 60)]
    public void An_offer_ends_soon_from_its_occasion_s_period_before_the_end(int days, int hours, int minutes, bool calendar, int minutesBeforeEnd)
    {
        var end = Qv.Shared.Values.MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
        var offer = new ShopOfferInfo
        {
            ActivableParams = new MetaActivableParams
            {
                Schedule = calendar ? new MetaRecurringCalendarSchedule { EndingSoon = new MetaCalendarPeriod { Days = days, Hours = hours, Minutes = minutes } } : null,
            },
        };
        Qv.Shared.Values.MetaTime? soon = ShopOfferEntry.EndingSoonAt(offer, new MetaActivableActivation { EndAt = end });
        // For the first row the expected moment is the end minus 60 minutes; a negative number
        // stands for null.
        Assert.Equal(minutesBeforeEnd < 0 ? null : end - Qv.Shared.Values.MetaDuration.FromMinutes(minutesBeforeEnd), soon);
    }

    [Fact]
    public void New_offers_come_first_then_running_ones_by_the_soonest_end()
    {
        var pack = ShopOfferId.FromString("starter_pack")!;
        var plus = ShopOfferId.FromString("starter_pack_plus")!;
        // Only the plus pack runs at this point. The starter pack is still new, so it is listed
        // first although it has no end time yet.
        Model.Offers.ForceStartActivation(Model.GameConfig.ShopOffers[plus], Model);
        Assert.Equal([pack, plus], KioskShopPages.ListedOffers(Model, Offers).Select(o => o.OfferId));
        // Running, the pack (3 days) now ends after the plus pack (2 days).
        Model.Offers.ForceStartActivation(Model.GameConfig.ShopOffers[pack], Model);
        Assert.Equal([plus, pack], KioskShopPages.ListedOffers(Model, Offers).Select(o => o.OfferId));
        // The page's list takes the same order, and opens on its first offer.
        _menu.SelectPage(_menu.Pages.ToList().FindIndex(p => p.IsOfferPage));
        OfferKioskShop page = _menu.OfferPage!;
        Assert.Equal([plus, pack], page.OfferList!.Offers.Select(o => o.OfferId));
        Assert.Equal([plus, pack], page.Entries.Select(e => e.Offer!.OfferId));
        Assert.Equal(plus, page.CurrentOffer!.OfferId);
        // Opening the page selects the first offer, so the looks follow the order of the list.
        Assert.Equal([OfferTabLook.Selected, OfferTabLook.NotSelected], page.Entries.Select(e => e.Look));
        // An offer switched off by force is not listed, running or not.
        Model.GameConfig.ShopOffers[plus].EnabledState = OfferEnabledState.ForceDisabled;
        // A null priority is how an offer is left out of the listing.
        Assert.Null(KioskShopPages.ListingPriority(Model, Model.GameConfig.ShopOffers[plus]));
        // The open page keeps the list it was built with, so it is refreshed before the disabled
        // offer is expected to be gone.
        page.RefreshContent();
        Assert.Equal([pack], page.OfferList.Offers.Select(o => o.OfferId));
    }
}

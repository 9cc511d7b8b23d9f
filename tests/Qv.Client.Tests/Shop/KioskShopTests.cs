/*
 * Checks the kiosk's pages, cards, tabs and purchase confirmations against the shipped
 * configuration, in an offline session with a client model and a server model. The constructor
 * opens the kiosk on the resources page. Purchase tests find a card with Card, set the balance on
 * both sides with SetGems, and use Press to go to the card's page, tap its tile and wait for the
 * popup. A tap on a tile also writes the static StartingShopIndex, so the tests that press one set
 * it back to 0 at their end.
 */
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
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Shop;

/// <summary>The kiosk against the shipped shops and the offline deployment's in-process server.</summary>
public sealed class KioskShopTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly KioskShopMenu _menu;

    /// <summary>
    /// Runs before each test. The resources page is requested, not the first one, so tests start at
    /// page index 2 with that page's tiles in view.
    /// </summary>
    public KioskShopTests()
    {
        _menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.ResourcesShopId);
    }

    /// <summary>
    /// A test may end with the payment window still open, so the window is cancelled before its
    /// session goes away.
    /// </summary>
    public void Dispose()
    {
        JadeportPayWindow.Current?.Cancel();
        _game.Dispose();
    }

    PlayerModel Model => _game.Users.PlayerModel!;

    /// <summary>
    /// Both lookups demand exactly one match, so a missing or doubled shop or item fails here and
    /// not later in the test.
    /// </summary>
    ShopCard Card(string shopId, string itemId) =>
        _menu.Pages.Single(p => p.ShopId.ToString() == shopId).Cards.Single(c => c.ShopItemId.ToString() == itemId);

    /// <summary>
    /// Emptying the balance first makes it end at exactly the given number. Both models are
    /// changed, because the purchase is carried out on each and their balances are compared
    /// afterwards.
    /// </summary>
    void SetGems(int gems)
    {
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
        {
            side.Inventory.TakeGems(side, side.Inventory.NumGems, "test");
            side.Inventory.GiveGems(side, gems, "test", null);
        }
    }

    [Fact]
    public void Every_enabled_kiosk_shop_has_a_page_whose_cards_name_real_products_gems_first()
    {
        SharedGameConfig config = Model.GameConfig;
        List<ShopPage> pages = KioskShopPages.Build(config);
        Assert.Equal([KioskShopPages.GemsShopId, KioskShopPages.DailyShopId, KioskShopPages.ResourcesShopId, KioskShopPages.OffersShopId], pages.Select(p => p.ShopId.ToString()));
        Assert.True(pages[1].IsDailyPage);
        Assert.True(pages[3].IsOfferPage);
        // The daily page is filled from a generated set and the offer page from offers, so neither
        // is compared with the configured item list.
        foreach (ShopPage page in pages.Where(p => !p.IsOfferPage && !p.IsDailyPage))
        {
            Assert.Equal(config.ShopInfos[page.ShopId].ShopItemIds!.Count, page.Cards.Count);
            Assert.All(page.Cards, c => Assert.True(c.MainReward.Amount > 0, c.ShopItemId + " grants nothing"));
        }
        Assert.All(pages[0].Cards, c => Assert.Equal(ShopPriceKind.RealMoney, c.PriceKind));
        // Cards for real money also need a product the store knows, or confirming them could not
        // open a payment.
        Assert.All(pages[0].Cards, c => Assert.True(IAPManager.Current.IsProductValid(c.Product.ProductId!.ToString()), c + " not in the catalog"));
        // The opener's page request was honoured and then dropped.
        Assert.Equal(2, _menu.SelectedPage);
        Assert.Null(KioskShopMenu.RequestedPage);
    }

    static QVDialogManager Dialogs => QVDialogManager.Instance!;

    // Presses the card's tile on its page, as a player would, and returns the confirmation it opened.
    ConfirmPurchasePopup Press(ShopCard card)
    {
        // Tiles holds the tiles of the selected page, so the page is changed before the card's
        // tile is looked up.
        _menu.CenterToShop(card.ShopId.ToString());
        _menu.Tiles.Single(t => t.Item!.GetShopItemId() == card.ShopItemId).OnClick();
        // A dialog can be the current one before it is visible, so the wait also asks for an
        // active object.
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is ConfirmPurchasePopup { Object.ActiveSelf: true }, 600), "the confirmation opened");
        Assert.True(_menu.PopupOpen);
        var popup = (ConfirmPurchasePopup)Dialogs.GetCurrentDialog()!;
        Assert.Same(card.Product, popup.Product);
        return popup;
    }

    [Fact]
    public void Coins_bought_for_gems_are_paid_on_both_sides_after_confirming()
    {
        ShopCard coins = Card(KioskShopPages.ResourcesShopId, "resources_shop_coins_small");
        // Five gems over the price, so that an exact 5 must remain after the purchase; a wrong or
        // double charge would show.
        SetGems(coins.Product.Cost + 5);
        int before = Model.Inventory.NumCoins;

        // The starting point for the back key: the kiosk's own action is on top until the popup
        // puts its own above it.
        Assert.Equal(KioskShopMenu.BackKeyId, InputManager.Require().TopEscapeActionId);
        Press(coins);
        // The tile remembers its page for the return to the kiosk.
        Assert.Equal(_menu.SelectedPage + 1, KioskShopMenu.StartingShopIndex);
        // Cancelling, here with the back key, buys nothing and leaves the kiosk open.
        InputManager.Require().OnEscapeAction();
        Assert.True(_game.Host.StepUntil(() => !_menu.PopupOpen, 600), "the confirmation closed");
        // Once the popup has closed, the kiosk's action is on top again, and the back press has
        // not closed the kiosk itself.
        Assert.Equal(KioskShopMenu.BackKeyId, InputManager.Require().TopEscapeActionId);
        _game.Settle();
        // Checked after settling, so a purchase that was sent in spite of the cancel would have
        // shown up by now.
        Assert.Equal((before, coins.Product.Cost + 5), (Model.Inventory.NumCoins, Model.Inventory.NumGems));

        Press(coins).OnPurchaseButtonOnClick();
        _game.Settle();
        Assert.True(_game.Host.StepUntil(() => !_menu.PopupOpen, 600), "the confirmation closed");
        Assert.Equal((before + coins.MainReward.Amount, 5), (Model.Inventory.NumCoins, Model.Inventory.NumGems));
        // The server has to arrive at the same coins and the same 5 gems as the client.
        Assert.Equal((Model.Inventory.NumCoins, 5), (_game.ServerModel.Inventory.NumCoins, _game.ServerModel.Inventory.NumGems));
        // The value is static and Dispose leaves it alone, so it is cleared here to keep the next
        // kiosk from opening on this page.
        KioskShopMenu.StartingShopIndex = 0;
    }

    [Fact]
    public void Too_few_gems_explain_the_refusal_and_show_the_gems_page()
    {
        ShopCard coins = Card(KioskShopPages.ResourcesShopId, "resources_shop_coins_large");
        // One gem short is the closest case that must still be refused.
        SetGems(coins.Product.Cost - 1);
        int before = Model.Inventory.NumCoins;
        Press(coins).OnPurchaseButtonOnClick();
        _game.Settle();
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is GenericWideInfoDialog { Object.ActiveSelf: true }, 600), "the refusal text");
        // Page 0 is the gems page, where the missing gems can be bought.
        Assert.Equal(0, _menu.SelectedPage);
        Assert.Equal((before, coins.Product.Cost - 1), (Model.Inventory.NumCoins, Model.Inventory.NumGems));
        KioskShopMenu.StartingShopIndex = 0;
    }

    [Fact]
    public void Gems_for_money_open_the_payment_window_only_after_confirming()
    {
        ShopCard gems = Card(KioskShopPages.GemsShopId, "gems_shop_small");
        ConfirmPurchasePopup popup = Press(gems);
        // Opening the confirmation alone must not start a payment; the window appears within the
        // call to the buy button below, without a frame in between.
        Assert.Null(JadeportPayWindow.Current);
        popup.OnPurchaseButtonOnClick();
        Assert.NotNull(JadeportPayWindow.Current);
        KioskShopMenu.StartingShopIndex = 0;
    }

    [Fact]
    public void A_product_that_the_store_does_not_sell_opens_no_payment_window_and_says_so()
    {
        // A product made up for this test: it is priced in real money but has no entry in the
        // catalog, which the next line confirms.
        var unsold = new InAppProductInfo { ProductId = InAppProductId.FromString("sku_not_in_catalog"), InAppCurrencyType = InAppCurrencyType.RealWorldCurrency };
        Assert.False(IAPManager.Current.IsProductValid("sku_not_in_catalog"));
        // No card sells this product, so the dialog is opened through the manager and set up in
        // the callback, not by pressing a tile.
        Dialogs.OpenDialog(QVDialogManager.QVDialogType.ConfirmPurchase, false, d => (d as ConfirmPurchasePopup)?.InitConfirmationPurchasePopup(unsold, null, ""));
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is ConfirmPurchasePopup { Object.ActiveSelf: true }, 600), "the confirmation opened");
        ((ConfirmPurchasePopup)Dialogs.GetCurrentDialog()!).OnPurchaseButtonOnClick();
        Assert.Null(JadeportPayWindow.Current);
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is GenericWideInfoDialog { Object.ActiveSelf: true }, 600), "the refusal text");
    }

    [Fact]
    public void The_daily_page_shows_the_generated_set_once_the_server_has_sent_it()
    {
        int page = _menu.Pages.ToList().FindIndex(p => p.IsDailyPage);
        _menu.SelectPage(page);
        // The set comes from the in-process server, so the page may start without tiles. The wait
        // is longer than for a dialog, up to 3000 steps.
        Assert.True(_game.Host.StepUntil(() => _menu.Tiles.Count > 0, 3000), "the generated set arrived and the page was set up again");
        Assert.True(Model.InApps.TryGetShopItems(Model, LogicShopId.FromString(KioskShopPages.DailyShopId)!, out List<IShopItem> items));
        // Compares the ids in order, so the tiles must follow the generated set and not merely
        // contain the same items.
        Assert.Equal(items.Select(i => i.GetShopItemId()), _menu.Tiles.Select(t => t.Item!.GetShopItemId()));
        // A tile must either show its price or carry an overlay that says why it does not.
        Assert.All(_menu.Tiles, t => Assert.True(t.View.PriceShown || t.View.OverlayKey != null));
    }

    [Fact]
    public void The_asset_record_has_a_page_for_every_kiosk_shop_and_a_card_for_every_product_icon()
    {
        SharedGameConfig config = Model.GameConfig;
        ShopAssetsScriptable assets = ShopAssetsScriptable.Load(null);
        // Every enabled shop but the gacha shop (its own screen) is a kiosk page.
        foreach (LogicShopId shopId in config.ShopSettings.EnabledShopIds!.Where(id => id.ToString() != "gacha_shop"))
            Assert.True(assets.GetShopPrefab(shopId.ToString()) != null, shopId + " has no page asset");
        // Products without an icon name are skipped, since there is no entry to look for.
        foreach (InAppProductInfo product in config.InAppProductData.Values.Where(p => !string.IsNullOrEmpty(p.ShopIcon)))
            Assert.True(assets.GetIAPPrefab(product) != null, product.ProductId + " names icon " + product.ShopIcon + " without an entry");
        Assert.NotNull(assets.GetPrefab(ShopAssetsScriptable.CarPartsKey, LogicRewardType.Coins));
        // The fixed items the kiosk sells all have content (generated car parts take the "carparts" entry).
        foreach (ShopCard card in KioskShopPages.Build(config).SelectMany(p => p.Cards))
            Assert.True(assets.GetIAPPrefab(card.Product) != null, card.ShopItemId + " has no card content");
    }

    [Fact]
    public void Cards_fill_the_grid_from_the_top_row_left_to_right()
    {
        // Four columns by two rows, so indices 0 to 3 form the top row and 4 to 7 the bottom one.
        Assert.Equal((4, 2), KioskShopMenu.ItemLayout);
        var top = Enumerable.Range(0, 4).Select(i => KioskShopMenu.GridPosition(i)).ToList();
        var bottom = Enumerable.Range(4, 4).Select(i => KioskShopMenu.GridPosition(i)).ToList();
        Assert.All(top, p => Assert.True(p.Y > 0f, "the first four are in the top row"));
        Assert.All(bottom, p => Assert.True(p.Y < 0f, "the next four are in the bottom row"));
        // Cells i and i + 4 share a column, for example 1 and 5.
        Assert.Equal(top.Select(p => p.X), bottom.Select(p => p.X));
        // A row that equals its own sorted copy runs from left to right.
        Assert.Equal(top.Select(p => p.X).Order(), top.Select(p => p.X));
        // The grid is centred: the first cell mirrors the last.
        Assert.Equal(-top[0].X, top[3].X, 3);
        // The rows lie equally far above and below the centre, compared to three decimals because
        // the positions are floats.
        Assert.Equal(-top[0].Y, bottom[0].Y, 3);
        // A page of three uses the first three cells of the top row, whatever its size.
        Assert.Equal(top.Take(3).ToList(), _menu.Tiles.Select(t => t.Object.GetComponent<RectLayout>()!.AnchoredPosition).ToList());
    }

    [Fact]
    public void A_tab_carries_a_badge_while_its_shop_has_something_free_and_loses_it_when_its_page_uses_it()
    {
        // The tabs are used by page index below, which relies on the search returning them in the
        // order of the pages.
        var tabs = new List<KioskShopNavigationButton>();
        _game.Host.World.FindComponents(tabs);
        int offers = _menu.Pages.ToList().FindIndex(p => p.IsOfferPage);
        Assert.True(tabs[offers].Highlighted, "a new offer waits to be revealed");
        Assert.False(tabs[0].Highlighted, "the gems page has nothing free");

        _menu.SelectPage(offers);
        // Revealing the new offer uses up what the badge stood for. The model is checked first and
        // the tab after it, which shows whether a failure lies in the shop's state or in its
        // display.
        _menu.OfferPage!.OnClickRefreshOverlay();
        Assert.False(Model.InApps.ShopHasFreePurchases(Model, _menu.Pages[offers].ShopId));
        Assert.False(tabs[offers].Highlighted);
    }
}

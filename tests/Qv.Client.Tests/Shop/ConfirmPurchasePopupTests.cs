/*
 * Runs purchases through the confirmation dialog and the bare purchase button, with an offline
 * session holding both a client and a server model. The constructor opens the kiosk on its
 * resources page and settles the session. Tests set the gems, open the dialog with OpenFor and
 * press its button; gem prices are paid from the inventory, while real-money products open the
 * payment window. Current waits for the dialog expected next, since dialogs appear over several
 * frames.
 */
using Qv.Client.App;
using Qv.Client.Localization;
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

/// <summary>The product confirmation dialog and the stand-alone purchase button against the in-process server.</summary>
public sealed class ConfirmPurchasePopupTests : IDisposable
{
    static readonly LogicShopId Resources = LogicShopId.FromString(KioskShopPages.ResourcesShopId)!;
    readonly OfflineSession _game = new();
    readonly KioskShopMenu _menu;

    public ConfirmPurchasePopupTests()
    {
        _menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.ResourcesShopId);
        _game.Settle();
    }

    /// <summary>
    /// Some tests end with the payment window still open, so it is cancelled while the session
    /// behind it still exists.
    /// </summary>
    public void Dispose()
    {
        JadeportPayWindow.Current?.Cancel();
        _game.Dispose();
    }

    PlayerModel Model => _game.Users.PlayerModel!;

    static QVDialogManager Dialogs => QVDialogManager.Instance!;

    void SetGems(int gems) => ShopRefreshTests.SetGems(_game, gems);

    /// <summary>
    /// Waits until the current dialog is of the asked type and its object is active, then returns
    /// it. On a timeout the test fails with the given text.
    /// </summary>
    T Current<T>(string what) where T : QVDialog
    {
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is T { Object.ActiveSelf: true }, 600), what);
        return (T)Dialogs.GetCurrentDialog()!;
    }

    ConfirmPurchasePopup OpenFor(IShopItem item)
    {
        // The product is handed over in the callback, so the popup is set up as part of being
        // opened and not after it is found.
        Dialogs.OpenDialog(QVDialogManager.QVDialogType.ConfirmPurchase, false, d => (d as ConfirmPurchasePopup)?.InitConfirmationPurchasePopup(Resources, item));
        return Current<ConfirmPurchasePopup>("the confirmation");
    }

    LogicShopItemInfo Item(string id) => Model.GameConfig.ShopItemInfos[LogicShopItemId.FromString(id)!];

    [Fact]
    public void The_card_in_the_window_writes_its_amount_in_dark_ink_on_the_light_window()
    {
        LogicShopItemInfo item = Item("resources_shop_coins_small");
        IAPCardInfo tileCard = IAPCardInfo.Create(_game.Host.World.CreateObject("Tile"), item.InAppProduct!.Ref);
        Assert.Equal(Qv.Engine.Rendering.Color.White, tileCard.InfoColor);
        // The white tile card goes in as the source; the card inside the window must still come
        // out in ink, or its amount would be lost on the light background.
        Dialogs.OpenDialog(QVDialogManager.QVDialogType.ConfirmPurchase, false, d => (d as ConfirmPurchasePopup)?.InitConfirmationPurchasePopup(Resources, item, tileCard));
        ConfirmPurchasePopup popup = Current<ConfirmPurchasePopup>("the confirmation");

        Assert.NotEqual("", popup.InfoCard!.InfoText);
        Assert.Equal(UIBuild.Ink, popup.InfoCard.InfoColor);
    }

    [Fact]
    public void A_kiosk_gem_purchase_without_gems_closes_explains_with_the_gem_name_and_shows_the_gems_page()
    {
        // With 0 gems the price of 20 cannot be met, so the press must take the failure path.
        SetGems(0);
        ConfirmPurchasePopup popup = OpenFor(Item("resources_shop_coins_small"));
        Assert.Equal("20" + LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Gems), popup.CostText);
        int coins = Model.Inventory.NumCoins;

        popup.OnPurchaseButtonOnClick();

        GenericWideInfoDialog info = Current<GenericWideInfoDialog>("the failure text");
        Assert.Equal(LocalizationManager.Instance!.GetFormattedString("not_enough_x", LocalizationManager.Instance.GetString("gems"), false), info._infoLabel!.Text);
        // The kiosk behind the dialog has moved from the resources page to the gems page, and the
        // coins below are unchanged.
        Assert.Equal(KioskShopPages.GemsShopId, _menu.Pages[_menu.SelectedPage].ShopId.ToString());
        Assert.Equal(coins, Model.Inventory.NumCoins);
    }

    [Fact]
    public void A_kiosk_purchase_with_gems_buys_on_both_sides_and_closes()
    {
        SetGems(50);
        ConfirmPurchasePopup popup = OpenFor(Item("resources_shop_coins_small"));
        int coins = Model.Inventory.NumCoins;
        // Taken from the configuration, so the expected coins follow the product's reward if it is
        // retuned.
        int reward = Item("resources_shop_coins_small").InAppProduct!.Ref.Rewards!.Ref.Coins;

        popup.OnPurchaseButtonOnClick();
        _game.Settle();

        // Settling lets the server catch up. 50 - 20 leaves 30 gems, and client and server must
        // agree on gems and coins alike.
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
            Assert.Equal((30, coins + reward), (side.Inventory.NumGems, side.Inventory.NumCoins));
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is not ConfirmPurchasePopup, 600), "the popup closes");
    }

    [Fact]
    public void A_real_money_confirmation_stays_open_when_the_payment_is_cancelled_and_a_second_tap_pays_again()
    {
        ConfirmPurchasePopup popup = OpenFor(Item("gems_shop_small"));
        popup.OnPurchaseButtonOnClick();
        Assert.NotNull(JadeportPayWindow.Current);
        JadeportPayWindow.Current!.Cancel();
        // The cancel is answered from a pool thread: on a busy machine it takes real time, not frames.
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return !IAPManager.Current.ProcessingPayment();
        }, 600), "the cancelled payment ends");
        // A few more frames give a wrongly triggered close time to show before the same popup
        // instance is looked for.
        _game.Host.StepFrames(5);
        Assert.Same(popup, Dialogs.GetCurrentDialog());
        popup.OnPurchaseButtonOnClick();
        // A new window proves that the cancelled payment left the popup able to start another.
        Assert.NotNull(JadeportPayWindow.Current);
    }

    [Fact]
    public void The_purchase_button_confirms_currency_products_and_sends_money_products_to_the_payment_window()
    {
        SceneObject host = _game.Host.World.CreateObject("Button");
        host.AddComponent<RectLayout>();
        Qv.Client.UI.UIBuild.Image(host, null, Qv.Engine.Rendering.Color.White, raycast: true);
        host.AddComponent<Button>();
        IAPCardInfo.RichLabel(host, "Cost", 24f, Qv.Engine.Rendering.Color.White, new System.Numerics.Vector2(200f, 50f), System.Numerics.Vector2.Zero);
        // Added last, when the image, the button and the "Cost" label are already on the object.
        PurchaseButton button = host.AddComponent<PurchaseButton>();
        InAppProductInfo coins = Item("resources_shop_coins_small").InAppProduct!.Ref;
        InAppProductInfo money = Item("gems_shop_small").InAppProduct!.Ref;

        button.InitPurchaseButton(coins, "shop_tab_resources_shop", null);
        Assert.True(button.AsksConfirmation);
        Assert.Equal(LocalizationManager.Instance!.GetCurrencySpriteAndPriceText(coins), button.CostText);
        Assert.Same(coins.Rewards!.Ref, button.GetRewardData());
        button.OnPurchaseButtonOnClick();
        ConfirmPurchasePopup popup = Current<ConfirmPurchasePopup>("the confirmation");
        Assert.Same(coins, popup.Product);
        popup.Close();
        // Lets the closed popup go before the same button is set up again for the money product.
        _game.Host.StepFrames(30);

        button.InitPurchaseButton(money, "", null);
        // Real money skips the game's own dialog: the press leads straight to the payment window.
        Assert.False(button.AsksConfirmation);
        button.OnPurchaseButtonOnClick();
        Assert.NotNull(JadeportPayWindow.Current);
    }
}

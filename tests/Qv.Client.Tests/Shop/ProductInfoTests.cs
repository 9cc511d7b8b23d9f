/*
 * Drives the gems page of the kiosk shop to check which tiles show an info button, where the
 * button sits, and the path from a click through the info dialog and payment window to the granted
 * gems. The constructor opens the page on an offline session and lets it settle, so tests start
 * from finished tiles. InfoOf is their way to a tile's button, and Dispose closes any payment
 * window before the session.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Shop;

/// <summary>The info button of kiosk tiles and the info-before-buying dialog it opens, against the in-process server.</summary>
public sealed class ProductInfoTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly KioskShopMenu _menu;

    public ProductInfoTests()
    {
        _menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.GemsShopId);
        _game.Settle();
    }

    public void Dispose()
    {
        // The open payment window is reached through a static property and could outlast a test
        // that failed midway, so it is cancelled while the session still exists.
        JadeportPayWindow.Current?.Cancel();
        _game.Dispose();
    }

    PlayerModel Model => _game.Users.PlayerModel!;

    static QVDialogManager Dialogs => QVDialogManager.Instance!;

    ProductInfoButton InfoOf(string itemId)
    {
        // Exactly one tile may carry the item id; a missing or doubled tile fails here and not as
        // a confusing null later. The button object is found even when inactive, which the test of
        // hidden buttons relies on.
        ShopIAPButton tile = Assert.Single(_menu.Tiles, t => t.Item?.GetShopItemId()?.ToString() == itemId);
        return tile.Object.Transform.Find("InfoButton")!.Object.GetComponent<ProductInfoButton>()!;
    }

    [Fact]
    public void Only_a_money_product_with_an_info_text_shows_the_button()
    {
        Assert.True(InfoOf("gems_shop_large").Object.ActiveSelf);
        Assert.False(InfoOf("gems_shop_small").Object.ActiveSelf);
        Assert.False(InfoOf("gems_shop_medium").Object.ActiveSelf);
        // A currency product has no payment window to buy it from the dialog, whatever its text.
        var coins = Model.GameConfig.ShopItemInfos[Qv.Shared.Config.LogicShopItemId.FromString("resources_shop_coins_small")!].InAppProduct!.Ref;
        Assert.Null(ProductInfoButton.InfoKey(coins));
    }

    // The corner button once reached over the big gem pack's picture.
    [Fact]
    public void The_info_button_keeps_to_its_corner_clear_of_the_products_picture()
    {
        ProductInfoButton info = InfoOf("gems_shop_large");
        // Rectangles are read only after this layout pass at a fixed 1280 by 720, so the distances
        // below don't depend on a window size.
        _menu.Object.GetComponentInParent<Canvas>()!.Layout(1280, 720);
        static Qv.Engine.Rendering.Rect RectOf(SceneObject o) => o.GetComponent<RectLayout>()!.Rect;
        Qv.Engine.Rendering.Rect button = RectOf(info.Object);
        SceneObject tile = info.Object.Transform.Parent!.Object;
        Qv.Engine.Rendering.Rect card = RectOf(tile);
        var pictures = new List<UIImage>();
        tile.Transform.Find("Info")!.Object.GetComponentsInChildren(pictures);
        // Only an icon active in the hierarchy counts, since hidden variants may share the name.
        UIImage icon = Assert.Single(pictures, p => p.Object.Name == "Icon" && p.Object.ActiveInHierarchy);
        Qv.Engine.Rendering.Rect picture = RectOf(icon.Object);
        // Each term is the signed distance between two facing edges, negative where they overlap
        // on that axis, and the largest one wins. A button 10 to the right of the picture but
        // overlapping it by 30 vertically gives max(10, -30) = 10, which passes; overlap on both
        // axes gives a negative gap.
        float gap = MathF.Max(MathF.Max(picture.X - button.XMax, button.X - picture.XMax), MathF.Max(picture.Y - button.YMax, button.Y - picture.YMax));
        Assert.True(gap >= 4f, $"the info button {button} stands {gap} from the picture {picture}");
        Assert.True(button.X >= card.X && button.XMax <= card.XMax && button.Y >= card.Y && button.YMax <= card.YMax, $"the info button {button} leaves the card {card}");
    }

    [Fact]
    public void The_info_dialog_tells_the_product_and_its_buy_button_pays_and_closes()
    {
        ProductInfoButton info = InfoOf("gems_shop_large");
        // The gem count and the reward are read before the click, as the final checks compare
        // against the balance before payment.
        int gems = Model.Inventory.NumGems;
        int reward = info.Product!.Rewards!.Ref.Gems;

        info.Object.GetComponent<Button>()!.Click();
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is InfoBeforeBuyingDialog { Object.ActiveSelf: true }, 600), "the info dialog");
        var dialog = (InfoBeforeBuyingDialog)Dialogs.GetCurrentDialog()!;
        Assert.Equal("sku_gems_large", dialog.Sku);
        Assert.Equal(LocalizationManager.Instance!.GetString("shop_info_sku_gems_large"), dialog.DescriptionText!.Text);
        Assert.Equal(ShopIAPButton.NormalPriceText(info.Product), dialog.ButtonText!.Text);

        dialog.Buy();
        Assert.NotNull(JadeportPayWindow.Current);
        JadeportPayWindow.Current!.PayButton.Click();
        // The server model is awaited first, with a short real sleep per step so that the server's
        // threads can run; settling then brings the client model level before it is compared.
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return _game.ServerModel.Inventory.NumGems == gems + reward; }, 3000), "the gems");
        _game.Settle();
        Assert.Equal(gems + reward, Model.Inventory.NumGems);
        Assert.True(_game.Host.StepUntil(() => Dialogs.GetCurrentDialog() is not InfoBeforeBuyingDialog, 600), "the dialog closes");
    }
}

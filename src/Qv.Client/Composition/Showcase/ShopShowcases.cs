using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine.Scenes;

namespace Qv.Client.Composition.Showcase;

/// <summary>The shop's smoke scenes: the shop with one of its pages, dialogs or confirmations open.</summary>
public static class ShopShowcases
{
    /// <summary>The shop with a purchase confirmation open, for the smoke runs.</summary>
    public const string ConfirmShowcaseName = "ShopConfirm";

    /// <summary>The offers page with the first running offer's confirmation open, for the smoke runs.</summary>
    public const string OfferShowcaseName = "ShopOffer";

    /// <summary>The shop with the offer dialog open, for the smoke runs.</summary>
    public const string OfferDialogShowcaseName = "ShopOfferDialog";

    /// <summary>The daily page as a player finds it, for the smoke runs.</summary>
    public const string DailyShowcaseName = "ShopDaily";

    /// <summary>The daily page with the refresh choice open, for the smoke runs.</summary>
    public const string RefreshShowcaseName = "ShopRefresh";

    /// <summary>The product confirmation dialog on a coin pack, for the smoke runs.</summary>
    public const string PurchaseShowcaseName = "ShopPurchase";

    /// <summary>The offer page with its list and the selected offer revealed, for the smoke runs.</summary>
    public const string OfferPageShowcaseName = "ShopOfferPage";

    /// <summary>A coin page of twelve cards scrolled to its last row, for the smoke runs.</summary>
    public const string ScrolledShowcaseName = "ShopScrolled";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ConfirmShowcaseName, scene =>
        {
            KioskShopScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = s =>
                s.World.FindComponent<KioskShopMenu>()?.PressFirstCurrencyCard();
        });
        registry.Register(OfferShowcaseName, scene =>
        {
            KioskShopMenu.RequestedPage = KioskShopPages.OffersShopId;
            KioskShopScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = s =>
            {
                // A new player's offer waits behind its reveal: reveal it, then buy.
                OfferKioskShop? page = s.World.FindComponent<KioskShopMenu>()?.OfferPage;
                page?.OnClickRefreshOverlay();
                page?.View?.Purchase();
            };
        });
        registry.Register(DailyShowcaseName, scene =>
        {
            KioskShopMenu.RequestedPage = KioskShopPages.DailyShopId;
            KioskShopScene.Build(scene);
        });
        registry.Register(RefreshShowcaseName, scene =>
        {
            KioskShopMenu.RequestedPage = KioskShopPages.DailyShopId;
            KioskShopScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = s =>
                s.World.FindComponent<KioskShopMenu>()?.RefreshStrip?.OnRefreshClickGeneric();
        });
        registry.Register(PurchaseShowcaseName, scene =>
        {
            KioskShopMenu.RequestedPage = KioskShopPages.ResourcesShopId;
            KioskShopScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = s =>
            {
                if (s.World.FindComponent<KioskShopMenu>()?.Tiles.FirstOrDefault(t => t.Item?.GetShopItemId()?.ToString() == "resources_shop_coins_small") is not { } tile)
                    return;
                QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.ConfirmPurchase, false, d =>
                    (d as ConfirmPurchasePopup)?.InitConfirmationPurchasePopup(tile.ShopId!, tile.Item!, tile.Card));
            };
        });
        registry.Register(OfferDialogShowcaseName, scene =>
        {
            KioskShopScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = s => OfferDialog.Open(s.World);
        });
        RegisterScrolledShowcase(registry);
        registry.Register(OfferPageShowcaseName, scene =>
        {
            KioskShopMenu.RequestedPage = KioskShopPages.OffersShopId;
            KioskShopScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = s =>
                s.World.FindComponent<KioskShopMenu>()?.OfferPage?.OnClickRefreshOverlay();
        });
    }

    // The shipped pages fit one screen: the showcase repeats the coin page's items up to twelve,
    // has the page read again, then scrolls to its end once the page is laid out.
    static void RegisterScrolledShowcase(SceneRegistry registry)
    {
        const int cards = 12;
        registry.Register(ScrolledShowcaseName, scene =>
        {
            KioskShopMenu.RequestedPage = KioskShopPages.ResourcesShopId;
            KioskShopScene.Build(scene);
            Composition.Showcase.ShowcaseOpener opener = scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>();
            opener.open = s =>
            {
                var shopId = Qv.Shared.Config.LogicShopId.FromString(KioskShopPages.ResourcesShopId)!;
                if (s.World.FindComponent<KioskShopMenu>() is not { } menu || !UserStateManager.TryGetPlayer(out var player)
                    || player.GameConfig.ShopInfos[shopId].ShopItemIds is not { Count: > 0 } items)
                {
                    return;
                }
                int shipped = items.Count;
                for (int n = shipped; n < cards; n++)
                    items.Add(items[n % shipped]);
                menu.RefreshShop(shopId);
                opener.CallLater(() =>
                {
                    if (menu.CardScroll != null)
                        menu.CardScroll.VerticalNormalizedPosition = 0f;
                }, 0.2f);
            };
        });
    }
}

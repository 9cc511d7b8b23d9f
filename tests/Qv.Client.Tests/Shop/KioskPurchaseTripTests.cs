using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Screens;
using Qv.Client.Screens.Currency;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Shop;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Shop;

/// <summary>A real-money purchase in the kiosk as a player makes it: taps through the shop, the payment window and the prize screen, reading each for a moment.</summary>
public sealed class KioskPurchaseTripTests
{
    const double ReadSeconds = 1.5;

    // A tap where a player taps: through the pixels of the object's own canvas.
    static void TapOn(ClassicWorld game, SceneObject target)
    {
        Canvas canvas = target.GetComponentInParent<Canvas>()!;
        System.Numerics.Vector2 centre = System.Numerics.Vector2.Transform(target.GetComponent<RectLayout>()!.Rect.Center, canvas.CanvasToPixels);
        game.Keys.MovePointer(centre);
        game.Host.StepFrame();
        game.Keys.PressPointer();
        game.Host.StepFrame();
        game.Keys.ReleasePointer();
    }

    // The in-process server answers on its own threads: frames alone can outrun it on a busy machine.
    static void Read(ClassicWorld game, double seconds = ReadSeconds)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            game.Host.StepFrame();
            if (i % 4 == 0)
                Thread.Sleep(1);
        }
    }

    static void WaitFor(ClassicWorld game, Func<bool> condition, string what) =>
        Assert.True(game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return condition();
        }, 3000), $"{what} did not come: scene {game.World.ActiveScene.Name}; {Qv.Client.Tests.UI.UiState.Describe()}");

    // A player who has seen the lobby's first-visit dialogs already, in the lobby for a moment.
    static void OpenLobby(ClassicWorld game)
    {
        game.Store.SetInt(Qv.Client.Screens.Classic.ArcadeMenu.OfflineTutorialKey, 1);
        UserStateManager.Require().ExecuteAction(new Qv.Shared.Actions.LogicMarkGuideItemSeenAction(Qv.Client.Screens.Classic.ArcadeMenu.Info2PGuideItem));
        game.World.LoadScene(MenuScene.Name);
        game.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { CurrentMenuType: LogicMenuType.Arcade, IsTransitionInProgress: false }, "the lobby");
        Read(game);
    }

    // The prize screen: a tap on the card, then its OK button, each after a look, until the shop is back.
    static void TapThroughPrizeScreen(ClassicWorld game)
    {
        for (int taps = 0; taps < 10 && game.World.ActiveScene.Name != KioskShopScene.Name; taps++)
        {
            Read(game);
            if (game.World.FindComponent<GachaRewardsController>() is not { } screen)
                continue;
            SceneObject? ok = game.World.FindComponent<GachaSummaryController>()?.Transform.Find("Ok")?.Object;
            TapOn(game, ok is { ActiveInHierarchy: true } ? ok : screen._touchArea!);
        }
    }

    [Fact]
    public void Gems_bought_with_money_show_on_the_shop_counter_once_the_prize_screen_is_closed()
    {
        using var game = new ClassicWorld(managers: GameManagers.All);
        OpenLobby(game);
        int before = game.Player.Inventory.NumGems;

        KioskShopScene.Open(game.World, KioskShopPages.GemsShopId);
        ShopIAPButton? tile = null;
        WaitFor(game, () => (tile = game.World.FindComponent<KioskShopMenu>()?.Tiles.FirstOrDefault(t => t.Item?.GetShopItemId()?.Value == "gems_shop_small")) != null,
            "the gems page");
        Read(game);
        TapOn(game, tile!.Transform.Find("Price")!.Object);
        ConfirmPurchasePopup? popup = null;
        WaitFor(game, () => (popup = QVDialogManager.Instance?.GetCurrentDialog() as ConfirmPurchasePopup) is { Object.ActiveSelf: true }, "the confirmation");
        Read(game);
        TapOn(game, popup!.Transform.Find("Buy")!.Object);
        WaitFor(game, () => JadeportPayWindow.Current != null, "the payment window");
        Read(game);
        TapOn(game, JadeportPayWindow.Current!.PayButton.Object);
        WaitFor(game, () => game.World.FindComponent<GachaRewardsController>() != null, "the prize screen");
        int bought = game.Player.Inventory.NumGems - before;
        Assert.True(bought > 0, "the purchase gave no gems");

        TapThroughPrizeScreen(game);
        WaitFor(game, () => game.World.ActiveScene.Name == KioskShopScene.Name && CurrencyBarHandler.Instance != null, "back in the shop");
        Read(game, 5.0);

        Assert.True(CurrencyBarHandler.Require().TryGetMenuCurrencyCounter(CurrencyType.Gems, out MenuCurrencyCounter gems));
        Assert.Equal((before + bought).ToString(System.Globalization.CultureInfo.InvariantCulture), gems._currencyCountText!.Text);
    }

    // The resources page's free coins, with the advert and the prize screen they bring: the kiosk
    // came back on its first (gems) page instead of the page the player claimed on.
    [Fact]
    public void Free_coins_claimed_on_the_resources_page_bring_the_shop_back_on_that_page_after_the_prize_screen()
    {
        using var game = new ClassicWorld(managers: GameManagers.All);
        OpenLobby(game);
        int before = game.Player.Inventory.NumCoins;
        // An advert network that is always ready and ends when told, in place of the house adverts.
        var network = new Qv.Client.Tests.Services.AdsHelperTests.ScriptedNetwork();
        Qv.Client.Services.AdsHelper.Require().UseNetwork(network);

        // The kiosk opens on its first page; the player taps the resources tab, then the free tile.
        KioskShopScene.Open(game.World);
        KioskShopMenu? menu = null;
        WaitFor(game, () => (menu = game.World.FindComponent<KioskShopMenu>()) is { SelectedPage: >= 0 }, "the kiosk");
        Assert.Equal(KioskShopPages.GemsShopId, menu!.Pages[menu.SelectedPage].ShopId.ToString());
        Read(game);
        TapOn(game, menu.Transform.Find("Tabs")!.Find("Tab_" + KioskShopPages.ResourcesShopId)!.Object);
        ShopIAPButton? tile = null;
        WaitFor(game, () => (tile = menu.Tiles.FirstOrDefault(t => t.Item?.GetShopItemId()?.Value == "resources_shop_coins_free")) != null, "the resources page");
        Read(game);
        TapOn(game, tile!.Transform.Find("Price")!.Object);

        // The advert plays to its end; the prize screen is tapped through.
        WaitFor(game, () => network.Shown != null, "the advert");
        Read(game, 5.0);
        network.Finish(Qv.Client.Services.JadeportAdStatus.Finished);
        WaitFor(game, () => game.World.FindComponent<GachaRewardsController>() != null, "the prize screen");
        TapThroughPrizeScreen(game);
        KioskShopMenu? back = null;
        WaitFor(game, () => game.World.ActiveScene.Name == KioskShopScene.Name && (back = game.World.FindComponent<KioskShopMenu>()) is { SelectedPage: >= 0 }, "back in the shop");
        Read(game);

        Assert.Equal(before + 1000, game.Player.Inventory.NumCoins);
        Assert.Equal(KioskShopPages.ResourcesShopId, back!.Pages[back.SelectedPage].ShopId.ToString());
        // The page to come back to is used once: the next visit from the lobby opens on the first page.
        Assert.Equal(0, KioskShopMenu.StartingShopIndex);
    }
}

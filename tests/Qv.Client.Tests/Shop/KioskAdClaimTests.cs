/*
 * Runs the kiosk's resources page in an offline session and compares the client's player model
 * with the server's after a free claim. The constructor builds what a tap relies on: the shop, the
 * dialog manager, a gacha scene, remote settings and the ad service, with the menu last. Each test
 * then taps the free tile or reads its state, and calls Settle before checking the two models. The
 * scripted network decides whether an advert is ready and when it finishes, so the moment before
 * the reward can be checked as well.
 */
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Services;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>The kiosk's free coins claimed after an advert, against the in-process server and a scripted ad network.</summary>
public sealed class KioskAdClaimTests : IDisposable
{
    static readonly LogicShopId Resources = LogicShopId.FromString(KioskShopPages.ResourcesShopId)!;
    readonly OfflineSession _game = new();
    readonly KioskShopMenu _menu;
    readonly AdsHelperTests.ScriptedNetwork _network = new();

    public KioskAdClaimTests()
    {
        PurchaseTests.AddShop(_game.Host);
        // A tap without an advert says so in a dialog; a claimed box opens the gacha scene, as in the game.
        Qv.Client.App.SingletonBase<Qv.Client.UI.QVDialogManager>.Ensure(_game.Host.World.ActiveScene);
        _game.Host.World.SceneRegistry.Register(Qv.Client.App.RewardManager.GachaSceneName, s => s.CreateObject("Gacha stand-in"));
        if (Qv.Client.App.RemoteSettingsManager.Instance == null)
            _game.Host.World.CreateObject("RemoteSettings").AddComponent<Qv.Client.App.RemoteSettingsManager>();
        AdsHelper ads = _game.Host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        // Set before any frame is stepped, so that the service starts on the scripted network.
        ads.NetworkFactory = _ => _network;
        Assert.True(_game.Host.StepUntil(() => ads.IsInitialized, 100), "the ad service starts");
        SceneObject canvas = _game.Host.World.CreateObject("KioskShop");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        // The page is requested through a static property, so it is set before the menu component
        // is added.
        KioskShopMenu.RequestedPage = KioskShopPages.ResourcesShopId;
        _menu = canvas.AddComponent<KioskShopMenu>();
        // SelectedPage stays below zero until the pages are built, and the tests need the tiles
        // that come with them.
        Assert.True(_game.Host.StepUntil(() => _menu.SelectedPage >= 0, 2000), "the kiosk built its pages");
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Model => _game.Users.PlayerModel!;

    /// <summary>
    /// Looked up afresh on each use, so it follows the menu's current tiles; Single throws unless
    /// exactly one tile sells this item.
    /// </summary>
    ShopIAPButton FreeTile => _menu.Tiles.Single(t => t.Item!.GetShopItemId()!.ToString() == "resources_shop_coins_free");

    [Fact]
    public void Opening_the_kiosk_switches_its_shops_free_purchases_on_once_on_both_sides()
    {
        _game.Settle();
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
            Assert.True(side.InApps.ShopStates![Resources].FreePurchasesEnabled);
        Assert.Equal(CurrencyButtonState.Ad, FreeTile.View.State);
    }

    [Fact]
    public void Free_coins_are_granted_only_after_the_advert_rewards_and_without_an_advert_nothing_is_bought()
    {
        int coins = Model.Inventory.NumCoins, gems = Model.Inventory.NumGems;
        // The item is kept now because the claim leaves the kiosk for the gacha scene, and the
        // tile's state is later described from the model and this item alone.
        IShopItem free = FreeTile.Item!;

        // With no advert ready, the tap must leave both the coins and the tile's Ad state as they
        // were.
        _network.Ready = false;
        FreeTile.OnClick();
        _game.Settle();
        Assert.Equal(coins, Model.Inventory.NumCoins);
        Assert.Equal(CurrencyButtonState.Ad, FreeTile.View.State);

        _network.Ready = true;
        FreeTile.OnClick();
        Assert.Equal(ShopIAPButton.AdPlacement, _network.Shown);
        // Showing the advert grants nothing yet; the coins come only after the network reports
        // Finished.
        Assert.Equal(coins, Model.Inventory.NumCoins);
        _network.Finish(JadeportAdStatus.Finished);
        _game.Settle();

        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
        {
            // The claim adds exactly 1000 coins on both sides, so a balance of 500 would become
            // 1500, and the gems stay untouched.
            Assert.Equal(coins + 1000, side.Inventory.NumCoins);
            Assert.Equal(gems, side.Inventory.NumGems);
        }
        // The claim opens the gacha scene with the coins' box; back in the kiosk the tile reads claimed.
        Assert.True(Qv.Client.App.RewardManager.Instance!.HasLootBoxesQueued());
        Assert.Equal(Qv.Client.App.RewardManager.GachaSceneName, _game.Host.World.ActiveScene.Name);
        ShopTileView after = ShopIAPButton.Describe(Model, Resources, free);
        Assert.Equal(("claimed", true), (after.OverlayKey, after.TimerOn));

        // "已领取" once stood over "可领取倒计时" and its time on the claimed tile.
        SceneObject canvas = _game.Host.World.CreateObject("KioskShopAgain");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        KioskShopMenu.RequestedPage = KioskShopPages.ResourcesShopId;
        KioskShopMenu menu = canvas.AddComponent<KioskShopMenu>();
        Assert.True(_game.Host.StepUntil(() => menu.SelectedPage >= 0, 2000), "the kiosk built its pages again");
        // Rectangles are compared below, so the new canvas is laid out by hand for a 1280 by 720
        // screen first.
        canvas.GetComponent<Canvas>()!.Layout(1280, 720);
        ShopIAPButton tile = menu.Tiles.Single(t => t.Item!.GetShopItemId()!.ToString() == "resources_shop_coins_free");
        static Qv.Engine.Rendering.Rect RectOf(SceneObject o) => o.GetComponent<RectLayout>()!.Rect;
        SceneObject claimed = tile.Object.Transform.Find("OutOfStock/Text")!.Object, timer = tile.Object.Transform.Find("FreeTimer")!.Object;
        // Both must be visible before the overlap check, since a hidden mark or timer could pass
        // it without proving anything.
        Assert.True(claimed.ActiveInHierarchy && timer.ActiveInHierarchy, "the claimed tile shows its mark and its timer");
        Assert.False(RectOf(claimed).Overlaps(RectOf(timer)), $"the claimed mark {RectOf(claimed)} covers the timer {RectOf(timer)}");
    }
}

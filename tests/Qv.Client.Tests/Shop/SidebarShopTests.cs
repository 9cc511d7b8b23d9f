/*
 * Builds the sidebar's shop button on a canvas in an offline session and compares its badges with
 * what the player model answers. The badge test changes the model with an action and then steps
 * game time, because the button polls the model and is not told of changes. The visibility test
 * calls OnMenuLoaded directly and needs no lobby to be loaded.
 */
using System.Numerics;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>The sidebar's shop badges against the in-process server.</summary>
public sealed class SidebarShopTests : IDisposable
{
    static readonly LogicShopId Resources = LogicShopId.FromString(KioskShopPages.ResourcesShopId)!;
    readonly OfflineSession _game = new();
    readonly SidebarShop _button;

    public SidebarShopTests()
    {
        PurchaseTests.AddShop(_game.Host);
        SceneObject canvas = _game.Host.World.CreateObject("Sidebar");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        _button = SidebarShop.Create(canvas, Vector2.Zero, new Vector2(114f, 108f));
        _game.Host.StepFrame();
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Model => _game.Users.PlayerModel!;

    [Fact]
    public void The_advert_badge_follows_the_model_once_a_second_and_the_badges_match_the_shops_answers()
    {
        Assert.False(Model.InApps.ShopHasAdPurchases(Model, Resources));
        Assert.False(_button.HasAd);
        Assert.False(_button._adObjects[0].ActiveSelf);

        // Turning on the shop's free purchases makes its advert product claimable.
        _game.Users.ExecuteAction(new PlayerShopEnableFreePurchasesAction(Resources));
        Assert.True(Model.InApps.ShopHasAdPurchases(Model, Resources));
        // Half a second in, the model has changed but the badge has not; at 1.1 seconds the next
        // poll has passed. Both checks are needed to pin the interval.
        _game.Host.StepSeconds(0.5);
        Assert.False(_button.HasAd);
        _game.Host.StepSeconds(0.6);
        Assert.True(_button.HasAd);
        Assert.True(_button._adObjects[0].ActiveSelf);

        // The expected badge is computed from the model over the enabled shops, so the test holds
        // whichever of them the config makes free.
        bool free = Model.GameConfig.ShopSettings.EnabledShopIds!.Any(id => Model.InApps.ShopHasFreePurchases(Model, id));
        Assert.Equal(free, _button.HasFree);
        Assert.Equal(free, _button._newObjects[0].ActiveSelf);
        // The normal look is shown exactly when the new badge is not.
        Assert.Equal(!free, _button._normalObjects[0].ActiveSelf);
    }

    [Theory]
    [InlineData(LogicMenuType.ModeSelection, false)]
    [InlineData(LogicMenuType.TrophyRoad, false)]
    [InlineData(LogicMenuType.ProgressiveAds, false)]
    [InlineData(LogicMenuType.Arcade, true)]
    public void The_button_hides_on_the_lobbies_without_a_sidebar_shop(LogicMenuType menu, bool shown)
    {
        _button.OnMenuLoaded(menu);
        Assert.Equal(shown, _button.Object.ActiveSelf);
    }
}

/*
 * Verifies that bought content is presented through the static PurchaseScreens registration. Each
 * test opens an offline session with a shop, swaps the registered screens for a recorder or for
 * null, and calls ProvideContent directly, so no payment takes place.
 */
using Qv.Client.App;
using Qv.Client.Services.Payments;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Shop;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Services;

/// <summary>The payment managers show a purchase's content only through the purchase screens the game registers.</summary>
public sealed class PurchaseScreensTests : IDisposable
{
    static readonly InAppProductId Gems = InAppProductId.Parse("sku_gems_small");
    readonly OfflineSession _game = new();

    public PurchaseScreensTests() => PurchaseTests.AddShop(_game.Host);

    public void Dispose() => _game.Dispose();

    sealed class Recorder : IPurchaseScreens
    {
        /// <summary>
        /// Calls of all kinds go into one list as text, so a single assertion checks both content
        /// and order.
        /// </summary>
        public readonly List<string> Shown = [];
        public void ShowRentedCarClaimed() => Shown.Add("rented car");
        public void ShowGameModeReward(RewardData reward, List<int>? duplicateCars, List<int>? duplicateHelmets, List<int>? duplicateArenas) =>
            Shown.Add("game mode " + reward.RewardId);
        public void WithholdSidebarRefresh(bool withheld) => Shown.Add("withheld " + withheld);
    }

    [Fact]
    public void The_game_registers_its_screens_and_a_bought_mode_and_a_rented_car_are_shown_on_the_registered_ones()
    {
        Assert.IsType<Qv.Client.Shop.PurchaseScreensOfGame>(PurchaseScreens.Current);
        SharedGameConfig config = SharedGameConfig.Current!;
        // Rewards are picked by their traits instead of fixed ids; First throws if the config has
        // none that fits.
        RewardData mode = config.RewardData.Values.First(r => r.GetRewardType() == LogicRewardType.GameMode);
        RewardData rented = config.RewardData.Values.First(r => r.ClaimRentedCar);
        var screens = new Recorder();
        PurchaseScreens.Current = screens;

        // The flag is set by hand because no purchase has run to set it.
        IAPManager.PurchaseEventActive = true;
        // The mode goes in as a reward id and the rented car as a list of rewards, which covers
        // two overloads of ProvideContent.
        IAPManager.Current.ProvideContent(Gems, mode.RewardId, null, null, null);
        IAPManager.Current.ProvideContent(Gems, [new PlayerRewardData { RewardId = rented.RewardId }], null, null, null);

        // The exact match also rules out a call to WithholdSidebarRefresh, which would have added
        // a "withheld" entry.
        Assert.Equal(["game mode " + mode.RewardId, "rented car"], screens.Shown);
        // A mode is not a loot box: nothing else presented it.
        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());
    }

    [Fact]
    public void A_purchase_with_no_screens_to_show_it_on_fails_loudly_naming_them()
    {
        RewardData mode = SharedGameConfig.Current!.RewardData.Values.First(r => r.GetRewardType() == LogicRewardType.GameMode);
        PurchaseScreens.Current = null;
        IAPManager.PurchaseEventActive = true;

        var error = Assert.Throws<InvalidOperationException>(() => IAPManager.Current.ProvideContent(Gems, mode.RewardId, null, null, null));

        Assert.Contains("PurchaseScreens", error.Message);
    }
}

/*
 * Checks that a product tile's look and its click follow from the same player state. SetStates
 * writes shop and item state straight into the client's model; Describe and DecideClick are then
 * asked about a made-up item, so no tile has to be built. Two further tests cover the feedback for
 * a refused purchase and a claim after an advert, which uses a real product from the game config
 * and changes the server's model as well.
 */
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Shop;

/// <summary>Kiosk product tiles: what they show and where a click goes, against the offline session's player.</summary>
public sealed class ShopTileTests : IDisposable
{
    readonly OfflineSession _game = new();
    static readonly LogicShopId Shop = LogicShopId.FromString("resources_shop")!;

    public ShopTileTests() => PurchaseTests.AddShop(_game.Host);

    public void Dispose() => _game.Dispose();

    PlayerModel Model => _game.Users.PlayerModel!;

    /// <summary>
    /// A product whose free type, advert flag, stock and currency come from the test case. Its id
    /// is the one SetStates files the item state under, so the two must stay alike. The price is 40
    /// and the free cooldown one hour: a claim 10 minutes ago still blocks, one 61 minutes ago does
    /// not.
    /// </summary>
    sealed record Item(ShopItemFreePurchaseType Free, bool Ad, int Stock, InAppCurrencyType Currency) : IShopItem
    {
        public LogicShopItemId? GetShopItemId() => LogicShopItemId.FromString("tile_test_item");
        public InAppProductInfo? GetInAppProduct() => new() { InAppCurrencyType = Currency, Cost = 40 };
        public ShopItemFreePurchaseType GetFreePurchaseType() => Free;
        public MetaDuration GetFreePurchaseCooldown() => MetaDuration.FromHours(1);
        public bool GetFreePurchaseRequiresAd() => Ad;
        public int GetStock() => Stock;
    }

    /// <summary>
    /// Replaces both state tables, so nothing from the session's own shop data reaches the case. An
    /// item neither bought nor claimed gets no state at all, which is what a new player has.
    /// </summary>
    void SetStates(bool freeOn, int bought, int claimedMinutesAgo)
    {
        PlayerInAppModel inApps = Model.InApps;
        inApps.ShopStates = new() { [Shop] = new LogicShopState(Shop) { FreePurchasesEnabled = freeOn } };
        LogicShopItemId id = LogicShopItemId.FromString("tile_test_item")!;
        // A negative age with a purchase is taken as zero. In the "stock left" case, 2 bought and
        // -1 give a claim time of now, which does no harm because that item has no free purchase.
        inApps.ShopItemStates = claimedMinutesAgo < 0 && bought == 0 ? new()
            : new() { [id] = new LogicShopItemState(id) { BoughtCount = bought, FreePurchaseClaimedTime = Model.CurrentTime - MetaDuration.FromMinutes(Math.Max(0, claimedMinutesAgo)) } };
    }

    /// <summary>
    /// A stock of 0 means no limit: "free cooldown over" has one bought and can still be claimed.
    /// With a stock of 3, two bought leave one and three sell out. When the free claim is not open,
    /// a FreeOnly item cannot be had at all, while a FreeBonus item falls back to its price; during
    /// the cooldown it shows the timer as well.
    /// </summary>
    public static IEnumerable<object?[]> Tiles => new List<object?[]>
    {
        // name, free type, ad, stock, free on, bought, claimed minutes ago (-1 never), state, price shown, overlay, timer, click
        new object?[] { "plain", ShopItemFreePurchaseType.None, false, 0, true, 0, -1, CurrencyButtonState.Normal, true, null, false, ShopIAPButton.ClickPath.Confirm },
        new object?[] { "stock left", ShopItemFreePurchaseType.None, false, 3, true, 2, -1, CurrencyButtonState.Normal, true, null, false, ShopIAPButton.ClickPath.Confirm },
        new object?[] { "sold out", ShopItemFreePurchaseType.None, false, 3, true, 3, -1, CurrencyButtonState.Normal, false, "out_of_stock", false, ShopIAPButton.ClickPath.OutOfStock },
        new object?[] { "free never claimed", ShopItemFreePurchaseType.FreeOnly, false, 0, true, 0, -1, CurrencyButtonState.Free, true, null, false, ShopIAPButton.ClickPath.ClaimFree },
        new object?[] { "ad free claimable", ShopItemFreePurchaseType.FreeOnly, true, 0, true, 0, -1, CurrencyButtonState.Ad, true, null, false, ShopIAPButton.ClickPath.ClaimFreeAfterAd },
        new object?[] { "free claimed 10 min ago", ShopItemFreePurchaseType.FreeOnly, false, 0, true, 1, 10, CurrencyButtonState.Normal, false, "claimed", true, ShopIAPButton.ClickPath.Unavailable },
        new object?[] { "free cooldown over", ShopItemFreePurchaseType.FreeOnly, false, 0, true, 1, 61, CurrencyButtonState.Free, true, null, false, ShopIAPButton.ClickPath.ClaimFree },
        // One rule for the label and the click: never "free" on the tile and then a charge on the click.
        new object?[] { "free only, shop's free purchases off", ShopItemFreePurchaseType.FreeOnly, false, 0, false, 0, -1, CurrencyButtonState.Normal, false, "shop_unavailable", false, ShopIAPButton.ClickPath.Unavailable },
        new object?[] { "bonus off sells at price", ShopItemFreePurchaseType.FreeBonus, false, 0, false, 0, -1, CurrencyButtonState.Normal, true, null, false, ShopIAPButton.ClickPath.Confirm },
        new object?[] { "bonus on claimable", ShopItemFreePurchaseType.FreeBonus, false, 0, true, 0, -1, CurrencyButtonState.Free, true, null, false, ShopIAPButton.ClickPath.ClaimFree },
        new object?[] { "bonus on, cooldown runs", ShopItemFreePurchaseType.FreeBonus, false, 0, true, 1, 10, CurrencyButtonState.Normal, true, null, true, ShopIAPButton.ClickPath.Confirm },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Tile_state_and_click_come_from_one_rule(string name, ShopItemFreePurchaseType free, bool ad, int stock, bool freeOn, int bought, int claimedAgo,
        CurrencyButtonState state, bool priceShown, string? overlay, bool timer, ShopIAPButton.ClickPath click)
    {
        var item = new Item(free, ad, stock, InAppCurrencyType.Gems);
        SetStates(freeOn, bought, claimedAgo);
        // Describe and DecideClick get the same model, shop and item, so a rule changed in just
        // one of them fails here.
        ShopTileView view = ShopIAPButton.Describe(Model, Shop, item);
        Assert.True(state == view.State, name + ": state " + view.State);
        Assert.True(priceShown == view.PriceShown, name + ": price shown");
        Assert.True(overlay == view.OverlayKey, name + ": overlay " + view.OverlayKey);
        Assert.True(timer == view.TimerOn, name + ": timer");
        Assert.True(click == ShopIAPButton.DecideClick(Model, Shop, item), name + ": click " + ShopIAPButton.DecideClick(Model, Shop, item));
    }

    [Fact]
    public void Free_and_ad_products_click_straight_to_their_purchase()
    {
        // Free purchases are on but the items have no free type, so the product's currency alone
        // decides the path.
        SetStates(true, 0, -1);
        Assert.Equal(ShopIAPButton.ClickPath.BuyNow, ShopIAPButton.DecideClick(Model, Shop, new Item(ShopItemFreePurchaseType.None, false, 0, InAppCurrencyType.Free)));
        Assert.Equal(ShopIAPButton.ClickPath.BuyAfterAd, ShopIAPButton.DecideClick(Model, Shop, new Item(ShopItemFreePurchaseType.None, false, 0, InAppCurrencyType.Ad)));
    }

    /// <summary>
    /// A null page means that the kiosk stays where it is, for refusals that no other page can help
    /// with.
    /// </summary>
    [Theory]
    [InlineData("NotEnoughGems", "not_enough_gems", "gems_shop")]
    [InlineData("NotEnoughCoins", "not_enough_coins", "resources_shop")]
    [InlineData("ShopItemOutOfStock", "out_of_stock", "resources_shop")]
    [InlineData("ShopItemFreePurchaseUnavailable", "shop_item_on_cooldown", null)]
    [InlineData("ShopNoInfo", "unknown_error", null)]
    public void A_refused_purchase_names_its_reason_and_the_page_to_scroll_to(string result, string key, string? scrollTo)
    {
        // The results are looked up by field name because attribute arguments must be constants. A
        // misspelt name gives a null field and fails with a NullReferenceException, not with an
        // assertion.
        var code = (MetaActionResult)typeof(ActionResult).GetField(result)!.GetValue(null)!;
        Assert.Equal((key, scrollTo), ShopIAPButton.FeedbackFor(code));
    }

    [Fact]
    public void An_ad_claim_runs_only_what_still_succeeds_after_the_ad()
    {
        LogicShopItemInfo coins = Model.GameConfig.ShopItemInfos[LogicShopItemId.FromString("resources_shop_coins_small")!];
        int cost = coins.InAppProduct!.MaybeRef!.Cost;
        RewardManager rewards = RewardManager.Instance!;
        // Empties the queue, so that a box found in it later can only come from the claim under
        // test.
        while (rewards.GetNextLootBox() != null) { }

        // The gems went elsewhere while the ad played: nothing is queued, nothing runs.
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
            side.Inventory.TakeGems(side, side.Inventory.NumGems, "test");
        // The check has to come before the rewards are queued. Otherwise the player would see a
        // reward that the purchase never granted.
        Assert.Equal(ActionResult.NotEnoughGems, ShopIAPButton.ClaimAdItemRewards(Shop, coins));
        Assert.False(rewards.HasLootBoxesQueued());

        // Gives exactly the price to both sides, so the server's balance of 0 at the end proves
        // that it charged once and in full.
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
            side.Inventory.GiveGems(side, cost, "test", null);
        int before = Model.Inventory.NumCoins;
        Assert.Equal(ActionResult.Success, ShopIAPButton.ClaimAdItemRewards(Shop, coins));
        _game.Settle();
        Assert.True(Model.Inventory.NumCoins > before);
        Assert.Equal(0, _game.ServerModel.Inventory.NumGems);
        // The flag is static, so one left on would hold back refreshes after this claim as well.
        Assert.False(Qv.Client.Screens.Sidebar.RewardVisualizer.WithholdRefresh);
    }
}

/*
 * Checks the limits a shop puts on buying and on advert refreshes, and that a refusal costs the
 * player nothing. NewPlayer extends the configuration of ShopStateTests before it builds the
 * player, and the tests then run purchase, generator and refresh actions against it. Refusals are
 * tried both without and with commit, since both runs have to give the same answer.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

/// <summary>What a shop sells no more of: an item past its stock, a generated item past its own, an advert refresh before its cooldown.</summary>
public sealed class ShopGuardTests
{
    static readonly LogicShopItemId Stocked = LogicShopItemId.FromString("stocked")!;
    static readonly LogicShopItemId GeneratedItem = LogicShopItemId.FromString("generated_generated_item_0")!;

    // The shop fixture with a kiosk item of stock 2 at 30 gems, and two advert refreshes of the kiosk 10 minutes apart.
    static PlayerModel NewPlayer()
    {
        SharedGameConfig config = ShopStateTests.CreateConfig();
        // The product is found by its key in the configuration, so the shared fixture must already
        // hold it.
        config.ShopItemInfos.Add(new LogicShopItemInfo
        {
            ShopItemId = Stocked, Stock = 2,
            InAppProduct = MetaRef<InAppProductInfo>.FromKey(Actions.PurchaseActionTests.ForGems).CreateResolved(config),
        });
        // The row is edited in place, and before the player is created on this configuration.
        LogicShopRefreshInfo kiosk = config.ShopRefreshInfos[ShopStateTests.Kiosk];
        kiosk.AdRefreshCount = 2;
        kiosk.AdRefreshCooldownMinutes = 10;
        PlayerModel player = TestConfigs.NewPlayer(config);
        // 1000 gems cover the purchases in these tests many times over, so a refusal comes from
        // stock and not from lack of gems.
        player.Inventory.GiveGems(player, 1000, "test", null);
        return player;
    }

    [Fact]
    public void A_configured_item_sells_up_to_its_stock_and_then_is_out_of_stock_on_both_runs()
    {
        PlayerModel player = NewPlayer();
        for (int i = 0; i < 2; i++)
            Assert.Equal(ActionResult.Success, new PlayerBuyShopItemAction(ShopStateTests.Kiosk, Stocked).Execute(player, commit: true));
        // Read after the two allowed purchases; the refused third must leave both this balance and
        // the bought count of 2 alone.
        int gems = player.Inventory.NumGems;
        var third = new PlayerBuyShopItemAction(ShopStateTests.Kiosk, Stocked);
        Assert.Equal(ActionResult.ShopItemOutOfStock, third.Execute(player, commit: false));
        Assert.Equal(ActionResult.ShopItemOutOfStock, third.Execute(player, commit: true));
        Assert.Equal((gems, 2), (player.Inventory.NumGems, player.InApps.ShopItemStates![Stocked].BoughtCount));
    }

    [Fact]
    public void A_generated_item_sells_up_to_its_own_stock()
    {
        PlayerModel player = NewPlayer();
        player.InApps.TickShopsSecond(player);
        // Cost and stock sit on the item itself: one purchase for 20 gems uses up its stock of 1.
        var item = new LogicGeneratedShopItem { ShopItemId = GeneratedItem, CurrencyType = InAppCurrencyType.Gems, Cost = 20, Stock = 1, CarParts = [] };
        // A generated item goes on sale in two steps, first receiving the result and then claiming
        // it.
        Assert.Equal(ActionResult.Success, new PlayerShopGeneratorResultReceived(new LogicShopGeneratorResult { ShopId = ShopStateTests.Generated, GeneratedItems = [item] }).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerClaimShopGeneratorResult(ShopStateTests.Generated).Execute(player, commit: true));

        int gems = player.Inventory.NumGems;
        Assert.Equal(ActionResult.Success, new PlayerBuyShopItemAction(ShopStateTests.Generated, GeneratedItem).Execute(player, commit: true));
        Assert.Equal(gems - 20, player.Inventory.NumGems);
        var again = new PlayerBuyShopItemAction(ShopStateTests.Generated, GeneratedItem);
        Assert.Equal(ActionResult.ShopItemOutOfStock, again.Execute(player, commit: false));
        Assert.Equal(ActionResult.ShopItemOutOfStock, again.Execute(player, commit: true));
        Assert.Equal(gems - 20, player.Inventory.NumGems);
    }

    [Fact]
    public void An_advert_refresh_waits_for_its_cooldown_and_stops_at_its_count()
    {
        PlayerModel player = NewPlayer();
        player.InApps.TickShopsSecond(player);
        var refresh = new PlayerRefreshShopAction(ShopStateTests.Kiosk, ShopRefreshType.Ad);
        // The first refresh succeeds at once and starts the 10-minute cooldown.
        Assert.Equal(ActionResult.Success, refresh.Execute(player, commit: true));

        player.DebugTimeShift = MetaDuration.FromMinutes(9);
        Assert.Equal(ActionResult.ShopRefreshAdCooldown, refresh.Execute(player, commit: false));
        Assert.Equal(ActionResult.ShopRefreshAdCooldown, refresh.Execute(player, commit: true));
        // The refused committed run must not use up one of the two refreshes.
        Assert.Equal(1, player.InApps.ShopStates![ShopStateTests.Kiosk].NumAdRefreshesUsed);

        // Exactly 10 minutes is enough, so the cooldown's end is inclusive.
        player.DebugTimeShift = MetaDuration.FromMinutes(10);
        Assert.Equal(ActionResult.Success, refresh.Execute(player, commit: true));
        // The second refresh is 20 minutes old, so the cooldown is over and the refusal now comes
        // from the count of 2.
        player.DebugTimeShift = MetaDuration.FromMinutes(30);
        Assert.Equal(ActionResult.ShopNoAdRefresh, refresh.Execute(player, commit: false));
    }
}

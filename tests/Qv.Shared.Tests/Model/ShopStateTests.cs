/*
 * Tests how a player's shops refresh, take in generated item sets and sell free items.
 * CreateConfig builds one manual and one generator shop, and NewPlayer pairs a fresh player with
 * the list of listener calls it raises, so a test can check both state and events. A generator
 * shop moves through a cycle: a timer tick or a refresh action requests a set, the received action
 * stores it as pending, and the claim action makes it current. Tests move time by setting
 * DebugTimeShift, and where only an action's result code matters they mostly execute it with
 * commit false.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class ShopStateTests
{
    internal static readonly LogicShopId Kiosk = LogicShopId.FromString("kiosk")!;
    internal static readonly LogicShopId Generated = LogicShopId.FromString("generated")!;
    internal static readonly LogicShopItemId Bonus = LogicShopItemId.FromString("bonus")!;
    internal static readonly LogicShopItemId AdItem = LogicShopItemId.FromString("ad_item")!;
    internal static readonly RewardId RefreshReward = RewardId.FromString("r_refresh")!;

    /// <summary>A manual kiosk (a free-bonus item and an ad item, 60-minute period with a reward) and a generator shop with a 30-minute period.</summary>
    internal static SharedGameConfig CreateConfig()
    {
        // The product rows ForGems and Free that the shop items refer to come from this base
        // configuration, so it has to be built before the references below are resolved.
        SharedGameConfig config = Actions.PurchaseActionTests.CreateConfig();
        // Added before the kiosk's refresh row, whose reward reference is resolved against this
        // configuration. The 5 coins and 40 experience differ so that the claim test can tell
        // which amount was paid.
        config.RewardData.Add(new RewardData { RewardId = RefreshReward, Coins = 5, BattlePassExperience = 40 });
        MetaRef<InAppProductInfo> Product(InAppProductId id) => MetaRef<InAppProductInfo>.FromKey(id).CreateResolved(config);
        // The bonus item has two ways to be bought: free once its 60-minute cooldown has run out,
        // or for the product's gem price while it is still cooling down.
        config.ShopItemInfos.Add(new LogicShopItemInfo { ShopItemId = Bonus, InAppProduct = Product(Actions.PurchaseActionTests.ForGems), FreePurchaseType = ShopItemFreePurchaseType.FreeBonus, FreePurchaseCooldownMinutes = 60 });
        // This item has no cooldown and no paid fallback: until free purchases are enabled, buying
        // it fails with ShopItemFreePurchaseUnavailable.
        config.ShopItemInfos.Add(new LogicShopItemInfo { ShopItemId = AdItem, InAppProduct = Product(Actions.PurchaseActionTests.Free), FreePurchaseType = ShopItemFreePurchaseType.FreeOnly, FreePurchaseRequiresAd = true });
        config.ShopGeneratorInfos.Add(new LogicShopGeneratorInfo { GeneratorId = LogicShopGeneratorId.FromString("gen"), Currency = InAppCurrencyType.Gems, MaxItemCount = 3 });
        config.ShopInfos.Add(new LogicShopInfo { ShopId = Kiosk, ShopType = LogicShopInfo.ShopContentType.Manual, ShopItemIds = [Bonus, AdItem] });
        config.ShopInfos.Add(new LogicShopInfo
        {
            ShopId = Generated, ShopType = LogicShopInfo.ShopContentType.Generator,
            ShopGenerator = MetaRef<LogicShopGeneratorInfo>.FromKey(LogicShopGeneratorId.FromString("gen")!).CreateResolved(config),
        });
        // The kiosk's period is twice the generator shop's, so a shift of 30 minutes ends one
        // period and leaves the other half run.
        config.ShopRefreshInfos.Add(new LogicShopRefreshInfo
        {
            ShopId = Kiosk, RefreshDurationMinutes = 60, RefreshResetsStock = true,
            RefreshReward = MetaRef<RewardData>.FromKey(RefreshReward).CreateResolved(config),
        });
        // A single free refresh lets a test use up the allowance with one action. The row has no
        // RefreshReward, which makes a reward claim on this shop fail.
        config.ShopRefreshInfos.Add(new LogicShopRefreshInfo { ShopId = Generated, RefreshDurationMinutes = 30, FreeRefreshCount = 1 });
        config.ShopSettings = new LogicShopSettings { EnabledShopIds = [Kiosk, Generated] };
        return config;
    }

    static (PlayerModel Player, List<string> Calls) NewPlayer()
    {
        PlayerModel player = TestConfigs.NewPlayer(CreateConfig());
        // The listener is attached once the player has been set up, so the list starts without
        // calls from login or session start. It stays live, and tests clear it before the step
        // they want to look at alone.
        return (player, RecordingListener.AttachTo(player));
    }

    [Fact]
    public void The_timer_refreshes_each_shop_when_its_period_ends_and_a_generator_shop_asks_the_server()
    {
        (PlayerModel player, List<string> calls) = NewPlayer();
        player.InApps.TickShopsSecond(player);
        // A shop met for the first time starts at the epoch, so it refreshes at once.
        Assert.Equal(["OnShopRefreshed(kiosk)", "GenerateShop(generated)", "OnShopRefreshed(generated)"], calls);
        // The tick creates the missing state. For the generator shop, refreshing only raises the
        // request, so the shop is left waiting, yet its period already counts from now and not
        // from the arrival of the set.
        LogicShopState generated = player.InApps.ShopStates![Generated];
        Assert.True(generated.IsWaitingGenerator);
        Assert.Equal(player.CurrentTime, generated.RefreshCooldownStartTime);
        Assert.Equal(MetaDuration.FromMinutes(30), player.InApps.TimeUntilShopRefresh(player, Generated));

        calls.Clear();
        // One millisecond before the 30 minutes are up nothing may fire; at exactly 30 minutes the
        // refresh is due, so the boundary is inclusive.
        player.DebugTimeShift = MetaDuration.FromMinutes(30) - MetaDuration.FromMilliseconds(1);
        player.InApps.TickShopsSecond(player);
        Assert.Empty(calls);
        player.DebugTimeShift = MetaDuration.FromMinutes(30);
        player.InApps.TickShopsSecond(player);
        Assert.Equal(["GenerateShop(generated)", "OnShopRefreshed(generated)"], calls);
        // Both shops report 30 minutes for different reasons: the generator shop has just begun a
        // new 30-minute period, while the kiosk has used 30 of its 60 minutes.
        Assert.Equal(MetaDuration.FromMinutes(30), player.InApps.TimeUntilShopRefresh(player, Generated));
        Assert.Equal(MetaDuration.FromMinutes(30), player.InApps.TimeUntilShopRefresh(player, Kiosk));
    }

    [Fact]
    public void A_shop_without_a_period_is_never_refreshed_and_reports_minus_one_second()
    {
        SharedGameConfig config = CreateConfig();
        // A duration of zero means no period. The tick then passes the kiosk over without even
        // creating a state for it, while the other shop still makes ShopStates non-null.
        config.ShopRefreshInfos[Kiosk].RefreshDurationMinutes = 0;
        PlayerModel player = TestConfigs.NewPlayer(config);
        player.InApps.TickShopsSecond(player);
        Assert.False(player.InApps.ShopStates!.ContainsKey(Kiosk));
        // The two special answers must stay apart: minus one second means the shop has no period,
        // whereas zero, for a shop with a period but no state yet, means a refresh is due now.
        Assert.Equal(MetaDuration.FromSeconds(-1), player.InApps.TimeUntilShopRefresh(player, Kiosk));
        Assert.Equal(MetaDuration.Zero, new PlayerInAppModel().TimeUntilShopRefresh(TestConfigs.NewPlayer(CreateConfig()), Generated));
    }

    [Fact]
    public void A_bought_refresh_renews_the_set_but_keeps_the_period_while_a_forced_refresh_starts_a_new_one()
    {
        (PlayerModel player, List<string> calls) = NewPlayer();
        player.InApps.TickShopsSecond(player);
        // The first tick left the shop waiting, so an empty set can be delivered and claimed. The
        // claim leaves GeneratedItems as an empty list rather than null, which is why an item can
        // be added to it next.
        Deliver(player, []);
        Assert.Equal(ActionResult.Success, new PlayerClaimShopGeneratorResult(Generated).Execute(player, commit: true));
        LogicShopState state = player.InApps.ShopStates![Generated];
        state.GeneratedItems!.Add(new LogicGeneratedShopItem { ShopItemId = LogicShopItemId.FromString("generated_generated_item_0"), Stock = 1 });
        // Gives the item a purchase record, so that the refresh can be seen to drop the records of
        // the old set along with its items.
        player.InApps.ShopItemStates![LogicShopItemId.FromString("generated_generated_item_0")!] = new LogicShopItemState { BoughtCount = 1 };
        MetaTime periodStart = state.RefreshCooldownStartTime;
        // Ten minutes into a 30-minute period the current time differs from periodStart, so a
        // refresh that wrongly restarted the period would show.
        player.DebugTimeShift = MetaDuration.FromMinutes(10);
        calls.Clear();

        Assert.Equal(ActionResult.Success, new PlayerRefreshShopAction(Generated, ShopRefreshType.Free).Execute(player, commit: true));
        Assert.Equal(["GenerateShop(generated)", "OnShopRefreshed(generated)"], calls);
        Assert.Null(state.GeneratedItems);
        Assert.Empty(player.InApps.ShopItemStates!);
        // The free refresh uses up one of the allowance but leaves the period start alone. The
        // same state object is read before and after, so the refresh has to change it in place.
        Assert.Equal((periodStart, 1), (state.RefreshCooldownStartTime, state.NumFreeRefreshesUsed));
        // The only free refresh is already spent, yet the answer is that the shop is waiting, so
        // the waiting check comes before the allowance check.
        Assert.Equal(ActionResult.ShopWaitingForGeneratorResult, new PlayerRefreshShopAction(Generated, ShopRefreshType.Free).Execute(player, commit: false));

        Deliver(player, []);
        // A set that was delivered but not claimed blocks even the forced refresh. Once it is
        // claimed, the spent allowance is what stops another free refresh.
        Assert.Equal(ActionResult.ShopAlreadyHasGeneratorResult, new PlayerForceRefreshShopDebugAction(Generated).Execute(player, commit: false));
        Assert.Equal(ActionResult.Success, new PlayerClaimShopGeneratorResult(Generated).Execute(player, commit: true));
        Assert.Equal(ActionResult.ShopNoFreeRefresh, new PlayerRefreshShopAction(Generated, ShopRefreshType.Free).Execute(player, commit: false));
        Assert.Equal(ActionResult.Success, new PlayerForceRefreshShopDebugAction(Generated).Execute(player, commit: true));
        // Unlike the free refresh, the forced one moves the period start to now and sets the used
        // count back from 1 to 0.
        Assert.Equal((player.CurrentTime, 0), (state.RefreshCooldownStartTime, state.NumFreeRefreshesUsed));
    }

    /// <summary>
    /// Asserts success, so it can be called only while the generator shop awaits a set, that is
    /// after a tick or refresh and before another delivery.
    /// </summary>
    static void Deliver(PlayerModel player, List<LogicGeneratedShopItem>? items) =>
        Assert.Equal(ActionResult.Success, new PlayerShopGeneratorResultReceived(new LogicShopGeneratorResult { ShopId = Generated, GeneratedItems = items }).Execute(player, commit: true));

    [Fact]
    public void A_generated_set_arrives_once_per_request_and_its_claim_counts_the_sets()
    {
        (PlayerModel player, List<string> calls) = NewPlayer();
        var result = new LogicShopGeneratorResult { ShopId = Generated, GeneratedItems = [] };
        // Before the first tick the shop has no state, so a set cannot be accepted. After the tick
        // the state exists, but a claim fails until a set has arrived.
        Assert.Equal(ActionResult.ShopNoState, new PlayerShopGeneratorResultReceived(result).Execute(player, commit: true));
        player.InApps.TickShopsSecond(player);
        Assert.Equal(ActionResult.ShopNoGeneratorResult, new PlayerClaimShopGeneratorResult(Generated).Execute(player, commit: true));
        calls.Clear();
        Assert.Equal(ActionResult.Success, new PlayerShopGeneratorResultReceived(result).Execute(player, commit: true));
        Assert.Equal(["OnShopGeneratorResultReceived(generated)"], calls);
        // One request accepts one set: a repeated delivery is refused while the first is pending,
        // and again after the claim, until another refresh asks for a set.
        Assert.Equal(ActionResult.ShopNotWaitingForGeneratorResult, new PlayerShopGeneratorResultReceived(result).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerClaimShopGeneratorResult(Generated).Execute(player, commit: true));
        LogicShopState state = player.InApps.ShopStates![Generated];
        // The counter rises to 1 although the claimed set is empty, so it counts sets and not
        // items.
        Assert.Equal((false, null, 1), (state.IsWaitingGenerator, state.PendingGeneratorResult, state.NumFirstTimeItemsGenerated));
        Assert.NotNull(state.GeneratedItems);
        Assert.Equal(ActionResult.ShopNotWaitingForGeneratorResult, new PlayerShopGeneratorResultReceived(result).Execute(player, commit: true));
    }

    [Fact]
    public void Free_purchases_open_bonus_items_on_cooldown_and_the_shop_reports_free_and_ad_items()
    {
        (PlayerModel player, _) = NewPlayer();
        // Unclaimed refresh reward: free even before the shop has a state.
        Assert.True(player.InApps.ShopHasFreePurchases(player, Kiosk));
        // The ad item is not reported until free purchases have been enabled for the shop.
        Assert.False(player.InApps.ShopHasAdPurchases(player, Kiosk));
        Assert.Equal(ActionResult.ShopInvalidType, new PlayerShopEnableFreePurchasesAction(Generated).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerShopEnableFreePurchasesAction(Kiosk).Execute(player, commit: true));
        // Enabling free purchases stamps the bonus item as claimed now, so its first free purchase
        // comes 60 minutes later and not at once.
        Assert.Equal(player.CurrentTime, player.InApps.ShopItemStates![Bonus].FreePurchaseClaimedTime);
        Assert.True(player.InApps.ShopHasAdPurchases(player, Kiosk));

        Assert.Equal(ActionResult.Success, new PlayerClaimShopRefreshRewardAction(Kiosk).Execute(player, commit: true));
        Assert.Equal(ActionResult.ShopRefreshRewardAlreadyClaimed, new PlayerClaimShopRefreshRewardAction(Kiosk).Execute(player, commit: false));
        // The bonus item is cooling down and the only other free item needs an advert.
        Assert.False(player.InApps.ShopHasFreePurchases(player, Kiosk));
        // During the cooldown the purchase falls back to the gem price, which the player cannot
        // pay yet; the 30 gems given below cover it.
        Assert.Equal(ActionResult.NotEnoughGems, new PlayerBuyShopItemAction(Kiosk, Bonus).Execute(player, commit: false));
        Assert.Equal(ActionResult.Success, new PlayerBuyShopItemAction(Kiosk, AdItem).Execute(player, commit: false));
        player.Inventory.GiveGems(player, 30, "test", null);
        int gems = player.Inventory.NumGems;
        Assert.Equal(ActionResult.Success, new PlayerBuyShopItemAction(Kiosk, Bonus).Execute(player, commit: true));
        // The paid purchase takes 30 gems and the product gives 50, a net gain of 20.
        Assert.Equal(gems - 30 + 50, player.Inventory.NumGems);
        player.DebugTimeShift = MetaDuration.FromMinutes(60);
        Assert.True(player.InApps.ShopHasFreePurchases(player, Kiosk));
        Assert.Equal(ActionResult.Success, new PlayerBuyShopItemAction(Kiosk, Bonus).Execute(player, commit: true));
        // At exactly 60 minutes the item is free again, so this purchase only adds 50: the total
        // is one price of 30 paid and two rewards of 50 received.
        Assert.Equal(gems - 30 + 100, player.Inventory.NumGems);
        // Paid and free purchases both raise BoughtCount, and the free one restarts the cooldown
        // from the shifted time.
        Assert.Equal((2, player.CurrentTime), (player.InApps.ShopItemStates[Bonus].BoughtCount, player.InApps.ShopItemStates[Bonus].FreePurchaseClaimedTime));
    }

    [Fact]
    public void The_refresh_reward_without_a_season_gives_its_pass_experience_as_coins_and_free_only_items_need_free_purchases()
    {
        (PlayerModel player, _) = NewPlayer();
        Assert.Equal(ActionResult.ShopItemFreePurchaseUnavailable, new PlayerBuyShopItemAction(Kiosk, AdItem).Execute(player, commit: false));
        int coins = player.Inventory.NumCoins;
        Assert.Equal(ActionResult.Success, new PlayerClaimShopRefreshRewardAction(Kiosk).Execute(player, commit: true));
        // The gain is exactly 40, the row's BattlePassExperience, and not 45 with its 5 Coins
        // added.
        Assert.Equal(coins + 40, player.Inventory.NumCoins);
        Assert.Equal(ActionResult.ShopNoRefreshReward, new PlayerClaimShopRefreshRewardAction(Generated).Execute(player, commit: true));
    }

    [Fact]
    public void Under_the_checksum_mask_a_shop_state_leaves_out_the_awaited_and_pending_set()
    {
        var waiting = new LogicShopState(Generated)
        {
            IsWaitingGenerator = true,
            PendingGeneratorResult = new LogicShopGeneratorResult { ShopId = Generated, GeneratedItems = [] },
            NumRefreshesBought = 2,
        };
        var idle = new LogicShopState(Generated) { NumRefreshesBought = 2 };
        byte[] full = MetaSerialization.SerializeObject(waiting);
        // With the checksum flag the two states must give identical bytes although only one is
        // waiting and holds a set. The next assertion shows that without the flag they differ, so
        // the equality comes from the mask.
        Assert.Equal(MetaSerialization.SerializeObject(idle, MetaSerializationFlags.ComputeChecksum), MetaSerialization.SerializeObject(waiting, MetaSerializationFlags.ComputeChecksum));
        Assert.NotEqual(MetaSerialization.SerializeObject(idle), full);

        // The mask also works on reading: from the full bytes, the two masked members are skipped
        // and keep their defaults, while NumRefreshesBought after them is still read as 2.
        LogicShopState masked = MetaSerialization.DeserializeObject<LogicShopState>(full, MetaSerializationFlags.ComputeChecksum);
        Assert.Equal((false, null, 2), (masked.IsWaitingGenerator, masked.PendingGeneratorResult, masked.NumRefreshesBought));
        LogicShopState read = MetaSerialization.DeserializeObject<LogicShopState>(full);
        Assert.Equal((true, 2), (read.IsWaitingGenerator, read.NumRefreshesBought));
        Assert.Empty(read.PendingGeneratorResult!.GeneratedItems!);
        // Never set: no current items, unlike an empty set.
        Assert.Null(read.GeneratedItems);
    }

    [Fact]
    public void A_generated_item_keeps_empty_lists_and_its_product_sells_it_at_its_price()
    {
        var item = new LogicGeneratedShopItem
        {
            ShopItemId = LogicShopItemId.FromString("s_generated_item_2"), CurrencyType = InAppCurrencyType.Coins,
            Cost = 70, Stock = 1, CarParts = [new LogicCarPartsInfo { CarId = TestConfigs.Car(3), NumParts = 10 }],
        };
        // Helmets is not set on the item, yet it must come back as an empty list and not null.
        LogicGeneratedShopItem read = MetaSerialization.DeserializeObject<LogicGeneratedShopItem>(MetaSerialization.SerializeObject(item));
        Assert.Empty(read.Helmets!);
        Assert.Equal(10, Assert.Single(read.CarParts!).NumParts);

        InAppProductInfo product = read.GetInAppProduct()!;
        // The product is built from the item once and then reused. Its ids are the item id with
        // _iap and _reward appended, and its reward holds the item's own CarParts list, so a
        // change to that list shows in both.
        Assert.Same(product, read.GetInAppProduct());
        Assert.Equal(("s_generated_item_2_iap", 70, InAppCurrencyType.Coins), (product.ProductId!.ToString(), product.Cost, product.InAppCurrencyType));
        Assert.Equal("s_generated_item_2_reward", product.Rewards!.Ref.RewardId!.ToString());
        Assert.Same(read.CarParts, product.Rewards.Ref.CarParts);
    }
}

/*
 * Checks how the inventory's pools drain, refill over time and hand out what they hold. Config
 * sets small round numbers, so that each expected value can be worked out by hand, and the tests
 * pass explicit times to the recharge methods instead of waiting for a clock. The first tests
 * cover pools that step on an interval, tokens and rift tickets; the later ones cover the car-part
 * pools, which share a daily refill, a gem price for an early refill and a higher cap under
 * premium. EpicPool prepares an emptied pool for the tests on stepping and on premium.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Rules;

public sealed class CurrencyPoolTests
{
    private static readonly MetaDuration Hour = MetaDuration.FromMinutes(60);
    /// <summary>
    /// The start time of the shared configuration is also where a new player's clock stands, so
    /// offsets from T read as time since the session began.
    /// </summary>
    private static readonly MetaTime T = TestConfigs.Start;

    private static SharedGameConfig Config(bool poolsEnabled = true)
    {
        // Builds on the claim tests' configuration, which already holds the common car-part pool
        // with caps 20 and 30; the lines below only complete that row and add an epic one.
        SharedGameConfig config = ClaimRewardDataTests.CreateConfig();
        // Cap 10, one token per 60 minutes: a pool emptied at T is full again ten hours later.
        config.CurrencyPoolInfo.TokenPoolMax = 10;
        config.CurrencyPoolInfo.TokenPoolRechargeIntervalMinutes = 60;
        config.CurrencyPoolInfo.TokenPoolRechargeAmount = 1;
        config.CarPartPools[LogicRarity.Common].VictoryGain = 5;
        config.CarPartPools[LogicRarity.Common].LossGain = 1;
        config.CarPartPools.Add(new LogicCarPartPoolInfo { Rarity = LogicRarity.Epic, PoolMax = 4, BattlePassPoolMax = 6, VictoryGain = 2 });
        // An early refill costs 50 gems plus 25 for each refill already made in the period: 50,
        // 75, 100. Both products are added before the settings below, because those resolve their
        // references against this configuration.
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("refill_base"), InAppCurrencyType = InAppCurrencyType.Gems, Cost = 50 });
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("refill_step"), InAppCurrencyType = InAppCurrencyType.Gems, Cost = 25 });
        config.CarPartPoolSettings = new LogicCarPartPoolSettings
        {
            Enabled = poolsEnabled,
            RechargeDuration = MetaDuration.FromDays(1),
            RefillBaseCostProduct = MetaRef<InAppProductInfo>.FromKey(InAppProductId.FromString("refill_base")!).CreateResolved(config),
            RefillCumulativeCostProduct = MetaRef<InAppProductInfo>.FromKey(InAppProductId.FromString("refill_step")!).CreateResolved(config),
        };
        return config;
    }

    [Fact]
    public void A_take_from_a_full_pool_starts_its_clock_and_steps_refill_it_to_the_cap()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        LogicTokenPool pool = player.Inventory.TokenPool!;
        // A new player's pool starts full, which the next step needs: the interval begins with a
        // take from a full pool.
        Assert.Equal(10, pool.NumCurrency);

        pool.ReduceCurrency(player, 3, T);
        // The due time is counted from the take itself, one hour after T.
        Assert.Equal((7, T + Hour), (pool.NumCurrency, pool.NextRechargeAt));

        // The call comes exactly at the due time, and the step already counts. The next one is due
        // an hour after the previous due time.
        pool.RechargeCurrency(player, T + Hour);
        Assert.Equal((8, T + Hour + Hour), (pool.NumCurrency, pool.NextRechargeAt));

        // The step that fills the pool leaves the due time at that step; the next take restarts the interval from the take.
        MetaTime late = T + MetaDuration.FromHours(3) + MetaDuration.FromMinutes(10);
        // At 3:10 after T the steps due at 2:00 and 3:00 are both made, taking 8 to 10. With the
        // pool full, the due time is set to the moment of this call, 3:10, and not to the hour.
        pool.RechargeCurrency(player, late);
        Assert.Equal((10, late), (pool.NumCurrency, pool.NextRechargeAt));
        MetaTime take = late + MetaDuration.FromMinutes(5);
        pool.ReduceCurrency(player, 1, take);
        // Taken at 3:15, so the next token is due at 4:15. Time spent full earns nothing towards
        // the next step.
        Assert.Equal((9, take + Hour), (pool.NumCurrency, pool.NextRechargeAt));
    }

    [Fact]
    public void An_overdue_pool_catches_up_every_step_in_one_tick_on_its_own_schedule()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        LogicTokenPool pool = player.Inventory.TokenPool!;
        pool.ReduceCurrency(player, 10, T);

        // Five and a half hours after emptying, the steps due at hours 1 to 5 are made in one
        // call. The odd half hour is kept, as the next step is due at hour 6 and not an hour after
        // this call.
        pool.RechargeCurrency(player, T + MetaDuration.FromHours(5) + MetaDuration.FromMinutes(30));

        Assert.Equal(5, pool.NumCurrency);
        Assert.Equal(T + MetaDuration.FromHours(6), pool.NextRechargeAt);
    }

    [Fact]
    public void A_pool_with_no_interval_and_no_step_does_not_hang_the_tick()
    {
        // With an interval of 0 a catch-up loop would never move its due time forward, and with an
        // amount of 0 it would never fill the pool, so neither way of ending it would come.
        SharedGameConfig config = Config();
        config.CurrencyPoolInfo.TokenPoolRechargeIntervalMinutes = 0;
        config.CurrencyPoolInfo.TokenPoolRechargeAmount = 0;
        PlayerModel player = TestConfigs.NewPlayer(config);
        player.Inventory.TokenPool!.ReduceCurrency(player, 4, T);

        // Ticks the whole inventory, the path a running game takes. The test passes by returning
        // at all, and the 6 left from 10 - 4 shows that nothing was added.
        player.Inventory.Tick(player);

        Assert.Equal(6, player.Inventory.TokenPool.NumCurrency);
    }

    [Fact]
    public void The_rift_ticket_pool_mirrors_the_balance_and_its_steps_set_it()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        PlayerInventoryModel inventory = player.Inventory;
        inventory.SetRiftTickets(player, 10, "event");
        // The ticket balance and the pool hold the same number, so setting, taking and giving must
        // update both: 10 - 4 + 1 = 7 in each.
        Assert.Equal(10, inventory.RiftTicketPool!.NumCurrency);
        inventory.TakeRiftTickets(player, 4, "battle");
        inventory.GiveRiftTickets(player, 1, "gift", null);
        Assert.Equal((7, 7), (inventory.NumRiftTickets, inventory.RiftTicketPool.NumCurrency));
        List<string> calls = RecordingListener.AttachTo(player);

        // Two steps fall due within these four hours. Each one changes the balance and reports
        // separately, so listeners see 7 to 8 and 8 to 9 instead of one jump.
        inventory.RiftTicketPool.RechargeCurrency(player, player.CurrentTime + MetaDuration.FromHours(4));

        Assert.Equal((9, 9), (inventory.NumRiftTickets, inventory.RiftTicketPool.NumCurrency));
        // The recharge is reported through the sink event, and the number in it is the new
        // balance, 8 and then 9, not the one ticket added.
        Assert.Equal(["OnNumRiftTicketsChanged(7, 8)", "OnEconomySinkEvent(automatic_recharge, RiftTickets,8)", "OnNumRiftTicketsChanged(8, 9)", "OnEconomySinkEvent(automatic_recharge, RiftTickets,9)"], calls);
    }

    [Fact]
    public void Car_part_pools_give_what_they_hold_and_pay_overflow_in_coins()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        LogicCarPartPools pools = player.Inventory.CarPartPools!;
        pools.Active = true;
        LogicCarPartPool common = pools.Pools![LogicRarity.Common];
        // Holds less than the 5 a victory asks for, so the car gets just the 3 that are there and
        // the pool stops at 0.
        common.NumCurrency = 3;
        List<string> calls = RecordingListener.AttachTo(player);

        pools.GivePartsToCar(player, player.UnlockedCars[TestConfigs.Car(1)], win: true);
        Assert.Equal(0, common.NumCurrency);
        // The numbers are parts taken from the pool, parts that didn't fit the car and coins paid
        // for those. Giving parts raises other calls first, so the last one is read.
        Assert.Equal("OnCarPartPoolPartsReceived(car1, 3, 0, 0)", calls[^1]);

        // Two parts below its maximum, the car takes 2 of the 5 and 3 are paid at 3 coins each.
        LogicCar car = player.UnlockedCars[TestConfigs.Car(2)];
        // A car at level 2 needs 30 parts to reach its maximum, so 28 leave room for 2.
        car.Level = 2;
        car.NumParts = 28;
        common.NumCurrency = 20;
        calls.Clear();
        pools.GivePartsToCar(player, car, win: true);
        // The pool is charged the full 5 even though the car keeps only 2; the other 3 become 3 *
        // 3 = 9 coins.
        Assert.Equal((15, 9), (common.NumCurrency, player.Inventory.NumCoins));
        Assert.Equal("OnCarPartPoolPartsReceived(car2, 5, 3, 9)", calls[^1]);
    }

    [Fact]
    public void Switched_off_pools_neither_recharge_refill_nor_give()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config(poolsEnabled: false));
        LogicCarPartPools pools = player.Inventory.CarPartPools!;
        // Active is set on purpose, so that the Enabled switch in the configuration is what holds
        // the pools off.
        pools.Active = true;
        pools.Pools![LogicRarity.Common].NumCurrency = 2;

        // Three days is well past the one-day period, so an enabled set of pools would have been
        // refilled by this call.
        pools.RechargePools(player, T + MetaDuration.FromDays(3));
        pools.RefillPools(player);
        pools.GivePartsToCar(player, player.UnlockedCars[TestConfigs.Car(1)], win: true);

        Assert.False(pools.IsActive(player));
        // The pool keeps its 2 parts, and the refused refill isn't counted, so it can't raise the
        // price of a later one.
        Assert.Equal((2, 0), (pools.Pools[LogicRarity.Common].NumCurrency, pools.NumPoolsRefilled));
        Assert.Equal(0, player.UnlockedCars[TestConfigs.Car(1)].NumParts);
    }

    [Fact]
    public void The_period_refills_every_pool_and_resets_the_refill_price()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        LogicCarPartPools pools = player.Inventory.CarPartPools!;
        // There is one pool for each rarity row of the configuration.
        Assert.Equal([LogicRarity.Common, LogicRarity.Epic], pools.Pools!.Keys);
        Assert.Equal(T, pools.PoolsLastRechargedTime); // the first tick of the session started the first period

        pools.Pools[LogicRarity.Common].NumCurrency = 1;
        pools.RefillPools(player);
        // The second refill finds full pools and still counts, which brings the price to 50 + 2 *
        // 25 = 100.
        pools.RefillPools(player);
        Assert.True(pools.TryGetRefillCost(player, out int cost));
        Assert.Equal(100, cost);
        Assert.True(pools.AllPoolsFull(player));

        pools.Pools[LogicRarity.Epic].NumCurrency = 0;
        // One hour short of the period, nothing happens, not even for an empty pool.
        pools.RechargePools(player, T + MetaDuration.FromHours(23));
        Assert.Equal(0, pools.Pools[LogicRarity.Epic].NumCurrency);
        pools.RechargePools(player, T + MetaDuration.FromDays(1));
        // At exactly 24 hours the epic pool is back at its plain cap of 4, the refill count
        // returns to 0 and with it the price to 50, and the new period starts.
        Assert.Equal((4, 0, T + MetaDuration.FromDays(1)), (pools.Pools[LogicRarity.Epic].NumCurrency, pools.NumPoolsRefilled, pools.PoolsLastRechargedTime));
    }

    [Fact]
    public void A_refill_priced_in_anything_but_gems_is_unavailable()
    {
        SharedGameConfig config = Config();
        // The settings refer to this same product row, so the change is seen although the
        // reference was resolved earlier.
        config.InAppProductData[InAppProductId.FromString("refill_base")!].InAppCurrencyType = InAppCurrencyType.Coins;
        PlayerModel player = TestConfigs.NewPlayer(config);

        Assert.False(player.Inventory.CarPartPools!.TryGetRefillCost(player, out int cost));
        // The price is set to the largest int when the method fails, so a caller that compares it
        // with a balance won't take it for a cheap or free refill.
        Assert.Equal(int.MaxValue, cost);
    }

    // The epic pool (cap 4, premium 6) steps one part an hour; a subscription holds premium until it expires.
    private static (PlayerModel Player, LogicCarPartPool Pool) EpicPool(bool premiumUntilHour5)
    {
        SharedGameConfig config = Config();
        LogicCarPartPoolInfo row = config.CarPartPools[LogicRarity.Epic];
        // Interval and amount are set here, before the player is created, so the pool steps by
        // itself in addition to the daily refill.
        row.RechargeInterval = Hour;
        row.RechargeAmount = 1;
        PlayerModel player = TestConfigs.NewPlayer(config);
        // The subscription ends at hour 5 and won't renew, so premium depends on where a test puts
        // the player's clock.
        if (premiumUntilHour5)
            player.IAPSubscriptions!.AddOrUpdate(new SubscriptionState(InAppProductId.FromString("p_sub")!, T + MetaDuration.FromHours(5), SubscriptionRenewalStatus.NotExpectedToRenew));
        LogicCarPartPool pool = player.Inventory.CarPartPools!.Pools![LogicRarity.Epic];
        // Emptying the full pool at T starts its interval, with the first step due at hour 1.
        pool.ReduceCurrency(player, pool.NumCurrency, T);
        return (player, pool);
    }

    [Fact]
    public void A_car_part_pool_left_alone_catches_up_every_due_step_at_once_on_its_own_schedule()
    {
        (PlayerModel player, LogicCarPartPool pool) = EpicPool(premiumUntilHour5: false);
        Assert.Equal((0, T + Hour), (pool.NumCurrency, pool.NextRechargeAt));

        // Steps at hours 1, 2 and 3 are made, and the half hour left over counts towards the one
        // due at hour 4.
        pool.RechargeCurrency(player, T + MetaDuration.FromHours(3) + MetaDuration.FromMinutes(30));
        Assert.Equal((3, T + MetaDuration.FromHours(4)), (pool.NumCurrency, pool.NextRechargeAt));

        // Days later it stops at its cap, the clock where the filling step was due.
        pool.RechargeCurrency(player, T + MetaDuration.FromDays(3));
        // Many more than four steps have fallen due by now, but the plain cap of 4 ends the
        // catch-up.
        Assert.Equal(4, pool.NumCurrency);
    }

    [Fact]
    public void While_premium_is_held_a_car_part_pool_fills_to_its_premium_cap_and_after_it_to_the_plain_one()
    {
        (PlayerModel player, LogicCarPartPool pool) = EpicPool(premiumUntilHour5: true);
        player.DebugTimeShift = MetaDuration.FromHours(4);
        Assert.True(player.InApps.HasActiveBattlePassPremium(player));
        // Four steps reach the plain cap of 4. The pool isn't full yet, because the premium cap is
        // 6.
        pool.RechargeCurrency(player, player.CurrentTime);
        Assert.Equal(4, pool.NumCurrency);
        player.DebugTimeShift = MetaDuration.FromHours(4) + MetaDuration.FromMinutes(59);
        // The time passed in lies after the subscription's end, but the player's clock stands at
        // 4:59. The cap follows the player's clock, so the steps at hours 5 and 6 still count and
        // the pool reaches 6.
        pool.RechargeCurrency(player, T + MetaDuration.FromHours(7));
        Assert.Equal(6, pool.NumCurrency);

        // Premium gone: the cap is read anew, nothing more is added and the pool counts as full.
        (player, pool) = EpicPool(premiumUntilHour5: true);
        player.DebugTimeShift = MetaDuration.FromHours(6);
        Assert.False(player.InApps.HasActiveBattlePassPremium(player));
        // Seven steps are due since T, and the first five hours were under premium. The cap is the
        // one in force now, so the pool stops at 4.
        pool.RechargeCurrency(player, T + MetaDuration.FromHours(7));
        Assert.Equal(4, pool.NumCurrency);
        Assert.True(pool.IsFull(player));
    }

    [Fact]
    public void Buying_premium_raises_each_pool_by_the_difference_of_its_caps()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        LogicCarPartPools pools = player.Inventory.CarPartPools!;
        pools.Pools![LogicRarity.Common].NumCurrency = 10;

        pools.OnBattlePassPurchased(player);
        // Common goes from 10 to 20 by 30 - 20, and epic from its full 4 to 6 by 6 - 4. The pools
        // are raised by the difference, not filled to the new cap.
        Assert.Equal((20, 6), (pools.Pools[LogicRarity.Common].NumCurrency, pools.Pools[LogicRarity.Epic].NumCurrency));
        pools.OnBattlePassPurchased(player);
        // The raise is made again on a second call, so one call has to stand for one purchase.
        Assert.Equal(30, pools.Pools[LogicRarity.Common].NumCurrency);
    }

    [Fact]
    public void A_restored_model_gets_missing_pools_and_pools_for_new_rarities()
    {
        SharedGameConfig config = Config();
        PlayerModel player = TestConfigs.NewPlayer(config);
        // Removes one pool outright and one entry from a kept set, the two shapes of state that
        // RestoreState has to complete from the configuration.
        player.Inventory.CoinPool = null;
        player.Inventory.CarPartPools!.Pools!.Remove(LogicRarity.Epic);

        player.Inventory.RestoreState(player);

        Assert.NotNull(player.Inventory.CoinPool);
        // The recreated pool starts with 200 coins in it and not empty, so a restored player
        // doesn't have to wait for it to fill.
        Assert.Equal(200, player.Inventory.CoinPool.NumCurrency);
        Assert.True(player.Inventory.CarPartPools.Pools.ContainsKey(LogicRarity.Epic));
    }
}

/*
 * Checks how a player's inventory responds to grants, spends, unlocks, part conversion and key
 * recharges, together with the car rules and the top-three statistic that build on it. xUnit
 * creates a new instance of the class for each test case, so each one starts from a fresh player
 * whose listener calls are collected in _calls and whose log lines are collected in _log. Most
 * tests act through the inventory's own methods and then compare one of those lists as a whole, so
 * the text, the number and the order of the notifications are all pinned. Tests that prepare a
 * state first clear _calls to keep the setup out of the comparison.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class PlayerInventoryModelTests
{
    private readonly SharedGameConfig _config = TestConfigs.Create();
    private readonly PlayerModel _player;
    private readonly List<string> _calls;
    private readonly List<string> _log = [];

    /// <summary>
    /// The listener and the log sink are attached only after the player exists, so nothing that
    /// happens while it is being created reaches the two lists. Expected lists can therefore start
    /// with the tested call itself.
    /// </summary>
    public PlayerInventoryModelTests()
    {
        _player = TestConfigs.NewPlayer(_config);
        _calls = RecordingListener.AttachTo(_player);
        _player.Log.Sink = (level, channel, text) => _log.Add(level + ": " + text);
    }

    private PlayerInventoryModel Inventory => _player.Inventory;

    /// <summary>
    /// The old values come from a new player, who holds 10 mission keys, 5 basic tickets and 5 rift
    /// tickets and none of the other currencies; 3 keys therefore report 10 to 13. "Gems,7" has no
    /// space after its comma because it is the text of a single argument, while the recorder puts
    /// ", " between arguments. The data is static, so each delegate receives the player instead of
    /// using the test's own.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>, string[]> GrantCases() => new()
    {
        { "gems", p => p.Inventory.GiveGems(p, 7, "iap_gems", "pid"), ["OnNumGemsChanged(0, 7)", "OnEconomySourceEvent(iap_gems, Gems,7)"] },
        { "coins", p => p.Inventory.GiveCoins(p, 50, "battle", null), ["OnNumCoinsChanged(0, 50)", "OnEconomySourceEvent(battle, Coins,50)"] },
        { "wrenches", p => p.Inventory.GiveWrenches(p, 2, "s", null), ["OnNumWrenchesChanged(0, 2)", "OnEconomySourceEvent(s, Wrenches,2)"] },
        { "keys", p => p.Inventory.GiveMissionKeys(p, 3, "s", null), ["OnNumMissionKeysChanged(10, 13)", "OnEconomySourceEvent(s, MissionKeys,3)"] },
        { "tickets", p => p.Inventory.GiveBasicTickets(p, 1, "s", null), ["OnNumBasicTicketsChanged(5, 6)", "OnEconomySourceEvent(s, BasicTickets,1)"] },
        { "bolts", p => p.Inventory.GiveBolts(p, 4, "s", null), ["OnNumBoltsChanged(0, 4)", "OnEconomySourceEvent(s, Bolts,4)"] },
        { "rift bolts", p => p.Inventory.GiveRiftBolts(p, 4, "s", null), ["OnNumRiftBoltsChanged(0, 4)", "OnEconomySourceEvent(s, RiftBolts,4)"] },
        { "tokens", p => p.Inventory.GiveTokens(p, 9, "s", null), ["OnNumTokensChanged(0, 9)", "OnEconomySourceEvent(s, Tokens,9)"] },
        { "rift tickets", p => p.Inventory.GiveRiftTickets(p, 3, "s", null), ["OnNumRiftTicketsChanged(5, 8)", "OnEconomySourceEvent(s, RiftTickets,3)"] },
    };

    /// <summary>
    /// SequenceEqual pins the order as well as the content: the balance change is reported before
    /// the economy event. A plain true/false assertion shows no values, so the message carries the
    /// currency and the calls that really came.
    /// </summary>
    [Theory]
    [MemberData(nameof(GrantCases))]
    public void Every_grant_reports_the_change_and_names_its_source(string currency, Action<PlayerModel> grant, string[] expected)
    {
        grant(_player);
        Assert.True(expected.SequenceEqual(_calls), currency + ": " + string.Join(" | ", _calls));
    }

    /// <summary>
    /// The old values are those left by FillWallet: 100 for the six currencies it grants, and the
    /// new player's 10 keys, 5 basic tickets and 5 rift tickets. Only the gems and coins rows
    /// expect a third call, GuildMemberCurrencySpent. A new currency that should count for guilds
    /// needs that call in its row too.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>, string[]> SpendCases() => new()
    {
        { "gems", p => p.Inventory.TakeGems(p, 30, "shop_x"), ["OnNumGemsChanged(100, 70)", "OnEconomySinkEvent(shop_x, Gems,30)", "GuildMemberCurrencySpent(Gems, 30)"] },
        { "coins", p => p.Inventory.TakeCoins(p, 30, "updatecar_car1"), ["OnNumCoinsChanged(100, 70)", "OnEconomySinkEvent(updatecar_car1, Coins,30)", "GuildMemberCurrencySpent(Coins, 30)"] },
        { "wrenches", p => p.Inventory.TakeWrenches(p, 1, "s"), ["OnNumWrenchesChanged(100, 99)", "OnEconomySinkEvent(s, Wrenches,1)"] },
        { "keys", p => p.Inventory.TakeMissionKeys(p, 1, "s"), ["OnNumMissionKeysChanged(10, 9)", "OnEconomySinkEvent(s, MissionKeys,1)"] },
        { "tickets", p => p.Inventory.TakeBasicTickets(p, 1, "s"), ["OnNumBasicTicketsChanged(5, 4)", "OnEconomySinkEvent(s, BasicTickets,1)"] },
        { "bolts", p => p.Inventory.TakeBolts(p, 1, "s"), ["OnNumBoltsChanged(100, 99)", "OnEconomySinkEvent(s, Bolts,1)"] },
        { "rift bolts", p => p.Inventory.TakeRiftBolts(p, 1, "s"), ["OnNumRiftBoltsChanged(100, 99)", "OnEconomySinkEvent(s, RiftBolts,1)"] },
        { "tokens", p => p.Inventory.TakeTokens(p, 1, "s"), ["OnNumTokensChanged(100, 99)", "OnEconomySinkEvent(s, Tokens,1)"] },
        { "rift tickets", p => p.Inventory.TakeRiftTickets(p, 2, "s"), ["OnNumRiftTicketsChanged(5, 3)", "OnEconomySinkEvent(s, RiftTickets,2)"] },
        { "rift tickets raw", p => p.Inventory.TakeRiftTicketsRaw(p, 2, "s"), ["OnNumRiftTicketsChanged(5, 3)", "OnEconomySinkEvent(s, RiftTickets,2)"] },
    };

    [Theory]
    [MemberData(nameof(SpendCases))]
    public void Every_spend_reports_the_change_and_names_its_sink(string currency, Action<PlayerModel> spend, string[] expected)
    {
        FillWallet();
        // Filling the wallet goes through the ordinary grants, which notify as well, so their
        // calls must be dropped before the spend is observed.
        _calls.Clear();
        spend(_player);
        Assert.True(expected.SequenceEqual(_calls), currency + ": " + string.Join(" | ", _calls));
    }

    /// <summary>
    /// Five calls produce three log lines: an amount of 0 returns silently, while a negative one is
    /// logged as an error. Neither kind reaches a listener or moves a balance. SetRiftTickets
    /// refuses -1 with the same wording as a grant.
    /// </summary>
    [Fact]
    public void Zero_changes_nothing_and_a_negative_amount_is_logged_and_refused()
    {
        Inventory.GiveCoins(_player, 0, "s", null);
        Inventory.GiveCoins(_player, -5, "s", null);
        Inventory.TakeWrenches(_player, -1, "s");
        Inventory.TakeGems(_player, 0, "s");
        Inventory.SetRiftTickets(_player, -1, "s");
        Assert.Empty(_calls);
        Assert.Equal(0, Inventory.NumCoins);
        Assert.Equal(new[] { "Error: Can't give negative amount of Coins", "Error: Can't take less than 0 wrenches", "Error: Can't give negative amount of RiftTickets" }, _log);
    }

    /// <summary>
    /// A take has no floor: 0 coins minus 15 gives -15. Whoever spends has to check the balance
    /// beforehand.
    /// </summary>
    [Fact]
    public void A_take_beyond_the_balance_leaves_it_negative()
    {
        Inventory.TakeCoins(_player, 15, "s");
        Assert.Equal(-15, Inventory.NumCoins);
    }

    /// <summary>
    /// 48 + 10 would be 58, but the pool ends at 50. The balance event reports what really arrived
    /// (48 to 50), whereas the economy event names the 10 that were asked for, so the two amounts
    /// may differ.
    /// </summary>
    [Fact]
    public void Rift_tickets_are_capped_by_the_pool_maximum_and_the_text_names_the_request()
    {
        Inventory.SetRiftTickets(_player, 48, "automatic_recharge");
        _calls.Clear();
        Inventory.GiveRiftTickets(_player, 10, "event", null);
        Assert.Equal(50, Inventory.NumRiftTickets);
        Assert.Equal(new[] { "OnNumRiftTicketsChanged(48, 50)", "OnEconomySourceEvent(event, RiftTickets,10)" }, _calls);
    }

    /// <summary>
    /// The new player owns cars 1 and 2 only, so this call has to create the entry for car 5. Of
    /// the 14 parts, 10 pay for level 1 and 4 remain on the car. The statistic and the economy
    /// event both count the full 14, not the surplus.
    /// </summary>
    [Fact]
    public void Parts_for_a_car_without_entry_make_it_owned_at_its_free_first_level_and_keep_the_surplus()
    {
        LogicCar car = Inventory.GiveCarParts(_player, _config, TestConfigs.Car(5), 14, "gacha_box");

        Assert.Equal(1, car.Level);
        Assert.Equal(4, car.NumParts);
        Assert.True(Inventory.IsCarUnlocked(TestConfigs.Car(5)));
        Assert.Equal(14, _player.Stats.NumTotalCarPartsGained);
        Assert.Equal(new[] { "OnEconomySourceEvent(gacha_box, carparts_car5,14)" }, _calls);
    }

    [Fact]
    public void Unlocking_a_car_that_only_holds_parts_owns_it_and_keeps_the_parts()
    {
        // 4 parts are fewer than the 10 that level 1 takes, so an entry exists but the car does
        // not count as unlocked.
        Inventory.GiveCarParts(_player, _config, TestConfigs.Car(5), 4, "s");
        Assert.False(Inventory.IsCarUnlocked(TestConfigs.Car(5)));

        LogicCar car = Inventory.UnlockCarImmediately(_player, TestConfigs.Car(5));

        Assert.Equal((1, 4), (car.Level, car.NumParts));
        Assert.True(Inventory.IsCarUnlocked(TestConfigs.Car(5)));
        // Raising the level by hand shows that a second unlock returns the existing entry
        // untouched and does not set it back to level 1.
        car.Level = 2;
        Assert.Same(car, Inventory.UnlockCarImmediately(_player, TestConfigs.Car(5)));
        Assert.Equal(2, car.Level);
    }

    /// <summary>
    /// 25 parts would cover the 20 that level 2 needs, yet the car stays at level 1 with all 25. A
    /// level that also has a price is not taken automatically when parts arrive.
    /// </summary>
    [Fact]
    public void A_priced_next_level_keeps_all_parts_above_the_current_level()
    {
        Inventory.GiveCarParts(_player, _config, TestConfigs.Car(1), 25, "s");
        LogicCar car = Inventory.UnlockedCars[TestConfigs.Car(1)];
        Assert.Equal(1, car.Level);
        Assert.Equal(25, car.NumParts);
    }

    /// <summary>
    /// Level 3 is the highest in the test configuration, so none of the 6 parts can be used and
    /// they become 18 coins, 3 for each. The parts event therefore reports 0, and the coins arrive
    /// as a grant of their own under the source carpartconversion_car1 instead of "reward".
    /// </summary>
    [Fact]
    public void Parts_beyond_the_maximum_level_are_paid_in_coins()
    {
        LogicCar car = Inventory.UnlockedCars[TestConfigs.Car(1)];
        car.Level = 3;
        _calls.Clear();

        Inventory.GiveCarParts(_player, _config, TestConfigs.Car(1), 6, "reward");

        Assert.Equal(0, car.NumParts);
        Assert.Equal(18, Inventory.NumCoins);
        Assert.Equal(new[]
        {
            "OnEconomySourceEvent(reward, carparts_car1,0)",
            "OnNumCoinsChanged(0, 18)",
            "OnEconomySourceEvent(carpartconversion_car1, Coins,18)",
        }, _calls);
    }

    /// <summary>
    /// A negative count is repaid by undoing levels: level 2 with -3 parts drops to level 1 and
    /// gets its 20 parts back, leaving 17. At level 0 there is nothing left to undo, so -4 is
    /// raised to 0. A count of 0 is not a debt and leaves the level alone.
    /// </summary>
    [Theory]
    // Level 2 of the test configuration costs 20 parts.
    [InlineData(2, -3, 1, 17)]
    [InlineData(0, -4, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    public void Level_matching_gives_levels_back_for_negative_parts(int level, int parts, int expectedLevel, int expectedParts)
    {
        var car = new LogicCar(_config.CarData[TestConfigs.Car(1)]) { Level = level, NumParts = parts };
        LogicCar.MatchCarLevelWithParts(_config, car, false);
        Assert.Equal((expectedLevel, expectedParts), (car.Level, car.NumParts));
    }

    [Fact]
    public void Level_matching_can_ignore_prices_and_a_preview_leaves_the_car_alone()
    {
        var car = new LogicCar(_config.CarData[TestConfigs.Car(1)]) { Level = 1, NumParts = 0 };
        // An offset of 0 yields null instead of a copy, so callers have to handle null.
        Assert.Null(car.GetStateWithPartOffset(_config, 0, true));
        LogicCar preview = car.GetStateWithPartOffset(_config, 55, true)!;
        // With prices ignored, 55 parts pay 20 for level 2 and 30 for level 3, which leaves 5. The
        // same two costs make up the 50 that PartsUntilMax reports for the unchanged car.
        Assert.Equal((3, 5), (preview.Level, preview.NumParts));
        Assert.Equal((1, 0), (car.Level, car.NumParts));
        Assert.Equal(50, car.PartsUntilMax(_config));
    }

    /// <summary>
    /// The rank only climbs: 31 trophies reach rank 3, and falling back to 0 trophies does not
    /// lower it. That keeps a rank from being reached, and paid, a second time.
    /// </summary>
    [Fact]
    public void Trophy_ranks_rise_and_pay_each_rank_once()
    {
        LogicCar car = Inventory.UnlockedCars[TestConfigs.Car(1)];
        car.NumTrophies = 31;
        car.UpdateTrophyRank(_config);
        Assert.Equal(3, car.TrophyRank);
        Assert.Equal(7, car.GetTrophyRankRewards(_config, 1));
        car.NumTrophies = 0;
        car.UpdateTrophyRank(_config);
        Assert.Equal(3, car.TrophyRank);
        Assert.True(car.IsMaxTrophyRank(_player));
    }

    [Fact]
    public void Trophy_gain_rows_are_found_by_band_and_opponent_strength()
    {
        // The higher band is added first on purpose of the lookup: GetLowestGainInfo must compare
        // the limits, because taking the first row would return 8 instead of 10.
        var gains = new GameConfigLibrary<LogicTrophyLimits, LogicCarTrophyGainInfo>();
        gains.Add(new LogicCarTrophyGainInfo { LowerLimit = 100, UpperLimit = 199, TrophyGainForVictory = 8 });
        gains.Add(new LogicCarTrophyGainInfo { LowerLimit = 0, UpperLimit = 99, TrophyGainForVictory = 10 });
        var modifiers = new GameConfigLibrary<int, CarTrophyGainModifier>();
        foreach (int min in new[] { 50, 100, 150 })
            modifiers.Add(new CarTrophyGainModifier { MinPercentage = min });
        var car = new LogicCar(_config.CarData[TestConfigs.Car(1)]) { NumTrophies = 120 };

        Assert.Equal(8, car.TryGetTrophyGainInfo(gains)!.TrophyGainForVictory);
        Assert.Equal(10, car.GetLowestGainInfo(gains)!.TrophyGainForVictory);
        // 500 lies above both bands, and a count outside all of them gives null rather than the
        // nearest row.
        car.NumTrophies = 500;
        Assert.Null(car.TryGetTrophyGainInfo(gains));

        // With 100 trophies on the car, the opponent's count is also the percentage. 120 % passes
        // the rows 50 and 100 and takes the higher one, 400 % takes 150, and 49 % is below the
        // lowest row and gives null.
        car.NumTrophies = 100;
        Assert.Equal(100, car.TryGetTrophyGainModifier(modifiers, 120)!.MinPercentage);
        Assert.Equal(150, car.TryGetTrophyGainModifier(modifiers, 400)!.MinPercentage);
        Assert.Null(car.TryGetTrophyGainModifier(modifiers, 49));
        car.NumTrophies = 0;
        // Without trophies the ratio is 0, below every row.
        Assert.Null(car.TryGetTrophyGainModifier(modifiers, 400));
    }

    /// <summary>
    /// Taking 9 of 10 keys leaves 1, and 30 minutes since the last recharge bring 2 more, which
    /// makes the interval 15 minutes. Ten hours hold 40 intervals, but only 7 keys are missing, so
    /// the count stops at 10. Recharged keys notify no listener, unlike granted ones.
    /// </summary>
    [Fact]
    public void Mission_keys_catch_up_per_interval_and_stop_at_the_maximum()
    {
        Inventory.TakeMissionKeys(_player, 9, "s");
        Inventory.SetPreviousMissionTicketRechargeTime(_player, _player.CurrentTime - MetaDuration.FromMinutes(30));
        _calls.Clear();

        Inventory.TickMissionKeys(_player);
        Assert.Equal(3, Inventory.NumMissionKeys);

        // After a long absence: one recharge per elapsed interval up to the maximum, then due now.
        _player.DebugTimeShift = MetaDuration.FromHours(10);
        Inventory.TickMissionKeys(_player);
        Assert.Equal(10, Inventory.NumMissionKeys);
        Assert.Equal(_player.CurrentTime, Inventory.NextMissionTicketRechargeAt);
        Assert.Empty(_calls);

        // Ten further hours pass with the keys already full. The due time must stay where it was,
        // so a tick at the maximum does not move it along with the clock.
        MetaTime due = Inventory.NextMissionTicketRechargeAt;
        _player.DebugTimeShift = MetaDuration.FromHours(20);
        Inventory.TickMissionKeys(_player);
        Assert.Equal(due, Inventory.NextMissionTicketRechargeAt);
    }

    /// <summary>
    /// Unlocking the same helmet again is silent, so only its first source is reported. Unlock
    /// events carry no amount, just the kind and the id. An id missing from the configuration
    /// throws instead of being ignored.
    /// </summary>
    [Fact]
    public void Helmet_and_arena_unlocks_report_once()
    {
        Inventory.UnlockHelmet(_player, _config, LogicHelmetId.FromContentNumber(2), "gacha_x");
        Inventory.UnlockHelmet(_player, _config, LogicHelmetId.FromContentNumber(2), "gacha_x");
        Inventory.UnlockArena(_player, _config, LogicArenaId.FromContentNumber(3), "shop");
        Assert.Equal(new[] { "OnEconomySourceEvent(gacha_x, helmet_helmet2)", "OnEconomySourceEvent(shop, arena_arena3)" }, _calls);
        Assert.Throws<KeyNotFoundException>(() => Inventory.UnlockHelmet(_player, _config, LogicHelmetId.FromContentNumber(99), "s"));
    }

    [Fact]
    public void Analytics_summaries_list_currencies_and_sizes_in_fixed_order()
    {
        Inventory.GiveGems(_player, 12, "s", null);
        Assert.Equal("hc:12,sc:0,t:0,t_r:5,rb:0,t_b:5", Inventory.GetCurrencyBalancesString(",", ":"));
        Assert.Equal("Common:4;Uncommon:0;Rare:0;Epic:0;Legendary:0;Mythical:0", Inventory.GetInventorySizesString(";", ":"));

        // The balance becomes 12 + 2,000,000,000, and together with the long separators this
        // pushes the summary to its limit of 100 characters. An item that does not fit is left out
        // whole, with its separator, so the text never ends in half a value.
        Inventory.GiveGems(_player, 2_000_000_000, "s", null);
        string longText = Inventory.GetCurrencyBalancesString("<-item->", "<=value=>");
        // The fifth item would end at character 101, so the text stops after the fourth.
        Assert.Equal("hc<=value=>2000000012<-item->sc<=value=>0<-item->t<=value=>0<-item->t_r<=value=>5", longText);
    }

    /// <summary>
    /// The starting cars are cleared so that the entries are exactly cars 1 to 4 in this order.
    /// Sorted upwards, the trophies are 5 (car 2), 5 (car 4), 50 (car 3) and 100 (car 1), so car 1
    /// falls out. Cars 2 and 4 tie and keep the order in which they were unlocked.
    /// </summary>
    [Fact]
    public void Top_three_cars_are_the_ones_with_the_fewest_trophies()
    {
        PlayerInventoryModel inventory = Inventory;
        inventory.ClearUnlockedCars();
        int[] trophies = [100, 5, 50, 5];
        for (int i = 0; i < trophies.Length; i++)
            inventory.UnlockCarImmediately(_player, TestConfigs.Car(i + 1)).NumTrophies = trophies[i];

        PlayerStatistics.UpdateTop3Cars(_player);

        Assert.Equal(new[] { TestConfigs.Car(2), TestConfigs.Car(4), TestConfigs.Car(3) }, _player.Stats.Top3Cars!.Select(c => c.CarId));
    }

    /// <summary>
    /// Keys, basic tickets and rift tickets are left at the new player's values, on which the
    /// expected numbers in SpendCases rely. Adding one of them here would change those rows.
    /// </summary>
    private void FillWallet()
    {
        foreach (Action<PlayerModel, int> give in new Action<PlayerModel, int>[]
        {
            (p, n) => p.Inventory.GiveGems(p, n, "s", null), (p, n) => p.Inventory.GiveCoins(p, n, "s", null),
            (p, n) => p.Inventory.GiveWrenches(p, n, "s", null), (p, n) => p.Inventory.GiveBolts(p, n, "s", null),
            (p, n) => p.Inventory.GiveRiftBolts(p, n, "s", null), (p, n) => p.Inventory.GiveTokens(p, n, "s", null),
        })
        {
            give(_player, 100);
        }
    }
}

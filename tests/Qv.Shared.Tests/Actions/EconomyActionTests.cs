/*
 * Runs player actions against a PlayerModel and checks three things: the result object they
 * return, the state they leave, and the listener calls they cause. Config builds the game data and
 * Player builds a new player on it, with an optional setup delegate for the case at hand. Two
 * tables feed the theories, one of refusals and one of successes, while the facts pin exact
 * prices, clocks, event texts and serialized bytes. Recorders are attached after setup, so that
 * only calls made by the actions under test are captured.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

/// <summary>
/// Many expectations rest on what a new player starts with: 5 basic tickets, 5 rift tickets, 10
/// mission keys, none of the currencies that Wallet hands out, and car 1, helmet 1 and arena 1
/// unlocked. Changing those starting values in the shared test configuration shifts results here.
/// </summary>
public sealed class EconomyActionTests
{
    /// <summary>
    /// Helmet1 and Arena1 belong to a new player, while Helmet3 and Arena2 do not, so the pairs
    /// serve the "already unlocked" and "not unlocked" cases respectively.
    /// </summary>
    private static readonly LogicHelmetId Helmet1 = LogicHelmetId.FromContentNumber(1);
    private static readonly LogicHelmetId Helmet3 = LogicHelmetId.FromContentNumber(3);
    private static readonly LogicArenaId Arena1 = LogicArenaId.FromContentNumber(1);
    private static readonly LogicArenaId Arena2 = LogicArenaId.FromContentNumber(2);
    /// <summary>
    /// Costs 10 gems and grants the "refill" reward of 3 rift tickets, as set up in Config.
    /// </summary>
    private static readonly InAppProductId RiftRefill = InAppProductId.FromString("sku_rift_rider_ticket_refill")!;
    /// <summary>
    /// Exists in the configuration but is priced in coins, so a refill with it gets past the
    /// product lookup and is refused for its currency.
    /// </summary>
    private static readonly InAppProductId CoinPricedRefill = InAppProductId.FromString("rift_refill_for_coins")!;

    /// <summary>The reward-test configuration with the rift-ticket refill products and car-part pools switched on.</summary>
    private static SharedGameConfig Config(Action<SharedGameConfig>? change = null)
    {
        // Order matters from here on: CreateResolved looks its key up in this config, so a reward
        // has to be added before the product that refers to it, and both pool products before the
        // pool settings.
        SharedGameConfig config = ClaimRewardDataTests.CreateConfig();
        config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("refill"), RiftTickets = 3 });
        config.InAppProductData.Add(new InAppProductInfo
        {
            ProductId = RiftRefill, InAppCurrencyType = InAppCurrencyType.Gems, Cost = 10,
            Rewards = MetaRef<RewardData>.FromKey(RewardId.FromString("refill")!).CreateResolved(config),
        });
        // The surcharge for each earlier refill. With the base price of 10, a player who has
        // already bought 3 refills pays 10 + 3 * 5 = 25 gems.
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("sku_rift_rider_ticket_refill_cumulative"), InAppCurrencyType = InAppCurrencyType.Gems, Cost = 5 });
        config.InAppProductData.Add(new InAppProductInfo { ProductId = CoinPricedRefill, InAppCurrencyType = InAppCurrencyType.Coins, Cost = 5 });
        // The pool prices work the same way: pool_base is the 50 gem starting price and pool_step
        // adds 25 for each refill already made, giving 50, then 75.
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("pool_base"), InAppCurrencyType = InAppCurrencyType.Gems, Cost = 50 });
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("pool_step"), InAppCurrencyType = InAppCurrencyType.Gems, Cost = 25 });
        config.CarPartPoolSettings = new LogicCarPartPoolSettings
        {
            Enabled = true,
            RechargeDuration = MetaDuration.FromDays(1),
            BattleArenaMatchesRequired = 3,
            RefillBaseCostProduct = MetaRef<InAppProductInfo>.FromKey(InAppProductId.FromString("pool_base")!).CreateResolved(config),
            RefillCumulativeCostProduct = MetaRef<InAppProductInfo>.FromKey(InAppProductId.FromString("pool_step")!).CreateResolved(config),
        };
        // Runs last so that a test can alter any entry added above, for example disabling the
        // pools or repricing pool_base.
        change?.Invoke(config);
        return config;
    }

    /// <summary>
    /// The setup delegate runs on the finished player. The theories call this twice with the same
    /// delegate to get two matching players, so a setup must produce the same state on each run and
    /// must not keep anything from the player it was given.
    /// </summary>
    private static PlayerModel Player(SharedGameConfig config, Action<PlayerModel>? setup = null)
    {
        PlayerModel player = TestConfigs.NewPlayer(config);
        setup?.Invoke(player);
        return player;
    }

    /// <summary>
    /// Gives the same amount of six currencies. Tickets, mission keys and car parts are left out,
    /// so a case that needs those has to set them itself.
    /// </summary>
    private static void Wallet(PlayerModel p, int amount)
    {
        PlayerInventoryModel i = p.Inventory;
        i.GiveGems(p, amount, "s", null);
        i.GiveCoins(p, amount, "s", null);
        i.GiveWrenches(p, amount, "s", null);
        i.GiveBolts(p, amount, "s", null);
        i.GiveRiftBolts(p, amount, "s", null);
        i.GiveTokens(p, amount, "s", null);
    }

    /// <summary>
    /// Each row holds a label, an optional setup, the action and the name of the expected result.
    /// Where several checks could refuse, the setup satisfies the others so that one is isolated.
    /// The upgrade rows show this: 1000 of each currency but no added parts gives NotEnoughParts,
    /// 20 parts without coins gives NotEnoughCoins, and at level 2 with 30 parts and 200 coins only
    /// wrenches are lacking. Level 3 is the last one configured, hence NoSuchCarLevel. Take rows
    /// ask for one more than the balance, such as 6 tickets out of 5 or 11 keys out of 10.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>?, PlayerAction, string> FirstFailingChecks() => new()
    {
        { "gems", null, new LogicGiveGemsDebugAction(-1, "s"), "NegativeResourceGain" },
        { "bolts", null, new LogicGiveBoltsDebugAction(-1, "s"), "NegativeResourceGain" },
        { "rift bolts", null, new LogicGiveRiftBoltsDebugAction(-1, "s"), "NegativeResourceGain" },
        { "basic tickets", null, new LogicGiveBasicTicketsDebugAction(-1, "s"), "NegativeResourceGain" },
        { "rift tickets", null, new LogicGiveRiftTicketsDebugAction(-1, "s"), "NegativeResourceGain" },
        { "wrenches", null, new LogicGiveWrenchesDebugAction(-1, "s"), "NegativeResourceGain" },
        { "keys", null, new LogicGiveMissionKeysDebugAction(-1, "s"), "NegativeResourceGain" },
        { "tokens", null, new LogicGiveTokensDebugAction(-1, "s"), "NegativeResourceGain" },
        { "take tickets: the sign before the balance", p => p.Inventory.TakeBasicTickets(p, 5, "s"), new LogicTakeBasicTicketsDebugAction(-1, "s"), "NegativeResourceCost" },
        { "take tickets", null, new LogicTakeBasicTicketsDebugAction(6, "s"), "NotEnoughBasicTickets" },
        { "take bolts", null, new LogicTakeBoltsDebugAction(1, "s"), "NotEnoughBolts" },
        { "take rift bolts", null, new LogicTakeRiftBoltsDebugAction(1, "s"), "NotEnoughRiftBolts" },
        { "take rift tickets", null, new LogicTakeRiftTicketsDebugAction(6, "s"), "NotEnoughRiftTickets" },
        { "take coins: one more than the balance", p => p.Inventory.GiveCoins(p, 10, "s", null), new LogicTakeCoinsDebugAction(11, "s"), "NotEnoughCoins" },
        { "take coins: negative", null, new LogicTakeCoinsDebugAction(-1, "s"), "NegativeResourceCost" },
        { "take gems", null, new LogicTakeGemsDebugAction(1, "s"), "NotEnoughGems" },
        { "take tokens", null, new LogicTakeTokensDebugAction(1, "s"), "NotEnoughTokens" },
        { "take wrenches", null, new LogicTakeWrenchesDebugAction(1), "NotEnoughWrenches" },
        { "take keys", null, new LogicTakeMissionKeysDebugAction(11, "s"), "NotEnoughMissionKeys" },
        { "set gems", null, new LogicSetGemsAmountDebugAction(-1), "NegativeResourceGain" },
        { "unlock car: no id", null, new LogicUnlockCarDebugAction(), "CarIdInvalid" },
        { "unlock car: owned", null, new LogicUnlockCarDebugAction(TestConfigs.Car(1)), "CarIsAlreadyUnlocked" },
        { "unlock helmet: no id", null, new LogicUnlockHelmetDebugAction(), "HelmetIdInvalid" },
        { "unlock helmet: owned", null, new LogicUnlockHelmetDebugAction(Helmet1, "s"), "HelmetIsAlreadyUnlocked" },
        { "unlock arena: no id", null, new LogicUnlockArenaDebugAction(), "ArenaIdInvalid" },
        { "unlock arena: owned", null, new LogicUnlockArenaDebugAction(Arena1, "s"), "ArenaIsAlreadyUnlocked" },
        { "lock car: no id", null, new LogicLockCarDebugAction(), "CarIdInvalid" },
        { "lock car: parts only", p => p.Inventory.GiveCarParts(p, p.GameConfig, TestConfigs.Car(3), 2, "s"), new LogicLockCarDebugAction(TestConfigs.Car(3)), "CarIsNotUnlocked" },
        { "lock helmet", null, new LogicLockHelmetDebugAction(Helmet3), "HelmetIsNotUnlocked" },
        { "lock arena", null, new LogicLockArenaDebugAction(Arena2), "ArenaIsNotUnlocked" },
        { "power points: no id", null, new LogicChangePowerpointBalanceDebugAction(), "CarIdInvalid" },
        { "power points: not owned", null, new LogicChangePowerpointBalanceDebugAction(TestConfigs.Car(4), 3), "CarIsNotUnlocked" },
        { "level", null, new LogicSetLevelDebugAction(0), "InvalidLevel" },
        { "experience", null, new LogicSetExperienceDebugAction(-1), "NegativeResourceGain" },
        { "upgrade: not owned", null, new PlayerUpgradeCar(TestConfigs.Car(4)), "CarIsNotUnlocked" },
        { "upgrade: at the last level", p => p.UnlockedCars[TestConfigs.Car(1)].Level = 3, new PlayerUpgradeCar(TestConfigs.Car(1)), "NoSuchCarLevel" },
        { "upgrade: parts", p => Wallet(p, 1000), new PlayerUpgradeCar(TestConfigs.Car(1)), "NotEnoughParts" },
        { "upgrade: coins", p => p.UnlockedCars[TestConfigs.Car(1)].NumParts = 20, new PlayerUpgradeCar(TestConfigs.Car(1)), "NotEnoughCoins" },
        {
            "upgrade: wrenches",
            p => { p.UnlockedCars[TestConfigs.Car(1)].Level = 2; p.UnlockedCars[TestConfigs.Car(1)].NumParts = 30; p.Inventory.GiveCoins(p, 200, "s", null); },
            new PlayerUpgradeCar(TestConfigs.Car(1)), "NotEnoughWrenches"
        },
        { "pool refill: gems", null, new LogicRefillCarPartPoolsAction(), "NotEnoughGems" },
        { "pool switch: games", null, new LogicActivateCarPartPoolsAction(), "GameModeNotEnoughMatchesPlayed" },
        { "pool switch: already on", p => p.Inventory.CarPartPools!.Active = true, new LogicActivateCarPartPoolsAction(), "CarPartPoolsAlreadyActive" },
        { "rift refill: no product", null, new LogicRiftTicketRefillAction(InAppProductId.FromString("nope")!), "InvalidInAppProductId" },
        { "rift refill: coins", p => Wallet(p, 1000), new LogicRiftTicketRefillAction(CoinPricedRefill), "NotSupportedCurrency" },
        { "rift refill: gems", p => p.Inventory.GiveGems(p, 9, "s", null), new LogicRiftTicketRefillAction(RiftRefill), "NotEnoughGems" },
        { "name: already named", null, new PlayerInputName("新名字"), "AlreadyHasName" },
        { "rename: empty", null, new UpdatePlayerName(""), "PlayerNameInvalid" },
        { "rename: too long", null, new UpdatePlayerName(new string('名', ClientInputLimits.MaxNameLength + 1)), "PlayerNameInvalid" },
        { "country", null, new ChangeCountryCodeAction(""), "MissingCountryCode" },
        { "emblem", null, new PlayerUpdateEmblem(), "PlayerEmblemInvalid" },
        { "migration", null, new LogicMarkMigrationSeenAction(), "MissingMigrationId" },
        { "helmet selection", null, new LogicSetSelectedHelmetAction(Helmet3), "HelmetIsNotUnlocked" },
    };

    /// <summary>
    /// Commits rather than dry-runs, because a refusal has to hold back state changes even when the
    /// caller asked for them.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstFailingChecks))]
    public void The_first_failing_check_names_its_result_and_changes_nothing(string name, Action<PlayerModel>? setup, PlayerAction action, string expected)
    {
        SharedGameConfig config = Config();
        PlayerModel player = Player(config, setup);
        // Built from the same config and setup but never given the action, so it shows what the
        // player should still look like after the refusal.
        PlayerModel reference = Player(config, setup);
        // Attached after the setup has run. Otherwise the gives and takes made there could be
        // recorded and the check for no calls would fail.
        List<string> calls = RecordingListener.AttachTo(player);

        MetaActionResult result = action.Execute(player, commit: true);

        // Assert.True with a message is used instead of Assert.Equal so that a failure shows the
        // row's label along with the result that came back.
        Assert.True(expected == result.Name, name + ": " + result.Name);
        Assert.Empty(calls);
        ModelEquality.AssertSameState(reference, player);
    }

    /// <summary>
    /// Covers refusals that depend on configuration, which the main table can't express because its
    /// rows all share the default Config.
    /// </summary>
    [Theory]
    [InlineData("disabled", "CarPartPoolsNotEnabled")]
    [InlineData("priced in coins", "ShopInvalidCurrencyType")]
    public void Pool_refills_need_pools_switched_on_and_priced_in_gems(string setup, string expected)
    {
        // Only "disabled" is matched by name; any other string falls into the branch that reprices
        // pool_base in coins. A new InlineData row therefore needs its own branch here.
        SharedGameConfig config = Config(c =>
        {
            if (setup == "disabled")
                c.CarPartPoolSettings.Enabled = false;
            else
                c.InAppProductData[InAppProductId.FromString("pool_base")!].InAppCurrencyType = InAppCurrencyType.Coins;
        });
        // 1000 gems far exceeds the price of 50, so a shortage can't be what causes the refusal.
        PlayerModel player = Player(config, p => Wallet(p, 1000));
        Assert.Equal(expected, new LogicRefillCarPartPoolsAction().Execute(player, commit: true).Name);
        // The enabled flag guards switching the pools on as well as refilling them. The currency
        // case skips this because activation is not expected to fail over a refill price.
        if (setup == "disabled")
            Assert.Equal("CarPartPoolsNotEnabled", new LogicActivateCarPartPoolsAction().Execute(player, commit: true).Name);
        Assert.Equal(1000, player.Inventory.NumGems);
    }

    /// <summary>
    /// Each row must both succeed and change something that ModelEquality can see, since the theory
    /// fails on a commit without effect. Setups provide what is to be changed: helmets are cleared
    /// so that starting content has something to restore, car 1 is raised to level 3 before its
    /// levels are reset, and 3 battle arena games are recorded to meet BattleArenaMatchesRequired
    /// before the pools are switched on.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>?, PlayerAction> Successes() => new()
    {
        { "gems", null, new LogicGiveGemsDebugAction(5, "ad") },
        { "rift tickets", null, new LogicGiveRiftTicketsDebugAction(2, "ad") },
        { "keys", null, new LogicGiveMissionKeysDebugAction(2, "ad") },
        { "take tickets", null, new LogicTakeBasicTicketsDebugAction(2, "event") },
        { "take rift tickets", null, new LogicTakeRiftTicketsDebugAction(2, "rift") },
        { "take keys", null, new LogicTakeMissionKeysDebugAction(1, "mission") },
        { "take wrenches", p => Wallet(p, 10), new LogicTakeWrenchesDebugAction(3) },
        { "set gems", p => Wallet(p, 10), new LogicSetGemsAmountDebugAction(3) },
        { "reset currencies", p => Wallet(p, 10), new LogicResetAllCurrenciesDebugAction() },
        { "unlock car", null, new LogicUnlockCarDebugAction(TestConfigs.Car(4)) },
        { "unlock helmet", null, new LogicUnlockHelmetDebugAction(Helmet3, "bolts") },
        { "lock arena", null, new LogicLockArenaDebugAction(Arena1) },
        { "lock all cars", null, new LogicLockAllCarsDebugAction() },
        { "starting content", p => p.Inventory.ClearUnlockedHelmets(), new LogicUnlockStartingContentDebugAction() },
        { "max level", null, new PlayerSetCarToMaxLevelDebug(TestConfigs.Car(1)) },
        { "reset levels", p => p.UnlockedCars[TestConfigs.Car(1)].Level = 3, new PlayerResetCarLevelsDebugAction() },
        { "parts to owned", null, new PlayerGiveCarPartsToOwnedCarsDebugAction(5) },
        { "parts to all", null, new PlayerGiveCarPartsToAllCarsDebugAction(5) },
        { "level", null, new LogicSetLevelDebugAction(4) },
        { "experience", null, new LogicSetExperienceDebugAction(40) },
        { "upgrade", p => { p.UnlockedCars[TestConfigs.Car(1)].NumParts = 20; Wallet(p, 100); }, new PlayerUpgradeCar(TestConfigs.Car(1)) },
        { "pool refill", p => Wallet(p, 100), new LogicRefillCarPartPoolsAction() },
        { "pool switch", p => p.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.BattleArena, 3), new LogicActivateCarPartPoolsAction() },
        { "pool switch off", p => p.Inventory.CarPartPools!.Active = true, new LogicDeactivateCarPartPoolsAction() },
        { "rift refill", p => Wallet(p, 100), new LogicRiftTicketRefillAction(RiftRefill) },
        { "rename", null, new UpdatePlayerName("新名字") },
        { "country", null, new ChangeCountryCodeAction("CN") },
        { "emblem", null, new PlayerUpdateEmblem(new LogicEmblemData { Frame = 2 }) },
        { "terms", null, new MarkTermsOfServiceAcceptedAction() },
        { "migration seen", p => p.Inbox.MigrationHistory!.Add(new LogicMigrationHistoryEntry { Id = "m" }), new LogicMarkMigrationSeenAction("m") },
        { "migration sample", null, new DebugShowMigrationDialog(4) },
        { "battle pass experience", null, new PlayerGiveBattlePassExperienceDebugAction(LogicBattlePassSeasonId.FromString("s1")!, 30, "ad") },
    };

    /// <summary>
    /// Checks the two-phase contract of Execute: with commit false it validates and reports the
    /// result without touching state or listeners, and with commit true it applies the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Successes))]
    public void A_dry_run_changes_nothing_and_the_commit_does(string name, Action<PlayerModel>? setup, PlayerAction action)
    {
        SharedGameConfig config = Config();
        PlayerModel dry = Player(config, setup);
        PlayerModel reference = Player(config, setup);
        List<string> calls = RecordingListener.AttachTo(dry);

        // Assert.Same compares references, so the action has to return the shared Success instance
        // and not merely a result with the same name.
        Assert.Same(ActionResult.Success, action.Execute(dry, commit: false));
        Assert.Empty(calls);
        ModelEquality.AssertSameState(reference, dry);

        // The same player and the same action instance are reused. As the dry run left the player
        // equal to the reference, a difference found below must come from this commit.
        Assert.Same(ActionResult.Success, action.Execute(dry, commit: true));
        // FindDifference returns null when the models match, so a non-null value is the proof that
        // the commit did something.
        Assert.True(ModelEquality.FindDifference(reference, dry, name) != null, name + " changed nothing on commit");
    }

    /// <summary>
    /// The reset covers more than spendable currency: it also refills tickets and keys and sets the
    /// key clock.
    /// </summary>
    [Fact]
    public void Resetting_currencies_leaves_a_new_players_balances_and_the_next_key_two_intervals_away()
    {
        PlayerModel player = Player(Config(), p => Wallet(p, 70));
        // Leaves 6 of 10 keys, so that the 10 expected after the reset shows they were restored
        // and not just left alone.
        player.Inventory.TakeMissionKeys(player, 4, "s");

        Assert.Same(ActionResult.Success, new LogicResetAllCurrenciesDebugAction().Execute(player, commit: true));

        PlayerInventoryModel i = player.Inventory;
        // Five balances go from 70 to zero, but tokens keep their 70; the reset does not touch
        // them.
        Assert.Equal((0, 0, 0, 0, 0, 70), (i.NumGems, i.NumCoins, i.NumWrenches, i.NumBolts, i.NumRiftBolts, i.NumTokens));
        Assert.Equal((5, 5, 10), (i.NumBasicTickets, i.NumRiftTickets, i.NumMissionKeys));
        // One key interval is 30 minutes, as the next test shows, so 60 minutes is two of them.
        Assert.Equal(player.CurrentTime + MetaDuration.FromMinutes(60), i.NextMissionTicketRechargeAt);
    }

    [Fact]
    public void Spending_keys_from_a_full_stock_restarts_their_clock_and_from_a_partial_one_leaves_it()
    {
        // Advances the player's time before any key is spent. Without this, an untouched clock and
        // a restarted one could give the same due time and the test would prove nothing.
        PlayerModel player = Player(Config());
        for (int i = 0; i < 30; i++)
            player.Tick();
        MetaTime due = player.Inventory.NextMissionTicketRechargeAt;
        // Guards that precondition: the due time must differ from now plus 30 minutes before the
        // first key is taken.
        Assert.NotEqual(player.CurrentTime + MetaDuration.FromMinutes(30), due);

        new LogicTakeMissionKeysDebugAction(1, "mission").Execute(player, commit: true);
        // The stock was full at 10 keys, so taking one starts a new 30 minute wait from the
        // present moment.
        Assert.Equal(player.CurrentTime + MetaDuration.FromMinutes(30), player.Inventory.NextMissionTicketRechargeAt);
        player.Tick();
        new LogicTakeMissionKeysDebugAction(1, "mission").Execute(player, commit: true);
        // One tick moves time on by 100 milliseconds. The stock was already down to 9, so the
        // second take keeps the earlier due time, which is 30 minutes from the moment before that
        // tick.
        Assert.Equal(player.CurrentTime - MetaDuration.FromMilliseconds(100) + MetaDuration.FromMinutes(30), player.Inventory.NextMissionTicketRechargeAt);
    }

    /// <summary>
    /// Going from level 1 to level 2 costs 20 parts, 100 coins and no wrenches. Starting with 25
    /// parts and 150 coins leaves 5 and 50.
    /// </summary>
    [Fact]
    public void An_upgrade_pays_the_next_level_and_reports_what_it_cost()
    {
        PlayerModel player = Player(Config(), p => { p.UnlockedCars[TestConfigs.Car(1)].NumParts = 25; Wallet(p, 150); });
        List<string> calls = RecordingListener.AttachTo(player);

        Assert.Same(ActionResult.Success, new PlayerUpgradeCar(TestConfigs.Car(1)).Execute(player, commit: true));

        LogicCar car = player.UnlockedCars[TestConfigs.Car(1)];
        Assert.Equal((2, 5, 50), (car.Level, car.NumParts, player.Inventory.NumCoins));
        // The upgrade notice has to be the last call, after the economy events. Its sink text
        // lists wrenches even at a cost of 0, so the exact wording and order of the fields are
        // part of what is checked.
        Assert.Equal("OnCarUpgraded(Qv.Shared.Model.LogicCar, [[currency_sink, wrenches,0&coins,100&carparts,20], [car_id, 1], [new_car_level, 2]])", calls[^1]);
        Assert.Contains("OnEconomySinkEvent(updatecar_car1, Coins,100)", calls);
    }

    [Fact]
    public void Rift_ticket_refills_cost_more_with_every_refill_of_the_season()
    {
        PlayerModel player = Player(Config(), p => Wallet(p, 100));
        // Sets the purchase count directly instead of buying three refills, which keeps the gem
        // balance at a plain 100.
        player.Inventory.NumberOfRiftTicketRefillsBought = 3;
        // Empties the 5 starting tickets, so the 3 counted afterwards are exactly those the reward
        // granted.
        player.Inventory.TakeRiftTickets(player, 5, "s");
        List<string> calls = RecordingListener.AttachTo(player);

        Assert.Same(ActionResult.Success, new LogicRiftTicketRefillAction(RiftRefill).Execute(player, commit: true));

        // The price is 10 + 3 * 5 = 25, which takes 100 gems to 75, and the purchase count rises
        // from 3 to 4 to make the next refill dearer.
        Assert.Equal((75, 4, 3), (player.Inventory.NumGems, player.Inventory.NumberOfRiftTicketRefillsBought, player.Inventory.NumRiftTickets));
        Assert.Contains("OnEconomySinkEvent(legacy_currency_iap, Gems,25)", calls);
        Assert.Contains("OnEconomySourceEvent(igp_sku_rift_rider_ticket_refill, RiftTickets,3)", calls);
        // The purchase notice carries the product's configured cost of 10, whereas the sink event
        // above carries the 25 gems charged. The notice also has to be the last call.
        Assert.Equal("OnInGamePurchase([[inventory_unlock, ], [currency_source, RiftTickets,3], [purchase_id, sku_rift_rider_ticket_refill], [currency_sink, Gems,10]])", calls[^1]);
    }

    /// <summary>
    /// The first refill costs 50 and the second 50 + 25 = 75, so 200 gems drop to 75. Both refills
    /// work although the pools were not switched on, as refilling needs them enabled in the
    /// configuration but not active.
    /// </summary>
    [Fact]
    public void A_pool_refill_costs_the_base_price_and_more_for_each_refill_of_the_period()
    {
        PlayerModel player = Player(Config(), p => Wallet(p, 200));
        new LogicRefillCarPartPoolsAction().Execute(player, commit: true);
        new LogicRefillCarPartPoolsAction().Execute(player, commit: true);
        Assert.Equal((75, 2), (player.Inventory.NumGems, player.Inventory.CarPartPools!.NumPoolsRefilled));
    }

    [Fact]
    public void Profile_actions_set_what_they_name_and_tell_the_listeners()
    {
        PlayerModel player = Player(Config());
        (IPlayerModelCoreServerListener server, List<string> serverCalls) = RecordingListener.Create<IPlayerModelCoreServerListener>();
        (IPlayerModelCoreClientListener client, List<string> clientCalls) = RecordingListener.Create<IPlayerModelCoreClientListener>();
        player.CoreServerListener = server;
        player.CoreClientListener = client;
        List<string> calls = RecordingListener.AttachTo(player);

        // PlayerInputName only accepts a player without a name and a new player already has one,
        // so the name is cleared first.
        player.Avatar.Name = null;
        new PlayerInputName("访客").Execute(player, commit: true);
        // A first name entered this way doesn't count as a custom one; the flag turns true only
        // with the later UpdatePlayerName.
        Assert.Equal(("访客", false), (player.Avatar.Name, player.Avatar.CustomNameSet));
        new UpdatePlayerName("车手").Execute(player, commit: true);
        new PlayerUpdateEmblem(new LogicEmblemData { Frame = 4 }).Execute(player, commit: true);
        new LogicSetSelectedHelmetAction(Helmet1).Execute(player, commit: true);

        Assert.Equal(("车手", true), (player.Avatar.Name, player.Avatar.CustomNameSet));
        // The lists are compared whole and in order, so an additional or missing notice fails the
        // test. The server listener hears one guild notice that the client listener does not.
        Assert.Equal(["OnPlayerNameChanged(访客)", "OnPlayerNameChanged(车手)", "GuildMemberPlayerDataChanged()"], serverCalls);
        Assert.Equal(["OnPlayerNameChanged(访客)", "OnPlayerNameChanged(车手)"], clientCalls);
        Assert.Equal(4, player.Social.PlayerEmblem!.Frame);
        Assert.Single(calls, c => c.StartsWith("OnEmblemChanged(", StringComparison.Ordinal));
    }

    [Fact]
    public void Migration_notices_are_marked_by_id_and_samples_follow_the_balances()
    {
        // Emptying the rift tickets and holding 260 tokens steers the sample towards a single
        // token entry, because it is built from the player's balances.
        PlayerModel player = Player(Config(), p => { p.Inventory.TakeRiftTickets(p, 5, "s"); p.Inventory.GiveTokens(p, 260, "s", null); });
        new DebugShowMigrationDialog(7).Execute(player, commit: true);
        LogicMigrationHistoryEntry token = Assert.Single(player.Inbox.MigrationHistory!);
        Assert.Equal(("token_gacha", "1"), (token.Id, token.DescriptionArguments![0]));

        // Adds a second entry with the same id to show that marking applies to all matching
        // entries and not just the first.
        player.Inbox.MigrationHistory!.Add(new LogicMigrationHistoryEntry { Id = "token_gacha" });
        new LogicMarkMigrationSeenAction("token_gacha").Execute(player, commit: true);
        Assert.All(player.Inbox.MigrationHistory, e => Assert.True(e.Seen));
        // An id that matches no entry still succeeds; only an action without an id is refused, as
        // the refusal table shows.
        Assert.Same(ActionResult.Success, new LogicMarkMigrationSeenAction("none").Execute(player, commit: true));
    }

    /// <summary>
    /// A generic reward holds a type and a loosely typed value. TryCreatePlayerAction turns it into
    /// the action that grants it, and ConvertToRewardData into a reward bundle; the two conversions
    /// support different types, so each is checked separately.
    /// </summary>
    [Fact]
    public void A_generic_reward_becomes_its_grant_action_and_its_bundle()
    {
        PlayerModel player = Player(Config());
        var coins = new LogicGenericRewardInfo { RewardType = LogicRewardType.Coins, Value = 40 };
        Assert.True(coins.TryCreatePlayerAction(player, out PlayerAction? grant, "progressive_ad"));
        Assert.Equal((40, "progressive_ad"), (((LogicGiveCoinsDebugAction)grant).Amount, ((LogicGiveCoinsDebugAction)grant).Source));
        Assert.Equal(40, coins.ConvertToRewardData().Coins);

        var car = new LogicGenericRewardInfo { RewardType = LogicRewardType.Car, Value = TestConfigs.Car(4) };
        Assert.True(car.TryCreatePlayerAction(player, out PlayerAction? unlock, "ad"));
        Assert.Equal(TestConfigs.Car(4), ((LogicUnlockCarDebugAction)unlock).CarId);
        Assert.Equal([TestConfigs.Car(4)], car.ConvertToRewardData().Cars!);

        var experience = new LogicGenericRewardInfo { RewardType = LogicRewardType.BattlePassExperience, Value = 50 };
        Assert.True(experience.TryCreatePlayerAction(player, out PlayerAction? pass, "ad"));
        // The reward itself names no season. The id is filled in from the season running for the
        // player, which is s1.
        Assert.Equal("s1", ((PlayerGiveBattlePassExperienceDebugAction)pass).SeasonId!.Value);

        // Ending s1 at TestConfigs.Start leaves this player without a running season, and a token
        // reward then yields no action.
        PlayerModel offSeason = Player(Config(c => c.BattlePassSeasons[LogicBattlePassSeasonId.FromString("s1")!].EndTime = TestConfigs.Start));
        Assert.False(new LogicGenericRewardInfo { RewardType = LogicRewardType.Tokens, Value = 50 }.TryCreatePlayerAction(offSeason, out _, "ad"));
        Assert.False(new LogicGenericRewardInfo { RewardType = LogicRewardType.GachaBox, Value = "box1" }.TryCreatePlayerAction(player, out _, "ad"));
        // An emblem frame has no place in a reward bundle, so the conversion gives an empty bundle
        // instead of throwing.
        Assert.Empty(new LogicGenericRewardInfo { RewardType = LogicRewardType.EmblemFrame, Value = 2 }.ConvertToRewardData().GetRewardTypes());
        // A value of the wrong kind for its type throws, in contrast to an unsupported type or a
        // missing season, which return false.
        Assert.Throws<ArgumentException>(() => new LogicGenericRewardInfo { RewardType = LogicRewardType.Gems, Value = "lots" }.TryCreatePlayerAction(player, out _, "ad"));
    }

    [Fact]
    public void Pending_transactions_are_granted_their_rewards_and_all_dropped()
    {
        PlayerModel player = Player(Config());
        player.InApps.AddPendingOfferTransaction(new OfferTransaction { ProductId = RiftRefill, RewardId = RewardId.FromString("refill") });
        // No "gone" reward is added in Config, so this transaction stands for one whose reward
        // can't be found.
        player.InApps.AddPendingOfferTransaction(new OfferTransaction { ProductId = RiftRefill, RewardId = RewardId.FromString("gone") });
        player.Inventory.TakeRiftTickets(player, 5, "s");
        var log = new List<string>();
        // Captures the log text so that the claim message can be checked; the other two sink
        // arguments are ignored.
        player.Log.Sink = (_, _, text) => log.Add(text);
        List<string> calls = RecordingListener.AttachTo(player);

        Assert.Same(ActionResult.Success, new ClaimIAPRewardsDebugAction().Execute(player, commit: false));
        // The dry run must leave both transactions queued, or the commit that follows would have
        // nothing to claim.
        Assert.Equal(2, player.InApps.PendingInAppOfferTransactions!.Count);
        Assert.Same(ActionResult.Success, new ClaimIAPRewardsDebugAction().Execute(player, commit: true));

        // Both transactions leave the queue, including the one without a known reward, yet only
        // one claim is announced. Tickets go from 0 to 3, from the "refill" reward alone.
        Assert.Empty(player.InApps.PendingInAppOfferTransactions);
        Assert.Equal(3, player.Inventory.NumRiftTickets);
        Assert.Contains("OnEconomySourceEvent(debugiap_sku_rift_rider_ticket_refill, RiftTickets,3)", calls);
        Assert.Single(calls, c => c.StartsWith("OnIAPClaimed(", StringComparison.Ordinal));
        Assert.Contains("Claiming pending IAP sku_rift_rider_ticket_refill / , With rewards refill", log);
    }

    /// <summary>
    /// This limit sits apart from Execute, which accepts a gem grant of the same kind in the table
    /// of successes. Whoever takes actions from a client has to ask ClientGrantLimits as well.
    /// </summary>
    [Fact]
    public void An_ordinary_client_may_not_grant_itself_currencies_content_or_experience()
    {
        SharedGameConfig config = Config();
        PlayerActionBase[] refused =
        [
            new LogicGiveGemsDebugAction(1, "ad"), new LogicGiveRiftTicketsDebugAction(1, "ad"), new LogicGiveMissionKeysDebugAction(1, "ad"),
            new LogicGiveWrenchesDebugAction(1, "ad"), new LogicGiveTokensDebugAction(1, "ad"), new LogicUnlockCarDebugAction(TestConfigs.Car(4)),
            new LogicUnlockHelmetDebugAction(Helmet3, "bolts"), new LogicUnlockArenaDebugAction(Arena2, "bolts"),
            new PlayerGiveBattlePassExperienceDebugAction(LogicBattlePassSeasonId.FromString("s1")!, 10, "ad"),
        ];
        PlayerModel player = Player(config);
        Assert.All(refused, action => Assert.False(ClientGrantLimits.Allows(action, player), action.GetType().Name));
        // Spending and paid purchases stay open to the client, since these actions charge the
        // player for what they give.
        PlayerActionBase[] allowed = [new LogicTakeRiftTicketsDebugAction(1, "rift"), new PlayerUpgradeCar(TestConfigs.Car(1)), new LogicRiftTicketRefillAction(RiftRefill)];
        Assert.All(allowed, action => Assert.True(ClientGrantLimits.Allows(action, player), action.GetType().Name));
    }

    /// <summary>
    /// Pins the exact bytes, since stored or transmitted actions depend on them. The samples show
    /// integers written as doubled values, so 50 appears as hex 64, 7 as 0E and 1 as 02. Text is
    /// preceded by its doubled length, 06 for "abc", and null text is written as 01. The id follows
    /// the action's own members.
    /// </summary>
    [Fact]
    public void Actions_travel_as_their_members_then_their_id()
    {
        Assert.Equal("0F" + "02" + "02C8010E" + "11", Convert.ToHexString(MetaSerialization.SerializeObject(new LogicLockAllCarsDebugAction { Id = 7 })));
        Assert.Equal("0F02" + "020264" + "0C0406616263" + "02C80102" + "11", Convert.ToHexString(MetaSerialization.SerializeObject(new LogicGiveGemsDebugAction(50, "abc") { Id = 1 })));
        Assert.Equal("0F02" + "020264" + "0C0401" + "02C80102" + "11", Convert.ToHexString(MetaSerialization.SerializeObject(new LogicGiveGemsDebugAction { GemAmount = 50, Id = 1 })));

        // Grants carry their proof as tag 3 (null here); the form without it still reads.
        Assert.Equal("0F02" + "02020A" + "0C040261" + "0C0601" + "02C80102" + "11", Convert.ToHexString(MetaSerialization.SerializeObject(new LogicGiveBoltsDebugAction(5, "a") { Id = 1 })));
        // Input lacking the proof member leaves Proof null and still reads the remaining members,
        // including the id that comes after the gap.
        var before = MetaSerialization.DeserializeObject<LogicGiveBoltsDebugAction>(Convert.FromHexString("0F02" + "02020A" + "0C040261" + "02C80102" + "11"));
        Assert.Equal((5, "a", (string?)null, 1), (before.Amount, before.Source, before.Proof, before.Id));
        Assert.Equal("0F02" + "02020A" + "0C040261" + "02C80102" + "11", Convert.ToHexString(MetaSerialization.SerializeObject(new LogicTakeRiftTicketsDebugAction(5, "a") { Id = 1 })));
        // A member absent from the input keeps its default, here a cost of 0, while the id is
        // still read.
        var read = MetaSerialization.DeserializeObject<LogicTakeWrenchesDebugAction>(Convert.FromHexString("0F02" + "02C8010E" + "11"));
        Assert.Equal((0, 7), (read.WrenchCost, read.Id));
        // With no members present the two name actions differ: UpdatePlayerName falls back to an
        // empty string and PlayerInputName to null.
        Assert.Equal("", MetaSerialization.DeserializeObject<UpdatePlayerName>(Convert.FromHexString("0F0211")).Name);
        Assert.Null(MetaSerialization.DeserializeObject<PlayerInputName>(Convert.FromHexString("0F0211")).Name);
        // The source member arrives here marked as an integer (02) where the earlier samples mark
        // it as text (0C). Such a mismatch must throw and not be skipped or converted; the
        // exception type is left open.
        Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<LogicGiveGemsDebugAction>(Convert.FromHexString("0F02" + "020264" + "020406" + "11")));
    }
}

/*
 * Pins what PlayerModel.ClaimRewardData does with a reward bundle: which balances and unlocks
 * change, and which listener calls come out in which order. CreateConfig builds the game data,
 * Bundles supplies cases as setup, bundle, expected calls and a final check, and one theory runs
 * them all. The remaining tests cover what a table row can't express: a changed upgrade price, an
 * empty bundle and sums past the int range. CreateConfig is also the base of the currency pool
 * tests, so a changed number here can shift expectations there.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Rules;

public sealed class ClaimRewardDataTests
{
    /// <summary>
    /// Helmet 2 is an ordinary row of the shared configuration until CreateConfig turns its source
    /// to Event. Ids are plain keys, so these fields can be shared by tests while the configuration
    /// is built anew for each run.
    /// </summary>
    private static readonly LogicHelmetId EventHelmet = LogicHelmetId.FromContentNumber(2);
    private static readonly LogicGachaBoxId Box = LogicGachaBoxId.FromString("box1")!;
    private static readonly LogicBattlePassSeasonId Season = LogicBattlePassSeasonId.FromString("s1")!;

    /// <summary>The shared test configuration plus an event helmet, a box, a running season with a boost and car-part pools.</summary>
    internal static SharedGameConfig CreateConfig()
    {
        SharedGameConfig config = TestConfigs.Create();
        config.HelmetData[EventHelmet].RewardSource = LogicRewardSource.Event;
        // This row prices a duplicate: claiming event helmet 2 when it is already owned pays these
        // 7 as rift bolts, which is the (0, 7) change expected in the helmet case.
        config.RaritySourceInfos.Add(new LogicRaritySourceInfo { Rarity = LogicRarity.Common, Source = LogicRewardSource.Event, DuplicateBoltReward = 7 });
        config.GachaBoxes.Add(new LogicGachaBoxInfo { Id = Box });
        // The season spans TestConfigs.Start, so it is the running one when a player is created.
        // Its boost of 15 percent rounds down: 50 experience brings 50 * 15 / 100 = 7 extra, 57 in
        // all.
        config.BattlePassSeasons.Add(new LogicBattlePassSeason
        {
            SeasonId = Season,
            StartTime = TestConfigs.Start - MetaDuration.FromDays(1),
            EndTime = TestConfigs.Start + MetaDuration.FromDays(30),
            ExperienceBoostPercentage = 15,
        });
        // A new player's common pool starts full at 20. Gaining premium adds the difference of the
        // two caps, 10, which gives the 30 checked in the premium case.
        config.CarPartPools.Add(new LogicCarPartPoolInfo { Rarity = LogicRarity.Common, PoolMax = 20, BattlePassPoolMax = 30 });
        return config;
    }

    /// <summary>
    /// The columns are case name, setup, bundle, expected listener calls and final check. The
    /// expected calls are a complete, ordered list, so an added or moved notification breaks a
    /// case. Surplus car parts are paid at 3 coins each: of 60 parts for car 1, which has room for
    /// 50, 10 are left over and become 30 coins. A car reward counts as its first level's 10 parts,
    /// so a car at its maximum turns it into 30 coins.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>, RewardData, string[], Action<PlayerModel>> Bundles() => new()
    {
        {
            "every currency, in grant order",
            _ => { },
            new RewardData { Tokens = 9, MissionKeys = 8, Wrenches = 7, RiftTickets = 6, BasicTickets = 5, RiftBolts = 4, Bolts = 3, Coins = 2, Gems = 1 },
            [
                "OnNumGemsChanged(0, 1)", "OnEconomySourceEvent(src, Gems,1)",
                "OnNumCoinsChanged(0, 2)", "OnEconomySourceEvent(src, Coins,2)",
                "OnNumBoltsChanged(0, 3)", "OnEconomySourceEvent(src, Bolts,3)",
                "OnNumRiftBoltsChanged(0, 4)", "OnEconomySourceEvent(src, RiftBolts,4)",
                "OnNumBasicTicketsChanged(5, 10)", "OnEconomySourceEvent(src, BasicTickets,5)",
                "OnNumRiftTicketsChanged(5, 11)", "OnEconomySourceEvent(src, RiftTickets,6)",
                "OnNumWrenchesChanged(0, 7)", "OnEconomySourceEvent(src, Wrenches,7)",
                "OnNumMissionKeysChanged(10, 18)", "OnEconomySourceEvent(src, MissionKeys,8)",
                "OnNumTokensChanged(0, 9)", "OnEconomySourceEvent(src, Tokens,9)",
            ],
            p => Assert.Equal(11, p.Inventory.NumRiftTickets)
        },
        {
            "a car at its maximum is paid wholly in coins",
            p => p.Inventory.UnlockCarImmediately(p, TestConfigs.Car(4)).Level = 3,
            new RewardData { Cars = [TestConfigs.Car(4)] },
            ["OnNumCoinsChanged(0, 30)", "OnEconomySourceEvent(src, Coins,30)", "OnEconomySourceEvent(src, carparts_car4,0)"],
            p => Assert.Equal((3, 0), (p.UnlockedCars[TestConfigs.Car(4)].Level, p.UnlockedCars[TestConfigs.Car(4)].NumParts))
        },
        {
            // 45 parts at level 1 leave room for 5 of the 10 a car reward brings.
            "a car with less room than its first level's parts",
            p => p.Inventory.GiveCarParts(p, p.GameConfig, TestConfigs.Car(3), 55, "setup"),
            new RewardData { Cars = [TestConfigs.Car(3)] },
            ["OnNumCoinsChanged(0, 15)", "OnEconomySourceEvent(src, Coins,15)", "OnEconomySourceEvent(src, carparts_car3,5)"],
            p => Assert.Equal((1, 50), (p.UnlockedCars[TestConfigs.Car(3)].Level, p.UnlockedCars[TestConfigs.Car(3)].NumParts))
        },
        {
            "a new car becomes owned at level 1",
            _ => { },
            new RewardData { Cars = [TestConfigs.Car(5)] },
            ["OnEconomySourceEvent(src, carparts_car5,10)"],
            p => Assert.True(p.Inventory.IsCarUnlocked(TestConfigs.Car(5)))
        },
        {
            "an owned event helmet pays rift bolts; a new helmet is unlocked",
            p => p.Inventory.UnlockHelmet(p, p.GameConfig, EventHelmet, "setup"),
            new RewardData { Helmets = [EventHelmet, LogicHelmetId.FromContentNumber(3), LogicHelmetId.FromContentNumber(1)] },
            ["OnNumRiftBoltsChanged(0, 7)", "OnEconomySourceEvent(unknown, RiftBolts,7)", "OnEconomySourceEvent(src, helmet_helmet3)"],
            p => Assert.True(p.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(3)))
        },
        {
            "an owned arena grants nothing",
            _ => { },
            new RewardData { Arenas = [LogicArenaId.FromContentNumber(1), LogicArenaId.FromContentNumber(2)] },
            ["OnEconomySourceEvent(src, arena_arena2)"],
            p => Assert.Equal(2, p.UnlockedArenas.Count)
        },
        {
            "car parts, then the game mode",
            _ => { },
            new RewardData { CarParts = [new LogicCarPartsInfo { CarId = TestConfigs.Car(1), NumParts = 60 }], GameMode = LogicGameMode.KOTH },
            ["OnEconomySourceEvent(src, carparts_car1,50)", "OnNumCoinsChanged(0, 30)", "OnEconomySourceEvent(carpartconversion_car1, Coins,30)"],
            p =>
            {
                // The game mode grant raises no listener call in the expected list, so the model
                // has to be inspected here. The mode becomes playable and is also noted as a peek
                // reward not yet claimed.
                Assert.True(p.GameModes.AvailableGameModesContains(LogicGameMode.KOTH));
                Assert.True(p.GameModes.UnclaimedGameModePeekRewardsContains(LogicGameMode.KOTH));
            }
        },
        {
            "boxes travel with the price paid; currencies come first",
            _ => { },
            new RewardData { Gems = 10, GachaBoxIds = [Box] },
            ["OnNumGemsChanged(0, 10)", "OnEconomySourceEvent(src, Gems,10)", "GachaOpened([box1], Gems, 50)"],
            p => Assert.True(p.Gacha.IsWaitingGacha)
        },
        {
            "premium of the running season with its experience, boosted, and the pools grow",
            _ => { },
            new RewardData { BattlePassPremium = true, BattlePassExperience = 50 },
            ["OnEconomySourceEvent(src, BattlePassExperience,50)", "OnEconomySourceEvent(src, BattlePassExperienceBoost,7)"],
            p =>
            {
                // The bundle names no season. The claim finds the running one by itself, so the
                // state is looked up under Season.
                Assert.True(p.InApps.BattlePassStates![Season].PremiumBought);
                Assert.Equal(57, p.InApps.BattlePassStates[Season].Experience);
                // Starts at 20 and grows by 30 - 20 = 10, so the pool ends exactly at its premium
                // cap.
                Assert.Equal(30, p.Inventory.CarPartPools!.Pools![LogicRarity.Common].NumCurrency);
            }
        },
        {
            "the rented car is claimed at its offered level; emblems are given",
            p => p.RentACar.LastRentedCars = [TestConfigs.Car(6)],
            new RewardData { ClaimRentedCar = true, EmblemFrame = 3, EmblemPattern = 2 },
            [],
            p =>
            {
                // The rented car arrives without any listener call, as the empty expected list
                // shows. The claim takes the car from LastRentedCars, which the setup filled,
                // because the bundle itself carries just a flag.
                Assert.Equal(1, p.UnlockedCars[TestConfigs.Car(6)].Level);
                Assert.Equal(new[] { 3 }, p.Social.PlayerEmblemInventory!.OwnedFrames!);
                Assert.Equal(new[] { 2 }, p.Social.PlayerEmblemInventory.OwnedPatterns!);
                // The bundle sets a frame and a pattern but no background colour, so that list
                // must stay empty instead of receiving a default entry.
                Assert.Empty(p.Social.PlayerEmblemInventory.OwnedBackgroundColors!);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Bundles))]
    public void A_bundle_changes_the_model_and_tells_the_listeners_in_order(string name, Action<PlayerModel> setup, RewardData bundle, string[] expected, Action<PlayerModel> check)
    {
        // Setups and claims change the model, so each case gets its own configuration and player.
        PlayerModel player = TestConfigs.NewPlayer(CreateConfig());
        setup(player);
        // Attached after the setup, so that calls raised by preparing the player don't end up in
        // the compared list.
        List<string> calls = RecordingListener.AttachTo(player);

        // The currency type and the price of 50 reach the listener through the box case, as
        // GachaOpened([box1], Gems, 50). The string "src" comes back as the source in the economy
        // events.
        player.ClaimRewardData(bundle, InAppCurrencyType.Gems, 50, "src");

        // Compares length, content and order at once. The message carries the case name and the
        // actual calls, so a failing row can be read without a debugger.
        Assert.True(expected.SequenceEqual(calls), name + ": " + string.Join(" | ", calls));
        check(player);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(50, false)] // a first level with a coin price is reached only through the upgrade
    public void A_car_whose_first_level_costs_no_parts_is_owned_by_its_reward(int levelOneCoins, bool owned)
    {
        SharedGameConfig config = CreateConfig();
        // The row is edited before the player exists, so the model never sees the old price. With
        // a part cost of 0 the car reward brings no parts at all, and ownership hangs on the coin
        // price alone.
        LogicUpgradeLevelInfo levelOne = config.UpgradeData[new LogicUpgradeLevel(LogicRarity.Common, 1)];
        levelOne.PartCost = 0;
        levelOne.CoinCost = levelOneCoins;
        PlayerModel player = TestConfigs.NewPlayer(config);

        player.ClaimRewardData(new RewardData { Cars = [TestConfigs.Car(3)] }, InAppCurrencyType.Free, 0, "src");

        Assert.Equal(owned, player.Inventory.IsCarUnlocked(TestConfigs.Car(3)));
        // The car's entry is looked up only in the owned case, where it must be at level 1 with 0
        // parts, as none were brought.
        if (owned)
            Assert.Equal((1, 0), (player.UnlockedCars[TestConfigs.Car(3)].Level, player.UnlockedCars[TestConfigs.Car(3)].NumParts));
    }

    [Fact]
    public void An_empty_bundle_changes_nothing_and_adds_no_game_mode()
    {
        PlayerModel player = TestConfigs.NewPlayer(CreateConfig());
        List<string> calls = RecordingListener.AttachTo(player);
        // Counted before the claim, because a new player may already have modes; the test compares
        // against this number instead of a fixed one.
        int modes = player.GameModes.GetAvailableGameModes().Count;

        player.ClaimRewardData(new RewardData(), InAppCurrencyType.Free, 0, "src");

        Assert.Empty(calls);
        Assert.Equal(modes, player.GameModes.GetAvailableGameModes().Count);
        // None stands for a bundle without a game mode. The count alone would not show a None
        // entry that had replaced another mode, so it is checked by itself.
        Assert.False(player.GameModes.AvailableGameModesContains(LogicGameMode.None));
    }

    [Fact]
    public void A_grant_that_would_wrap_stops_at_the_largest_balance()
    {
        PlayerModel player = TestConfigs.NewPlayer(CreateConfig());
        // Leaves coins 5 below int.MaxValue and gems right at it, so the next claim crosses the
        // limit by 95 coins and by 1 gem.
        player.ClaimRewardData(new RewardData { Coins = int.MaxValue - 5, Gems = int.MaxValue }, InAppCurrencyType.Free, 0, "src");
        player.ClaimRewardData(new RewardData { Coins = 100, Gems = 1, BattlePassExperience = int.MaxValue }, InAppCurrencyType.Free, 0, "src");
        // Experience is already at int.MaxValue after the claim before, so these 10 would wrap to
        // a negative number if they were simply added.
        player.ClaimRewardData(new RewardData { BattlePassExperience = 10 }, InAppCurrencyType.Free, 0, "src");
        // Parts far beyond a car's room are paid in coins that stop at the largest balance too.
        player.Inventory.TakeCoins(player, player.Inventory.NumCoins, "reset");
        // Car 2 has room for 50 parts. The rest, int.MaxValue - 50, at 3 coins each is far past
        // the int range, so both the multiplication and the sum have to be capped.
        player.ClaimRewardData(new RewardData { CarParts = [new LogicCarPartsInfo { CarId = TestConfigs.Car(2), NumParts = int.MaxValue }] }, InAppCurrencyType.Free, 0, "src");
        // The statistic counts all parts handed over, including those paid out in coins; counting
        // just the parts kept would give 50.
        Assert.Equal(int.MaxValue, player.Stats.NumTotalCarPartsGained);

        // Coins were taken down to 0 before the last claim, so this maximum comes from the
        // converted parts and not from the earlier coin grants.
        Assert.Equal(int.MaxValue, player.Inventory.NumCoins);
        Assert.Equal(int.MaxValue, player.Inventory.NumGems);
        Assert.Equal((1, 50), (player.UnlockedCars[TestConfigs.Car(2)].Level, player.UnlockedCars[TestConfigs.Car(2)].NumParts));
        Assert.Equal(int.MaxValue, player.InApps.BattlePassStates![Season].Experience);
    }
}

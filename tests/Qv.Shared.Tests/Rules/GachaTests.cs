/*
 * Checks gacha boxes from the roll to the claim. LogicGacha.OpenGachaBox draws a result from the
 * player's own generator, ClaimGachaResult grants it, and the actions run these steps in a fixed
 * order: open, store the result, claim. Many tests compare the generator's state before and after,
 * because the number of draws is part of the contract: one more or one less changes all later
 * rolls of that player. Chances of 0 and 100 and equal lower and upper limits make outcomes
 * certain, so a test can loop over seeds and still expect exact values.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Rules;

public sealed class GachaTests
{
    /// <summary>
    /// These ids tie the rows of CreateConfig together: the Cars box points to Pool, and Pool lists
    /// the cars it may roll.
    /// </summary>
    static readonly LogicGachaBoxId Normal = LogicGachaBoxId.FromString("normal")!;
    static readonly LogicGachaBoxId Cars = LogicGachaBoxId.FromString("cars")!;
    static readonly LogicGachaCarPoolId Pool = LogicGachaCarPoolId.FromString("pool")!;

    /// <summary>
    /// The shared test configuration with a normal box of one content roll (coins always, gems
    /// never) and a big box of two car rolls from cars 3 and 4 that each bring 60 parts, exactly a
    /// new common car's room to its maximum.
    /// </summary>
    static SharedGameConfig CreateConfig()
    {
        SharedGameConfig config = TestConfigs.Create();
        // Has no car pools, so what comes out is decided by the content chances below.
        config.GachaBoxes.Add(new LogicGachaBoxInfo { Id = Normal, BoxType = LogicGachaBoxType.NormalBox, RewardType = GachaRewardApplyType.Additive });
        config.GachaBoxes.Add(new LogicGachaBoxInfo { Id = Cars, BoxType = LogicGachaBoxType.BigBox, RewardType = GachaRewardApplyType.None, CarPoolIds = [Pool] });
        config.GachaCarPools.Add(new LogicGachaCarPoolInfo { Id = Pool, CarIds = [TestConfigs.Car(3), TestConfigs.Car(4)] });
        config.GachaBoxTypes.Add(new LogicGachaBoxTypeInfo { BoxType = LogicGachaBoxType.NormalBox, NormalBoxMultiplier = 1 });
        config.GachaBoxTypes.Add(new LogicGachaBoxTypeInfo { BoxType = LogicGachaBoxType.BigBox, CarCount = 2 });
        // Coins always pass and gems never do. The gem row still matters, because its failed
        // chance costs a draw.
        config.GachaBoxRewardTypeChances.Add(new LogicGachaBoxRewardTypeChance { RewardType = LogicRewardType.Coins, Chance = 100 });
        config.GachaBoxRewardTypeChances.Add(new LogicGachaBoxRewardTypeChance { RewardType = LogicRewardType.Gems, Chance = 0 });
        config.GachaNormalBoxRarityChances.Add(new LogicGachaBoxRarityChance { Rarity = LogicRarity.Common, Chance = 100 });
        // Equal limits fix the amount at 5, whatever the generator returns.
        config.GachaBoxRewardRarityAmounts.Add(new LogicGachaBoxRewardRarityLimits { RewardType = LogicRewardType.Coins, Rarity = LogicRarity.Common, LowerLimit = 5, UpperLimit = 5 });
        config.GachaBoxRewardRarityAmounts.Add(new LogicGachaBoxRewardRarityLimits { RewardType = LogicRewardType.Gems, Rarity = LogicRarity.Common, LowerLimit = 5, UpperLimit = 5 });
        config.GachaPartRarityChances.Add(new LogicGachaPartRarityChances { Rarity = LogicRarity.Common, Chance = 100 });
        // A car never owned needs 10 parts for its first level and then has room for 50 more, so
        // 60 fill it with nothing left over. Changing either number breaks the test that expects
        // no overflow.
        config.GachaPartAmounts.Add(new LogicGachaPartAmount { BoxType = LogicGachaBoxType.BigBox, Rarity = LogicRarity.Common, LowerLimit = 60, UpperLimit = 60 });
        return config;
    }

    static PlayerModel NewPlayer(SharedGameConfig config, ulong seed = 0x5EED)
    {
        PlayerModel player = TestConfigs.NewPlayer(config, seed);
        // EnsureSeeded leaves an existing generator alone, so this call only takes effect if the
        // player has none yet.
        player.Gacha.EnsureSeeded(seed);
        return player;
    }

    static ulong Advanced(ulong state, int draws)
    {
        // Uses a state as a seed, which relies on the seed becoming the generator's state
        // unchanged. Replaying the draws on a separate generator gives the state a caller should
        // find after that many steps.
        RandomPCG rnd = RandomPCG.CreateFromSeed(state);
        for (int i = 0; i < draws; i++)
            rnd.NextUInt();
        return rnd.State;
    }

    [Fact]
    public void The_generator_draws_doubles_choices_and_shuffles_with_the_fixed_number_of_draws()
    {
        RandomPCG rnd = RandomPCG.CreateFromSeed(99);
        RandomPCG copy = rnd.Clone();
        // NextDouble is one 32-bit draw divided by 2 to the power of 32, so it can be 0 but never
        // reaches 1. The clone starts from the same state and moves on its own, which lets it
        // predict the draw.
        Assert.Equal(copy.NextUInt() / 4294967296.0, rnd.NextDouble());

        ulong before = rnd.State;
        // An empty list gives the default value instead of throwing, and takes no draw.
        Assert.Equal(0, rnd.Choice(Array.Empty<int>()));
        Assert.Equal([7], rnd.Shuffle([7]));
        // With nothing to decide, neither call may move the state; a wasted draw here would shift
        // the rolls that follow.
        Assert.Equal(before, rnd.State);

        int[] items = [1, 2, 3, 4, 5];
        List<int> shuffled = rnd.Shuffle(items);
        // Sorting the shuffled list shows that no item was lost or doubled; the order itself isn't
        // fixed by the test.
        Assert.Equal(items, shuffled.Order());
        // Five items take four draws, one fewer than the length, because the last item has no
        // choice left.
        Assert.Equal(Advanced(before, 4), rnd.State);
        Assert.Contains(rnd.Choice(items), items);
    }

    [Fact]
    public void A_forced_override_row_is_the_whole_result_and_makes_no_draw()
    {
        SharedGameConfig config = CreateConfig();
        // The override is found by its reward id. A fresh player, with no box counted yet, gets
        // the row ending in 1.
        config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("gacha_forced_override1"), Gems = 77 });
        PlayerModel player = NewPlayer(config);
        ulong before = player.Gacha.GachaRandom!.State;

        LogicGachaResult result = LogicGacha.OpenGachaBox(player, config, Normal, InAppCurrencyType.Gems, 30);

        Assert.Equal(before, player.Gacha.GachaRandom.State);
        // Coins have a chance of 100 in this box, so the 0 shows that the normal content roll was
        // skipped and not merely added to.
        Assert.Equal((77, 0, true, LogicGachaBoxType.NormalBox), (result.Gems, result.Coins, result.IsForcedReward, result.BoxType));
        // Box, currency and price are copied from the call into the result, so a later step can
        // tell what was opened and what was paid, here 30 gems.
        Assert.Equal((Normal, InAppCurrencyType.Gems, 30), (result.GachaBoxId!, result.GachaCostType, result.GachaCost));
    }

    [Fact]
    public void A_content_chance_of_100_always_passes_and_0_never_but_both_draw()
    {
        SharedGameConfig config = CreateConfig();
        // Twenty seeds guard against a chance check that is off at its edge, such as one that
        // fails for a very small or very large draw.
        for (ulong seed = 1; seed <= 20; seed++)
        {
            PlayerModel player = NewPlayer(config, seed);
            ulong before = player.Gacha.GachaRandom!.State;
            LogicGachaResult result = LogicGacha.OpenGachaBox(player, config, Normal, InAppCurrencyType.Free, 0);
            // The amounts are the fixed limits: 5 coins, and no gems although their row would also
            // give 5.
            Assert.Equal((5, 0), (result.Coins, result.Gems));
            // Coins: chance, rarity, amount; gems: chance only.
            Assert.Equal(Advanced(before, 4), player.Gacha.GachaRandom.State);
        }
    }

    // Car 3 is being collected (parts, no level), car 4 never seen; the big box rolls one car and asks for a new one at the chance given.
    [Theory]
    [InlineData(100, 20, 0)]
    [InlineData(0, 0, 20)]
    [InlineData(50, -1, -1)]
    public void The_new_car_roll_prefers_a_car_never_seen_at_its_chance_and_one_being_collected_otherwise(double chance, int newCars, int collected)
    {
        SharedGameConfig config = CreateConfig();
        LogicGachaBoxTypeInfo big = config.GachaBoxTypes[LogicGachaBoxType.BigBox];
        // The box rolls one car here, so twenty boxes give twenty picks and the two expected
        // counts add up to 20.
        big.CarCount = 1;
        big.UseNewCarRoll = true;
        // A minimum count of 0 lets this row apply however many cars the player is collecting.
        config.GachaNewCarChances.Add(new LogicGachaNewCarChance { BoxType = LogicGachaBoxType.BigBox, CollectableCarMinCount = 0, Chance = chance });
        var picked = new List<LogicCarId>();
        for (ulong seed = 1; seed <= 20; seed++)
        {
            PlayerModel player = NewPlayer(config, seed);
            LogicCar collecting = player.Inventory.GetCar(config, TestConfigs.Car(3));
            collecting.NumParts = 5;
            // GetCar supplies a car the player doesn't own yet, and the test stores it so that the
            // roll sees car 3 as being collected. It has 5 parts, short of the 10 its first level
            // needs.
            player.Inventory.UnlockedCars[TestConfigs.Car(3)] = collecting;
            picked.Add(Assert.Single(LogicGacha.OpenGachaBox(player, config, Cars, InAppCurrencyType.Free, 0).CarParts).CarId!);
        }
        // The pool lists cars 3 and 4 alone, so a pick that isn't car 4 must be car 3.
        int fresh = picked.Count(id => id == TestConfigs.Car(4));
        // A count of -1 marks the even chance, where no exact split is expected. The seeds are
        // fixed, so the outcome is the same on each run.
        if (newCars >= 0)
        {
            Assert.Equal((newCars, collected), (fresh, picked.Count - fresh));
        }
        else
        {
            // Half and half: both kinds come up over twenty boxes.
            Assert.InRange(fresh, 1, 19);
        }
    }

    [Fact]
    public void A_car_filled_by_one_roll_is_marked_full_and_not_picked_again_in_the_same_box()
    {
        SharedGameConfig config = CreateConfig();
        for (ulong seed = 1; seed <= 10; seed++)
        {
            // The box rolls two cars for a player who owns neither, and the roll must remember the
            // first pick although nothing has been granted to the player yet.
            LogicGachaResult result = LogicGacha.OpenGachaBox(NewPlayer(config, seed), config, Cars, InAppCurrencyType.Free, 0);
            Assert.Equal(2, result.CarParts.Count);
            // The first car is full after its 60 parts, so the second roll has one candidate left.
            Assert.NotEqual(result.CarParts[0].CarId, result.CarParts[1].CarId);
            // No overflow and no converted coins: 60 parts are exactly the room of a new car. A
            // repeated pick would have shown up here as 60 surplus parts.
            Assert.All(result.CarParts, p => Assert.Equal((60, 0, 0), (p.NumParts, p.NumOverflowParts, p.NumConvertedCoins)));
            // Full cars are listed in the order they were rolled, matching the order of the car
            // parts.
            Assert.Equal(result.CarParts.Select(p => p.CarId!), result.MaxedOutCars);
            Assert.Equal(0, result.Coins);
        }
    }

    [Fact]
    public void A_weighted_pick_over_weights_5_0_5_draws_three_times_and_never_takes_the_middle()
    {
        SharedGameConfig config = CreateConfig();
        // A car's weight comes from its level alone here: 5 * 1 for cars 1 and 2, and 5 * 0 for
        // car 3, which isn't owned.
        config.GachaWeights = new LogicGachaWeights { LevelWeight = 5 };
        // Car 3 stands in the middle on purpose. A pick that handles the border between two
        // weights wrongly would land on it.
        List<LogicCarInfo> pool = [config.CarData[TestConfigs.Car(1)], config.CarData[TestConfigs.Car(3)], config.CarData[TestConfigs.Car(2)]];
        for (ulong seed = 1; seed <= 40; seed++)
        {
            PlayerModel player = NewPlayer(config, seed);   // owns cars 1 and 2 at level 1; car 3 not at all
            // A generator of its own, started from the seed, so the draws can be counted without
            // touching the player's.
            var rnd = new GachaRnd(RandomPCG.CreateFromSeed(seed));
            // The callback answers false for each car, which rules none of them out, so the choice
            // rests on the weights.
            Assert.True(LogicGacha.RollCarGeneric(player, config, rnd, pool, LogicGachaCarRollType.Any, weightedRoll: true, _ => false, out LogicCar? car));
            Assert.NotEqual(TestConfigs.Car(3), car.CarInfo!.Id);
            // The number of draws must be three for each seed, whichever car wins.
            Assert.Equal(Advanced(seed, 3), rnd.Rnd.State);
        }
    }

    [Fact]
    public void The_claim_grants_everything_the_box_shows_and_counts_the_box()
    {
        SharedGameConfig config = CreateConfig();
        PlayerModel player = NewPlayer(config);
        // A new player already holds rift tickets, so the expected balance is this number plus 3.
        int tickets = player.Inventory.NumRiftTickets;
        // The result is written by hand instead of rolled, so that it can hold many kinds of
        // reward at once. Helmet 1 is already owned and helmet 2 is new; the 10 parts are just
        // enough to own car 3.
        var result = new LogicGachaResult
        {
            GachaBoxId = Normal, Coins = 4, RiftTickets = 3, Tokens = 6, EmblemFrame = 2, IsForcedReward = true,
            Helmets = [LogicHelmetId.FromContentNumber(1), LogicHelmetId.FromContentNumber(2)],
            CarParts = [new LogicCarPartsInfo { CarId = TestConfigs.Car(3), NumParts = 10 }],
        };

        LogicGacha.ClaimGachaResult(player, config, result);

        Assert.Equal((4, tickets + 3, 6), (player.Inventory.NumCoins, player.Inventory.NumRiftTickets, player.Inventory.NumTokens));
        Assert.Contains(2, player.Social.PlayerEmblemInventory!.OwnedFrames!);
        Assert.True(player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(2)));
        Assert.True(player.Inventory.IsCarUnlocked(TestConfigs.Car(3)));
        // A forced box raises both the total and the forced count. Only one helmet counts as won,
        // because helmet 1 was owned before, and car 3 counts as won because its parts unlocked
        // it.
        Assert.Equal((1, 1, 1, 1), (player.Gacha.NumGachaUsed, player.Gacha.NumForcedGachaUsed, player.Stats.NumHelmetsWonFromGacha, player.Stats.NumCarsWonFromGacha));
    }

    [Fact]
    public void Open_result_and_claim_run_in_order_and_refuse_out_of_turn()
    {
        SharedGameConfig config = CreateConfig();
        // The box's price is found through a product with this id. A cost of 0 lets a player
        // without coins open it.
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("sku_normal_gacha_box"), InAppCurrencyType = InAppCurrencyType.Coins, Cost = 0 });
        PlayerModel player = NewPlayer(config);

        // With nothing opened, both later steps are refused with their own result codes, and the
        // refusals leave the player able to open a box afterwards.
        Assert.Equal(ActionResult.GachaHasNoResult, new PlayerClaimGachaResult().Execute(player, commit: true));
        Assert.Equal(ActionResult.GachaNotWaitingForResult, new PlayerGachaResult([]).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerOpenGacha(Normal).Execute(player, commit: true));
        // A second open is refused while the first still waits, so a waiting box can't be
        // overwritten.
        Assert.Equal(ActionResult.GachaWaitingForResult, new PlayerOpenGacha(Normal).Execute(player, commit: true));

        // The open action only puts the player into the waiting state. The roll is made apart from
        // it, and its outcome is handed in through PlayerGachaResult.
        LogicGachaResult rolled = LogicGacha.OpenGachaBox(player, config, Normal, InAppCurrencyType.Coins, 0);
        Assert.Equal(ActionResult.Success, new PlayerGachaResult([rolled]).Execute(player, commit: true));
        // Once a result is stored, the refusal changes from waiting to already having a result;
        // the player must claim before opening again.
        Assert.Equal(ActionResult.GachaAlreadyHasResult, new PlayerOpenGacha(Normal).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerClaimGachaResult().Execute(player, commit: true));

        // The claim clears the stored results, so the same box can't be granted twice and the next
        // open is allowed.
        Assert.Null(player.Gacha.PendingGachaResults);
        // The 5 coins are the roll's fixed amount; nothing was taken for the box at a price of 0.
        Assert.Equal(5, player.Inventory.NumCoins);
    }

    [Fact]
    public void Two_players_seeded_differently_roll_differently_and_a_seeded_generator_never_starts_at_0()
    {
        var a = new PlayerGachaModel();
        var b = new PlayerGachaModel();
        a.EnsureSeeded(1);
        b.EnsureSeeded(2);
        Assert.NotEqual(a.GachaRandom!.State, b.GachaRandom!.State);
        // The test also holds the start state away from 0, whatever seed was mixed in.
        Assert.NotEqual(0UL, a.GachaRandom.State);
        ulong kept = a.GachaRandom.State;
        a.EnsureSeeded(3);
        // A second seeding must not restart the generator, or the player would go through the same
        // rolls again.
        Assert.Equal(kept, a.GachaRandom.State);
    }

    [Fact]
    public void A_result_keeps_its_members_over_the_wire_but_not_its_full_cars()
    {
        var result = new LogicGachaResult { BoxType = LogicGachaBoxType.MegaBox, Bolts = 3, RiftBolts = 2, GachaBoxId = Normal, MaxedOutCars = [TestConfigs.Car(1)] };
        LogicGachaResult read = MetaSerialization.DeserializeObject<LogicGachaResult>(MetaSerialization.SerializeObject(result));
        Assert.Equal((LogicGachaBoxType.MegaBox, 3, 2, Normal), (read.BoxType, read.Bolts, read.RiftBolts, read.GachaBoxId!));
        // The list of full cars serves the roll and isn't sent. It comes back empty and not null,
        // so readers can go through it without a check.
        Assert.Empty(read.MaxedOutCars);
        RewardData bundle = result.ToRewardData();
        // Bolts and rift bolts are separate balances with different amounts here, so swapping them
        // in the conversion would show.
        Assert.Equal((3, 2), (bundle.Bolts, bundle.RiftBolts));
    }

    [Fact]
    public void The_daily_gacha_is_claimed_once_per_24_hours_and_its_box_is_rolled_as_an_ad_box()
    {
        SharedGameConfig config = CreateConfig();
        PlayerModel player = NewPlayer(config);
        // The reward row doesn't exist yet. This refusal must not start the 24-hour wait, as the
        // next claim at the same time has to succeed.
        Assert.Equal(ActionResult.DailyGachaRewardNotFound, new LogicClaimDailyGachaAction().Execute(player, commit: true));

        config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("daily_gacha"), Coins = 3, GachaBoxIds = [Normal] });
        Assert.Equal(ActionResult.Success, new LogicClaimDailyGachaAction().Execute(player, commit: true));
        // Coins are paid at once, while the box only puts the player into the waiting state until
        // its result arrives.
        Assert.Equal((3, true), (player.Inventory.NumCoins, player.Gacha.IsWaitingGacha));
        Assert.Equal(player.CurrentTime, player.InApps.PreviousDailyGachaClaimTime);

        // Moving the first tick's time moves the player's current time with it. At 23 hours the
        // claim is still refused.
        player.TimeAtFirstTick += MetaDuration.FromHours(23);
        Assert.Equal(ActionResult.DailyGachaAlreadyClaimed, new LogicClaimDailyGachaAction().Execute(player, commit: true));
        player.TimeAtFirstTick += MetaDuration.FromHours(1);
        // Exactly 24 hours is enough. With commit false the action only validates, so this checks
        // the rule without claiming again.
        Assert.Equal(ActionResult.Success, new LogicClaimDailyGachaAction().Execute(player, commit: false));
    }

    [Fact]
    public void The_developer_gacha_counters_move_and_refuse_as_they_should()
    {
        SharedGameConfig config = CreateConfig();
        // A box that exists but has the type None, to tell that refusal apart from the one for an
        // unknown id.
        config.GachaBoxes.Add(new LogicGachaBoxInfo { Id = LogicGachaBoxId.FromString("none"), BoxType = LogicGachaBoxType.None });
        PlayerModel player = NewPlayer(config);

        // Taking from a count of 0 is refused, so the counter can't go negative.
        Assert.Equal(ActionResult.GachaNoFreeRolls, new LogicTakeFreeGachaRollDebugAction().Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new LogicGiveFreeGachaRollDebugAction().Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new LogicTakeFreeGachaRollDebugAction().Execute(player, commit: true));
        new LogicIncrementGachaUseCountDebugAction().Execute(player, commit: true);
        // Set directly, so that the reset has something to clear in both counters.
        player.Gacha.NumForcedGachaUsed = 2;
        Assert.Equal(1, player.Gacha.NumGachaUsed);
        new LogicResetGachaUseCountDebugAction().Execute(player, commit: true);
        // Free rolls are at 0 because one was given and taken again; the other two were 1 and 2
        // before the reset.
        Assert.Equal((0, 0, 0), (player.Gacha.NumFreeGachaRolls, player.Gacha.NumGachaUsed, player.Gacha.NumForcedGachaUsed));

        // An unknown box id gives a result code instead of an exception.
        Assert.Equal(ActionResult.NoGachaBoxContent, new PlayerRunGachaTestDebugAction(LogicGachaBoxId.FromString("missing")!).Execute(player, commit: true));
        Assert.Equal(ActionResult.GachaBoxTypeIsNone, new PlayerRunGachaTestDebugAction(LogicGachaBoxId.FromString("none")!).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerRunGachaTestDebugAction(Normal).Execute(player, commit: false));
    }
}

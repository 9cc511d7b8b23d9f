/*
 * Checks how LogicShop fills a generator shop: which price band a place falls in, what it sells,
 * and how many random draws that takes. A test builds a config with CreateConfig, may alter its
 * rows, makes a player with NewPlayer and calls LogicShop.GenerateShopItems. The player's
 * ShopGeneratorRandom ties these together: several tests clone it or note its State beforehand and
 * compare afterwards, so an extra or missing draw shows up. Outcomes are pinned down by fixed band
 * prices, by chances of 100 or 0, or by fixed seeds. The last test calls RollNewCar directly
 * instead of generating a set.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Rules;

public sealed class LogicShopTests
{
    static readonly LogicShopId Shop = LogicShopId.FromString("stall")!;
    static readonly LogicShopGeneratorId Generator = LogicShopGeneratorId.FromString("stall_gen")!;

    /// <summary>
    /// With the defaults, places 0 and 1 are cheap, place 2 is medium and places 3 and 4 are
    /// expensive. Max is the number of places tried, not of items sold, because a place can end up
    /// selling nothing.
    /// </summary>
    sealed record Setup(int Max = 5, int Cheap = 2, int Medium = 1, bool AllowDuplicates = false);

    /// <summary>
    /// A gem-priced generator shop. Prices are fixed per band (cheap 10, medium 20, expensive 30) unless
    /// a test changes them, so the only draws are the reward types; coins cost 1 gem each.
    /// </summary>
    static SharedGameConfig CreateConfig(Setup setup, params (LogicRewardType Type, double Chance)[] rewardTypes)
    {
        SharedGameConfig config = TestConfigs.Create();
        config.GachaWeights = new LogicGachaWeights { BaseWeight = 1 };
        // The car-part tests count on exactly two cars being on offer, so opening a third one here
        // would change their expected item counts.
        foreach (int n in new[] { 3, 4 })
            config.CarData[TestConfigs.Car(n)].ShopAvailability = LogicShopAvailability.Always;
        config.ShopGeneratorInfos.Add(new LogicShopGeneratorInfo { GeneratorId = Generator, Currency = InAppCurrencyType.Gems, MaxItemCount = setup.Max, AllowDuplicates = setup.AllowDuplicates });
        foreach ((string id, int cost) in new[] { ("cheap", 10), ("medium", 20), ("expensive", 30) })
            config.ShopGeneratorDistributionInfos.Add(new LogicShopGeneratorDistributionInfo { DistributionId = LogicShopGeneratorDistributionId.FromString(id), MinCost = cost, MaxCost = cost, StepSize = 10 });
        // Resolves the reference against config at once, so the three band rows have to be in the
        // config before this is called.
        MetaRef<LogicShopGeneratorDistributionInfo> Band(string id) => MetaRef<LogicShopGeneratorDistributionInfo>.FromKey(LogicShopGeneratorDistributionId.FromString(id)!).CreateResolved(config);
        config.ShopGeneratorTierDistribution.Add(new LogicShopGeneratorTierDistribution
        {
            GeneratorId = Generator, Tier = 0,
            CheapDistribution = Band("cheap"), CheapCount = setup.Cheap,
            MediumDistribution = Band("medium"), MediumCount = setup.Medium,
            ExpensiveDistribution = Band("expensive"), ExpensiveCount = 1,
        });
        // The order of the arguments becomes the order of the weights in the reward-type draw; the
        // helmet test relies on this when it reads index 0 as coins.
        foreach ((LogicRewardType type, double chance) in rewardTypes)
            config.ShopGeneratorRewardTypeChances.Add(new LogicShopGeneratorRewardTypeChance { GeneratorId = Generator, RewardType = type, Chance = chance });
        config.ShopGeneratorRewardCosts.Add(new LogicShopGeneratorRewardCost { CurrencyType = InAppCurrencyType.Gems, RewardType = LogicRewardType.Coins, CostPerOne = 1 });
        config.ShopGeneratorRewardCosts.Add(new LogicShopGeneratorRewardCost { CurrencyType = InAppCurrencyType.Gems, RewardType = LogicRewardType.Tokens, CostPerOne = 2 });
        config.ShopGeneratorCarRarityChances.Add(new LogicShopGeneratorRarityChances { GeneratorId = Generator, Rarity = LogicRarity.Common, Chance = 100 });
        // None of the default prices 10, 20 and 30 is a multiple of 7. A car-part item is still
        // expected to cost its full band price, unless the car runs out of room.
        config.ShopGeneratorCarPartCosts.Add(new LogicShopGeneratorCarPartCost { CurrencyType = InAppCurrencyType.Gems, Rarity = LogicRarity.Common, CostPerOne = 7 });
        config.ShopInfos.Add(new LogicShopInfo
        {
            ShopId = Shop, ShopType = LogicShopInfo.ShopContentType.Generator,
            ShopGenerator = MetaRef<LogicShopGeneratorInfo>.FromKey(Generator).CreateResolved(config),
        });
        // Runs after the rows above are in. Tests that change prices or add products afterwards do
        // not run it again.
        config.BuildDerivedMembers();
        return config;
    }

    /// <summary>
    /// Adds the shop state that generation needs; a player without it gets a result with no items.
    /// The fixed default seed makes a test repeatable, and tests that need variety pass their own.
    /// </summary>
    static PlayerModel NewPlayer(SharedGameConfig config, ulong seed = 0x5EED)
    {
        PlayerModel player = TestConfigs.NewPlayer(config, seed);
        player.InApps.ShopStates![Shop] = new LogicShopState(Shop);
        // Cars 3 and 4 at level 2 with 20 parts: 10 parts short of level 3, the last level.
        foreach (int n in new[] { 3, 4 })
            player.Inventory.UnlockedCars[TestConfigs.Car(n)] = new LogicCar(config.CarData[TestConfigs.Car(n)]) { Level = 2, NumParts = 20 };
        return player;
    }

    static List<string> Ids(LogicShopGeneratorResult result) => result.GeneratedItems!.Select(i => i.ShopItemId!.ToString()).ToList();

    [Fact]
    public void Indices_past_the_cheap_and_medium_counts_are_expensive_and_a_fixed_price_draws_nothing()
    {
        PlayerModel player = NewPlayer(CreateConfig(new Setup(), (LogicRewardType.Coins, 100)));
        // Cloned before the call, because generation advances the player's own generator.
        RandomPCG expected = player.InApps.ShopGeneratorRandom!.Clone();
        LogicShopGeneratorResult result = LogicShop.GenerateShopItems(player, Shop);

        Assert.False(result.FirstTimeItems);
        // Places 3 and 4 are both expensive although ExpensiveCount is 1: whatever lies past the
        // cheap and medium counts falls in the last band.
        Assert.Equal([10, 10, 20, 30, 30], result.GeneratedItems!.Select(i => i.Cost));
        Assert.Equal([10, 10, 20, 30, 30], result.GeneratedItems!.Select(i => i.Coins));
        Assert.All(result.GeneratedItems!, i => Assert.Equal((InAppCurrencyType.Gems, 1), (i.CurrencyType, i.Stock)));
        Assert.Equal(["stall_generated_item_0", "stall_generated_item_1", "stall_generated_item_2", "stall_generated_item_3", "stall_generated_item_4"], Ids(result));
        // One reward-type draw per item and nothing else.
        for (int i = 0; i < 5; i++)
            expected.NextWeightedIndex([100 * 65536]);
        // Equal states mean the same number of steps were taken, so this would catch a price draw
        // for a band whose minimum and maximum are equal.
        Assert.Equal(expected.State, player.InApps.ShopGeneratorRandom!.State);
    }

    [Fact]
    public void A_helmet_index_still_draws_its_price_and_type_and_leaves_a_gap_in_the_numbers()
    {
        SharedGameConfig config = CreateConfig(new Setup(Max: 6), (LogicRewardType.Coins, 50), (LogicRewardType.Helmet, 50));
        // Widens the cheap band to 10 to 40, so places 0 and 1 now draw a price while the other
        // four stay fixed and draw none.
        config.ShopGeneratorDistributionInfos[LogicShopGeneratorDistributionId.FromString("cheap")!].MaxCost = 40;
        // Has no upper bound: it goes on until a seed gives a mix of coins and helmets. The seeds
        // tried before that are checked in full as well.
        for (ulong seed = 1; ; seed++)
        {
            PlayerModel player = NewPlayer(config, seed);
            RandomPCG replay = player.InApps.ShopGeneratorRandom!.Clone();
            var expected = new List<string>();
            var expectedCosts = new List<int>();
            for (int i = 0; i < 6; i++)
            {
                // Mirrors the price step and must come before the type draw. The 31 is 40 - 10 +
                // 1, so both ends can come up. A draw of 15 gives 25, then 2.5, which rounds to
                // the even 2 and costs 20.
                int cost = i < 2 ? (int)(Math.Round((10 + replay.NextInt(31)) / 10.0, MidpointRounding.ToEven) * 10) : i < 3 ? 20 : 30;
                // Index 0 is coins. Index 1 is a helmet, which adds no item, but by then its price
                // and type draws have been used up.
                if (replay.NextWeightedIndex([50 * 65536, 50 * 65536]) == 0)
                {
                    // The number is the place, not the position in the list: a helmet at place 1
                    // leaves ids 0, 2 and so on.
                    expected.Add("stall_generated_item_" + i);
                    expectedCosts.Add(cost);
                }
            }
            LogicShopGeneratorResult result = LogicShop.GenerateShopItems(player, Shop);
            Assert.Equal(expected, Ids(result));
            Assert.Equal(expectedCosts, result.GeneratedItems!.Select(i => i.Cost));
            Assert.Equal(replay.State, player.InApps.ShopGeneratorRandom!.State);
            // A set of six coins or of six helmets would not show a gap, so the search carries on
            // past those.
            if (expected.Count is > 0 and < 6)
                return;
        }
    }

    /// <summary>
    /// With a step of 10, 25 becomes 2.5 and goes down to 2, while 35 becomes 3.5 and goes up to 4.
    /// A draw of 30 is already on a step and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(25, 20)]
    [InlineData(35, 40)]
    [InlineData(30, 30)]
    public void A_drawn_price_rounds_to_the_step_with_halves_to_even(int drawn, int price)
    {
        SharedGameConfig config = CreateConfig(new Setup(Max: 1), (LogicRewardType.Coins, 100));
        // Bounds of 0 and 100 allow 101 prices, which is the argument the seed search passes to
        // NextInt. Change one and the other has to follow.
        LogicShopGeneratorDistributionInfo cheap = config.ShopGeneratorDistributionInfos[LogicShopGeneratorDistributionId.FromString("cheap")!];
        (cheap.MinCost, cheap.MaxCost) = (0, 100);
        for (ulong n = 1; n < 100_000; n++)
        {
            // Multiplying by an odd constant modulo 2^64 gives a different seed for every n. The
            // product is meant to wrap, and unchecked keeps that from throwing in a checked build.
            ulong seed = unchecked(n * 0x9E3779B97F4A7C15UL);
            // Works because the price is the first thing generation draws, so the first
            // NextInt(101) of a seed is the drawn price.
            if (RandomPCG.CreateFromSeed(seed).NextInt(101) != drawn)
                continue;
            PlayerModel player = NewPlayer(config);
            // Starts a new generator from the seed, since the one used for the search has already
            // moved on by one draw.
            player.InApps.ShopGeneratorRandom = RandomPCG.CreateFromSeed(seed);
            Assert.Equal(price, Assert.Single(LogicShop.GenerateShopItems(player, Shop).GeneratedItems!).Cost);
            return;
        }
        Assert.Fail("no seed draws " + drawn);
    }

    [Fact]
    public void Car_parts_beyond_the_cars_room_are_not_sold_and_the_price_drops_to_what_fits()
    {
        SharedGameConfig config = CreateConfig(new Setup(Max: 1), (LogicRewardType.CarParts, 100));
        LogicShopGeneratorDistributionInfo cheap = config.ShopGeneratorDistributionInfos[LogicShopGeneratorDistributionId.FromString("cheap")!];
        (cheap.MinCost, cheap.MaxCost) = (100, 100);
        // It does not matter whether car 3 or car 4 is drawn, since NewPlayer gives both the same
        // level and parts.
        LogicGeneratedShopItem item = Assert.Single(LogicShop.GenerateShopItems(NewPlayer(config), Shop).GeneratedItems!);
        // 100 gems at 7 a part is 14 parts; the car has room for 10, which cost 70.
        LogicCarPartsInfo parts = Assert.Single(item.CarParts!);
        // The zeros show that the 4 surplus parts are cut off, neither sold as overflow nor turned
        // into coins.
        Assert.Equal((10, 0, 0, 70), (parts.NumParts, parts.NumOverflowParts, parts.NumConvertedCoins, item.Cost));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Without_duplicates_one_set_never_sells_parts_of_the_same_car_twice(bool allowDuplicates, int count)
    {
        // Three places but two cars. Car parts are the sole reward type, so without duplicates the
        // third place has nothing to fall back on and is dropped, leaving 2 items.
        SharedGameConfig config = CreateConfig(new Setup(Max: 3, AllowDuplicates: allowDuplicates), (LogicRewardType.CarParts, 100));
        List<LogicGeneratedShopItem> items = LogicShop.GenerateShopItems(NewPlayer(config), Shop).GeneratedItems!;
        Assert.Equal(count, items.Count);
        if (!allowDuplicates)
            Assert.Equal(2, items.Select(i => i.CarParts![0].CarId).Distinct().Count());
    }

    /// <summary>
    /// The cases cover both ways to run out of cars: in the first, two cars are used up by earlier
    /// places; in the other two, no car has room, with duplicates allowed or not.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_car_parts_place_with_no_car_left_keeps_its_price_and_sells_the_other_kinds(bool allowDuplicates, bool carsFull)
    {
        // Car parts nearly always; coins and tokens share what is left. Two shop cars for four places.
        SharedGameConfig config = CreateConfig(new Setup(Max: 4, AllowDuplicates: allowDuplicates),
            (LogicRewardType.CarParts, 99), (LogicRewardType.Coins, 0.5), (LogicRewardType.Tokens, 0.5), (LogicRewardType.Helmet, 0));
        // Gathered over all 40 seeds, because a single set may contain just one of the two kinds.
        var kinds = new HashSet<string>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            PlayerModel player = NewPlayer(config, seed);
            if (carsFull)
            {
                // Adds the 10 parts still missing, so the car is full and cannot be offered.
                foreach (LogicCar car in player.Inventory.UnlockedCars.Values)
                    car.NumParts += car.PartsUntilMax(config);
            }
            List<LogicGeneratedShopItem> items = LogicShop.GenerateShopItems(player, Shop).GeneratedItems!;

            // Every place is filled at its band's price; no car is named twice.
            Assert.Equal([10, 10, 20, 30], items.Select(i => i.Cost));
            List<LogicCarId> cars = items.SelectMany(i => i.CarParts!).Select(p => p.CarId!).ToList();
            Assert.Equal(cars.Count, cars.Distinct().Count());
            // At 99 in 100, four places almost surely roll car parts at least twice, so both cars
            // get used. The seeds are fixed, so the outcome does not vary between runs.
            Assert.Equal(carsFull ? 0 : 2, cars.Count);
            foreach (LogicGeneratedShopItem item in items.Where(i => i.CarParts!.Count == 0))
            {
                int price = item.Cost;
                // A price of 30 buys either 30 coins at 1 gem or 15 tokens at 2 gems, never a
                // mixture.
                Assert.True((item.Coins, item.Tokens) == (price, 0) || (item.Coins, item.Tokens) == (0, price / 2), item.ToString());
                kinds.Add(item.Coins > 0 ? "coins" : "tokens");
            }
        }
        // Sorted because a HashSet promises no order. Both kinds must have turned up, so the
        // fallback is not tied to one of them.
        Assert.Equal(["coins", "tokens"], kinds.Order());
    }

    [Fact]
    public void First_time_items_show_the_deepest_override_first_without_drawing_then_sets_are_rolled()
    {
        SharedGameConfig config = CreateConfig(new Setup(Max: 2), (LogicRewardType.Coins, 100));
        // The price is half the gems granted, so the checks below can tell Gems from Cost.
        foreach ((string id, int gems) in new[] { ("a", 10), ("b", 20), ("c", 30) })
        {
            var reward = new RewardData { RewardId = RewardId.FromString("r_" + id), Gems = gems };
            config.RewardData.Add(reward);
            config.InAppProductData.Add(new InAppProductInfo
            {
                ProductId = InAppProductId.FromString("p_" + id), InAppCurrencyType = InAppCurrencyType.Gems, Cost = gems / 2,
                Rewards = MetaRef<RewardData>.FromKey(reward.RewardId!).CreateResolved(config),
            });
        }
        MetaRef<InAppProductInfo> Product(string id) => MetaRef<InAppProductInfo>.FromKey(InAppProductId.FromString("p_" + id)!).CreateResolved(config);
        // Forms the chain a to b to c. Stocks 1, 2 and 3 show which link an item came from.
        config.ShopItemInfos.Add(new LogicShopItemInfo { ShopItemId = LogicShopItemId.FromString("a"), InAppProduct = Product("a"), Stock = 1, OverrideItemId = LogicShopItemId.FromString("b") });
        config.ShopItemInfos.Add(new LogicShopItemInfo { ShopItemId = LogicShopItemId.FromString("b"), InAppProduct = Product("b"), Stock = 2, OverrideItemId = LogicShopItemId.FromString("c") });
        config.ShopItemInfos.Add(new LogicShopItemInfo { ShopItemId = LogicShopItemId.FromString("c"), InAppProduct = Product("c"), Stock = 3 });
        // No item has the id "missing". It is skipped without using up a number, so the item for
        // "a" is still generated_item_0, unlike the gap a helmet leaves.
        config.ShopGeneratorInfos[Generator].FirstTimeItems = [LogicShopItemId.FromString("missing")!, LogicShopItemId.FromString("a")!];
        PlayerModel player = NewPlayer(config);
        ulong before = player.InApps.ShopGeneratorRandom!.State;

        var sets = new List<(bool, int, int, int, string)>();
        for (int set = 0; set < 3; set++)
        {
            LogicShopGeneratorResult result = LogicShop.GenerateShopItems(player, Shop);
            LogicGeneratedShopItem item = Assert.Single(result.GeneratedItems!);
            sets.Add((result.FirstTimeItems, item.Gems, item.Cost, item.Stock, item.ShopItemId!.ToString()));
            // Raised by hand, since the count decides how deep the next set goes: 0 gives c, 1
            // gives b, 2 gives a.
            player.InApps.ShopStates![Shop].NumFirstTimeItemsGenerated++;
        }
        Assert.Equal([(true, 30, 15, 3, "stall_generated_item_0"), (true, 20, 10, 2, "stall_generated_item_0"), (true, 10, 5, 1, "stall_generated_item_0")], sets);
        Assert.Equal(before, player.InApps.ShopGeneratorRandom.State);

        // The count is now 3, past the end of the chain, so a normal set of Max items is rolled.
        LogicShopGeneratorResult rolled = LogicShop.GenerateShopItems(player, Shop);
        Assert.False(rolled.FirstTimeItems);
        Assert.Equal(2, rolled.GeneratedItems!.Count);
    }

    [Fact]
    public void A_shop_that_cannot_be_generated_gives_a_result_without_items()
    {
        SharedGameConfig config = CreateConfig(new Setup(), (LogicRewardType.Coins, 100));
        // Bypasses this class's NewPlayer, so the shop state it would add is not set.
        // GeneratedItems is then null, not an empty list.
        PlayerModel player = TestConfigs.NewPlayer(config);
        Assert.Null(LogicShop.GenerateShopItems(player, Shop).GeneratedItems);
        Assert.Null(LogicShop.GenerateShopItems(player, LogicShopId.FromString("nowhere")!).GeneratedItems);
    }

    [Fact]
    public void Two_new_players_roll_different_sets()
    {
        SharedGameConfig config = CreateConfig(new Setup(Max: 6), (LogicRewardType.Coins, 50), (LogicRewardType.CarParts, 50));
        config.ShopGeneratorDistributionInfos[LogicShopGeneratorDistributionId.FromString("cheap")!].MaxCost = 90;
        // Makes a new player per call, so equal seeds start from equal state. Sets are compared by
        // the items' text.
        string Set(ulong seed) => string.Join(";", LogicShop.GenerateShopItems(NewPlayer(config, seed), Shop).GeneratedItems!);
        Assert.Equal(Set(1), Set(1));
        Assert.NotEqual(Set(1), Set(2));
    }

    [Fact]
    public void The_new_car_draw_takes_the_last_row_the_collectable_count_reaches()
    {
        SharedGameConfig config = CreateConfig(new Setup(), (LogicRewardType.Coins, 100));
        config.ShopGeneratorNewCarChances.Add(new LogicShopGeneratorNewCarChances { GeneratorId = Generator, CollectableCarMinCount = 0, Chance = 100 });
        config.ShopGeneratorNewCarChances.Add(new LogicShopGeneratorNewCarChances { GeneratorId = Generator, CollectableCarMinCount = 2, Chance = 0 });
        // Any seed would do, as chances of 100 and 0 leave nothing to luck.
        var rnd = new ShopRnd(RandomPCG.CreateFromSeed(7));
        // A count of 1 reaches just the row starting at 0, whose chance is 100. A count of 2 also
        // reaches the second row, whose chance of 0 then wins.
        Assert.Equal(LogicGachaCarRollType.New, LogicShop.RollNewCar(Generator, rnd, config, 1));
        Assert.Equal(LogicGachaCarRollType.Collectable, LogicShop.RollNewCar(Generator, rnd, config, 2));
        ulong state = rnd.Rnd.State;
        // A generator without rows gives Any, and the unchanged state shows that it did so without
        // a draw.
        Assert.Equal(LogicGachaCarRollType.Any, LogicShop.RollNewCar(LogicShopGeneratorId.FromString("other")!, rnd, config, 5));
        Assert.Equal(state, rnd.Rnd.State);
    }
}

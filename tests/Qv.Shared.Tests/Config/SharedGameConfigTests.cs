/*
 * Tests the lookups and derived tables of SharedGameConfig together with the row, key and option
 * types around it. Many tests start from the config that TestConfigs.Create builds, add the rows
 * they need and call a lookup; the grouping test builds its own config so that it controls rarity
 * and availability. Two concerns recur: order, since results follow library order or score, and
 * absence, since a missing row gives false, null, an empty result or an exception depending on the
 * method.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Config;

public sealed class SharedGameConfigTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so rows added by one test are
    /// not seen by another.
    /// </summary>
    private readonly SharedGameConfig _config = TestConfigs.Create();

    [Fact]
    public void A_library_keeps_sheet_order_and_names_a_missing_key()
    {
        Assert.Equal(Enumerable.Range(1, 8).Select(TestConfigs.Car), _config.CarData.Keys);
        Assert.False(_config.CarData.TryGetValue(TestConfigs.Car(99), out _));
        Assert.False(_config.CarData.ContainsKey(TestConfigs.Car(99)));
        Assert.Equal("GameConfigLibrary<LogicCarId, LogicCarInfo> does not contain key car99",
            Assert.Throws<KeyNotFoundException>(() => _config.CarData[TestConfigs.Car(99)]).Message);
        // Adding a key twice throws instead of replacing the row.
        Assert.Throws<ArgumentException>(() => _config.CarData.Add(new LogicCarInfo { Id = TestConfigs.Car(1) }));
    }

    [Fact]
    public void Derived_tables_group_offered_rows_by_rarity_in_first_seen_order_and_library_order()
    {
        LogicCarInfo Car(int n, LogicRarity rarity, LogicGachaAvailability gacha, LogicShopAvailability shop) =>
            new() { Id = TestConfigs.Car(n), Rarity = rarity, GachaAvailability = gacha, ShopAvailability = shop };
        // Car 4 is kept out of the gacha tables because IfUnlocked is not enough there; cars 1 and
        // 3 stay out of the shop tables for Never and IfUnlocked.
        LogicCarInfo[] cars =
        [
            Car(1, LogicRarity.Epic, LogicGachaAvailability.Always, LogicShopAvailability.Never),
            Car(2, LogicRarity.Common, LogicGachaAvailability.Always, LogicShopAvailability.Always),
            Car(3, LogicRarity.Epic, LogicGachaAvailability.Always, LogicShopAvailability.IfUnlocked),
            Car(4, LogicRarity.Rare, LogicGachaAvailability.IfUnlocked, LogicShopAvailability.Always),
            Car(5, LogicRarity.Common, LogicGachaAvailability.Always, LogicShopAvailability.Always),
        ];
        LogicHelmetInfo[] helmets =
        [
            new() { Id = LogicHelmetId.FromContentNumber(1), Rarity = LogicRarity.Rare, AvailableInGacha = true },
            new() { Id = LogicHelmetId.FromContentNumber(2), Rarity = LogicRarity.Common, AvailableInGacha = false },
            new() { Id = LogicHelmetId.FromContentNumber(3), Rarity = LogicRarity.Rare, AvailableInGacha = true },
        ];
        LogicArenaInfo[] arenas =
        [
            new() { Id = LogicArenaId.FromString("arena_a"), Rarity = LogicRarity.Legendary, AvailableInGacha = true },
            new() { Id = LogicArenaId.FromString("arena_b"), Rarity = LogicRarity.Common, AvailableInGacha = true },
        ];
        var config = new SharedGameConfig
        {
            CarData = new GameConfigLibrary<LogicCarId, LogicCarInfo>(cars),
            HelmetData = new GameConfigLibrary<LogicHelmetId, LogicHelmetInfo>(helmets),
            ArenaData = new GameConfigLibrary<LogicArenaId, LogicArenaInfo>(arenas),
        };

        // The expected tables come from the three libraries set above, so they must be in place
        // before this call.
        config.BuildDerivedMembers();

        Assert.Equal([cars[0], cars[1], cars[2], cars[4]], config.GachaCars);
        // Epic leads because car 1 is the first offered car met, not because of its rank.
        Assert.Equal([LogicRarity.Epic, LogicRarity.Common], config.GachaCarsByRarity.Keys);
        Assert.Equal([cars[0], cars[2]], config.GachaCarsByRarity[LogicRarity.Epic]);
        Assert.Equal([cars[1], cars[4]], config.GachaCarsByRarity[LogicRarity.Common]);
        Assert.Equal([cars[1], cars[3], cars[4]], config.ShopCars);
        Assert.Equal([LogicRarity.Common, LogicRarity.Rare], config.ShopCarsByRarity.Keys);
        Assert.Equal([cars[3]], config.ShopCarsByRarity[LogicRarity.Rare]);
        // Helmet 2 is not offered, so Common gets no key at all; a rarity with nothing on offer is
        // a missing entry and not an empty list.
        Assert.Equal([LogicRarity.Rare], config.GachaHelmets.Keys);
        Assert.Equal([helmets[0], helmets[2]], config.GachaHelmets[LogicRarity.Rare]);
        Assert.Equal([LogicRarity.Legendary, LogicRarity.Common], config.GachaArenas.Keys);
        Assert.False(config.GachaArenas.ContainsKey(LogicRarity.Rare));
    }

    [Fact]
    public void An_alias_finds_the_row_of_its_key()
    {
        LogicCarId alias = LogicCarId.FromString("oldcar1")!;
        _config.CarData.AddAlias(alias, TestConfigs.Car(1));
        // References find the row through the alias; direct lookups see the rows' own keys only.
        Assert.True(_config.CarData.TryResolve(alias, out LogicCarInfo? row));
        Assert.Same(_config.CarData[TestConfigs.Car(1)], row);
        // A reference made from the alias resolves to the same row object as the real key.
        Assert.Same(row, MetaRef<LogicCarInfo>.FromKey(alias).CreateResolved(_config).Ref);
        Assert.False(_config.CarData.ContainsKey(alias));
        Assert.Throws<KeyNotFoundException>(() => _config.CarData[alias]);
        Assert.Equal(8, _config.CarData.Count);
    }

    [Fact]
    public void Composite_keys_compare_by_both_parts_and_name_themselves()
    {
        Assert.Equal(new LogicUpgradeLevel(LogicRarity.Rare, 2), new LogicUpgradeLevel(LogicRarity.Rare, 2));
        Assert.NotEqual(new LogicUpgradeLevel(LogicRarity.Rare, 2), new LogicUpgradeLevel(LogicRarity.Rare, 3));
        // Pins the formula: rarity hash times 1797 plus level hash. An int hashes to itself, so
        // level 2 adds 2, and levels 2 and 3 of one rarity differ by 1.
        Assert.Equal(LogicRarity.Rare.GetHashCode() * 1797 + 2.GetHashCode(), new LogicUpgradeLevel(LogicRarity.Rare, 2).GetHashCode());
        Assert.Equal("UpgradeLevel(Rarity Rare, Lvl 2)", new LogicUpgradeLevel(LogicRarity.Rare, 2).ToString());
        Assert.Equal("RaritySource(Rarity Epic, Source Event)", new LogicRaritySource(LogicRarity.Epic, LogicRewardSource.Event).ToString());
        Assert.Equal("LogicCarType(Id basic, Lvl 1)", new LogicCarType(LogicCarTypeId.FromString("basic"), 1).ToString());
        // Printed names are not uniform: LogicTrophyRange keeps its prefix, LogicTrophyLimits
        // loses it.
        Assert.Equal("LogicTrophyRange(0, 9)", new LogicTrophyRange(0, 9).ToString());
        Assert.Equal("TrophyLimits(0, 9)", new LogicTrophyLimits(0, 9).ToString());
        // The upper limit is included: 9 lies in 5 to 9, 10 does not.
        Assert.True(new LogicTrophyRange(5, 9).IncludesTrophyCount(9));
        Assert.False(new LogicTrophyRange(5, 9).IncludesTrophyCount(10));
    }

    /// <summary>
    /// Base times multiplier goes to the nearest multiple of five. 13 is 2.6 fives and becomes 15,
    /// 12 is 2.4 and becomes 10, and 41 * 1.5 = 61.5 is 12.3 fives and becomes 60. Health has
    /// multiplier 1, so 41 becomes 40.
    /// </summary>
    [Theory]
    [InlineData(13, 1.0, 15, 15)]
    [InlineData(12, 1.0, 10, 10)]
    [InlineData(100, 1.25, 125, 100)]
    [InlineData(41, 1.5, 60, 40)]
    public void Car_stats_round_to_the_nearest_multiple_of_five(int baseAttack, double multiplier, int expected, int expectedHealth)
    {
        // The stats join two rows: base numbers by rarity and level, and multipliers by car type
        // and level.
        _config.CarBaseStats.Add(new LogicCarBaseStats { Rarity = LogicRarity.Common, Level = 1, Attack = baseAttack, Health = baseAttack });
        _config.CarTypeStats.Add(new LogicCarTypeStats { Type = LogicCarTypeId.FromString("basic"), Level = 1, AttackMultiplier = F32.FromDouble(multiplier), HealthMultiplier = F32.One });

        SharedGameConfig.CarStats stats = _config.GetCarStats(TestConfigs.Car(1), 1);

        Assert.Equal(expected, stats.Attack);
        Assert.Equal(expectedHealth, stats.Health);
    }

    /// <summary>
    /// For Common, 10 is still rank 1, 11 is already rank 2, and 31 is in rank 3. For Mythical the
    /// answer is 1 even at 500. Rank 2 pays 7 trophies' worth of reward, while rank 3 gives 0 and
    /// no exception.
    /// </summary>
    [Fact]
    public void Trophy_rank_is_the_first_rank_holding_the_count()
    {
        Assert.Equal(1, _config.GetTrophyRankForCount(10, LogicRarity.Common));
        Assert.Equal(2, _config.GetTrophyRankForCount(11, LogicRarity.Common));
        Assert.Equal(3, _config.GetTrophyRankForCount(31, LogicRarity.Common));
        Assert.Equal(1, _config.GetTrophyRankForCount(500, LogicRarity.Mythical));
        Assert.Equal(7, _config.GetTrophyRewardsForRank(2, LogicRarity.Common));
        Assert.Equal(0, _config.GetTrophyRewardsForRank(3, LogicRarity.Common));
        Assert.Equal(3, _config.GetMaxLevelForCar(LogicRarity.Epic));
    }

    [Fact]
    public void Trophy_band_lookups_take_the_first_band_in_library_order()
    {
        // The bands overlap from 50 to 99. 60 lies in both and must give the one added first, 150
        // lies only in the second, and 201 lies above both.
        _config.CarHandicapData.Add(new LogicCarHandicapInfo { LowerLimit = 0, UpperLimit = 99 });
        _config.CarHandicapData.Add(new LogicCarHandicapInfo { LowerLimit = 50, UpperLimit = 200 });
        Assert.True(_config.TryGetCarHandicapInfo(60, out LogicCarHandicapInfo? band));
        Assert.Equal(0, band.LowerLimit);
        Assert.True(_config.TryGetCarHandicapInfo(150, out band));
        Assert.Equal(50, band.LowerLimit);
        Assert.False(_config.TryGetCarHandicapInfo(201, out _));
    }

    /// <summary>
    /// A tier starts at its required score: 99 is still low, 100 is mid. Below the lowest score, -5
    /// gives low as the current tier and also as the next one, since its required 0 is not reached
    /// yet. From 500 on there is no next tier.
    /// </summary>
    [Theory]
    [InlineData(-5, "low", "low")]
    [InlineData(0, "low", "mid")]
    [InlineData(99, "low", "mid")]
    [InlineData(100, "mid", "top")]
    [InlineData(500, "top", null)]
    [InlineData(9000, "top", null)]
    public void Arena_tiers_by_score_start_at_the_lowest_and_end_after_the_highest(int score, string current, string? next)
    {
        // Out of score order on purpose: the lookups go by score, not by sheet order.
        foreach ((string id, int required) in new[] { ("top", 500), ("low", 0), ("mid", 100) })
            _config.BattleArenaLeaderboardTiers.Add(new LogicBattleArenaLeaderboardTier { Id = LogicScoreLimitedRewardId.FromString(id), RequiredScore = required });

        Assert.Equal(current, _config.GetCurrentBattleArenaLeaderboardTier(score)?.Id?.Value);
        Assert.Equal(next != null, _config.TryGetNextBattleArenaLeaderboardTier(score, out LogicBattleArenaLeaderboardTier? tier));
        Assert.Equal(next, tier?.Id?.Value);
    }

    [Fact]
    public void Without_arena_tiers_there_is_no_current_or_next_tier()
    {
        Assert.Null(_config.GetCurrentBattleArenaLeaderboardTier(10));
        Assert.False(_config.TryGetNextBattleArenaLeaderboardTier(10, out _));
    }

    /// <summary>
    /// The first name in a row is the segment and the rest are the segments it requires; the second
    /// column is the expected error, or null if the rows are valid.
    /// </summary>
    public static TheoryData<string[][], string?> SegmentReferences() => new()
    {
        { [["a"], ["b", "a"], ["c", "a", "b"]], null },
        { [["a"], ["b", "ghost"]], "Player segment b refers to nonexistent segment ghost" },
        { [["a", "a"]], "Player segment a refers to itself. An internal reference can only refer to a row that has been encountered before it in the sheet." },
        { [["a", "b"], ["b"]], "Player segment a refers to other segment b that comes later in the sheet. An internal reference can only refer to a row that has been encountered before it in the sheet." },
    };

    [Theory]
    [MemberData(nameof(SegmentReferences))]
    public void Validation_lets_a_segment_name_only_segments_above_it(string[][] rows, string? problem)
    {
        foreach (string[] row in rows)
        {
            // Segments go straight into the library here, past the sheet reader, so Validate has
            // to find the bad references by itself.
            _config.PlayerSegments.Add(new PlayerSegmentInfo
            {
                SegmentId = PlayerSegmentId.FromString(row[0]),
                PlayerCondition = new PlayerSegmentBasicCondition { RequireAllSegments = [.. row.Skip(1).Select(id => PlayerSegmentId.FromString(id)!)] },
            });
        }
        if (problem == null)
            _config.Validate();
        else
            Assert.Equal(problem, Assert.Throws<InvalidOperationException>(_config.Validate).Message);
    }

    [Fact]
    public void Gacha_cars_are_the_always_cars_then_owned_cars_offered_to_owners()
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        Assert.Equal(new[] { 1, 2, 3, 4 }, _config.GetGachaCars(player, LogicRarity.Common).Select(c => LegacyId.GetFor(c.Id)));

        player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(8));
        player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(7));
        // Car 8 joins after it is unlocked, behind the cars that were offered before. Car 7 is
        // owned as well but is in neither list, so ownership alone does not put a car in the
        // gacha.
        Assert.Equal(new[] { 1, 2, 3, 4, 8 }, _config.GetGachaCars(player, LogicRarity.Common).Select(c => LegacyId.GetFor(c.Id)));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 8 }, _config.GetGachaCars(player).Select(c => LegacyId.GetFor(c.Id)));
        Assert.Empty(_config.GetGachaCars(player, LogicRarity.Mythical));
    }

    [Fact]
    public void Cars_sort_rarest_first_keeping_input_order_on_ties()
    {
        // Cars 3 and 1 tie on rarity and keep their input order, which needs a stable sort.
        int[] sorted = _config.SortCarsByRarity([TestConfigs.Car(3), TestConfigs.Car(5), TestConfigs.Car(1), TestConfigs.Car(6)]).Select(LegacyId.GetFor).ToArray();
        Assert.Equal(new[] { 6, 5, 3, 1 }, sorted);
    }

    [Fact]
    public void Experience_and_theme_rotation_follow_their_rows()
    {
        var experience = new LogicExperienceInfo { LevelUpExpBase = 100, LevelUpExpIncremental = 40 };
        // Level 1 needs nothing, level 2 needs the base of 100, and level 3 adds one increment:
        // 100 + 40 = 140.
        Assert.Equal(0, experience.GetPlayerLevelExpRequirement(1));
        Assert.Equal(100, experience.GetPlayerLevelExpRequirement(2));
        Assert.Equal(140, experience.GetPlayerLevelExpRequirement(3));

        PlayerModel player = TestConfigs.NewPlayer(_config);
        var themes = new LogicBattleEventInfo
        {
            StartTime = player.CurrentTime - MetaDuration.FromDays(7),
            BattleThemes = [LogicBattleThemeId.FromString("a")!, LogicBattleThemeId.FromString("b")!, LogicBattleThemeId.FromString("c")!],
            RefreshDuration = MetaDuration.FromDays(1),
        };
        // Seven days at one day per theme is step 7, and 7 mod 3 themes gives index 1.
        Assert.Equal(1, themes.GetThemeIndex(player));
        themes.StartTime = player.CurrentTime;
        Assert.Equal(0, themes.GetThemeIndex(player));
        themes.RefreshDuration = MetaDuration.Zero;
        // A zero refresh time has no steps to count, so the answer is -1 where a plain division
        // would fail.
        Assert.Equal(-1, themes.GetThemeIndex(player));
    }

    [Fact]
    public void Global_options_are_fixed_and_installed_once()
    {
        GlobalOptions options = GlobalOptions.Install();
        // A repeated install returns the first object, so options handed out earlier stay the
        // current ones.
        Assert.Same(options, GlobalOptions.Install());
        Assert.Equal("KXQ!", options.GameMagic);
        Assert.Equal((32, 32, 1), (options.MinLogicVersion, options.MaxLogicVersion, options.LoginProtocolVersion));
        Assert.Equal(new[] { "Game.Logic" }, options.SharedLogicNamespaces);
    }

    [Fact]
    public void Floored_days_truncate_toward_zero()
    {
        // A day is 86,400,000 ms. The extra 5 ms are cut off, and minus one day and 1 ms gives -1,
        // where rounding down would give -2.
        Assert.Equal(2, MetaDuration.FromMilliseconds(2 * 86_400_000L + 5).ToFlooredDays());
        Assert.Equal(-1, MetaDuration.FromMilliseconds(-86_400_001L).ToFlooredDays());
    }

    [Fact]
    public void Products_name_their_price_for_analytics()
    {
        Assert.Equal("Gems,250", new InAppProductInfo { InAppCurrencyType = InAppCurrencyType.Gems, Cost = 250 }.GetAnalyticsSinkString());
        // A real-money product takes its amount from Price and ignores the Cost of 9, while the
        // gem product above uses Cost.
        Assert.Equal("RealWorldCurrency,4.5", new InAppProductInfo { InAppCurrencyType = InAppCurrencyType.RealWorldCurrency, Price = F64.FromDouble(4.5), Cost = 9 }.GetAnalyticsSinkString());
        Assert.True(_config.TryGetInAppProductInfo(InAppProductId.FromString("none")!, out _) == false);
    }
}

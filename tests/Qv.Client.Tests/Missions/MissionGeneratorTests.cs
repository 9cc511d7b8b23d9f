/*
 * Checks that the mission generator turns a date and a seed into a repeatable mission, and returns
 * null when it cannot build one. Most tests build a generator from four small hand-made pools,
 * replace its mission types to fix or widen the choice, and inspect what GetDaily returns. Tests
 * whose missions need game content take the asset store from a CarWorld, while the others pass
 * null. The last test loads the shipped content instead and rolls a full year.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Client.Tests.Car;
using Qv.Engine;

namespace Qv.Client.Tests.Missions;

public sealed class MissionGeneratorTests
{
    /// <summary>
    /// Shared by the tests; it must stay inside the 2026-01-01 to 2027-01-01 window of the timed
    /// themes below, or those themes would not apply.
    /// </summary>
    static readonly DateTime Day = new(2026, 12, 3);

    /// <summary>
    /// A pool offers either opponents or arenas: null cars leaves the car and helmet lists empty,
    /// and null arenas leaves the level and layout lists empty. A draw for one kind therefore finds
    /// nothing usable in a pool of the other.
    /// </summary>
    static RandomMissionData Pool(string name, int difficulty, MissionPoolType theme, int[]? cars, int[]? arenas, params MissionGeneratorTags[] tags) => new()
    {
        name = name, poolname = name, carDifficulty = difficulty, theme = theme, tags = tags,
        carpool = [.. cars ?? []], levelpool = [.. arenas ?? []], helmetpool = cars == null ? [] : [2],
        collectableLayouts = arenas == null ? [] : ["SpawnersLevel1-1"],
    };

    // Every kind of draw the builders make has a candidate here.
    static List<RandomMissionData> TestPools() =>
    [
        Pool("weak", 1, MissionPoolType.ClassicStadium, [1, 19], null, MissionGeneratorTags.NormalCars, MissionGeneratorTags.CollectorCars),
        Pool("mid", 3, MissionPoolType.SummerStadium, [3, 40], null, MissionGeneratorTags.NormalCars),
        Pool("strong", 6, MissionPoolType.DinosaursStadium, [7, 279], null, MissionGeneratorTags.NormalCars),
        Pool("arenas", 0, MissionPoolType.ClassicStadium, null, [1, 2], MissionGeneratorTags.NormalLevels, MissionGeneratorTags.GiantLevels, MissionGeneratorTags.CollectorLevels),
    ];

    /// <summary>
    /// The types are assigned after construction and replace whatever the generator held. Passing
    /// none leaves an empty array, which makes GetDaily return null.
    /// </summary>
    static MissionGenerator Generator(IEnumerable<RandomMissionData> pools, Engine.Assets.AssetStore? assets, params MissionType[] types)
    {
        MissionGenerator generator = MissionGenerator.WithPools(pools, assets);
        generator.missionTypes = types;
        return generator;
    }

    /// <summary>
    /// With a single type in the array the type draw has one possible outcome, so a test can pick
    /// its builder whatever the seed.
    /// </summary>
    static MissionType Only(MissionTypeEnums type) => new() { name = type, darknessAllowed = false };

    [Fact]
    public void The_seeded_generator_gives_the_published_first_sample_and_a_seed_0_roll_is_common()
    {
        // This is the first value System.Random gives for seed 0, so it pins the algorithm and not
        // just repeatability. Scaled to 100 it is 72.6, cut to the 72 expected next.
        Assert.Equal(0.7262432699679598, new SubtractiveRandom(0).Sample());
        Assert.Equal(72, new SubtractiveRandom(0).Next(0, 100));

        RuntimeMission mission = Generator(TestPools(), null, Only(MissionTypeEnums.CLASSIC_DEFAULT)).GetDaily(Day, 0)!;

        Assert.Equal((Rarity.Common, MissionTheme.CalendarDefined), (mission.Rarity, mission.MissionTheme));
        // A generated mission's ID is its date's offset plus 10000, so the expected value follows
        // from Day and not from the seed.
        Assert.Equal((MissionManager.MissionOffsetForDate(Day) + 10000, 0, true, Day), (mission.MissionID, mission.DayOffset, mission.IsGeneratedMission, mission.Date));
        Reward reward = Assert.Single(mission.Rewards!);
        Assert.Equal(RewardType.CoinsByRarity, reward.type);
    }

    [Fact]
    public void Two_rolls_of_one_day_are_equal_field_for_field_and_do_not_depend_on_each_other()
    {
        using var world = new CarWorld(withFloor: false);
        MissionType[] all = Enum.GetValues<MissionTypeEnums>().Select(t => new MissionType { name = t }).ToArray();
        MissionGenerator generator = Generator(TestPools(), world.Assets, all);

        string first = Describe(generator.GetDaily(Day, 3896)!);
        // Forty rolls of other days and seeds run on the same generator before the repeat, so any
        // state carried from one roll to the next would change the second description. The final
        // assertion repeats the roll on a fresh generator, which rules out dependence on what was
        // rolled before.
        for (int seed = 0; seed < 40; seed++)
            generator.GetDaily(Day.AddDays(seed), seed);
        string again = Describe(generator.GetDaily(Day, 3896)!);

        Assert.Equal(first, again);
        Assert.Equal(first, Describe(Generator(TestPools(), world.Assets, all).GetDaily(Day, 3896)!));
    }

    /// <summary>
    /// Flattens the mission to text so that arrays compare by content and order, not by reference.
    /// A null list and an empty one read the same, and a field left out here is not compared, so a
    /// new mission field that is rolled should be added.
    /// </summary>
    static string Describe(RuntimeMission m) => string.Join("|",
        m.MissionID, m.GameMode, m.Rarity, m.MissionName, m.MissionDescrption, string.Join(",", m.MissionDescriptionReplaceStrings ?? []),
        string.Join(",", m.CarPoolP1 ?? []), string.Join(",", m.CarPoolP2), string.Join(",", m.HelmetPoolP2), string.Join(",", m.LevelPool ?? []),
        string.Join(",", m.EndConditions.Select(c => $"{c.type}:{c.amountRequired}:{c.victoryCondition}")), m.WinTime, m.ScoreToEndGame,
        m.SpawnEnemies, m.SpawnInterval, m.HeadLightsOn, string.Join(",", m.CollectableLayouts ?? []), m.ItemsToCollect);

    // One roll of each kind on the test pools: the mode, the goal and the sides each builder fills.
    [Theory]
    [InlineData(MissionTypeEnums.CLASSIC_DEFAULT, GameMode.Classic, EndConditionType.WinGames)]
    [InlineData(MissionTypeEnums.KOTH_HEADLESS, GameMode.Classic, EndConditionType.WinGames)]
    [InlineData(MissionTypeEnums.KOTH_DEFAULT, GameMode.Koth, EndConditionType.KothScore)]
    [InlineData(MissionTypeEnums.KOTH_KILL_ENEMIES_IN_TIME, GameMode.Koth, EndConditionType.KothScore)]
    [InlineData(MissionTypeEnums.KOTH_SURVIVE, GameMode.Koth, EndConditionType.WinRounds)]
    [InlineData(MissionTypeEnums.COLLECT, GameMode.Koth, EndConditionType.CollectItems)]
    [InlineData(MissionTypeEnums.MINIBOSS, GameMode.Koth, EndConditionType.KillSpecificEnemy)]
    public void One_roll_of_each_kind_builds_its_match(MissionTypeEnums type, GameMode mode, EndConditionType goal)
    {
        using var world = new CarWorld(withFloor: false);
        // The asset store is passed for every kind because a mini-boss gets its helmets from
        // content and comes back null without it.
        MissionGenerator generator = Generator(TestPools(), world.Assets, Only(type));

        RuntimeMission mission = generator.GetDaily(Day, 77)!;

        Assert.Equal(mode, mission.GameMode);
        Assert.Equal(goal, mission.EndConditions[0].type);
        Assert.NotEmpty(mission.CarPoolP1!);
        Assert.NotEmpty(mission.CarPoolP2);
        Assert.NotEmpty(mission.LevelPool!);
        switch (type)
        {
            case MissionTypeEnums.KOTH_SURVIVE:
                Assert.True(mission.WinByTime && mission.PlayerToWinByTime == 1);
                // The time shown in the description must be the time the match uses; invariant
                // culture keeps the decimal separator from depending on the machine.
                Assert.Equal(mission.WinTime.ToString(System.Globalization.CultureInfo.InvariantCulture), mission.MissionDescriptionReplaceStrings![0]);
                break;
            case MissionTypeEnums.KOTH_KILL_ENEMIES_IN_TIME:
                // The time limit grows with the goal: a score of 4 gives 5 * 4 + 10 = 30.
                Assert.Equal(5 * mission.ScoreToEndGame + 10, mission.WinTime);
                Assert.False(mission.P2HitEndsGame);
                break;
            case MissionTypeEnums.COLLECT:
                // The layout's five pickups are the goal.
                Assert.Equal((5, 5), (mission.ItemsToCollect, mission.EndConditions[0].amountRequired));
                Assert.Equal("SpawnersLevel1-1", Assert.Single(mission.CollectableLayouts!));
                break;
            case MissionTypeEnums.MINIBOSS:
                Assert.Equal(mission.SpawnEnemies, mission.CarPoolP2.Length);
                // The enemy to kill wears the last helmet. Together with the in-order flag below,
                // that puts it at the end of the line, behind the others. The next check also
                // needs at least two helmets, since with one the first and last would be the same
                // entry.
                Assert.Equal(mission.SpecificHelmetToKill, mission.HelmetPoolP2[^1]);
                Assert.NotEqual(mission.HelmetPoolP2[0], mission.HelmetPoolP2[^1]);
                Assert.True(mission.SummonP2CarsAndHelmetsInOrder);
                break;
        }
    }

    [Fact]
    public void With_every_weight_0_the_first_type_is_chosen()
    {
        // All four rarities get weight 0, so whichever rarity a seed rolls, the weights add up to
        // nothing. The two types build different game modes, so the mode shows which one was
        // taken.
        MissionType Zero(MissionTypeEnums t) => new() { name = t, weightCommon = 0, weightRare = 0, weightEpic = 0, weightLegendary = 0, darknessAllowed = false };
        MissionGenerator generator = Generator(TestPools(), null, Zero(MissionTypeEnums.CLASSIC_DEFAULT), Zero(MissionTypeEnums.KOTH_DEFAULT));

        for (int seed = 0; seed < 10; seed++)
            Assert.Equal(GameMode.Classic, generator.GetDaily(Day, seed)!.GameMode);
    }

    // With a theme at draw 2 only the opponent (the second pool draw) is held to the theme; with no
    // pool of that theme the draw falls back to every candidate.
    [Fact]
    public void A_theme_at_position_2_restricts_only_the_second_pool_draw()
    {
        // Serves as a flag: the entry added after the first matching seed ends the loop.
        var themed = new List<RandomMissionData>();
        for (int seed = 0; seed < 400 && themed.Count == 0; seed++)
        {
            MissionGenerator generator = Generator(TestPools(), null, Only(MissionTypeEnums.CLASSIC_DEFAULT));
            generator.timedThemes = [new TimedTheme { primaryTheme = MissionPoolType.DinosaursStadium, startYear = 2026, startMonth = 1, startDay = 1, endYear = 2027, endMonth = 1, endDay = 1 }];
            // Which position the theme lands on is drawn; keep the seeds that draw 2.
            var probe = new SubtractiveRandom(seed);
            // These calls repeat the generator's own draws in order, with the same ranges, up to
            // the position draw. If GetDaily gains, loses or reorders an early draw, this probe
            // must change with it, or it will select the wrong seeds.
            probe.Next(0, 100);
            probe.Next(0, 10);
            if (probe.Next(1, 4) != 2)
                continue;
            RuntimeMission mission = generator.GetDaily(Day, seed)!;
            // Only the "strong" pool has the dinosaur theme, so its cars 7 and 279 show that the
            // opponent draw was held to it.
            Assert.Equal([7, 279], mission.CarPoolP2);
            themed.Add(TestPools()[0]);
        }
        // Without this the test would pass with nothing checked if none of the 400 seeds drew
        // position 2.
        Assert.NotEmpty(themed);

        MissionGenerator fallback = Generator(TestPools(), null, Only(MissionTypeEnums.CLASSIC_DEFAULT));
        // No test pool has this theme, so a position that lands on a pool draw leaves no themed
        // candidate. The seeds are not filtered by position here, as each must still give a
        // mission.
        fallback.timedThemes = [new TimedTheme { primaryTheme = MissionPoolType.RobotsStadium, startYear = 2026, startMonth = 1, startDay = 1, endYear = 2027, endMonth = 1, endDay = 1 }];
        for (int seed = 0; seed < 20; seed++)
            Assert.NotNull(fallback.GetDaily(Day, seed));
    }

    /// <summary>
    /// Each case removes one thing the generator needs: a non-negative seed, an arena pool, the
    /// asset store or any mission type. Take(3) drops the arenas only because that pool is last in
    /// TestPools, so keep it there.
    /// </summary>
    [Fact]
    public void Bad_input_and_content_without_candidates_give_no_mission_and_throw_nothing()
    {
        MissionGenerator generator = Generator(TestPools(), null, Only(MissionTypeEnums.CLASSIC_DEFAULT));
        Assert.Null(generator.GetDaily(Day, -1));

        // No arena pool: the arena draw has no candidate.
        Assert.Null(Generator(TestPools().Take(3), null, Only(MissionTypeEnums.CLASSIC_DEFAULT)).GetDaily(Day, 5));
        // Without the content registry there are no slot-machine helmets for a mini-boss.
        Assert.Null(Generator(TestPools(), null, Only(MissionTypeEnums.MINIBOSS)).GetDaily(Day, 5));
        Assert.Null(Generator(TestPools(), null).GetDaily(Day, 5));
    }

    [Fact]
    public void The_shipped_generator_rolls_a_mission_for_every_day_of_a_year()
    {
        using var world = new CarWorld(withFloor: false);
        MissionGenerator generator = MissionGenerator.Load(world.Assets);
        generator.Initialize();
        // Initialize must run first; the equal counts show that no custom theme was lost on the
        // way to a data object.
        Assert.Equal(generator.customThemes.Length, generator.MissionDataObjects.Count);
        var modes = new HashSet<GameMode>();
        for (int day = 0; day < 365; day++)
        {
            DateTime date = Day.AddDays(day);
            // The seed comes from the date itself, so the year's rolls are the same on each run.
            RuntimeMission? mission = generator.GetDaily(date, MissionManager.MissionOffsetForDate(date));
            Assert.NotNull(mission);
            modes.Add(mission.GameMode);
        }
        // The set has no order of its own, so it is sorted by enum value before comparing. Both
        // modes must turn up during the year, and no third one may.
        Assert.Equal([GameMode.Classic, GameMode.Koth], modes.Order());
    }
}

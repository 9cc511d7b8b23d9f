/*
 * Exercises quest matching, completion counts, mode choice and quest copying against a small
 * configuration built by the quest fixture. Most tests build a quest from a named condition row
 * such as "win" or "flip", then ask a QuestHelpers method about it; the others build condition or
 * quest objects by hand. The tests share one configuration field that some of them change, which
 * works because xUnit constructs the class anew for each test case. Random draws are checked
 * through the generator's state as well as through the result.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Rules;

/// <summary>The quest record, matching of reported events, and the mode helpers.</summary>
public sealed class QuestRuleTests
{
    /// <summary>
    /// The rarity cases rely on the shared test configuration giving car 6 the Epic rarity and car
    /// 5 a different one. Cars 1 and 2 only need to be distinct.
    /// </summary>
    private static readonly LogicCarId CarA = TestConfigs.Car(1);
    private static readonly LogicCarId CarB = TestConfigs.Car(2);
    private static readonly LogicCarId RareCar = TestConfigs.Car(5);
    private static readonly LogicCarId EpicCar = TestConfigs.Car(6);

    /// <summary>
    /// Tests may switch settings off or add condition rows here without affecting one another,
    /// since each test case gets its own instance and so its own configuration.
    /// </summary>
    private readonly SharedGameConfig _config = QuestFixture.Create(MetaDuration.FromHours(1));

    /// <summary>
    /// Columns are the quest's name in the test's switch, the reported condition, the car used, the
    /// mode played, the progress and whether the event should count. A quest tied to car A accepts
    /// a report with no car but refuses car B, while a rarity quest refuses a report with no car,
    /// as there is no rarity to compare. The Wheelie quest needs progress: 0 does not count, 5
    /// does.
    /// </summary>
    public static TheoryData<string, QuestCondition, LogicCarId?, LogicGameMode, int, bool> MatchingCases() => new()
    {
        { "restricted to KOTH and Missions", QuestCondition.WinGame, null, LogicGameMode.BattleArena, 0, false },
        { "restricted to KOTH and Missions", QuestCondition.WinGame, null, LogicGameMode.KOTH, 0, true },
        { "restricted to KOTH and Missions", QuestCondition.PlayGame, null, LogicGameMode.KOTH, 0, false },
        { "tied to BattleArena", QuestCondition.WinGame, null, LogicGameMode.Classic1P, 0, false },
        { "tied to BattleArena", QuestCondition.WinGame, null, LogicGameMode.BattleArena, 0, true },
        { "car A", QuestCondition.WinGame, null, LogicGameMode.BattleArena, 0, true },
        { "car A", QuestCondition.WinGame, CarA, LogicGameMode.BattleArena, 0, true },
        { "car A", QuestCondition.WinGame, CarB, LogicGameMode.BattleArena, 0, false },
        { "epic", QuestCondition.WinGame, EpicCar, LogicGameMode.BattleArena, 0, true },
        { "epic", QuestCondition.WinGame, RareCar, LogicGameMode.BattleArena, 0, false },
        { "epic", QuestCondition.WinGame, null, LogicGameMode.BattleArena, 0, false },
        { "long term", QuestCondition.Wheelie, null, LogicGameMode.BattleArena, 0, false },
        { "long term", QuestCondition.Wheelie, null, LogicGameMode.BattleArena, 5, true },
    };

    /// <summary>
    /// The first column is a name rather than a quest because the data is static, while a quest has
    /// to be built from the configuration of the running instance.
    /// </summary>
    [Theory]
    [MemberData(nameof(MatchingCases))]
    public void A_reported_event_counts_only_where_the_quest_s_conditions_allow(string quest, QuestCondition reported, LogicCarId? car, LogicGameMode mode, int progress, bool counts)
    {
        // The "long term" arm below looks this row up by name, so it has to be added before the
        // switch runs. The other quests do not use it.
        QuestFixture.AddCondition(_config, "longterm", QuestCondition.Wheelie, "LongTermQuest");
        // Each arm sets one constraint, so a failing row points at a single rule. A name in the
        // data without an arm throws instead of silently testing the wrong quest.
        LogicBattlePassQuest q = quest switch
        {
            "restricted to KOTH and Missions" => QuestFixture.Quest(_config, "win", "unique", restrictions: [LogicGameMode.KOTH, LogicGameMode.Missions]),
            "tied to BattleArena" => QuestFixture.Quest(_config, "win", "unique", gameMode: LogicGameMode.BattleArena),
            "car A" => QuestFixture.Quest(_config, "win", "car", car: CarA),
            "epic" => QuestFixture.Quest(_config, "win", "rarity", rarity: LogicRarity.Epic),
            "long term" => QuestFixture.Quest(_config, "longterm", "unique"),
            _ => throw new ArgumentOutOfRangeException(nameof(quest)),
        };

        Assert.Equal(counts, QuestHelpers.IsQuestConditionMet(_config, q, reported, car, mode, progress));
    }

    /// <summary>
    /// The same kind of event would count for this unrestricted quest, so the false result comes
    /// from the switch alone. The quest is built first and the setting changed afterwards, which
    /// shows that the setting is read when the event is matched.
    /// </summary>
    [Fact]
    public void With_quests_switched_off_nothing_counts()
    {
        LogicBattlePassQuest q = QuestFixture.Quest(_config, "win", "unique");
        _config.BattlePassQuestSettings.Enabled = false;

        Assert.False(QuestHelpers.IsQuestConditionMet(_config, q, QuestCondition.WinGame, null, LogicGameMode.BattleArena, 0));
    }

    /// <summary>
    /// The "few" row supplies the counts. Level 1 gives 3, level 7 runs past the end and gives the
    /// last count, 4, and level -2 is pulled up to the first count, 2.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(-2, 2)]
    [InlineData(1, 3)]
    public void The_level_picks_a_count_of_the_requirement_row_clamped_into_it(int level, int required)
    {
        // The plain count of 99 is a marker: it would show up in the result if the requirement row
        // were ignored.
        var quest = new LogicQuest(null, null, LogicGameMode.None, null, null, null, LogicQuestRequirementInfoId.FromString("few"), 99, null, "x", QuestType.GuildQuest, false)
        {
            Level = level,
        };

        Assert.Equal(required, quest.GetCompletionsRequired(_config));
    }

    /// <summary>
    /// No row is called "nope", so the count given to the constructor, 6, is returned. The test
    /// also pins the generated id, which joins a fixed prefix, the quest type and the text "x".
    /// </summary>
    [Fact]
    public void A_missing_requirement_row_falls_back_to_the_plain_count()
    {
        var quest = new LogicQuest(null, null, LogicGameMode.None, null, null, null, LogicQuestRequirementInfoId.FromString("nope"), 6, null, "x", QuestType.GuildQuest, false);

        Assert.Equal(6, quest.GetCompletionsRequired(_config));
        Assert.Equal("generated_quest_GuildQuest_x", quest.Id!.ToString());
    }

    /// <summary>
    /// Covers three outcomes: a condition without parameters draws from two default modes, one
    /// whose names all fail to match returns BattleArena, and a condition of another type returns
    /// None. Only the first may advance the generator, because an extra draw would shift the
    /// results that follow it.
    /// </summary>
    [Fact]
    public void A_game_mode_condition_draws_its_mode_and_unknown_names_draw_nothing()
    {
        var defaults = new LogicQuestConditionInfo { Type = QuestCondition.GameMode };
        // The second name differs from KOTH only in case, so this also shows that names are
        // matched case-sensitively.
        var unknown = new LogicQuestConditionInfo { Type = QuestCondition.GameMode, Parameters = "Nowhere,koth" };
        var rnd = new QuestRnd(RandomPCG.CreateFromSeed(7));
        var seen = new HashSet<LogicGameMode>();
        // Forty draws from a fixed seed are enough to meet both defaults, and the fixed seed makes
        // the outcome the same on each run.
        for (int i = 0; i < 40; i++)
            seen.Add(QuestHelpers.GetRandomGameModeIfApplicable(defaults, rnd));
        // Taken after the forty draws, so the later comparisons cover just the two calls that must
        // not draw.
        ulong before = rnd.Rnd.State;

        LogicGameMode fromUnknown = QuestHelpers.GetRandomGameModeIfApplicable(unknown, rnd);

        Assert.Equal([LogicGameMode.BattleArena, LogicGameMode.ZaveVodeze], seen.Order());
        Assert.Equal(LogicGameMode.BattleArena, fromUnknown);
        Assert.Equal(before, rnd.Rnd.State);
        Assert.Equal(LogicGameMode.None, QuestHelpers.GetRandomGameModeIfApplicable(_config.QuestConditionInfos[QuestFixture.Cond("win")], rnd));
        Assert.Equal(before, rnd.Rnd.State);
    }

    /// <summary>
    /// The first list gives KOTH, drops "bogus" and reads the number 3 as Missions. The second
    /// gives KOTH again and drops LowTrophy. The result is therefore KOTH, Missions, KOTH, with the
    /// repeat kept.
    /// </summary>
    [Fact]
    public void Restrictions_join_both_conditions_tokens_in_order_keeping_duplicates_and_numbers()
    {
        var a = new LogicQuestConditionInfo { Parameters = "KOTH, bogus,3" };
        var b = new LogicQuestConditionInfo { Parameters = "KOTH,LowTrophy" };

        Assert.Equal([LogicGameMode.KOTH, LogicGameMode.Missions, LogicGameMode.KOTH], QuestHelpers.GetGameModeRestrictions(a, b));
    }

    /// <summary>
    /// CopyFrom replaces the id and the condition parameters but leaves the target's own
    /// completions (3) and level (2) alone. The Epic rarity is dropped while car A is carried over.
    /// </summary>
    [Fact]
    public void Copying_a_quest_takes_its_conditions_without_the_rarity_and_keeps_progress()
    {
        LogicBattlePassQuest source = QuestFixture.Quest(_config, "win", "rarity", car: CarA, rarity: LogicRarity.Epic, restrictions: [LogicGameMode.KOTH]);
        var copy = new LogicQuest { CurrentCompletions = 3, Level = 2 };

        copy.CopyFrom(source);

        Assert.Equal((source.Id, 3, 2), (copy.Id, copy.CurrentCompletions, copy.Level));
        Assert.Null(copy.ConditionParameters!.Rarity);
        Assert.Equal(CarA, copy.ConditionParameters.CarId);
        // The restriction list must be a separate instance, or a change to one quest's list would
        // show up in the other.
        Assert.NotSame(source.ConditionParameters!.GameModeRestrictions, copy.ConditionParameters.GameModeRestrictions);
    }

    /// <summary>
    /// A mode set on the quest gives just that mode, and restrictions give just the listed ones.
    /// With neither, the condition decides: "win" yields six modes, while "flip" yields each mode
    /// in the configuration, in its order.
    /// </summary>
    [Fact]
    public void The_modes_a_quest_can_be_played_in_come_from_its_mode_restrictions_or_condition()
    {
        PlayerModel player = QuestFixture.Player(_config);

        Assert.Equal([LogicGameMode.KOTH], QuestHelpers.GetGameModesQuestCanBeCompletedIn(player, QuestFixture.Quest(_config, "win", "unique", gameMode: LogicGameMode.KOTH)));
        Assert.Equal([LogicGameMode.Missions], QuestHelpers.GetGameModesQuestCanBeCompletedIn(player, QuestFixture.Quest(_config, "win", "unique", restrictions: [LogicGameMode.Missions])));
        Assert.Equal(6, QuestHelpers.GetGameModesQuestCanBeCompletedIn(player, QuestFixture.Quest(_config, "win", "unique")).Count);
        Assert.Equal(_config.GameModeInfos.Keys, QuestHelpers.GetGameModesQuestCanBeCompletedIn(player, QuestFixture.Quest(_config, "flip", "unique")));
        // None beside an available mode does not make the answer false. KOTH alone does, for this
        // player.
        Assert.True(QuestHelpers.AreQuestGameModesAvailable(player, [LogicGameMode.None, LogicGameMode.Classic1P]));
        Assert.False(QuestHelpers.AreQuestGameModesAvailable(player, [LogicGameMode.KOTH]));
    }
}

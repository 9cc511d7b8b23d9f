/*
 * Exercises quest generation through the same per-second tick that the player model uses, then
 * checks what the sets contain, how progress moves and what the queries return. Ready builds a
 * config with a season of a given age, creates a seeded player and ticks once, so most tests start
 * with sets already generated. QuestFixture.AdvanceAndTick then moves time on to reach the next
 * batch or season. Tests that need a state before generation call QuestFixture.Player directly and
 * skip that first tick. Quest choice draws on the seeded QuestRandom stream, so the results are
 * repeatable.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Rules;

/// <summary>Generation of the daily, seasonal and achievement sets, the milestone, progress and the queries.</summary>
public sealed class BattlePassQuestTests
{
    /// <summary>
    /// The season's age decides which daily and seasonal batches are due on the first tick. The
    /// edit callback changes the config before the player is made.
    /// </summary>
    private static PlayerModel Ready(MetaDuration seasonAge, Action<SharedGameConfig>? edit = null, ulong seed = 0x5EED) =>
        Ready(QuestFixture.Create(seasonAge, edit), seed);

    private static PlayerModel Ready(SharedGameConfig config, ulong seed = 0x5EED)
    {
        PlayerModel player = QuestFixture.Player(config, seed);
        // Ticks without advancing time, so the quests are generated at exactly the season age
        // asked for.
        player.Quests.TickQuestSecond(player);
        return player;
    }

    [Fact]
    public void Two_fresh_players_with_the_same_seed_and_actions_get_identical_quests()
    {
        SharedGameConfig config = QuestFixture.Create(MetaDuration.FromDays(15));
        PlayerModel a = Ready(config);
        PlayerModel b = Ready(config);
        foreach (PlayerModel p in new[] { a, b })
        {
            // Some progress is made before the comparison, so that quest counts are compared as
            // well as the choice of quests.
            new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Backflip, null, LogicGameMode.BattleArena, 0).Execute(p, commit: true);
            QuestFixture.AdvanceAndTick(p, MetaDuration.FromDays(1));
        }

        Assert.Equal(5, a.Quests.DailyQuests!.Count);
        // This counts batches, not quests: the seasonal sets are keyed by batch number, and day 16
        // falls in the third week.
        Assert.Equal(3, a.Quests.SeasonalQuests!.Count);
        Assert.Equal(2, a.Quests.AchievementQuests!.Count);
        Assert.NotNull(a.Quests.SeasonalMilestoneQuest);
        ModelEquality.AssertSameState(a.Quests, b.Quests);
        // Guards against a stream that ignores the seed, which would make the equality above pass
        // for the wrong reason.
        PlayerModel other = Ready(config, seed: 0xD1FF);
        Assert.NotEqual(a.Quests.QuestRandom!.State, other.Quests.QuestRandom!.State);
    }

    [Fact]
    public void Nothing_is_generated_during_the_tutorial_or_before_the_third_car()
    {
        SharedGameConfig config = QuestFixture.Create(MetaDuration.FromHours(1));
        PlayerModel player = QuestFixture.Player(config, readyForQuests: false);
        LogicBattlePassSeason season = config.BattlePassSeasons[QuestFixture.Season];

        Assert.Equal(ActionResult.QuestGenerationBlockedUntilTutorialCompletion, player.Quests.TryGenerateBattlePassQuests(player, season, QuestType.BattlePassDaily, true, true, false));
        // Ending the tutorial is not enough. The missing third car blocks generation with the same
        // result code, so the code alone does not tell which condition failed.
        player.Tutorial.EndTutorial();
        Assert.Equal(ActionResult.QuestGenerationBlockedUntilTutorialCompletion, player.Quests.TryGenerateBattlePassQuests(player, season, QuestType.BattlePassDaily, true, true, false));
        player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(3));
        // Once both conditions hold, the ordinary tick generates the quests, with no explicit call
        // needed.
        QuestFixture.AdvanceAndTick(player, MetaDuration.FromSeconds(1));

        Assert.Equal(5, player.Quests.DailyQuests!.Count);
        Assert.Equal(QuestFixture.Season, player.Quests.CurrentQuestSeasonId);
    }

    [Theory]
    [InlineData(LogicTutorialStep.BattlePassTutorial)]
    [InlineData(LogicTutorialStep.PlayBattleArena)]
    [InlineData(LogicTutorialStep.UseGacha)]
    [InlineData(LogicTutorialStep.ClaimTrophyRoadReward)]
    public void A_menu_step_left_open_after_the_first_battle_does_not_hold_quests_back(LogicTutorialStep step)
    {
        SharedGameConfig config = QuestFixture.Create(MetaDuration.FromHours(1));
        PlayerModel player = QuestFixture.Player(config);
        // The player is otherwise ready for quests, so the open step is the one thing that could
        // block the tick.
        player.Tutorial.SetTutorial(step, 0);

        QuestFixture.AdvanceAndTick(player, MetaDuration.FromSeconds(1));

        Assert.Equal(5, player.Quests.DailyQuests!.Count);
        Assert.Single(player.Quests.SeasonalQuests!);
        Assert.Equal(2, player.Quests.AchievementQuests!.Count);
    }

    [Fact]
    public void A_daily_set_made_at_hour_50_stays_until_hour_72()
    {
        // Daily batches follow whole days since the season began, not 24 hours since the set was
        // made: hour 50 and hour 71 are both in batch 2, and hour 72 starts batch 3.
        PlayerModel player = Ready(MetaDuration.FromHours(50));
        // Copied to an array, because the dictionary's Keys is a live view that would change along
        // with the set.
        LogicQuestId[] first = [.. player.Quests.DailyQuests!.Keys];
        MetaTime madeAt = player.Quests.DailyQuestLatestBatchTimestamp;

        QuestFixture.AdvanceAndTick(player, MetaDuration.FromHours(21));
        Assert.Equal((2, madeAt), (player.Quests.DailyQuestLatestBatch, player.Quests.DailyQuestLatestBatchTimestamp));
        ulong before = player.Quests.QuestRandom!.State;

        QuestFixture.AdvanceAndTick(player, MetaDuration.FromHours(1));

        Assert.Equal(3, player.Quests.DailyQuestLatestBatch);
        // The new set reuses the old quest ids, so equal keys do not show whether it was drawn
        // again. The moved random state and the cleared progress do.
        Assert.NotEqual(before, player.Quests.QuestRandom.State);
        Assert.Equal(first, player.Quests.DailyQuests.Keys);
        Assert.All(player.Quests.DailyQuests.Values, q => Assert.Equal(0, q.CurrentCompletions));
    }

    [Fact]
    public void Seasonal_batches_catch_up_one_interval_at_a_time()
    {
        // On day 15 three weekly batches are due, 0, 1 and 2. The first tick makes 0 and 1, and
        // the next tick adds 2.
        PlayerModel player = Ready(MetaDuration.FromDays(15));
        MetaTime start = player.GameConfig.BattlePassSeasons[QuestFixture.Season].StartTime;

        Assert.Equal([0, 1], player.Quests.SeasonalQuests!.Keys);
        Assert.Equal(start + MetaDuration.FromDays(7), player.Quests.SeasonQuestLatestBatchTimestamp);

        QuestFixture.AdvanceAndTick(player, MetaDuration.FromSeconds(1));
        Assert.Equal([0, 1, 2], player.Quests.SeasonalQuests.Keys);
        // Batch 2 carries day 7 as its unlock date, the same value the batch timestamp held after
        // the first tick.
        Assert.All(player.Quests.SeasonalQuests[2]!.Values, q => Assert.Equal(start + MetaDuration.FromDays(7), q.UnlockDate));

        // This reaches day 20, still in the third week. One more day reaches day 21, and batch 3
        // arrives.
        QuestFixture.AdvanceAndTick(player, MetaDuration.FromDays(5));
        Assert.Equal(3, player.Quests.SeasonalQuests.Count);
        QuestFixture.AdvanceAndTick(player, MetaDuration.FromDays(1));
        Assert.Equal(4, player.Quests.SeasonalQuests.Count);
    }

    [Fact]
    public void The_first_quests_of_a_daily_set_are_free_and_use_their_slot_s_rows()
    {
        PlayerModel player = Ready(MetaDuration.FromHours(1));
        // The tests below index this list by slot, so they rely on the daily set keeping its
        // quests in slot order.
        List<LogicBattlePassQuest> daily = [.. player.Quests.DailyQuests!.Values];

        Assert.Equal([false, false, false, true, true], daily.Select(q => q.IsPremium));
        Assert.Equal(QuestCondition.WinGame, daily[0].PrimaryType);
        Assert.Equal(QuestCondition.Wheelie, daily[1].PrimaryType);
        Assert.Equal(QuestCondition.OwnedCar, daily[2].SecondaryType);
        Assert.Equal(QuestCondition.HitHelmet, daily[4].PrimaryType);
        // The rarity is drawn at random from those the row allows, so either one is accepted.
        Assert.Contains(daily[4].ConditionParameters!.Rarity, new LogicRarity?[] { LogicRarity.Epic, LogicRarity.Rare });
        Assert.Equal(10, daily[1].GetCompletionsRequired(player.GameConfig));
        // A newly generated daily set also grants one refresh for its type.
        Assert.Equal([QuestType.BattlePassDaily], player.Quests.AvailableQuestRefreshRewards!);
    }

    [Fact]
    public void Without_a_row_for_the_slot_all_rows_are_tried_and_after_a_rejection_only_fallback_rows()
    {
        SharedGameConfig config = QuestFixture.Create(MetaDuration.FromHours(1));
        PlayerModel player = QuestFixture.Player(config);
        IReadOnlyList<LogicBattlePassQuestInfo> rows = config.BattlePassDailyQuestsBySeason[QuestFixture.Season];
        var rnd = new QuestRnd(RandomPCG.CreateFromSeed(11));
        var seenPrimaries = new HashSet<QuestCondition>();

        for (int i = 0; i < 30; i++)
        {
            // Slot 9 has no row of its own, so the draw is made from all rows. Thirty draws must
            // then turn up at least four different primary conditions, where a draw tied to one
            // slot would keep repeating the same one.
            seenPrimaries.Add(PlayerQuestModel.CreateRandomBattlePassQuest(player, rows, [], false, "x", 9, rnd, QuestType.BattlePassDaily, failed: false)!.PrimaryType);
            // With failed set, the slot is ignored and just the rows that allow fallback remain,
            // split by free and premium. The free one is the owned-car quest, and the premium ones
            // are Backflip and PlayGame.
            LogicBattlePassQuest free = PlayerQuestModel.CreateRandomBattlePassQuest(player, rows, [], false, "x", 1, rnd, QuestType.BattlePassDaily, failed: true)!;
            LogicBattlePassQuest premium = PlayerQuestModel.CreateRandomBattlePassQuest(player, rows, [], true, "x", 1, rnd, QuestType.BattlePassDaily, failed: true)!;
            Assert.Equal(QuestCondition.OwnedCar, free.SecondaryType);
            Assert.Contains(premium.PrimaryType, new[] { QuestCondition.Backflip, QuestCondition.PlayGame });
        }
        Assert.True(seenPrimaries.Count >= 4);
    }

    [Fact]
    public void Car_quests_spread_over_the_cars_and_share_the_only_one()
    {
        SharedGameConfig config = QuestFixture.Create(MetaDuration.FromHours(1));
        PlayerModel player = QuestFixture.Player(config);
        // A single row leaves the car as the thing that varies between the quests.
        List<LogicBattlePassQuestInfo> rows = [config.BattlePassQuestInfos[LogicBattlePassQuestInfoId.FromString("d3")!]];
        var rnd = new QuestRnd(RandomPCG.CreateFromSeed(3));
        var chosen = new List<LogicBattlePassQuest>();
        for (int i = 0; i < 5; i++)
            chosen.Add(PlayerQuestModel.CreateRandomBattlePassQuest(player, rows, chosen, false, i.ToString(), 3, rnd, QuestType.BattlePassDaily, false)!);
        Assert.Equal(5, chosen.Select(q => q.ConditionParameters!.CarId).Distinct().Count());

        PlayerModel single = QuestFixture.Player(config);
        foreach (LogicCarId id in single.Inventory.UnlockedCars.Keys.ToList())
        {
            // Level 0 takes a car out of the choice although its entry stays in the dictionary,
            // which leaves car 1 as the one candidate.
            if (id != TestConfigs.Car(1))
                single.Inventory.UnlockedCars[id].Level = 0;
        }
        LogicBattlePassQuest one = PlayerQuestModel.CreateRandomBattlePassQuest(single, rows, [], false, "a", 3, rnd, QuestType.BattlePassDaily, false)!;
        // Car 1 is already taken by the first quest. Sharing it is preferred to returning no
        // quest.
        LogicBattlePassQuest two = PlayerQuestModel.CreateRandomBattlePassQuest(single, rows, [one], false, "b", 3, rnd, QuestType.BattlePassDaily, false)!;
        Assert.Equal((TestConfigs.Car(1), TestConfigs.Car(1)), (one.ConditionParameters!.CarId, two.ConditionParameters!.CarId));
    }

    [Fact]
    public void Completing_a_daily_quest_moves_the_milestone_and_an_achievement_does_not()
    {
        PlayerModel player = Ready(MetaDuration.FromHours(1));
        List<string> calls = RecordingListener.AttachTo(player);
        LogicBattlePassQuest milestone = player.Quests.SeasonalMilestoneQuest!;
        LogicBattlePassQuest daily = player.Quests.DailyQuests!.Values.First();
        LogicBattlePassQuest achievement = player.Quests.AchievementQuests!.Values.First();
        Assert.EndsWith("milestone_quest", milestone.Id!.ToString());
        Assert.Equal(10, milestone.GetCompletionsRequired(player.GameConfig));

        // Exactly the required amount completes the daily quest, and that completion moves the
        // milestone by one of its 10.
        player.Quests.AddQuestCompletions(player, daily, daily.GetCompletionsRequired(player.GameConfig));
        player.Quests.AddQuestCompletions(player, achievement, 50);

        Assert.Equal(1, milestone.CurrentCompletions);
        // Order matters here: the daily quest reports first, then the milestone it moved. No
        // second milestone entry follows the achievement. The filter drops other listener calls
        // that the completions may raise.
        Assert.Equal(
            [$"OnQuestUpdated({daily.Id}, {daily.CurrentCompletions})", $"OnQuestUpdated({milestone.Id}, 0)", $"OnQuestUpdated({achievement.Id}, 50)"],
            calls.Where(c => c.StartsWith("OnQuestUpdated")));
    }

    [Fact]
    public void Premium_quests_progress_without_the_pass_but_are_not_claimable()
    {
        PlayerModel player = Ready(MetaDuration.FromHours(1));
        LogicBattlePassQuest premium = player.Quests.DailyQuests!.Values.First(q => q.IsPremium);
        LogicBattlePassQuest free = player.Quests.DailyQuests.Values.First(q => !q.IsPremium);
        // Both quests get the same 20 completions, so the difference in what can be claimed comes
        // from the missing pass. The claimable count is 1, the free quest.
        player.Quests.AddQuestCompletions(player, premium, 20);
        player.Quests.AddQuestCompletions(player, free, 20);

        Assert.Equal(1, player.Quests.GetClaimableQuestsCount(player));
        Assert.True(player.Quests.HasClaimableRewards(player, QuestType.BattlePassDaily));
        Assert.False(player.Quests.HasClaimableRewards(player, QuestType.BattlePassAchievement));
    }

    [Fact]
    public void A_seasonal_quest_that_is_not_unlocked_yet_is_not_available_and_does_not_progress()
    {
        PlayerModel player = Ready(MetaDuration.FromHours(1));
        LogicBattlePassQuest locked = player.Quests.SeasonalQuests![0]!.Values.First();
        // Moves the unlock date a day ahead, which turns a quest that was already generated into a
        // locked one.
        locked.UnlockDate = player.CurrentTime + MetaDuration.FromDays(1);

        Assert.DoesNotContain(locked, player.Quests.GetAllAvailableBattlePassQuests(player));
        Assert.Contains(locked, player.Quests.GetAllQuestsOfType(player, QuestType.BattlePassSeasonal)!);
        // This debug action raises progress on all available quests, so a count still at 0 shows
        // that the lock is respected.
        new PlayerIncrementAllBattlePassQuestCompletionsDebugAction().Execute(player, commit: true);
        Assert.Equal(0, locked.CurrentCompletions);
        Assert.False(player.Quests.TryGetQuest(LogicQuestId.FromString("nope")!, out _));
        // Lookup by id ignores the lock and returns the very instance held in the set, not a copy.
        Assert.True(player.Quests.TryGetQuest(locked.Id!, out LogicBattlePassQuest? found) && ReferenceEquals(found, locked));
    }

    [Fact]
    public void A_new_season_regenerates_every_set_and_a_disabled_tab_empties_its_own()
    {
        PlayerModel player = Ready(MetaDuration.FromHours(1), config =>
            config.BattlePassSeasons.Add(new LogicBattlePassSeason
            {
                SeasonId = LogicBattlePassSeasonId.FromString("season_next"),
                StartTime = TestConfigs.Start + MetaDuration.FromDays(27) - MetaDuration.FromHours(1),
                EndTime = TestConfigs.Start + MetaDuration.FromDays(60),
            }));
        // Quest rows belong to one season, so the next season needs its own copies or it would
        // have nothing to draw from. ToList takes a snapshot, since the loop adds to the
        // collection it reads.
        foreach (LogicBattlePassQuestInfo row in player.GameConfig.BattlePassQuestInfos.Values.ToList())
        {
            QuestFixture.AddRow(player.GameConfig, "next_" + row.Id, row.Type, row.Slot, row.ProPass, row.FallbackAllowed, [.. row.Templates!.Select(t => t.ToString())]);
            // The row just added is the last one, and it is moved to the new season here.
            player.GameConfig.BattlePassQuestInfos.Values.Last().SeasonId = LogicBattlePassSeasonId.FromString("season_next");
        }

        // A single tick after the jump has to notice the season change and rebuild all the sets.
        // The new season is less than a week old, so just batch 0 exists.
        QuestFixture.AdvanceAndTick(player, MetaDuration.FromDays(28));

        Assert.Equal("season_next", player.Quests.CurrentQuestSeasonId!.ToString());
        Assert.Equal([0], player.Quests.SeasonalQuests!.Keys);
        Assert.Equal(5, player.Quests.DailyQuests!.Count);

        // The tab flag is read on each tick, so the daily set empties without a new season or
        // session, while the achievements stay.
        player.GameConfig.QuestTabInfos[QuestFixture.DailyTab].IsActive = false;
        QuestFixture.AdvanceAndTick(player, MetaDuration.FromSeconds(1));
        Assert.Empty(player.Quests.DailyQuests);
        Assert.NotEmpty(player.Quests.AchievementQuests!);
    }

    [Fact]
    public void Spending_coins_counts_for_spend_quests()
    {
        PlayerModel player = Ready(MetaDuration.FromHours(1));
        LogicBattlePassQuest spend = QuestFixture.Quest(player.GameConfig, "gold", "unique", required: 500);
        // Added to the achievements by hand, so the test does not depend on which quests the seed
        // happens to draw.
        player.Quests.AchievementQuests!.Add(spend.Id!, spend);
        player.Inventory.GiveCoins(player, 1000, "test", null);

        player.Inventory.TakeCoins(player, 300, "test");

        // Progress counts the coins spent, not the number of purchases. The 1000 coins received
        // beforehand add nothing.
        Assert.Equal(300, spend.CurrentCompletions);
    }

    [Fact]
    public void A_restored_model_without_a_quest_stream_gets_one_of_its_own_at_session_start()
    {
        SharedGameConfig config = QuestFixture.Create(MetaDuration.FromHours(1));
        PlayerModel a = QuestFixture.Player(config, seed: 1);
        PlayerModel b = QuestFixture.Player(config, seed: 2);
        ulong fresh = a.Quests.QuestRandom!.State;
        // Two forms of a missing stream are covered: one built with no seed for player a, and null
        // for player b. Session start must replace both.
        a.Quests.QuestRandom = new RandomPCG();
        b.Quests.QuestRandom = null;

        a.OnSessionStarted(a.CurrentTime);
        b.OnSessionStarted(b.CurrentTime);

        // The new stream has to be seeded, differ from the one it replaces, differ between players
        // and differ from the player's main random stream, so that drawing quests does not mirror
        // other random results.
        Assert.NotEqual(0UL, a.Quests.QuestRandom.State);
        Assert.NotEqual(fresh, a.Quests.QuestRandom.State);
        Assert.NotEqual(a.Quests.QuestRandom.State, b.Quests.QuestRandom!.State);
        Assert.NotEqual(a.Random.State, a.Quests.QuestRandom.State);
    }

    [Fact]
    public void Without_a_season_a_batch_unlocks_at_the_model_s_game_time()
    {
        PlayerModel player = QuestFixture.Player(QuestFixture.Create(MetaDuration.FromHours(1)));
        // Shifting the clock 90 days ahead leaves the season behind, so no season is running. The
        // unlock date then falls back to the current time, whatever the batch number, and both
        // counts are 0 instead of failing.
        player.DebugTimeShift = MetaDuration.FromDays(90);

        Assert.Equal(player.CurrentTime, BattlePassQuestHelpers.GetSeasonalQuestBatchUnlockDate(player, 3));
        Assert.Equal(0, BattlePassQuestHelpers.GetNewSeasonBatchesCount(player, 0));
        Assert.Equal(0, BattlePassQuestHelpers.GetTotalAmountOfQuestsForSeason(player));
    }

    // Two seasonal quests once read "完成 3 次后空翻" twice: a pro-pass copy of a free quest with the same count.
    [Theory]
    [InlineData(false, 3, true)]
    [InlineData(true, 3, true)]
    [InlineData(true, 4, false)]
    public void A_quest_that_reads_like_one_already_chosen_is_too_similar(bool premium, int required, bool similar)
    {
        SharedGameConfig config = QuestFixture.Create(MetaDuration.FromDays(1));
        LogicBattlePassQuest chosen = QuestFixture.Quest(config, "flip", "rarity", required: 3, type: QuestType.BattlePassSeasonal);
        LogicBattlePassQuest proposed = QuestFixture.Quest(config, "flip", "rarity", required: required, type: QuestType.BattlePassSeasonal, premium: premium);
        // The premium flag plays no part in the comparison, but the required count does: the same
        // condition with 3 against 3 is too similar, while 3 against 4 reads differently and is
        // allowed.
        Assert.Equal(similar, PlayerQuestModel.QuestWithTooSimilarConditionsExists([chosen], proposed));
    }
}

/*
 * Exercises the quest actions against one in-memory player: reports, deck checks, claims, refresh
 * rewards, forced generation and the save format of the match tally. xUnit builds a new instance
 * of the class for each test, so a test may freely change the shared _config and _player. The
 * usual path is Add to place a quest, PlayMatch to open a match of a given length, then an
 * action's Execute with commit on or off, and last a look at the counts on the quest object.
 * SendAsClient adds the admission table in front of Execute. A match must be started before
 * reports or deck checks can count.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

/// <summary>The quest actions: reports, deck checks, claims, refresh rewards and forced generation.</summary>
public sealed class QuestActionTests
{
    /// <summary>
    /// Held as a field because tests edit it while running, for instance switching quests off or
    /// adding conditions and pass rows; the player was built on this same object and sees the
    /// change.
    /// </summary>
    private readonly SharedGameConfig _config = QuestFixture.Create(MetaDuration.FromHours(1));
    private readonly PlayerModel _player;

    /// <summary>
    /// The tick has to run before the three Clear calls: it fills the sets, so clearing first would
    /// leave generated quests among those a test counts.
    /// </summary>
    public QuestActionTests()
    {
        _player = QuestFixture.Player(_config);
        // The tests place their own quests; the milestone stays from generation.
        _player.Quests.TickQuestSecond(_player);
        _player.Quests.DailyQuests!.Clear();
        _player.Quests.SeasonalQuests!.Clear();
        _player.Quests.AchievementQuests!.Clear();
    }

    /// <summary>
    /// Returns the same instance it stores, so a test can read progress straight from the returned
    /// quest after an action. Quests go to the daily set whatever condition they carry, and tests
    /// that add several give each its own index.
    /// </summary>
    private LogicBattlePassQuest Add(LogicBattlePassQuest quest)
    {
        _player.Quests.DailyQuests!.Add(quest.Id!, quest);
        return quest;
    }

    // Reports count inside a match the model saw start: one of the mode, running for the seconds given.
    // The clock moves without a tick, which would draw new quests.
    private void PlayMatch(LogicGameMode mode, int seconds)
    {
        // Asserting the start makes a refused match fail here, and not later as a puzzling zero
        // count. The wait after it becomes the match's elapsed time, which bounds what reports may
        // claim.
        Assert.Equal(ActionResult.Success, new PlayerStartMatchAction(mode).Execute(_player, commit: true));
        Wait(seconds);
    }

    /// <summary>
    /// Waits add up, because the shift is increased and not replaced: a match of 12 seconds
    /// followed by a wait of 5 leaves the clock 17 seconds past the start.
    /// </summary>
    private void Wait(int seconds) => _player.DebugTimeShift += MetaDuration.FromSeconds(seconds);

    [Fact]
    public void A_wheelie_report_adds_its_time_and_the_milestone_moves_once_on_completion()
    {
        // The quest needs 10. The first report brings it to 3, short of the goal, so the milestone
        // stays at 0; the second brings it to 3 + 8 = 11, and passing 10 moves the milestone by
        // one.
        LogicBattlePassQuest wheelie = Add(QuestFixture.Quest(_config, "wheelie", "unique", required: 10));
        LogicBattlePassQuest milestone = _player.Quests.SeasonalMilestoneQuest!;
        // Twenty seconds leave room for both reports, 3 + 8 = 11, and for the last one of 8, so
        // the time bound plays no part in this test.
        PlayMatch(LogicGameMode.Classic1P, 20);

        Assert.Equal(ActionResult.Success, new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Wheelie, null, LogicGameMode.Classic1P, 3).Execute(_player, commit: true));
        Assert.Equal((3, 0), (wheelie.CurrentCompletions, milestone.CurrentCompletions));
        new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Wheelie, null, LogicGameMode.Classic1P, 8).Execute(_player, commit: true);
        // The count is not cut back to the required 10: the whole second report is added.
        Assert.Equal((11, 1), (wheelie.CurrentCompletions, milestone.CurrentCompletions));

        // The only wheelie quest is complete by now, so no open quest takes the condition. The
        // match still has 20 - 11 = 9 seconds unspent, which shows the refusal is about the quest
        // and not the time.
        Assert.Equal(ActionResult.QuestNoConditionsMet, new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Wheelie, null, LogicGameMode.Classic1P, 8).Execute(_player, commit: false));
    }

    [Fact]
    public void Reports_are_refused_as_a_whole_for_a_car_not_owned_and_change_nothing_in_a_dry_run()
    {
        // The quest wants flips by any car, so a refusal for car 8 can only come from the
        // ownership check and not from a mismatch with the quest.
        LogicBattlePassQuest flip = Add(QuestFixture.Quest(_config, "flip", "unique", required: 5));
        PlayMatch(LogicGameMode.Classic1P, 1);

        Assert.Equal(ActionResult.CarIsNotUnlocked, new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Backflip, TestConfigs.Car(8), LogicGameMode.Classic1P, 0).Execute(_player, commit: true));
        // Car 1 is owned, so the dry run reports success, yet the count read next is still 0:
        // Execute with commit false runs the checks and stops before the change.
        Assert.Equal(ActionResult.Success, new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Backflip, TestConfigs.Car(1), LogicGameMode.Classic1P, 0).Execute(_player, commit: false));
        Assert.Equal(0, flip.CurrentCompletions);
        // With the daily set emptied, the answer is QuestsNotFound even though the generated
        // milestone still exists; the milestone alone is not enough for a report.
        _player.Quests.DailyQuests!.Clear();
        Assert.Equal(ActionResult.QuestsNotFound, new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Backflip, null, LogicGameMode.Classic1P, 0).Execute(_player, commit: false));
        // The sets are still empty here, yet the answer changes to QuestsDisabled, so the switch
        // is checked before the search for quests.
        _config.BattlePassQuestSettings.Enabled = false;
        Assert.Equal(ActionResult.QuestsDisabled, new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Backflip, null, LogicGameMode.Classic1P, 0).Execute(_player, commit: false));
    }

    [Fact]
    public void A_deck_check_counts_each_quest_at_most_once_whichever_car_satisfies_it()
    {
        // Car 2 sits in the middle of the deck and satisfies the car quest alone, while all three
        // cars satisfy the quest for any car. That quest must still rise by 1 per check and not by
        // 3.
        _player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [TestConfigs.Car(1), TestConfigs.Car(2), TestConfigs.Car(3)]);
        LogicBattlePassQuest carQuest = Add(QuestFixture.Quest(_config, "play", "car", car: TestConfigs.Car(2), required: 5, index: "car"));
        LogicBattlePassQuest anyPlay = Add(QuestFixture.Quest(_config, "play", "unique", required: 5, index: "any"));
        LogicBattlePassQuest win = Add(QuestFixture.Quest(_config, "win", "unique", required: 5, index: "win"));

        // One deck check per match: each match is its own battle.
        PlayMatch(LogicGameMode.BattleArena, ClientGrantLimits.MinMatchSeconds);
        // The second argument says whether the battle was won. With false the two play quests move
        // and the win quest stays at 0; the winning check below moves all three, giving 2, 2 and
        // 1.
        Assert.Equal(ActionResult.Success, new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.BattleArena, false).Execute(_player, commit: true));
        Assert.Equal((1, 1, 0), (carQuest.CurrentCompletions, anyPlay.CurrentCompletions, win.CurrentCompletions));
        PlayMatch(LogicGameMode.BattleArena, ClientGrantLimits.MinMatchSeconds);
        new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.BattleArena, true).Execute(_player, commit: true);
        Assert.Equal((2, 2, 1), (carQuest.CurrentCompletions, anyPlay.CurrentCompletions, win.CurrentCompletions));

        // The test has set a deck for BattleArena only. The KOTH match is open and long enough, so
        // the refusal comes from finding nothing to count for that mode.
        PlayMatch(LogicGameMode.KOTH, ClientGrantLimits.MinMatchSeconds);
        Assert.Equal(ActionResult.QuestNoConditionsMet, new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.KOTH, true).Execute(_player, commit: true));
        // A deck holding a car the player does not own is refused as a whole, and the dry run
        // already says so.
        _player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [TestConfigs.Car(8)]);
        Assert.Equal(ActionResult.CarIsNotUnlocked, new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.BattleArena, true).Execute(_player, commit: false));
    }

    [Fact]
    public void A_claim_is_checked_in_order_and_grants_the_reward_once()
    {
        LogicBattlePassQuest free = Add(QuestFixture.Quest(_config, "flip", "unique", required: 1, index: "free"));
        // This quest fails more than one check: it is premium, has no completions and names a
        // reward without a row. Its claim must answer with the premium refusal, which shows that
        // check comes before the count.
        LogicBattlePassQuest premium = Add(QuestFixture.Quest(_config, "flip", "unique", required: 1, premium: true, index: "premium"));
        premium.RewardIds = [RewardId.FromString("no_such_reward")!];
        int coins = _player.Inventory.NumCoins;

        // The claims walk through the checks in turn: unknown id, premium, too few completions,
        // success, then already claimed. They all run with commit on, so a refusal that changed
        // state would upset a later step.
        Assert.Equal(ActionResult.QuestsNotFound, new PlayerClaimBattlePassQuestRewardAction(LogicQuestId.FromString("nope")!).Execute(_player, commit: true));
        Assert.Equal(ActionResult.QuestRewardRequiresPremium, new PlayerClaimBattlePassQuestRewardAction(premium.Id!).Execute(_player, commit: true));
        Assert.Equal(ActionResult.QuestInsufficientCompletionsForReward, new PlayerClaimBattlePassQuestRewardAction(free.Id!).Execute(_player, commit: true));
        free.CurrentCompletions = 1;
        Assert.Equal(ActionResult.Success, new PlayerClaimBattlePassQuestRewardAction(free.Id!).Execute(_player, commit: true));
        Assert.Equal(ActionResult.QuestRewardAlreadyClaimed, new PlayerClaimBattlePassQuestRewardAction(free.Id!).Execute(_player, commit: true));
        // The reward is 100 coins. Five claims were made and one succeeded, so any other total
        // would mean a refused claim had paid.
        Assert.Equal(coins + 100, _player.Inventory.NumCoins);
    }

    [Fact]
    public void The_milestone_is_claimed_through_its_id_and_a_repeatable_quest_starts_over()
    {
        // The milestone is kept outside the quest sets, in a property of its own, so this claim
        // proves that the lookup by id covers it as well.
        LogicBattlePassQuest milestone = _player.Quests.SeasonalMilestoneQuest!;
        milestone.CurrentCompletions = 10;
        LogicBattlePassQuest repeatable = Add(QuestFixture.Quest(_config, "flip", "unique", required: 1));
        // Set on the quest directly, as is the count of 1, which meets the requirement and makes
        // the claim possible without playing a match.
        repeatable.IsRepeatable = true;
        repeatable.CurrentCompletions = 1;

        Assert.Equal(ActionResult.Success, new PlayerClaimBattlePassQuestRewardAction(milestone.Id!).Execute(_player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerClaimBattlePassQuestRewardAction(repeatable.Id!).Execute(_player, commit: true));

        // The two quests part ways after a claim: the milestone keeps its claimed mark, while the
        // repeatable quest returns to 0 completions and stays unclaimed, so it can be earned
        // again.
        Assert.True(milestone.HasBeenClaimed);
        Assert.Equal((0, false), (repeatable.CurrentCompletions, repeatable.HasBeenClaimed));
    }

    [Fact]
    public void A_refresh_reward_is_claimed_once_per_generation_and_a_missing_tab_has_none()
    {
        // Puts the daily type on the list of rewards ready to claim. The claim below uses that
        // entry up, which is why the second claim is refused.
        _player.Quests.AvailableQuestRefreshRewards!.Add(QuestType.BattlePassDaily);
        int coins = _player.Inventory.NumCoins;

        // A tab id that is not in the config and a tab that offers no reward give the same answer.
        // It differs from QuestRefreshRewardCannotBeClaimed, which means the tab has a reward but
        // none is ready now.
        Assert.Equal(ActionResult.QuestHasNoRefreshReward, new PlayerClaimQuestRefreshRewardAction(LogicQuestTabId.FromString("tab_missing")!).Execute(_player, commit: true));
        Assert.Equal(ActionResult.QuestHasNoRefreshReward, new PlayerClaimQuestRefreshRewardAction(LogicQuestTabId.FromString("tab_season")!).Execute(_player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerClaimQuestRefreshRewardAction(QuestFixture.DailyTab).Execute(_player, commit: true));
        Assert.Equal(ActionResult.QuestRefreshRewardCannotBeClaimed, new PlayerClaimQuestRefreshRewardAction(QuestFixture.DailyTab).Execute(_player, commit: true));
        Assert.Equal(coins + 5, _player.Inventory.NumCoins);

        // Generating the daily set again makes its reward available once more. The claim after it
        // is a dry run, so it proves availability without paying a second time.
        new PlayerGenerateBattlePassQuestsAction(QuestType.BattlePassDaily, forceReset: true).Execute(_player, commit: true);
        Assert.Equal(ActionResult.Success, new PlayerClaimQuestRefreshRewardAction(QuestFixture.DailyTab).Execute(_player, commit: false));
    }

    [Fact]
    public void Without_a_season_the_refresh_reward_pays_its_experience_as_coins()
    {
        _player.Quests.AvailableQuestRefreshRewards!.Add(QuestType.BattlePassDaily);
        // Sixty days carry the clock past the season. No tick follows, so the entry added above
        // stays in the list and the claim can still find it.
        _player.DebugTimeShift = MetaDuration.FromDays(60);
        int coins = _player.Inventory.NumCoins;

        Assert.Equal(ActionResult.Success, new PlayerClaimQuestRefreshRewardAction(QuestFixture.DailyTab).Execute(_player, commit: true));

        // The same reward gave 5 coins while a season was running. Here it gives 30, so 25 of them
        // stand for the experience that has no season to go to.
        Assert.Equal(coins + 30, _player.Inventory.NumCoins);
        // Claiming works without a season, but generation does not: it needs an active season and
        // is refused.
        Assert.Equal(ActionResult.BattlePassInactiveSeason, new PlayerGenerateBattlePassQuestsAction(QuestType.BattlePassDaily, false).Execute(_player, commit: true));
    }

    [Fact]
    public void Forced_generation_refills_a_set_and_refuses_no_type()
    {
        Assert.Equal(ActionResult.QuestTypeNotDefined, new PlayerGenerateBattlePassQuestsAction(QuestType.None, false).Execute(_player, commit: true));
        // Success in a dry run only says that generation would be possible; the set cleared in the
        // constructor must still be empty afterwards. The committed call then fills it with the
        // fixture's two quests.
        Assert.Equal(ActionResult.Success, new PlayerGenerateBattlePassQuestsAction(QuestType.BattlePassAchievement, false).Execute(_player, commit: false));
        Assert.Empty(_player.Quests.AchievementQuests!);
        Assert.Equal(ActionResult.Success, new PlayerGenerateBattlePassQuestsAction(QuestType.BattlePassAchievement, true).Execute(_player, commit: true));
        Assert.Equal(2, _player.Quests.AchievementQuests!.Count);
    }

    [Fact]
    public void An_event_without_a_car_never_counts_for_a_rarity_quest()
    {
        // Coins are given and taken straight through the inventory, so the event reaches the
        // quests without an action and without a car. A rarity quest has no car to compare with
        // Epic then, and a missing car must count as no match.
        LogicBattlePassQuest rarity = Add(QuestFixture.Quest(_config, "gold", "rarity", rarity: LogicRarity.Epic, required: 100));
        _player.Inventory.GiveCoins(_player, 500, "test", null);

        _player.Inventory.TakeCoins(_player, 50, "test");

        Assert.Equal(0, rarity.CurrentCompletions);
    }

    [Fact]
    public void The_report_action_reads_an_absent_mode_as_battle_arena_and_writes_none_as_minus_one()
    {
        // None has to be written out explicitly: the parameterless constructor starts at
        // BattleArena, so a reader that found no mode would end up there and not at None.
        var action = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Backflip, null, LogicGameMode.None, 0);
        // Serialized through the PlayerAction base type, so the bytes must also tell which action
        // they hold; IsType below checks that the exact type comes back.
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(action);

        var read = Assert.IsType<PlayerCheckAndIncrementBattlePassQuestConditionsAction>(MetaSerialization.DeserializeObject<PlayerAction>(bytes));

        Assert.Equal(LogicGameMode.None, read.GameMode);
        Assert.Contains("020601", Convert.ToHexString(bytes));
        Assert.Equal(LogicGameMode.BattleArena, new PlayerCheckAndIncrementBattlePassQuestConditionsAction().GameMode);
    }

    [Fact]
    public void Reported_progress_is_never_negative_and_never_wraps()
    {
        // The quest starts 5 below the largest int and the match lasts 10 seconds. The huge report
        // is held to those 10, and adding 10 would still pass the limit by 5, so the sum must stop
        // at int.MaxValue and not turn negative.
        LogicBattlePassQuest wheelie = Add(QuestFixture.Quest(_config, "wheelie", "unique", required: int.MaxValue));
        wheelie.CurrentCompletions = int.MaxValue - 5;
        PlayMatch(LogicGameMode.Classic1P, 10);

        // A negative amount is refused outright and not treated as zero, and the count keeps its
        // value even with commit on.
        Assert.Equal(ActionResult.NegativeResourceGain, new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Wheelie, null, LogicGameMode.Classic1P, -3).Execute(_player, commit: true));
        Assert.Equal(int.MaxValue - 5, wheelie.CurrentCompletions);
        new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Wheelie, null, LogicGameMode.Classic1P, int.MaxValue).Execute(_player, commit: true);

        Assert.Equal(int.MaxValue, wheelie.CurrentCompletions);
    }

    // The client sends a report only when the table admits it and its dry run succeeds; the server runs what the table admits.
    private int SendAsClient(PlayerCheckAndIncrementBattlePassQuestConditionsAction report, int times)
    {
        // Counts the reports that got through, not the progress they made: a report cut down to
        // the time left still counts as one.
        int sent = 0;
        for (int i = 0; i < times; i++)
        {
            // Both gates are asked again on each pass, because a committed report uses up part of
            // the match's allowance. The same report can thus be accepted at first and refused
            // later in the loop; a refusal skips that attempt only.
            if (!ActionTable.Admit(report, _player).Allowed || !report.Execute(_player, commit: false).IsSuccess)
                continue;
            // Checks that the dry run and the committed run agree: a report that passes the first
            // must not fail in the second.
            Assert.Equal(ActionResult.Success, report.Execute(_player, commit: true));
            sent++;
        }
        return sent;
    }

    [Fact]
    public void A_thousand_reports_without_a_match_give_nothing_on_either_side()
    {
        // No match has been started here, so the reports lack the one thing they depend on. Both
        // quests need 1000, which keeps them open however many reports might slip through.
        LogicBattlePassQuest win = Add(QuestFixture.Quest(_config, "win", "unique", required: 1000, index: "win"));
        LogicBattlePassQuest wheelie = Add(QuestFixture.Quest(_config, "wheelie", "unique", required: 1000, index: "wheelie"));
        var wins = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.WinGame, null, LogicGameMode.Classic1P, 1);
        var wheelies = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Wheelie, null, LogicGameMode.Classic1P, 1);

        Assert.Equal(0, SendAsClient(wins, 1000) + SendAsClient(wheelies, 1000));
        // What a client sends anyway: the server's table refuses it and the report itself counts nothing.
        Assert.Contains("no match", ActionTable.Admit(wins, _player).Refusal, StringComparison.Ordinal);
        // These calls go past the table and straight to Execute, so the action must refuse by its
        // own check and not rely on admission.
        for (int i = 0; i < 1000; i++)
            Assert.Equal(ActionResult.QuestNoActiveCondition, wins.Execute(_player, commit: true));
        Assert.Equal((0, 0), (win.CurrentCompletions, wheelie.CurrentCompletions));

        // A match of another mode, or a deck check with no battle, proves nothing either.
        PlayMatch(LogicGameMode.Classic2P, 60);
        // The open match is Classic2P while the reports name Classic1P. Sixty seconds of play do
        // not help, because the mode has to match as well.
        Assert.Equal(0, SendAsClient(wins, 1000));
        Assert.Equal(ActionResult.QuestNoActiveCondition, new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.BattleArena, true).Execute(_player, commit: true));
        Assert.Equal(0, win.CurrentCompletions);
    }

    /// <summary>
    /// Play and win give 1 per match, and win gives 0 when the match is a second too short. Hits
    /// get one per second plus one, so 9 seconds allow 10, up to MaxHitsPerMatch. Wheelie time
    /// stops at the match length: reports of 7 in a 20-second match add 7, 7 and then 6.
    /// </summary>
    public static TheoryData<string, QuestCondition, int, int, int> MatchBounds => new()
    {
        // primary id, condition, progress per report, seconds the match has lasted, progress the match gives in all
        { "play", QuestCondition.PlayGame, 0, 30, 1 },
        { "win", QuestCondition.WinGame, 1, 600, 1 },
        { "win", QuestCondition.WinGame, 0, ClientGrantLimits.MinMatchSeconds - 1, 0 },
        { "helmet", QuestCondition.HitHelmet, 0, 9, 10 },
        { "helmet", QuestCondition.HitHelmet, 0, 300, QuestReportRules.MaxHitsPerMatch },
        { "flip", QuestCondition.Backflip, 0, 4, 5 },
        { "wheelie", QuestCondition.Wheelie, 7, 20, 20 },
        { "wheelie", QuestCondition.Wheelie, 2, 1, 1 },
        { "wheelie", QuestCondition.Wheelie, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(MatchBounds))]
    public void Within_one_match_the_progress_of_a_condition_stops_at_what_one_match_gives(string primary, QuestCondition condition, int progress, int seconds, int bound)
    {
        // The requirement is far above the bounds in the rows, so the quest stays open and only
        // the match's allowance can stop the count.
        LogicBattlePassQuest quest = Add(QuestFixture.Quest(_config, primary, "unique", required: 10_000));
        PlayMatch(LogicGameMode.Classic1P, seconds);
        var report = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(condition, null, LogicGameMode.Classic1P, progress);

        // The number sent is ignored, since it depends on the row: 20 seconds of wheelie take
        // three reports of 7, while a hit adds one at a time.
        SendAsClient(report, 1000);
        Assert.Equal(bound, quest.CurrentCompletions);
        // The server's copy, sent the same reports regardless, ends at the same figure.
        for (int i = 0; i < 10; i++)
            report.Execute(_player, commit: true);
        Assert.Equal(bound, quest.CurrentCompletions);

        // The next match starts with its own bound.
        PlayMatch(LogicGameMode.Classic1P, seconds);
        // Starting another match resets the allowance but not the quest, so the count ends at
        // twice the bound. Rows with a bound of 0 must stay at 0.
        SendAsClient(report, 1000);
        Assert.Equal(2 * bound, quest.CurrentCompletions);
    }

    [Fact]
    public void Reports_after_a_match_end_count_for_a_short_while_and_add_no_time_beyond_the_match()
    {
        LogicBattlePassQuest air = Add(QuestFixture.Quest(_config, "wheelie", "unique", required: 10_000, index: "air"));
        LogicBattlePassQuest win = Add(QuestFixture.Quest(_config, "win", "unique", required: 10, index: "win"));
        PlayMatch(LogicGameMode.Classic1P, 12);
        // The match's end, as its coins name it.
        GrantProofs.Consume(_player, new LogicGiveCoinsDebugAction(0, ClientGrantLimits.MatchEndSource) { Proof = GrantProofs.OfMatch(LogicGameMode.Classic1P) });
        // The match must be closed here; otherwise the reports below would pass as part of an open
        // match and would not test the grace period.
        Assert.False(_player.GameModes.TryGetOpenMatch(LogicGameMode.Classic1P, out _));
        // One second inside the grace period. The later wait of 2 brings the total to one second
        // past it, so the two checks stand on either side of the limit.
        Wait(QuestReportRules.ReportGraceSeconds - 1);

        Assert.Equal(1, SendAsClient(new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.WinGame, null, LogicGameMode.Classic1P, 0), 5));
        // Two reports of 6 reach the 12 seconds the match lasted, and the third is refused. The
        // seconds waited since the end add nothing to the allowance.
        Assert.Equal(2, SendAsClient(new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Wheelie, null, LogicGameMode.Classic1P, 6), 5));
        Assert.Equal((12, 1), (air.CurrentCompletions, win.CurrentCompletions));

        Wait(2);
        var late = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.HitHelmet, null, LogicGameMode.Classic1P, 0);
        Assert.Contains("is over", ActionTable.Admit(late, _player).Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void A_box_claimed_and_a_pass_level_gained_move_their_quests_alike_on_both_sides_and_are_never_reported()
    {
        QuestFixture.AddCondition(_config, "box", QuestCondition.OpenBox);
        // A second player on the same config, prepared with the same tick and clears as the
        // constructor's, so the quest states can be compared as a whole afterwards.
        PlayerModel server = QuestFixture.Player(_config);
        server.Quests.TickQuestSecond(server);
        server.Quests.DailyQuests!.Clear();
        server.Quests.SeasonalQuests!.Clear();
        server.Quests.AchievementQuests!.Clear();
        foreach (PlayerModel side in new[] { _player, server })
        {
            // Each side gets its own quest object. A shared one would be counted by both players
            // and reach 4 where 2 is expected.
            LogicBattlePassQuest box = QuestFixture.Quest(_config, "box", "unique", required: 5);
            side.Quests.DailyQuests!.Add(box.Id!, box);
            // Two results wait and a single claim takes them both, so the quest must rise by 2: it
            // counts boxes and not claims.
            side.Gacha.PendingGachaResults = [new LogicGachaResult { Coins = 10 }, new LogicGachaResult { Coins = 20 }];
            Assert.Equal(ActionResult.Success, new PlayerClaimGachaResult().Execute(side, commit: true));
            Assert.Equal(2, box.CurrentCompletions);
        }
        ModelEquality.AssertSameState(_player.Quests, server.Quests);

        var report = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.OpenBox, null, LogicGameMode.None, 1);
        // The table refuses this condition from a client, and Execute refuses it too, so the count
        // stays at the 2 that came from the claim itself.
        Assert.Contains("server's own action", ActionTable.Admit(report, _player).Refusal, StringComparison.Ordinal);
        Assert.Equal(ActionResult.QuestNoActiveCondition, report.Execute(_player, commit: true));
        Assert.Equal(2, _player.Quests.DailyQuests!.Values.Single().CurrentCompletions);
    }

    [Fact]
    public void A_battle_the_model_started_takes_its_deck_check_and_perfect_win_after_its_result_once_each()
    {
        // The trophy row covers 0 to 999 and is added before the battle result is executed, with
        // 10 trophies for a win and 4 lost for a defeat.
        _config.CarTrophyGainData.Add(new LogicCarTrophyGainInfo { LowerLimit = 0, UpperLimit = 999, TrophyGainForVictory = 10, TrophyGainForLoss = -4 });
        QuestFixture.AddCondition(_config, "perfect", QuestCondition.PerfectWin);
        LogicBattlePassQuest play = Add(QuestFixture.Quest(_config, "play", "unique", required: 10, index: "play"));
        LogicBattlePassQuest perfect = Add(QuestFixture.Quest(_config, "perfect", "unique", required: 10, index: "perfect"));
        _player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [TestConfigs.Car(1), TestConfigs.Car(2), TestConfigs.Car(3)]);
        var deck = new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.BattleArena, true);
        var perfectWin = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.PerfectWin, TestConfigs.Car(1), LogicGameMode.BattleArena, 0);

        // PlayerStartBattle opens the match here in place of PlayerStartMatchAction. No time has
        // passed yet, so the deck check right after it is not admitted.
        Assert.Equal(ActionResult.Success, new PlayerStartBattle().Execute(_player, commit: true));
        Assert.False(ActionTable.Admit(deck, _player).Allowed);
        Wait(40);
        Assert.Equal(ActionResult.Success, new PlayerBattleFinished(new BattleFinishedInfo { IsVictory = true }).Execute(_player, commit: true));
        Wait(5);

        // The end screens' reports come after the result: each counts once.
        Assert.Equal(1, SendAsClient(perfectWin, 3));
        // The perfect win has already been used up in this battle, but progress is tallied per
        // condition, so the deck check is still open.
        Assert.True(ActionTable.Admit(deck, _player).Allowed);
        Assert.Equal(ActionResult.Success, deck.Execute(_player, commit: true));
        Assert.Contains("all the PlayGame", ActionTable.Admit(deck, _player).Refusal, StringComparison.Ordinal);
        // The second deck check is stopped twice over, by the table and by the action itself, and
        // the play quest stays at 1.
        Assert.Equal(ActionResult.QuestNoActiveCondition, deck.Execute(_player, commit: true));
        Assert.Equal((1, 1), (play.CurrentCompletions, perfect.CurrentCompletions));

        // A new battle is a new match with its own bound.
        Assert.Equal(ActionResult.Success, new PlayerStartBattle().Execute(_player, commit: true));
        Wait(ClientGrantLimits.MinMatchSeconds);
        Assert.Equal(1, SendAsClient(perfectWin, 3));
        Assert.Equal(2, perfect.CurrentCompletions);
    }

    [Fact]
    public void A_pass_level_gained_moves_its_quest_once_per_level_wherever_the_experience_comes_from()
    {
        QuestFixture.AddCondition(_config, "level", QuestCondition.PassLevel);
        LogicBattlePassQuest levels = Add(QuestFixture.Quest(_config, "level", "unique", required: 100));
        Assert.True(_player.InApps.TryGetActiveBattlePassSeason(_player, out LogicBattlePassSeason? season));
        // The pass rows are added by hand, and BuildDerivedMembers runs after them and before they
        // are read, so that the lookup by season takes them in.
        foreach (int requirement in new[] { 0, 100, 250, 400 })
            _config.BattlePassRewards.Add(new LogicBattlePassReward { SeasonId = season.SeasonId, ExperienceRequirement = requirement });
        _config.BuildDerivedMembers();
        List<LogicBattlePassReward> rows = _config.GetBattlePassRewards(season.SeasonId);
        int before = _player.InApps.GetBattlePassLevel(_player, season.SeasonId);

        // Enough experience for the third row is given in one go, so several levels are gained at
        // once and the quest must count each of them. The boost is off, so the amount given is the
        // amount added.
        _player.InApps.GiveBattlePassExperience(_player, season.SeasonId!, rows[2].ExperienceRequirement, "test", applyPremiumBoost: false);

        // The gain is measured as a difference, so the test does not depend on the level the
        // player starts with.
        int gained = _player.InApps.GetBattlePassLevel(_player, season.SeasonId) - before;
        Assert.True(gained >= 2);
        Assert.Equal(gained, levels.CurrentCompletions);
        // Zero experience gains no level, so the quest must not move again for levels already
        // counted.
        _player.InApps.GiveBattlePassExperience(_player, season.SeasonId!, 0, "test", applyPremiumBoost: false);
        Assert.Equal(gained, levels.CurrentCompletions);
    }

    [Fact]
    public void The_match_tally_is_kept_in_the_save_and_a_save_without_it_reads_as_no_match()
    {
        PlayMatch(LogicGameMode.Classic2P, 15);
        // Writes the tally directly, without a quest or a report, so the value 3 read back can
        // only have come through the save.
        _player.Quests.AddQuestMatchProgress(QuestCondition.HitHelmet, 3);
        PlayerQuestModel read = MetaSerialization.DeserializeObject<PlayerQuestModel>(MetaSerialization.SerializeObject(_player.Quests), resolver: _config);
        Assert.Equal((LogicGameMode.Classic2P, _player.Quests.QuestMatchStartedAt, 3), (read.QuestMatchMode, read.QuestMatchStartedAt, read.QuestMatchProgressOf(QuestCondition.HitHelmet)));

        // A null tally stands in for a save that lacks one. It must read back with a start time of
        // Epoch, and the refusal below shows that this is taken as no match, not as one that has
        // lasted for decades.
        var old = new PlayerQuestModel { QuestMatchProgress = null };
        PlayerQuestModel fromOld = MetaSerialization.DeserializeObject<PlayerQuestModel>(MetaSerialization.SerializeObject(old));
        Assert.Equal(MetaTime.Epoch, fromOld.QuestMatchStartedAt);
        _player.Quests = fromOld;
        Assert.Contains("no match", QuestReportRules.MatchWindowRefusal(_player, LogicGameMode.Classic2P), StringComparison.Ordinal);
    }
}

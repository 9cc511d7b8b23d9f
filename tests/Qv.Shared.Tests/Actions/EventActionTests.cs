/*
 * Tests the player actions behind the boss hunt, the ZaveVodeze runs, their tickets and adverts,
 * and the reward claims that follow. A test builds a player from the event test configuration,
 * brings it to the state a rule depends on, passes actions to Run, and compares the result code
 * and the player's counters. State carries over between the Run calls of one test, so the order of
 * steps matters: a start comes before a win, a paid ticket before a run's result, a claim before
 * its refused repeat. An Adhoc code has meaning only within its own action type, so Adhoc1 from
 * two different actions can be two different refusals.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;
using static Qv.Shared.Tests.Actions.ActionRunner;
using static Qv.Shared.Tests.Model.EventTestConfigs;

namespace Qv.Shared.Tests.Actions;

public sealed class EventActionTests
{
    [Fact]
    public void A_boss_fight_is_refused_during_another_battle_and_without_tickets_and_is_free_once_completed()
    {
        PlayerModel player = NewPlayer();
        // The extra tickets keep the price out of the first refusal, so BattleIsActive can only
        // come from the flag set below.
        player.Inventory.GiveBasicTickets(player, 10, "test", null);
        int tickets = player.Inventory.NumBasicTickets;
        player.IsBattleActive = true;
        Assert.Equal(ActionResult.BattleIsActive, Run(player, new LogicBossHuntStartBattleAction()));
        player.IsBattleActive = false;

        // Taking tickets - 1 leaves exactly one ticket. The refusal that follows shows that one is
        // less than the price of a start.
        player.Inventory.TakeBasicTickets(player, tickets - 1, "test");
        Assert.Equal(ActionResult.NotEnoughBasicTickets, Run(player, new LogicBossHuntStartBattleAction()));

        // Completion is set straight on the counter, without a fight. The start then succeeds with
        // the one ticket that was too few before, and that ticket is still there afterwards, so
        // nothing was charged.
        player.Events.BossHuntIncrementCompletionCount();
        Assert.Equal(ActionResult.Success, Run(player, new LogicBossHuntStartBattleAction()));
        Assert.Equal(1, player.Inventory.NumBasicTickets);
        // A start writes both the flag and the mode. The win and damage actions depend on the
        // pair, so a start that set only one of them would leave the fight unplayable.
        Assert.Equal((true, LogicGameMode.BossHunt), (player.IsBattleActive, player.BattleGameMode));
    }

    /// <summary>
    /// The test configuration has two stages, counted from 0. Two wins move the stage 0 -&gt; 1
    /// -&gt; 0, and it is the wrap back to 0 that counts as one completion.
    /// </summary>
    [Fact]
    public void Winning_both_stages_pays_each_stage_reward_completes_the_hunt_and_returns_to_the_first_stage()
    {
        PlayerModel player = NewPlayer();
        player.Inventory.GiveBasicTickets(player, 10, "test", null);
        int coins = player.Inventory.NumCoins;
        for (int stage = 0; stage < 2; stage++)
        {
            Assert.Equal(ActionResult.Success, Run(player, new LogicBossHuntStartBattleAction()));
            Assert.Equal(ActionResult.Success, Run(player, new LogicBossHuntBattleWinAction()));
            // The win has to end the battle itself, or the next start in the loop would be refused
            // with BattleIsActive.
            Assert.False(player.IsBattleActive);
        }
        // The 20 coins are the sum of both stage rewards, measured against the balance read before
        // the first fight.
        Assert.Equal(coins + 20, player.Inventory.NumCoins);
        // Returning to stage 0 also restores that stage's full health of 5, so the next hunt does
        // not begin with the health of the stage just won.
        Assert.Equal((0, 5, 1), (player.Events.BossHuntCurrentStage, player.Events.BossHuntCurrentHealth, player.Events.BossHuntCompletionCount));

        // After completion wins advance the stages but pay nothing more.
        Run(player, new LogicBossHuntStartBattleAction());
        // This win starts from stage 0 again and so ends on stage 1, while the coin total stays
        // where the completed hunt left it.
        Run(player, new LogicBossHuntBattleWinAction());
        Assert.Equal((coins + 20, 1), (player.Inventory.NumCoins, player.Events.BossHuntCurrentStage));
    }

    /// <summary>
    /// A win needs both an active battle and the BossHunt mode. The first attempt has no battle at
    /// all, the second has one in another mode, and the stage must stay at 0 after both.
    /// </summary>
    [Fact]
    public void A_win_without_a_started_boss_fight_is_refused()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.Adhoc1, Run(player, new LogicBossHuntBattleWinAction()));
        player.IsBattleActive = true;
        player.BattleGameMode = LogicGameMode.BattleArena;
        Assert.Equal(ActionResult.Adhoc1, Run(player, new LogicBossHuntBattleWinAction()));
        Assert.Equal(0, player.Events.BossHuntCurrentStage);

        // Losing is less strict than winning: it succeeds although the active battle is a
        // BattleArena one, and it clears the flag.
        Assert.Equal(ActionResult.Success, Run(player, new LogicBossHuntBattleLoseAction()));
        Assert.False(player.IsBattleActive);
    }

    [Fact]
    public void Damage_brings_the_boss_to_0_and_no_further()
    {
        PlayerModel player = NewPlayer();
        player.IsBattleActive = true;
        player.BattleGameMode = LogicGameMode.BossHunt;
        // One point of health is left, so a single hit reaches the lower limit. The next hit is
        // refused at 0 instead of taking the health to -1.
        player.Events.BossHuntSetHealth(1);
        Assert.Equal(ActionResult.Success, Run(player, new LogicBossHuntDealDamageAction()));
        Assert.Equal(0, player.Events.BossHuntCurrentHealth);
        Assert.Equal(ActionResult.Adhoc1, Run(player, new LogicBossHuntDealDamageAction()));
    }

    /// <summary>
    /// Each row breaks the condition differently: no battle and no mode, a battle in the wrong
    /// mode, and the BossHunt mode still set while no battle is active. The last one shows that the
    /// mode alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(false, LogicGameMode.None)]
    [InlineData(true, LogicGameMode.BattleArena)]
    [InlineData(false, LogicGameMode.BossHunt)]
    public void Damage_outside_a_running_boss_hunt_fight_is_refused_and_leaves_the_health(bool battleActive, LogicGameMode mode)
    {
        PlayerModel player = NewPlayer();
        player.IsBattleActive = battleActive;
        player.BattleGameMode = mode;
        // The health is above 0, so the refusal cannot be the one for a boss already beaten, which
        // uses the same Adhoc1 code.
        player.Events.BossHuntSetHealth(3);
        Assert.Equal(ActionResult.Adhoc1, Run(player, new LogicBossHuntDealDamageAction()));
        Assert.Equal(3, player.Events.BossHuntCurrentHealth);
    }

    /// <summary>
    /// Adhoc3 means the hunt is not completed and Adhoc2 that the reward was already collected. The
    /// collected flag outlives the claim, so only undoing the completion clears it.
    /// </summary>
    [Fact]
    public void The_completion_reward_is_claimed_once_and_only_after_completion()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.Adhoc3, Run(player, new LogicCollectBossHuntRewardAction()));
        player.Events.BossHuntIncrementCompletionCount();
        int gems = player.Inventory.NumGems;
        Assert.Equal(ActionResult.Success, Run(player, new LogicCollectBossHuntRewardAction()));
        Assert.Equal(gems + 3, player.Inventory.NumGems);
        Assert.Equal(ActionResult.Adhoc2, Run(player, new LogicCollectBossHuntRewardAction()));

        // Undoing the completion clears both the count and the collected flag. That is why the
        // last claim gives Adhoc3 again and not Adhoc2.
        Run(player, new LogicBossHuntUncompleteDebugAction());
        Assert.False(player.Events.HasCollectedBossHuntReward);
        Assert.Equal(ActionResult.Adhoc3, Run(player, new LogicCollectBossHuntRewardAction()));
    }

    /// <summary>
    /// The cooldown is 30 minutes and its end is inclusive: 29 minutes after the first advert is
    /// refused, 29 + 1 = 30 is accepted. The shifts add up because DebugTimeShift is increased, not
    /// replaced.
    /// </summary>
    [Fact]
    public void The_ticket_ad_waits_out_its_cooldown()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.Success, Run(player, new LogicBossHuntWatchTicketAdAction()));
        player.DebugTimeShift += MetaDuration.FromMinutes(29);
        Assert.Equal(ActionResult.Adhoc1, Run(player, new LogicBossHuntWatchTicketAdAction()));
        player.DebugTimeShift += MetaDuration.FromMinutes(1);
        Assert.Equal(ActionResult.Success, Run(player, new LogicBossHuntWatchTicketAdAction()));
    }

    /// <summary>Rage levels need 0, 100 and 300 points; a run can record levels 1 and 2, under twice the next level's score.</summary>
    public static TheoryData<string, int, int, bool, string> RunCases() => new()
    {
        { "level 1", 50, 1, true, "Success" },
        { "level 2 at its score", 100, 2, true, "Success" },
        { "level 2 just under twice the next level's score", 599, 2, true, "Success" },
        { "level 2 below its score", 99, 2, true, "Adhoc3" },
        { "level 1 at twice the next level's score", 200, 1, true, "Adhoc3" },
        { "level 2 far past the track", int.MaxValue, 2, true, "Adhoc3" },
        { "level 3 is past the track", 500, 3, true, "Adhoc2" },
        { "level 0 has no row", 50, 0, true, "Adhoc2" },
        { "a negative level has no row", 50, -1, true, "Adhoc2" },
        { "no run was paid", 50, 1, false, "Adhoc4" },
    };

    /// <summary>
    /// Runs one row of the table and checks the whole outcome: points, coins, scores, statistics
    /// and whether the run is still open. For example, amount 599 at level 2 is under 2 * 300, so
    /// it succeeds and pays 20 points and 10 coins, with 599 as both high score and total.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunCases))]
    public void A_rift_run_is_recorded_by_the_rage_level_it_reached(string name, int amount, int bossLevel, bool paid, string result)
    {
        PlayerModel player = NewPlayer();
        // Spending a ticket under "rift_start" is what opens the run. The unpaid row skips it, so
        // its otherwise valid result ends in Adhoc4.
        if (paid)
            Assert.Equal(ActionResult.Success, Run(player, new LogicTakeRiftTicketsDebugAction(1, "rift_start")));
        int coins = player.Inventory.NumCoins;
        MetaActionResult outcome = Run(player, new LogicGiveZaveVodezePointsAction(amount, bossLevel));
        Assert.True(result == outcome.ToString(), name + ": " + outcome);
        if (result != "Success")
        {
            // A refused result pays nothing and leaves a paid run open, so a wrong report does not
            // use up the player's run.
            Assert.Equal((0, coins, paid), (player.Events.NumZaveVodezePoints, player.Inventory.NumCoins, player.Events.IsZaveVodezeRunOpen));
            return;
        }
        // Without a battle-pass season the level's tokens arrive as coins.
        Assert.Equal(10 * bossLevel, player.Events.NumZaveVodezePoints);
        // The coins follow the level reached, not the amount: 5 at level 1 and 10 at level 2,
        // whether the score was 100 or 599.
        Assert.Equal(coins + 5 * bossLevel, player.Inventory.NumCoins);
        Assert.Equal((amount, amount, bossLevel == 2 ? 2 : 1), (player.Events.NumZaveVodezeHighscore, player.Events.NumZaveVodezeTotalScore, player.Events.ZaveVodezeHighestRageLevel));
        Assert.Equal((10 * bossLevel, 1), (player.Stats.RiftPointsCollected, player.Stats.BossFightsPlayed));
        // Recording closes the run, which is what makes a second report of it fail.
        Assert.False(player.Events.IsZaveVodezeRunOpen);
    }

    [Fact]
    public void A_paid_run_records_one_result_and_rift_tickets_are_spent_only_from_the_rifts_level()
    {
        PlayerModel player = NewPlayer();
        // Raising the unlock level one above the player's own locks the event. Tickets can then
        // not be spent, and the refusal must leave their number unchanged.
        player.GameConfig.ZaveVodezeSettings.UnlockLevel = player.PlayerLevel + 1;
        int tickets = player.Inventory.NumRiftTickets;
        Assert.True(tickets >= 2, "the event's starter tickets");
        Assert.Equal(ActionResult.GameModeNotUnlocked, Run(player, new LogicTakeRiftTicketsDebugAction(1, "rift_start")));
        Assert.Equal((tickets, false), (player.Inventory.NumRiftTickets, player.Events.IsZaveVodezeRunOpen));

        player.GameConfig.ZaveVodezeSettings.UnlockLevel = player.PlayerLevel;
        // A spend below the run's price pays no run.
        player.GameConfig.ZaveVodezeSettings.PlayTicketCost = 2;
        // The spend itself succeeds and costs a ticket, but 1 is less than the price of 2, so no
        // run opens.
        Assert.Equal(ActionResult.Success, Run(player, new LogicTakeRiftTicketsDebugAction(1, "rift_start")));
        Assert.False(player.Events.IsZaveVodezeRunOpen);
        player.GameConfig.ZaveVodezeSettings.PlayTicketCost = 1;
        // The source here is "retry" and the price is 1 again, so this second ticket does pay for
        // a run.
        Assert.Equal(ActionResult.Success, Run(player, new LogicTakeRiftTicketsDebugAction(1, "retry")));
        Assert.Equal(ActionResult.Success, Run(player, new LogicGiveZaveVodezePointsAction(150, 2)));
        // The same result again is a replay: nothing is recorded twice.
        Assert.Equal(ActionResult.Adhoc4, Run(player, new LogicGiveZaveVodezePointsAction(150, 2)));
        // The one recorded result gives 10 * 2 = 20 points and a total of 150; a replay that
        // counted would show 40 and 300. Two tickets are gone, one for each successful spend.
        Assert.Equal((20, 150, tickets - 2), (player.Events.NumZaveVodezePoints, player.Events.NumZaveVodezeTotalScore, player.Inventory.NumRiftTickets));
    }

    [Fact]
    public void Rift_ticket_adverts_pay_up_to_the_daily_limit_and_count_again_from_midnight_utc()
    {
        PlayerModel player = NewPlayer();
        // Null means that no daily limit is configured, which differs from 0, where today's
        // adverts are used up.
        Assert.Null(player.Events.RiftTicketAdsLeftToday(player));
        player.GameConfig.ZaveVodezeSettings.TicketAdDailyLimit = 2;
        player.GameConfig.ZaveVodezeSettings.TicketAdReward = 1;
        // The advert source is what makes a grant count towards the limit. The same action with
        // another source gives tickets without touching the count.
        var advert = new LogicGiveRiftTicketsDebugAction(1, ClientGrantLimits.RewardedAdSource) { Proof = "1" };
        for (int left = 2; left > 0; left--)
        {
            Assert.Equal(left, player.Events.RiftTicketAdsLeftToday(player));
            Assert.Equal(ActionResult.Success, Run(player, advert));
        }
        // Other sources are not adverts and do not count.
        Assert.Equal(ActionResult.Success, Run(player, new LogicGiveRiftTicketsDebugAction(1, "season_reset")));
        Assert.Equal(0, player.Events.RiftTicketAdsLeftToday(player));
        // Admission is asked directly here, as a normal player and not a developer, because the
        // used-up limit shows in its refusal text.
        Assert.Contains("rift-ticket adverts", ActionTable.Admit(advert, player, asDeveloper: false).Refusal);

        // The test clock starts 1 h 46 min 40 s before midnight UTC.
        player.OnSessionStarted(TestConfigs.Start + MetaDuration.FromMinutes(100));
        Assert.Equal(0, player.Events.RiftTicketAdsLeftToday(player));
        player.OnSessionStarted(TestConfigs.Start + MetaDuration.FromMinutes(107));
        Assert.Equal(2, player.Events.RiftTicketAdsLeftToday(player));
        Run(player, advert);
        Assert.Equal(1, player.Events.RiftTicketAdsLeftToday(player));
    }

    [Fact]
    public void With_a_season_a_rift_run_pays_pass_experience()
    {
        PlayerModel player = BattlePassQueryTests.PlayerWith(0, Create(BattlePassQueryTests.Config()));
        int before = player.InApps.GetBattlePassExperience(BattlePassQueryTests.Season);
        // The run is opened directly on the model, so this test depends on neither tickets nor the
        // unlock level.
        player.Events.OpenZaveVodezeRun();
        Assert.Equal(ActionResult.Success, Run(player, new LogicGiveZaveVodezePointsAction(150, 2)));
        // Only a rise is checked, not its size, so the test holds whatever the season's
        // configuration pays per level.
        Assert.True(player.InApps.GetBattlePassExperience(BattlePassQueryTests.Season) > before);
    }

    [Fact]
    public void The_multiplier_button_cycles_its_list_and_always_reports_1()
    {
        PlayerModel player = NewPlayer();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Run(player, new LogicToggleZaveVodezeMultiplierIndex());
            seen.Add(player.Events.ZaveVodezeBetMultiplierIndex);
        }
        // The index starts at 0 and the list has three entries, so four presses give 1, 2, then 0
        // on the wrap, then 1.
        Assert.Equal([1, 2, 0, 1], seen);
        // The multiplier is asked for with the configuration alone. It stays 1 although the
        // player's index is now 1.
        Assert.Equal(1, PlayerEventModel.GetRiftTicketMultiplier(player.GameConfig));
    }

    /// <summary>
    /// The codes follow the order of the steps: Adhoc3 for an id without a row, Adhoc4 for too few
    /// points, Adhoc2 for a reward already claimed and Adhoc1 once the event is over.
    /// </summary>
    [Fact]
    public void A_score_reward_needs_the_points_and_is_claimed_once()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.Adhoc3, Run(player, new LogicCollectZaveVodezeRewardAction(Score("missing"))));
        Assert.Equal(ActionResult.Adhoc4, Run(player, new LogicCollectZaveVodezeRewardAction(Score("rr1"))));
        player.Events.GiveZaveVodezePoints(player, 20);
        int coins = player.Inventory.NumCoins;
        Assert.Equal(ActionResult.Success, Run(player, new LogicCollectZaveVodezeRewardAction(Score("rr1"))));
        Assert.Equal(coins + 7, player.Inventory.NumCoins);
        Assert.Equal(ActionResult.Adhoc2, Run(player, new LogicCollectZaveVodezeRewardAction(Score("rr1"))));

        Advance(player, MetaDuration.FromDays(30));
        // The reward is already claimed, so Adhoc1 instead of Adhoc2 shows that the event's time
        // is checked before the claim.
        Assert.Equal(ActionResult.Adhoc1, Run(player, new LogicCollectZaveVodezeRewardAction(Score("rr1"))));
        Assert.Equal(ActionResult.Adhoc1, Run(player, new LogicSetZaveVodezePhaseAction(2)));
    }

    [Fact]
    public void A_leaderboard_reward_needs_its_score_and_its_own_reward_row_and_is_claimed_once()
    {
        PlayerModel player = NewPlayer();
        RewardData tierReward = player.GameConfig.RewardData[TierReward];
        var claim = new PlayerClaimLeaderboardRewardsAction(Score("tier1"), tierReward, LogicGameMode.BattleArena);
        // The row needs a score of 30. 29 is the last value that fails, and the pending-reward
        // query must agree with the claim on both sides of that limit.
        player.GameModes.BestDeckScore = 29;
        Assert.False(player.LeaderboardModel.HasUncollectedAchievementReward(player, LogicGameMode.BattleArena));
        Assert.Equal(ActionResult.Adhoc1, Run(player, claim));

        player.GameModes.BestDeckScore = 30;
        Assert.True(player.LeaderboardModel.HasUncollectedAchievementReward(player, LogicGameMode.BattleArena));
        // The score is now enough, but the reward sent is not the one belonging to the row. The
        // refusal must not use up the claim, since the correct one below still has to succeed.
        Assert.Equal(ActionResult.Adhoc1, Run(player, new PlayerClaimLeaderboardRewardsAction(Score("tier1"), player.GameConfig.RewardData[HuntReward], LogicGameMode.BattleArena)));
        int coins = player.Inventory.NumCoins;
        Assert.Equal(ActionResult.Success, Run(player, claim));
        Assert.Equal(coins + 50, player.Inventory.NumCoins);
        Assert.Equal(ActionResult.Adhoc1, Run(player, claim));
        Assert.False(player.LeaderboardModel.HasUncollectedAchievementReward(player, LogicGameMode.BattleArena));
    }

    [Fact]
    public void Both_leaderboard_claims_write_their_shared_members_and_read_a_missing_mode_as_the_arena()
    {
        SharedGameConfig config = Create();
        var claim = new PlayerClaimLeaderboardEventRewardsAction(Score("rage2"), config.RewardData[RiftReward], LogicGameMode.None);
        string hex = Convert.ToHexString(MetaSerialization.SerializeObject(claim));
        // Tag 1 "rage2", tag 2 the reward's key "r_rift", tag 3 None (-1).
        Assert.Contains("0C020A7261676532" + "0C040C725F72696674" + "020601", hex);
        var read = MetaSerialization.DeserializeObject<PlayerClaimLeaderboardEventRewardsAction>(Convert.FromHexString(hex), resolver: config);
        Assert.Equal((Score("rage2"), LogicGameMode.None), (read.RewardId, read.GameMode));
        // The reward travels only as its key, so reading needs the configuration as resolver and
        // gives back the very same row object.
        Assert.Same(config.RewardData[RiftReward], read.RewardData);
        // This payload holds no members. The mode then takes its default, BattleArena, which
        // differs from None sent explicitly as in the claim above.
        Assert.Equal(LogicGameMode.BattleArena, MetaSerialization.DeserializeObject<PlayerClaimLeaderboardRewardsAction>(Convert.FromHexString("0F0211")).GameMode);
    }

    [Fact]
    public void The_leaderboard_event_reward_is_claimable_only_when_the_server_set_it()
    {
        PlayerModel player = NewPlayer();
        RewardData eventReward = player.GameConfig.RewardData[RiftReward];
        var claim = new PlayerClaimLeaderboardEventRewardsAction(Score("rage2"), eventReward, LogicGameMode.ZaveVodeze);
        Assert.Equal(ActionResult.Adhoc1, Run(player, claim));

        player.Events.SetZaveVodezeLeaderboardEventReward(Score("rage2"));
        // Even with the reward set, a claim that names another reward row is refused, and the
        // stored id survives for the correct claim that follows.
        Assert.Equal(ActionResult.Adhoc1, Run(player, new PlayerClaimLeaderboardEventRewardsAction(Score("rage2"), player.GameConfig.RewardData[TierReward], LogicGameMode.ZaveVodeze)));
        Assert.Equal(ActionResult.Success, Run(player, claim));
        // Claiming clears the stored id, and that alone makes the repeated claim fail in the same
        // way as one made before anything was set.
        Assert.Null(player.Events.BestZaveVodezeLeaderboardEventRewardId);
        Assert.False(player.Events.HasUnclaimedZaveVodezeLeaderboardEventReward);
        Assert.Equal(ActionResult.Adhoc1, Run(player, claim));
    }

    [Fact]
    public void The_servers_event_reward_setting_needs_an_event_reward_row_and_keeps_a_better_unclaimed_one()
    {
        PlayerModel player = NewPlayer();
        var set = (string row) => new PlayerSetZaveVodezeLeaderboardEventReward(Rift1, Score(row));
        // A row of the ordinary leaderboard is not an event reward. The next line leaves out the
        // event id, and it is refused too.
        Assert.Equal(ActionResult.Adhoc1, Run(player, set("tier1")));
        Assert.Equal(ActionResult.Adhoc1, Run(player, new PlayerSetZaveVodezeLeaderboardEventReward { RewardId = Score("rage2") }));
        Assert.False(player.Events.HasUnclaimedZaveVodezeLeaderboardEventReward);

        // (held before, set now, held after): a lower row never replaces a better one not yet claimed.
        (string? held, string row, string after)[] cases = [(null, "rage2", "rage2"), ("rage1", "rage2", "rage2"), ("rage3", "rage2", "rage3"), ("rage2", "rage2", "rage2")];
        foreach ((string? held, string row, string after) in cases)
        {
            // The model's own setter overwrites without comparing, so each case starts from its
            // held value even though one player is shared. The last case depends on this, going
            // from rage3 back down to rage2. Keeping the better row is the action's work.
            player.Events.SetZaveVodezeLeaderboardEventReward(held == null ? null : Score(held));
            // Keeping a better reward still reports Success, so the result code does not tell
            // whether the row was replaced.
            Assert.Equal(ActionResult.Success, Run(player, set(row)));
            Assert.Equal((Score(after), true), (player.Events.BestZaveVodezeLeaderboardEventRewardId, player.Events.HasUnclaimedZaveVodezeLeaderboardEventReward));
        }
        Assert.Equal(ActionClass.ServerIssued, ActionTable.ClassOf(typeof(PlayerSetZaveVodezeLeaderboardEventReward)));
    }

    [Fact]
    public void Developer_boss_actions_set_stage_health_and_completion()
    {
        PlayerModel player = NewPlayer();
        Run(player, new LogicBossHuntSetStageDebugAction { Stage = 1 });
        // Setting the stage also sets the health to that stage's full value, 8 for stage 1. A
        // wanted health therefore has to be set after the stage.
        Assert.Equal((1, 8), (player.Events.BossHuntCurrentStage, player.Events.BossHuntCurrentHealth));
        Run(player, new LogicBossHuntSetHealthDebugAction { Health = 3 });
        Assert.Equal(3, player.Events.BossHuntCurrentHealth);
        // This action also sets an absolute value: 3 becomes 6, not 9.
        Run(player, new LogicBossHuntSetHealDebugAction { Health = 6 });
        Assert.Equal(6, player.Events.BossHuntCurrentHealth);
        Run(player, new LogicBossHuntCompleteDebugAction());
        Assert.True(player.Events.BossHuntEventCompleted);
        Run(player, new LogicMarkCollectionEventSeenAction(Collection));
        Assert.True(player.Events.HasSeenCollectionEvent(Collection));
        // An id the configuration does not hold is not kept: a client cannot grow the set at will.
        Assert.Equal(ActionResult.Success, Run(player, new LogicMarkCollectionEventSeenAction(LogicCollectionEventId.FromString("made_up")!)));
        Assert.Equal([Collection], player.Events.GetSeenCollectionEvents());
    }
}

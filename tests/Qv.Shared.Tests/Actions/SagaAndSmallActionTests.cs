/*
 * Runs the saga map actions and a range of small player actions, and checks both the result and
 * the state they leave. Each test builds its own player and often its own config, so tests share
 * no model state. Run, brought in by a static import, executes an action on the player, while
 * tests of a dry run call Execute with commit false themselves. Listeners and log sinks are
 * attached before the action whose calls they record. Saga tests follow the map's order: node S is
 * finished first, which opens A.
 */
using System.Globalization;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;
using static Qv.Shared.Tests.Actions.ActionRunner;
using static Qv.Shared.Tests.Model.EventTestConfigs;

namespace Qv.Shared.Tests.Actions;

public sealed class SagaAndSmallActionTests
{
    [Fact]
    public void A_mission_is_started_only_on_a_node_the_player_may_visit()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.Success, Run(player, new PlayerStartSagaMapRun()));
        Assert.True(player.Events.CurrentSagaMap()!.RunStarted);
        // A lies behind S, which is not cleared yet. A node that is not on the map gets the same
        // answer here, whereas finishing a mission on such a node answers ConfigsNotFound.
        Assert.Equal(ActionResult.SagaMapCantVisitNode, Run(player, new PlayerStartSagaMapMission(Node("A"))));
        Assert.Equal(ActionResult.SagaMapCantVisitNode, Run(player, new PlayerStartSagaMapMission(Node("nowhere"))));

        // Finishing S with the ClearLevel challenge is what opens A; the same start that was
        // refused above now succeeds and makes A the active node.
        Run(player, new PlayerFinishSagaMapMission(Node("S"), PlayerSagaMapChallengeType.ClearLevel, 1, 5, "Complete Saga Mission"));
        Assert.Equal(ActionResult.Success, Run(player, new PlayerStartSagaMapMission(Node("A"))));
        Assert.Equal(Node("A"), player.Events.CurrentSagaMap()!.ActiveNode);
    }

    [Fact]
    public void A_repeated_challenge_pays_its_experience_once_and_still_succeeds()
    {
        // This player has a battle pass season, which the experience needs; without one the tokens
        // would have nowhere to go.
        PlayerModel player = BattlePassQueryTests.PlayerWith(0, Create(BattlePassQueryTests.Config()));
        var finish = new PlayerFinishSagaMapMission(Node("S"), PlayerSagaMapChallengeType.CrowdFavorite, 1, 40, "CrowdFavourite");
        Assert.Equal(ActionResult.Success, Run(player, finish));
        int experience = player.InApps.GetBattlePassExperience(BattlePassQueryTests.Season);
        Assert.True(experience >= 40);
        // A repeat is not an error for the caller, but it must change nothing: experience stays as
        // it was and the medals stay at 1.
        Assert.Equal(ActionResult.Success, Run(player, finish));
        Assert.Equal(experience, player.InApps.GetBattlePassExperience(BattlePassQueryTests.Season));
        Assert.Equal(1, player.Events.CurrentSagaMap()!.Medals);
    }

    [Fact]
    public void Without_a_season_a_completion_records_the_challenge_and_medals_only()
    {
        // The player has no active season. The 40 tokens are then dropped and not turned into
        // coins, unlike the like reward and the hub reward further down.
        PlayerModel player = NewPlayer();
        int coins = player.Inventory.NumCoins;
        Run(player, new PlayerFinishSagaMapMission(Node("S"), PlayerSagaMapChallengeType.DareDevil, 1, 40, "Daredevil"));
        Assert.Equal([PlayerSagaMapChallengeType.DareDevil], player.Events.CurrentSagaMap()!.CompletedChallenges(Node("S")));
        Assert.Equal((1, coins), (player.Events.CurrentSagaMap()!.Medals, player.Inventory.NumCoins));
        Assert.Equal(ActionResult.ConfigsNotFound, Run(player, new PlayerFinishSagaMapMission(Node("nowhere"), PlayerSagaMapChallengeType.ClearLevel, 1, 0, "saga")));
    }

    // The report of a finished mission is the client's word: the node must be reachable, one
    // challenge counts one medal, and the tokens are those of the challenge's reward row at most.
    [Theory]
    [InlineData("A", 1, 40, "SagaMapCantVisitNode", 0, 0)]     // a child of an uncleared node
    [InlineData("S", 5, 40, "Success", 1, 40)]                  // five medals claimed: one counts
    [InlineData("S", 1, 999, "Success", 1, 40)]                 // tokens above the row: the row's
    [InlineData("S", -3, -10, "Success", 0, 0)]                 // nothing negative
    public void A_finished_mission_is_bounded_by_the_map_and_the_reward_rows(string node, int medals, int tokens, string result, int medalsAfter, int experienceGained)
    {
        // The reward row for this challenge allows 40 tokens. A claim of 999 is cut to 40, five
        // medals are cut to 1, and negative amounts become 0 while the action still succeeds. A is
        // refused because S has not been cleared.
        PlayerModel player = BattlePassQueryTests.PlayerWith(0, Create(BattlePassQueryTests.Config()));
        int before = player.InApps.GetBattlePassExperience(BattlePassQueryTests.Season);
        var finish = new PlayerFinishSagaMapMission(Node(node), PlayerSagaMapChallengeType.CrowdFavorite, medals, tokens, "CrowdFavourite");

        // The dry run and the committed run must agree. Results are compared by their text,
        // because the rows of the theory carry them as strings.
        Assert.Equal(result, finish.Execute(player, commit: false).ToString());
        Assert.Equal(result, Run(player, finish).ToString());

        Assert.Equal(medalsAfter, player.Events.CurrentSagaMap()!.Medals);
        // Measured against the value taken before the runs, so experience the player already had
        // does not matter.
        Assert.Equal(experienceGained, player.InApps.GetBattlePassExperience(BattlePassQueryTests.Season) - before);
    }

    [Fact]
    public void A_challenge_without_a_reward_row_pays_no_tokens()
    {
        SharedGameConfig config = Create(BattlePassQueryTests.Config());
        // The limit is read from the config's rows: 20 for ClearLevel here, and 0 when the config
        // holds no rows, so a missing row means no payment and not an unlimited one.
        Assert.Equal(20, PlayerFinishSagaMapMission.MaxTokens(config, PlayerSagaMapChallengeType.ClearLevel));
        Assert.Equal(0, PlayerFinishSagaMapMission.MaxTokens(new SharedGameConfig(), PlayerSagaMapChallengeType.DareDevil));
    }

    [Fact]
    public void A_node_reward_is_paid_once_and_a_node_without_a_row_is_refused_in_a_dry_run_too()
    {
        // The missing row is found before anything is committed, so the caller learns of it from
        // the dry run.
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.ConfigsNotFound, new PlayerGiveSagaMapReward(Node("nowhere")).Execute(player, commit: false));
        int gems = player.Inventory.NumGems;
        Assert.Equal(ActionResult.Success, Run(player, new PlayerGiveSagaMapReward(Node("D"))));
        Assert.Equal(gems + 2, player.Inventory.NumGems);
        // The second claim is refused by the mark left by the first, and the gems stay at 2 above
        // the start.
        Assert.Equal(ActionResult.SagaMapAlreadyCleared, Run(player, new PlayerGiveSagaMapReward(Node("D"))));
        Assert.Equal(gems + 2, player.Inventory.NumGems);
    }

    [Fact]
    public void Giving_up_returns_to_the_start_and_keeps_the_pending_unlocks()
    {
        PlayerModel player = NewPlayer();
        // Builds up a run with something in each part that giving up touches: a started run, a
        // finished challenge with its medal, an active node A, a claimed reward on D and a pending
        // unlock.
        Run(player, new PlayerStartSagaMapRun());
        Run(player, new PlayerFinishSagaMapMission(Node("S"), PlayerSagaMapChallengeType.ClearLevel, 1, 0, "saga"));
        Run(player, new PlayerStartSagaMapMission(Node("A")));
        Run(player, new PlayerGiveSagaMapReward(Node("D")));

        Assert.Equal(ActionResult.Success, Run(player, new PlayerGiveUpSagaMapRun()));

        PlayerSagaEvent run = player.Events.CurrentSagaMap()!;
        // The active node goes back from A to S and the medal is lost; the completed challenges
        // and the claim mark on D are cleared along with them.
        Assert.Equal((Node("S"), false, 0), (run.ActiveNode, run.RunStarted, run.Medals));
        Assert.Empty(run.NodeChallengesCompleted!);
        Assert.False(run.IsRewardClaimed(Node("D")));
        // The unlock of A came from finishing S and outlives the run, because the player has not
        // seen it yet. Only PlayerMarkNodeUnlockSeen removes it.
        Assert.Equal([Node("A")], run.PendingUnlockedNodes!);

        Assert.Equal(ActionResult.Success, Run(player, new PlayerMarkNodeUnlockSeen(Node("A"))));
        Assert.Empty(run.PendingUnlockedNodes!);
    }

    [Fact]
    public void Saga_actions_without_a_running_event_are_refused()
    {
        PlayerModel player = NewPlayer();
        // An event id that is not known is refused in the same way as an event that has ended.
        Assert.Equal(ActionResult.MissingSagaEvent, Run(player, new PlayerSetSagaEvent(LogicSagaMapEventId.FromString("other")!)));
        Assert.Equal(ActionResult.Success, Run(player, new PlayerSetSagaEvent(Saga)));
        // Thirty days take the clock past the event's end, so even setting the event that was
        // accepted just above is now refused.
        Advance(player, MetaDuration.FromDays(30));
        PlayerActionBase[] actions =
        [
            new PlayerStartSagaMapRun(), new PlayerStartSagaMapMission(Node("S")), new PlayerGiveUpSagaMapRun(),
            new PlayerFinishSagaMapMission(Node("S"), PlayerSagaMapChallengeType.ClearLevel, 1, 0, "saga"),
            new PlayerGiveSagaMapReward(Node("D")), new PlayerMarkNodeUnlockSeen(Node("A")), new PlayerSetSagaEvent(Saga),
        ];
        // The actions run one after another on the same player. That works because each is refused
        // and leaves nothing behind for the next.
        foreach (PlayerActionBase action in actions)
            Assert.Equal(ActionResult.MissingSagaEvent, Run(player, action));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("tr-TR")]
    public void Leaderboard_tags_keep_three_first_ascii_upper_cased_alike_in_every_culture(string culture)
    {
        // Turkish casing turns a small i into a dotted capital, so the tag "qi" would not become
        // "QI" if the current culture decided. The English run gives the ordinary case to compare
        // with.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            PlayerModel player = NewPlayer();
            List<string> server = RecordingListener.AttachTo(player);

            // Traced through: the second "abc" is dropped as a duplicate and takes no place, "dé"
            // loses its non-ASCII letter and becomes D, x is the third tag, and y is cut off.
            Run(player, new PlayerUpdateLeaderboardTagsAction(["abc", "abc", "dé", "x", "y"]));

            Assert.Equal(["ABC", "D", "X"], player.LeaderboardModel.Tags!);
            // A tag made up only of non-ASCII characters is kept as an empty entry and not removed
            // from the list.
            Assert.Equal(["", "QI"], PlayerUpdateLeaderboardTagsAction.CleanTags(["中文", "qi"]));
            Assert.Contains("LeaderboardTagsUpdated()", server);
        }
        finally
        {
            // Restored in a finally block, so a failed assertion cannot leave the changed culture
            // to later tests on the same thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_server_tag_update_logs_and_tells_the_client_without_changing_the_model()
    {
        PlayerModel player = NewPlayer();
        var lines = new List<string>();
        // Collects the log text in order, so the test can tell a dry run that logs from one that
        // stays silent.
        player.Log.Sink = (_, _, text) => lines.Add(text);
        List<string> client = RecordingListener.AttachTo(player);

        Assert.Equal(ActionResult.Success, new PlayerTagsUpdatedAction(["A", "B"]).Execute(player, commit: false));
        Assert.Empty(client);
        Assert.Equal(ActionResult.Success, new PlayerTagsUpdatedAction(["A", "B"]).Execute(player, commit: true));

        // Two log lines but a single client call: the action logs before it looks at commit and
        // tells the listener only when committing.
        Assert.Equal(["Player tags updated: A, B", "Player tags updated: A, B"], lines);
        Assert.Equal(["OnTagsUpdated([A, B])"], client);
        Assert.Null(player.LeaderboardModel.Tags);
    }

    [Fact]
    public void The_survey_is_offered_after_the_start_delay_a_limited_number_of_times_and_paid_once()
    {
        SharedGameConfig config = Create();
        // The offer starts 2 days after the account was created, the prompt setting is 2 and the
        // reward is 4 gems.
        config.GeneralSettings = new LogicGeneralSettings { Survey12Traits = true, Survey12TraitsId = "s12", TwelveTraitsSurveyStartPromt = 2, TwelveTraitsSurveyTryPromt = 2, TwelveTraitsSurveyReward = 4 };
        PlayerModel player = NewPlayer(config);
        // Puts the clock exactly on the end of the delay. At that instant the offer is still
        // refused, and one more minute makes it open, so the limit itself does not count as
        // reached.
        player.DebugTimeShift = player.Stats.CreatedAt + MetaDuration.FromDays(2) - player.CurrentTime;
        Assert.Equal(ActionResult.Adhoc3, Run(player, new PlayerAskSurvey()));
        player.DebugTimeShift += MetaDuration.FromMinutes(1);
        // With the setting at 2, three requests succeed and the fourth is refused.
        for (int i = 0; i < 3; i++)
            Assert.Equal(ActionResult.Success, Run(player, new PlayerAskSurvey()));
        Assert.Equal(ActionResult.Adhoc4, Run(player, new PlayerAskSurvey()));

        int gems = player.Inventory.NumGems;
        // Paid only once the server has recorded the player's answers.
        Assert.Equal(PlayerClaimSurveyReward.NotAnswered, Run(player, new PlayerClaimSurveyReward()));
        Assert.Equal(gems, player.Inventory.NumGems);
        // The id given is the configured survey id. Before this record exists the claim is refused
        // and pays nothing; after it, the same claim pays 4 gems.
        new PlayerSurveyRecorded("s12").Execute(player, commit: true);
        Assert.Equal(ActionResult.Success, Run(player, new PlayerClaimSurveyReward()));
        Assert.Equal(gems + 4, player.Inventory.NumGems);
        Assert.Equal(ActionResult.SurveyAlreadyClaimed, Run(player, new PlayerClaimSurveyReward()));
        // The number of prompts is used up as well, but the answer is Adhoc2 and not Adhoc4, so
        // the claimed reward is checked before the limit.
        Assert.Equal(ActionResult.Adhoc2, Run(player, new PlayerAskSurvey()));
    }

    [Fact]
    public void The_like_reward_is_refused_when_not_configured_and_paid_once_as_coins_without_a_season()
    {
        SharedGameConfig config = Create();
        PlayerModel player = NewPlayer(config);
        // The refusal must not set the claimed flag; if it did, the reward could not be claimed
        // once it is configured.
        Assert.Equal(ActionResult.FacebookLikeRewardInvalid, Run(player, new PlayerClaimFacebookLikeReward()));
        Assert.False(player.Social.FacebookLikeRewardClaimed);

        // The settings are replaced after the player was built, which works because the player
        // reads the config object when the action runs. The 6 tokens arrive as 6 coins, since
        // there is no season.
        config.GeneralSettings = new LogicGeneralSettings { FBLikeTokenReward = 6 };
        int coins = player.Inventory.NumCoins;
        Assert.Equal(ActionResult.Success, Run(player, new PlayerClaimFacebookLikeReward()));
        Assert.Equal(coins + 6, player.Inventory.NumCoins);
        Assert.Equal(ActionResult.FacebookLikeAlreadyClaimed, Run(player, new PlayerClaimFacebookLikeReward()));
    }

    /// <summary>
    /// With MaxNewsEntries at 2, only N2 and N3 can pay. In the first row nothing has been seen and
    /// N3 pays. In the second N2 and N3 are already seen, so only N1 is new; it is marked seen but
    /// pays nothing.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "N3", new[] { "N1", "N2", "N3" })]
    [InlineData(new[] { "N2", "N3" }, null, new[] { "N1", "N2", "N3" })]
    public void Hub_entries_are_all_marked_seen_and_one_of_the_last_entries_pays(string[] seen, string? paid, string[] seenAfter)
    {
        SharedGameConfig config = Create();
        foreach (string id in new[] { "N1", "N2", "N3" })
            config.CommunityHubNews.Add(new LogicCommunityHubNews { Id = LogicCommunityHubId.FromString(id) });
        config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("r_hub"), BattlePassExperience = 9 });
        config.CommunityHubSettings = new LogicCommunityHubSettings { MaxNewsEntries = 2, RewardDataId = RewardId.FromString("r_hub") };
        PlayerModel player = NewPlayer(config);
        // The earlier entries are marked before the listener is attached, so the recorded lines
        // come from the action under test alone.
        foreach (string id in seen)
            player.Social.TryMarkCommunityHubEntrySeen(id);
        List<string> economy = RecordingListener.AttachTo(player);
        int coins = player.Inventory.NumCoins;

        Run(player, new PlayerMarkCommunityHubEntriesSeen());

        Assert.Equal(seenAfter, player.Social.CommunityHubNewsSeen!);
        // The reward row holds 9 experience, which becomes 9 coins without a season. It is paid
        // once even when three entries are new.
        Assert.Equal(coins + (paid == null ? 0 : 9), player.Inventory.NumCoins);
        // The source text of the payment names the entry that earned it, which tells N3 apart from
        // the others.
        if (paid != null)
            Assert.Contains(economy, l => l.Contains("communityhub_" + paid));
    }

    [Fact]
    public void Tutorial_tip_end_screen_and_hint_actions_store_what_they_are_given()
    {
        PlayerModel player = NewPlayer();
        Run(player, new LogicSetTutorialAction(LogicTutorialStep.ChangeCar, 2));
        Assert.Equal((LogicTutorialStep.ChangeCar, 2), (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase));
        Run(player, new TipProgressAction());
        Run(player, new TipProgressAction());
        Assert.Equal(2, player.Tutorial.TipProgress);
        Run(player, new ResetTipsAction());
        Assert.Equal(0, player.Tutorial.TipProgress);
        Run(player, new EndScreenFlowProgressAction(3));
        Assert.Equal(3, player.Tutorial.EndScreenFlowProgress);
        Run(player, new EndScreenFlowResetAction());
        // Resetting the end screen flow goes back to 1, not to 0 as the tips do.
        Assert.Equal(1, player.Tutorial.EndScreenFlowProgress);
        Run(player, new MarkRateUsPopupShownAction());
        Assert.True(player.Tutorial.RateUsPopupShown);
        player.Tutorial.AddSeenGuideItem("hint");
        Run(player, new LogicRemoveSeenGuideItemAction("hint"));
        Assert.False(player.Tutorial.HasSeenGuideItem("hint"));
        // An action built without an argument holds -1, which keeps it apart from a real step such
        // as 0.
        Assert.Equal(-1, new EndScreenFlowProgressAction()._ordinal);
    }

    [Fact]
    public void The_developer_reset_starts_progress_over_and_keeps_identity_and_generators()
    {
        PlayerModel player = NewPlayer();
        player.Inventory.GiveGems(player, 50, "test", null);
        player.Events.GiveZaveVodezePoints(player, 10);
        // Gives the generator a fixed seed, so there is a known state that the reset can be shown
        // to leave alone.
        player.Gacha.EnsureSeeded(99);
        player.DebugTimeShift = MetaDuration.FromHours(3);
        // The ticks move the counters away from 0; without them the zeros expected after the reset
        // would prove nothing.
        for (int i = 0; i < 25; i++)
            player.Tick();
        // These values are taken before the reset, because the same player object is changed in
        // place.
        ulong gacha = player.Gacha.GachaRandom!.State;
        ulong shops = player.InApps.ShopGeneratorRandom!.State;
        MetaTime now = player.CurrentTime;
        string? name = player.PlayerName;

        Assert.Equal(ActionResult.Success, Run(player, new DebugResetPlayerAction()));

        // The first tick time moves to the present while the tick counters return to 0, so the
        // player's clock does not jump back when progress starts over.
        Assert.Equal((now, 0, 0), (player.TimeAtFirstTick, player.CurrentTick, player.LastSecondTick));
        Assert.Equal("cloud", player.MigrationVersion);
        // The generators carry on from where they were, so a reset does not replay the same draws.
        Assert.Equal((gacha, shops), (player.Gacha.GachaRandom!.State, player.InApps.ShopGeneratorRandom!.State));
        Assert.Equal((name, 1), (player.PlayerName, player.PlayerLevel));
        Assert.Equal(0, player.Inventory.NumGems);
        Assert.Equal(0, player.Events.NumZaveVodezePoints);

        // The offset is stored as given, and a negative one, which sets the clock back, is
        // accepted.
        Run(player, new DebugSetTimeOffsetAction(MetaDuration.FromHours(-1)));
        Assert.Equal(MetaDuration.FromHours(-1), player.DebugTimeShift);
    }
}

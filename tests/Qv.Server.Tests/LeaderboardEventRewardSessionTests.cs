/*
 * Plays rift runs against a test server with a 60-second event and checks which reward row each
 * player ends up with. CreateConfig builds the event and its score tiers; Client and RecordRun
 * drive a player, and SetRewardActions counts the reward actions a client has received. The
 * session tests share one path: record a run before the end, move time past it, wait for the
 * server's action, then look at both client and server models. One test works below the client
 * with hand-built operations, and the last calls the tier lookup directly.
 */
using Qv.Backend.Protocol;
using Qv.Server.Leaderboards;
using Qv.Shared.Serialization;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>
/// A rift-riders event that ends: the server settles each player's leaderboard-event reward from
/// the event's final high score and sets it through its own action, once, live or at the next login;
/// the claim then pays it once.
/// </summary>
public sealed class LeaderboardEventRewardSessionTests
{
    /// <summary>
    /// The event dates are computed from this clock while each server gets a TestClock of its own,
    /// so the tests rely on every new TestClock starting at the same time.
    /// </summary>
    static readonly MetaTime Start = new TestClock().Now;
    static readonly MetaDuration EventLeft = MetaDuration.FromSeconds(60);

    /// <summary>
    /// Ids follow the pattern rage1 to rage4, matching the rows that CreateConfig adds; the reward
    /// ids event1 to event4 use the same numbers.
    /// </summary>
    static LogicScoreLimitedRewardId Rage(int level) => LogicScoreLimitedRewardId.FromString($"rage{level}")!;

    // Rage levels 1 to 4 need 0, 500, 1500 and 3000 points; each pays its own gems at the event's end.
    internal static SharedGameConfig CreateConfig()
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        int[] required = [0, 500, 1500, 3000];
        for (int i = 0; i < required.Length; i++)
        {
            // Gems grow with the level, so the amount paid identifies the tier: level 3 pays 10 *
            // 3 = 30, the sum the claim test expects.
            var reward = new RewardData { RewardId = RewardId.FromString($"event{i + 1}"), Gems = 10 * (i + 1) };
            config.RewardData.Add(reward);
            config.ZaveVodezeEvolutionData.Add(new LogicZaveVodezeEvolutionData
            {
                Id = Rage(i + 1),
                RequiredScore = required[i],
                Trophies = 10,
                EventReward = MetaRef<RewardData>.FromItem(reward),
            });
        }
        // The event began a day before the clock's start, so it is already running when a client
        // first logs in, and runs must be recorded within EventLeft.
        config.ZaveVodezeEventInfos.Add(new LogicZaveVodezeEventInfo
        {
            EventId = LogicZaveVodezeEventId.FromString("rift"),
            Active = true,
            StartDate = Start - MetaDuration.FromDays(1),
            EndDate = Start + EventLeft,
        });
        return config;
    }

    /// <summary>
    /// The name picks the credentials file, so a later client with the same name logs in as the
    /// same player, while a new name makes a new one.
    /// </summary>
    static TestClient Client(ServerFixture server, TransportKind kind, string name) =>
        new(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, name + ".credentials"), realTime: kind == TransportKind.Tcp);

    /// <summary>
    /// Pays the event's ticket cost first, then records the run. The score and the rage level are
    /// passed separately, and the tests show that the score alone decides the settled tier.
    /// </summary>
    static void RecordRun(TestClient client, int score, int rageLevel)
    {
        client.Context!.ExecuteAction(new LogicTakeRiftTicketsDebugAction(PlayerEventModel.GetRiftTicketCost(client.Model.GameConfig), "rift_start"));
        var run = new LogicGiveZaveVodezePointsAction(score, rageLevel);
        // With commit false this only asks whether the run would be accepted, so a refused run
        // fails here and not later as a missing reward.
        Assert.Equal(ActionResult.Success, run.Execute(client.Model, commit: false));
        client.Context!.ExecuteAction(run);
        client.Settle();
    }

    /// <summary>
    /// The count belongs to one TestClient, so a new login starts from zero and shows only what was
    /// sent in that session.
    /// </summary>
    static int SetRewardActions(TestClient client) => client.ServerActions.Count(a => a.Action is PlayerSetZaveVodezeLeaderboardEventReward);

    static PlayerClaimLeaderboardEventRewardsAction Claim(SharedGameConfig config, int level) =>
        new(Rage(level), config.RewardData[RewardId.FromString($"event{level}")!], LogicGameMode.ZaveVodeze);

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task Two_players_each_get_their_tier_once_live_or_at_the_next_login_and_claim_it_once(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        using TestClient online = Client(server, kind, "online");
        online.ConnectAndWaitForSession();
        // 1600 points lie between 1500 and 3000, so this player is due rage3; the 600 below lie
        // between 500 and 1500 and give rage2.
        RecordRun(online, 1600, 3);
        // The second player plays, then is away when the event ends.
        var away = Client(server, kind, "away");
        away.ConnectAndWaitForSession();
        RecordRun(away, 600, 2);
        // Closing the session before time moves on keeps this player offline when the event ends,
        // which leaves its reward to the next login.
        away.Dispose();

        // At 1000 ms a frame, the 60-second event is passed in about 60 frames.
        online.FramesUntil(() => online.Model.Events.HasUnclaimedZaveVodezeLeaderboardEventReward, "the reward set live", msPerFrame: 1000);
        online.Settle();
        PlayerModel serverModel = server.Server.GetSessionModel(online.Connection.PlayerId)!;
        Assert.Null(online.Model.Events.CurrentZaveVodezeEventId);
        Assert.Equal(Rage(3), online.Model.Events.BestZaveVodezeLeaderboardEventRewardId);
        Assert.Equal(Rage(3), server.Server.ReadSessionModel(online.Connection.PlayerId, m => m.Events.BestZaveVodezeLeaderboardEventRewardId));
        Assert.Equal(1, SetRewardActions(online));

        // The claim pays once; the same claim again, and a claim of another row, are refused on both sides.
        int gems = online.Model.Inventory.NumGems;
        // Level 3 is the row that was set, so the first claim must pass; the dry run leaves the
        // reward unclaimed for the real one.
        PlayerClaimLeaderboardEventRewardsAction claim = Claim(server.Config, 3);
        Assert.Equal(ActionResult.Success, claim.Execute(online.Model, commit: false));
        online.Context!.ExecuteAction(claim);
        online.Context.ExecuteAction(Claim(server.Config, 3));
        online.Context.ExecuteAction(Claim(server.Config, 4));
        online.Settle();
        // Refused claims must leave client and server in agreement too; a refusal on one side only
        // would show up as a mismatch.
        Assert.Null(online.Mismatch);
        Assert.Equal(gems + 30, online.Model.Inventory.NumGems);
        Assert.Equal((gems + 30, false), server.Server.ReadSessionModel(online.Connection.PlayerId,
            m => (m.Inventory.NumGems, m.Events.HasUnclaimedZaveVodezeLeaderboardEventReward)));
        // Compares the whole models, which catches a difference outside the gems and the flag
        // checked above.
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(online.Model));

        // The player who was away gets its own tier at the next login, and never again after.
        using (TestClient back = Client(server, kind, "away"))
        {
            back.ConnectAndWaitForSession();
            back.FramesUntil(() => back.Model.Events.HasUnclaimedZaveVodezeLeaderboardEventReward, "the reward set at login", msPerFrame: 1000);
            back.Settle();
            Assert.Equal(Rage(2), back.Model.Events.BestZaveVodezeLeaderboardEventRewardId);
            Assert.Equal(1, SetRewardActions(back));
            Assert.Null(back.Mismatch);
        }
        using (TestClient again = Client(server, kind, "away"))
        {
            again.ConnectAndWaitForSession();
            // Five seconds give the server time to send the reward a second time, if it were going
            // to, before the count is checked.
            again.Frame(5000);
            again.Settle();
            Assert.Equal(0, SetRewardActions(again));
            Assert.Equal(Rage(2), again.Model.Events.BestZaveVodezeLeaderboardEventRewardId);
        }
    }

    [Fact]
    public async Task A_reward_never_applied_is_sent_again_at_the_next_login_and_a_player_who_never_played_gets_none()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        using (TestClient first = Client(server, TransportKind.InProcess, "dropped"))
        {
            first.ConnectAndWaitForSession();
            // The run is recorded at rage level 3 but scores 3200, past the 3000 of rage4, so
            // rage4 is the row expected below.
            RecordRun(first, 3200, 3);
            // The connection is cut before the client gets to the server's answer.
            first.DropServerActions = true;
            // Waits for the action to arrive, not to take effect: a dropped action is still
            // counted, yet the model stays unchanged.
            first.FramesUntil(() => SetRewardActions(first) == 1, "the reward sent", msPerFrame: 1000);
            first.Settle();
            Assert.False(first.Model.Events.HasUnclaimedZaveVodezeLeaderboardEventReward);
        }
        using (TestClient second = Client(server, TransportKind.InProcess, "dropped"))
        {
            second.ConnectAndWaitForSession();
            second.FramesUntil(() => second.Model.Events.HasUnclaimedZaveVodezeLeaderboardEventReward, "the reward sent again", msPerFrame: 100);
            second.Settle();
            Assert.Equal(Rage(4), second.Model.Events.BestZaveVodezeLeaderboardEventRewardId);
            Assert.Null(second.Mismatch);
            // Null shows that the server no longer waits for this reward, now that the client has
            // applied it.
            Assert.Null(server.Server.ReadSessionModel(second.Connection.PlayerId, m => m.Events.AwaitedLeaderboardEventRewardId));
        }
        using (TestClient idle = Client(server, TransportKind.InProcess, "idle"))
        {
            // This player first logs in after the event has ended, so it has no score to settle.
            idle.ConnectAndWaitForSession();
            idle.Frame(1000);
            idle.Settle();
            Assert.Null(idle.Model.Events.CurrentZaveVodezeEventId);
            Assert.Equal(0, SetRewardActions(idle));
        }
    }

    [Fact]
    public async Task A_replayed_report_of_the_reward_ends_the_session_and_sets_it_once()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        // A raw session lets the test choose operation indexes, ticks and checksums itself, which
        // the replay below needs.
        RawSession raw = await RawSession.LogIn(server);
        raw.Session.OnMessage(new PlayerOperations
        {
            Operations = [raw.Operation(1, 1, new LogicTakeRiftTicketsDebugAction(0, "rift_start")), raw.Operation(2, 1, new LogicGiveZaveVodezePointsAction(700, 2))],
        });
        server.Clock.Advance((long)EventLeft.Milliseconds + 1000);
        // Matches the clock advance above: 60000 / 1000 + 1 = 61 seconds, times the ticks per
        // second. The local copy is then ticked to the same point so that its checksum fits the
        // reported tick.
        int tick = (int)(EventLeft.Milliseconds / 1000 + 1) * PlayerModel.TicksPerSecond;
        while (raw.Copy.CurrentTick < tick)
            raw.Copy.Tick();
        raw.Session.OnMessage(new PlayerOperations
        {
            Operations = [new PlayerOperation { Kind = PlayerOperationKind.Tick, OperationIndex = 3, Tick = tick, Checksum = WireProtocol.ComputeChecksum(raw.Copy) }],
        });
        PlayerServerAction sent = Assert.Single(raw.Peer.Sent.OfType<PlayerServerAction>(), m => m.Action is PlayerSetZaveVodezeLeaderboardEventReward);
        PlayerOperation report = raw.ServerActionOperation(4, sent);
        raw.Session.OnMessage(new PlayerOperations { Operations = [report] });
        // 700 points reach the 500 of rage2 but not the 1500 of rage3.
        Assert.Equal(Rage(2), raw.Session.Model!.Events.BestZaveVodezeLeaderboardEventRewardId);

        // The replay carries the next free index, 5, but repeats the tick, action id and checksum
        // of the accepted report, so only the reuse of the server action sets it apart from a
        // valid operation.
        var replay = new PlayerOperation { Kind = PlayerOperationKind.ServerAction, OperationIndex = 5, Tick = report.Tick, ServerActionId = report.ServerActionId, Checksum = report.Checksum };
        raw.Session.OnMessage(new PlayerOperations { Operations = [replay] });
        Assert.True(raw.Peer.Closed);
        Assert.Contains(raw.Peer.Sent, m => m is SessionTerminated { Reason: SessionTerminationReason.ProtocolError });
    }

    [Fact]
    public void The_settled_row_is_the_highest_reached_that_has_an_event_reward()
    {
        SharedGameConfig config = CreateConfig();
        // With no reward on rage3, a score of 2999 passes its 1500 points but must fall back to
        // rage2. The cases also show that a threshold counts as reached at exactly its score: 499
        // gives rage1, 500 gives rage2.
        config.ZaveVodezeEvolutionData[Rage(3)].EventReward = null;
        (int score, string? row, int level)[] cases = [(0, "rage1", 1), (499, "rage1", 1), (500, "rage2", 2), (2999, "rage2", 2), (3000, "rage4", 4), (int.MaxValue, "rage4", 4)];
        foreach ((int score, string? row, int level) in cases)
        {
            var reward = LeaderboardEventRewards.RewardFor(config, score);
            Assert.Equal((row, level), (reward?.Row.Id?.ToString(), reward?.RageLevel ?? 0));
        }
        config.ZaveVodezeEvolutionData[Rage(1)].EventReward = null;
        // 100 points reach only rage1, which now has no reward either, so there is no lower row to
        // fall back to.
        Assert.Null(LeaderboardEventRewards.RewardFor(config, 100));
    }
}

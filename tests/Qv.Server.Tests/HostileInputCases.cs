/*
 * Sends a server what an honest client would not, and checks that it refuses without harm to its
 * other players or to the stored model. The cases are written against `IServerUnderTest`, which a
 * derived class supplies through `Start`, so the same tests run for each way of hosting. Some
 * speak raw bytes over TCP, for frames and deadlines. The others hand messages straight to a
 * logged-in `RawSession`, whose `Copy` of the model supplies the ticks and checksums a client
 * would send. A refusal is then judged by what the peer was sent, the refusal count, the log and
 * the model.
 */
using System.Net;
using System.Net.Sockets;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Backend.Tests.HostileBytes;

namespace Qv.Server.Tests;

/// <summary>
/// What a server must refuse from a hostile or careless client, written once and run against each
/// way the server is hosted: what the single server refuses, a cluster silo refuses the same way.
/// </summary>
public abstract class HostileInputCases
{
    /// <summary>
    /// Runs before each test of a derived class, so the options are in place before a server is
    /// started or a model is built.
    /// </summary>
    protected HostileInputCases() => GlobalOptions.Install();

    /// <summary>Why this host cannot run here, or null.</summary>
    protected abstract string? SkipReason { get; }

    /// <summary>A server for one test; disposing it gives it back. Limits other than the defaults get a server of their own.</summary>
    protected abstract Task<IServerUnderTest> Start(ConnectionLimits? limits = null);

    /// <summary>
    /// The tests call this and not `Start`, so that a host that cannot run here marks them as
    /// skipped and not as failed.
    /// </summary>
    async Task<IServerUnderTest> Server(ConnectionLimits? limits = null)
    {
        // Throws to end the test as skipped, so `Start` is not reached on a host that is not
        // there.
        Skip.If(SkipReason != null, SkipReason);
        return await Start(limits);
    }

    /// <summary>
    /// The rows with bare numbers are four-byte lengths, highest byte first: 0x40, 0, 0, 0
    /// announces 1,073,741,824 bytes. The last row is a well-formed message that comes at the wrong
    /// time, so it tests the order of messages and not the decoder.
    /// </summary>
    public static TheoryData<string, byte[]> HostileFrames => new()
    {
        { "garbage", Frame([0xFF, 0xFE, 0xFD, 0x01]) },
        { "nesting deeper than allowed", Frame(Nested(200)) },
        { "a zero length", [0, 0, 0, 0] },
        { "a length of 1 GB, then nothing", [0x40, 0, 0, 0] },
        { "a session message before the hello", FrameCodec.EncodeFrame(new PlayerOperations { Operations = [] }) },
    };

    [SkippableTheory]
    [MemberData(nameof(HostileFrames))]
    public async Task The_tcp_server_closes_a_connection_that_sends_a_hostile_frame_and_keeps_serving_others(string what, byte[] frame)
    {
        await using IServerUnderTest server = await Server();
        int port = server.Tcp.Port;

        // A scope of its own, so the hostile connection is gone before the ordinary client below
        // connects.
        using (var raw = new TcpClient())
        {
            await raw.ConnectAsync(IPAddress.Loopback, port);
            NetworkStream stream = raw.GetStream();
            await stream.WriteAsync(frame);
            // The server ends the connection: the read sees the end (or a reset), never a hang.
            byte[] buffer = new byte[64];
            // If the server neither sends nor closes within ten seconds, the read is cancelled and
            // the test fails instead of waiting for ever.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            int read;
            try
            {
                // The server may send something before it closes, so reading goes on until a read
                // returns 0, which marks the end of the stream.
                do
                    read = await stream.ReadAsync(buffer, timeout.Token);
                while (read > 0);
            }
            catch (IOException)
            {
            }
            Assert.False(timeout.IsCancellationRequested, what + ": the server left the connection open");
        }

        // A new credentials file for each run makes this a new player, also where the host's
        // folder is shared between tests.
        using var client = new TestClient(() => new TcpClientTransport("127.0.0.1", port, TimeSpan.FromSeconds(5)), new TestClock(), server.Config,
            Path.Combine(server.Folder, Guid.NewGuid().ToString("N") + ".credentials"), realTime: true);
        // The second half of the claim: the port still accepts and logs in an ordinary client
        // after the hostile frame.
        client.ConnectAndWaitForSession();
        Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
    }

    /// <summary>
    /// Each row shortens just the deadline it is about, to 200 ms, which the log writes as 0.2 s.
    /// In the last row a frame of 100 bytes is announced and 10 are sent, so the expected text
    /// names the announced length.
    /// </summary>
    public static TheoryData<string, ConnectionLimits, byte[], string> Stallers => new()
    {
        { "says nothing", new ConnectionLimits { LoginDeadline = TimeSpan.FromMilliseconds(200) }, [], "no hello and login within 0.2 s" },
        { "sends its hello and never logs in", new ConnectionLimits { LoginDeadline = TimeSpan.FromMilliseconds(200) }, ConnectionLimitTests.Hello(), "no hello and login within 0.2 s" },
        { "starts a frame and never finishes it", new ConnectionLimits { FrameReadDeadline = TimeSpan.FromMilliseconds(200) }, ConnectionLimitTests.Announce(100, 10), "a frame of 100 bytes not complete within 0.2 s" },
    };

    [SkippableTheory]
    [MemberData(nameof(Stallers))]
    public async Task A_connection_that_stalls_before_its_session_is_closed_at_its_deadline(string what, ConnectionLimits limits, byte[] sent, string reason)
    {
        // These limits are not the defaults, so the test has a server of its own and the short
        // deadline cannot cut off another test's client.
        await using IServerUnderTest server = await Server(limits);
        using TcpClient raw = await ConnectionLimitTests.ConnectRawAsync(server.Tcp.Port);
        await raw.GetStream().WriteAsync(sent);
        Assert.True(await ConnectionLimitTests.ClosedByServerAsync(raw), what + ": the server left the connection open");
        // Polled, as the closing seen by the client can come before the server has written its log
        // line or lowered its count. The reason tells this deadline from any other cause of a
        // closed connection.
        ConnectionLimitTests.Eventually(() => server.Log.Any(line => line.Contains(reason, StringComparison.Ordinal)), what + ": the log naming the deadline");
        ConnectionLimitTests.Eventually(() => server.Tcp.ConnectionCount == 0, what + ": the connection counted out");
    }

    /// <summary>
    /// Names matched by the `switch` in the test below, where any name other than the first two
    /// falls to the case of a tick too far ahead.
    /// </summary>
    public static TheoryData<string> Violations => new() { "out of order", "a tick back", "a tick ahead of the clock" };

    // Each operation is valid in every other way (its checksum is right), so that without the check it would be acknowledged.
    [SkippableTheory]
    [MemberData(nameof(Violations))]
    public async Task An_operation_that_breaks_a_rule_ends_the_session_as_a_protocol_error_and_is_never_acknowledged(string violation)
    {
        await using IServerUnderTest server = await Server();
        RawSession raw = await RawSession.LogIn(server);
        // The ticks below are counted from here, as the player's current tick depends on the
        // login.
        int start = raw.Copy.CurrentTick;
        // A first, valid operation a few ticks on, which the server acknowledges.
        server.Clock.Advance(1000);
        // Leaves the session at operation 1 and tick `start + 5`, the position against which the
        // broken operations are out of order or back in time.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, start + 5, new ModifyPlayerSkillAction(5))] });
        // An acknowledgement waits for the store, so the pending writes are finished first.
        await server.Server.Store.Flush();
        // On a silo the acknowledgement waits for the boards as well as the store.
        ConnectionLimitTests.Eventually(() => raw.Peer.Sent.OfType<PlayerAckOperations>().Any(), "the first operation's acknowledgement");
        Assert.Equal(1, Assert.Single(raw.Peer.Sent.OfType<PlayerAckOperations>()).OperationIndex);

        // The last tick the server accepts: the ticks that fit in the time since the first one,
        // plus the allowance. If a second had 10 ticks, one would last 100 ms, and 1000 ms would
        // give 10 ticks plus `MaxTicksAhead`.
        long allowed = (server.Clock.Now - raw.Copy.TimeAtFirstTick).Milliseconds / (1000 / PlayerModel.TicksPerSecond) + server.Server.Options.MaxTicksAhead;
        // One rule is broken at a time. Index 3 skips 2 but has a good tick; index 2 at `start +
        // 2` lies before the accepted `start + 5`; the last case has the right index and lies one
        // tick beyond `allowed`.
        PlayerOperation broken = violation switch
        {
            "out of order" => raw.Operation(3, start + 6, new ModifyPlayerSkillAction(5)),
            "a tick back" => raw.Operation(2, start + 2, new ModifyPlayerSkillAction(5)),
            _ => raw.Operation(2, (int)allowed + 1, new ModifyPlayerSkillAction(5)),
        };
        raw.Session.OnMessage(new PlayerOperations { Operations = [broken] });
        await server.Server.Store.Flush();

        // `Assert.Single` also makes sure that the session is ended once and not reported twice.
        Assert.Equal(SessionTerminationReason.ProtocolError, Assert.Single(raw.Peer.Sent.OfType<SessionTerminated>()).Reason);
        Assert.True(raw.Peer.Closed);
        // Still the one acknowledgement of the valid operation, so the broken one got none.
        Assert.Single(raw.Peer.Sent.OfType<PlayerAckOperations>());
        // No mismatch was reported, which shows that the rule ended the session and not a
        // difference between the models.
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
    }

    [SkippableFact]
    public async Task Coins_beyond_what_the_rules_grant_are_refused_for_an_ordinary_player_and_never_reach_the_stored_model()
    {
        await using IServerUnderTest server = await Server();
        RawSession raw = await RawSession.LogIn(server);
        EntityId player = raw.Session.PlayerId;
        // The operation is built with the coins already given on the client's copy, so its
        // checksum is that of a model the server will not reach. The refusal therefore shows up as
        // a mismatch and brings no acknowledgement.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, raw.Copy.CurrentTick, new LogicGiveCoinsDebugAction(int.MaxValue, ClientGrantLimits.MatchEndSource))] });
        await server.Server.Store.Flush();

        Assert.Equal(1, raw.Session.RefusedActionCount);
        Assert.Single(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Empty(raw.Peer.Sent.OfType<PlayerAckOperations>());
        Assert.Equal(0, raw.Session.Model!.Inventory.NumCoins);
        // Loaded from the store again, as a model that is right in memory does not prove what was
        // written.
        Assert.Equal(0, server.Server.Players.Load(player, raw.Copy.LogicVersion)!.Inventory.NumCoins);
    }

    // Each operation carries the checksum of the model as it was, as from a client that expected the
    // refusal, so the session goes on and the refusal alone keeps the model unchanged.
    public static TheoryData<string, PlayerAction> OrdinaryRefusals() => new()
    {
        { "developer-only", new DebugSetTimeOffsetAction(MetaDuration.FromDays(1)) },
        { "developer-only", new LogicResetAllCurrenciesDebugAction() },
        { "developer-only", new LogicResetAllTutorialsDebugAction() },
        { "developer-only", new LogicSetExperienceDebugAction(int.MaxValue) },
        { "developer-only unless it offers a mission", new LogicSetMissionStatusDebugAction(LogicMissionId.FromString("mission1")!, LogicMissionStatus.Completed) },
        { "developer-only", new LogicUnlockMissionPoolDebugAction(LogicMissionPoolType.AliensStadium) },
        { "developer-only", new LogicUnlockDailyMissionDebugAction(LogicMissionId.FromString("mission2")!) },
        { "developer-only", new LogicResetTrophyRoadDebugAction() },
        { "developer-only", new PlayerBattlePassResetProgressDebugAction() },
        { "developer-only", new LogicGiveTokensDebugAction(10, ClientGrantLimits.RewardedAdSource) },
        { "developer-only", new PlayerSetPeekGameModeReward() },
        { "bounded grant without its view", new LogicGiveCoinsDebugAction(100, ClientGrantLimits.RewardedAdSource) },
        { "bounded grant naming a view never recorded", new LogicGiveBasicTicketsDebugAction(5, ClientGrantLimits.RewardedAdSource) { Proof = "1" } },
        { "bounded grant beyond its bound", new LogicGiveCoinsDebugAction(int.MaxValue, ClientGrantLimits.MatchEndSource) },
        { "bounded grant from no source", new LogicGiveMissionKeysDebugAction(1, "mission") },
        { "bounded grant before its tutorial stage is over", new LogicGiveCoinsDebugAction(50, ClientGrantLimits.TutorialSource) { Proof = "InitialTutorial" } },
        { "bounded grant naming no running collection event", new LogicGiveCoinsDebugAction(10, ClientGrantLimits.CollectionEventSeenSource) { Proof = "event1" } },
        { "bounded grant without a boss fight", new LogicBossHuntBattleWinAction() },
        { "player action beyond its bound", new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.PlayGame, null, LogicGameMode.None, 1_000_000) },
        { "quest report outside any match", new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.WinGame, null, LogicGameMode.Classic1P, 0) },
        { "quest report of what the server counts itself", new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.OpenBox, null, LogicGameMode.None, 1) },
        { "deck quest check without a battle", new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.BattleArena, true) },
    };

    /// <summary>
    /// Unlike the coins test above, the client's copy stays unchanged here, so both sides agree
    /// after the refusal and the session carries on.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(OrdinaryRefusals))]
    public async Task An_ordinary_player_is_refused_and_the_model_stays_as_it_was(string why, PlayerAction action)
    {
        await using IServerUnderTest server = await Server();
        RawSession raw = await RawSession.LogIn(server);
        uint before = WireProtocol.ComputeChecksum(raw.Session.Model!);
        // Asks the rule table first, on a copy equal to the server's model, so a row that is
        // allowed after all fails here with its reason.
        Assert.False(ActionTable.Admit(action, raw.Copy).Allowed, why);

        // `runOnCopy: false` leaves the action out of the copy, and the checksum sent is that of
        // the model before it.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, raw.Copy.CurrentTick, action, runOnCopy: false)] });
        await server.Server.Store.Flush();
        // A refused action is still acknowledged: the operation has been dealt with and its
        // checksum fits, it just had no effect.
        ConnectionLimitTests.Eventually(() => raw.Peer.Sent.OfType<PlayerAckOperations>().Any(), why + ": the acknowledgement");

        Assert.Equal(1, raw.Session.RefusedActionCount);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Equal(1, Assert.Single(raw.Peer.Sent.OfType<PlayerAckOperations>()).OperationIndex);
        // Compared by checksum, so a change to any part of the model that the checksum covers is
        // caught, not just to the field the action aims at.
        Assert.Equal(before, WireProtocol.ComputeChecksum(raw.Session.Model!));
        // The line names the action, its class in the table and the player, which is what somebody
        // reading the log needs to trace a refusal.
        string refusal = $"{action.GetType().Name} ({ActionTable.ClassOf(action.GetType())}) from ordinary player {raw.Session.PlayerId} refused";
        Assert.Contains(server.Log, line => line.Contains(refusal, StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_thousand_quest_reports_without_a_match_are_each_refused_and_change_nothing()
    {
        await using IServerUnderTest server = await Server();
        RawSession raw = await RawSession.LogIn(server);
        uint before = WireProtocol.ComputeChecksum(raw.Session.Model!);
        // One report object serves for all the operations; what changes between them is the index.
        var report = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.WinGame, null, LogicGameMode.Classic1P, 1);
        Assert.False(ActionTable.Admit(report, raw.Copy).Allowed);

        // The indexes run from 1 without a gap and the tick stays the same, so no operation is
        // turned away for its order and each reaches the check of the action itself.
        for (int i = 1; i <= 1000; i++)
            raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(i, raw.Copy.CurrentTick, report, runOnCopy: false)] });
        await server.Server.Store.Flush();

        // All thousand are counted, so an earlier refusal does not end the session or let later
        // reports through unchecked.
        Assert.Equal(1000, raw.Session.RefusedActionCount);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Equal(before, WireProtocol.ComputeChecksum(raw.Session.Model!));
    }
}

/// <summary>The hostile-input cases on the single server over SQLite, a new server for each.</summary>
public sealed class SingleServerHostileInputTests : HostileInputCases
{
    /// <summary>
    /// Null means that nothing stands in the way, so on this host the cases are not skipped.
    /// </summary>
    protected override string? SkipReason => null;

    /// <summary>
    /// Each call builds its own fixture, so custom limits need no separate treatment, and disposing
    /// the result ends that server.
    /// </summary>
    protected override Task<IServerUnderTest> Start(ConnectionLimits? limits = null) =>
        Task.FromResult<IServerUnderTest>(new ServerFixture(new TestClock(), limits: limits));
}

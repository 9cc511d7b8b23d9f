using System.Collections.Concurrent;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Server.Tests;

/// <summary>
/// The server's checks of the operations a client sends, each met by an operation that is valid in
/// every other way (its checksum is right), so that without the check it would be acknowledged.
/// </summary>
public sealed class OperationRuleTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    ServerFixture _server = null!;

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    sealed class RecordingPeer : IServerPeer
    {
        public ConcurrentQueue<MetaMessage> Sent { get; } = new();

        public bool Closed { get; private set; }

        public System.Net.IPAddress? RemoteAddress => null;

        public void Send(MetaMessage message) => Sent.Enqueue(message);

        public void Close() => Closed = true;
    }

    /// <summary>A logged-in session driven message by message, with the client's copy of the model to compute checksums on.</summary>
    sealed class RawSession(ServerSession session, RecordingPeer peer, PlayerModel copy)
    {
        public ServerSession Session { get; } = session;
        public RecordingPeer Peer { get; } = peer;
        public PlayerModel Copy { get; } = copy;

        /// <summary>The copy ticked to <paramref name="tick"/> (never back), the action run on it, and the operation that reports it.</summary>
        public PlayerOperation Operation(int index, int tick, PlayerAction action)
        {
            while (Copy.CurrentTick < tick)
                Copy.Tick();
            action.Execute(Copy, commit: true);
            return new PlayerOperation
            {
                Kind = PlayerOperationKind.Action,
                OperationIndex = index,
                Tick = tick,
                Action = action,
                Checksum = WireProtocol.ComputeChecksum(Copy),
            };
        }
    }

    async Task<RawSession> LogIn()
    {
        GlobalOptions options = GlobalOptions.Install();
        var peer = new RecordingPeer();
        ServerSession session = _server.Server.Accept(peer);
        session.OnMessage(new ClientHello
        {
            ProtocolVersion = WireProtocol.ProtocolVersion,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            CommitId = "",
        });
        session.OnMessage(new LoginRequest { LogicVersion = options.MaxLogicVersion, GamePayload = new LoginRequestGamePayload { GameVersion = "test" } });
        await _server.Server.Store.Flush();
        SessionStartSuccess start = peer.Sent.OfType<SessionStartSuccess>().Single();
        var copy = (PlayerModel)MetaSerialization.DeserializeObject<IPlayerModelBase>(start.PlayerModel!, MetaSerializationFlags.SendOverNetwork,
            logicVersion: start.LogicVersion)!;
        copy.SetGameConfig(_server.Config);
        copy.LogicVersion = start.LogicVersion;
        return new RawSession(session, peer, copy);
    }

    public static TheoryData<string> Violations => new() { "out of order", "a tick back", "a tick ahead of the clock" };

    [Theory]
    [MemberData(nameof(Violations))]
    public async Task An_operation_that_breaks_a_rule_ends_the_session_as_a_protocol_error_and_is_never_acknowledged(string violation)
    {
        RawSession raw = await LogIn();
        int start = raw.Copy.CurrentTick;
        // A first, valid operation a few ticks on, which the server acknowledges.
        _clock.Advance(1000);
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, start + 5, new ModifyPlayerSkillAction(5))] });
        await _server.Server.Store.Flush();
        Assert.Equal(1, Assert.Single(raw.Peer.Sent.OfType<PlayerAckOperations>()).OperationIndex);

        long allowed = (_clock.Now - raw.Copy.TimeAtFirstTick).Milliseconds / (1000 / PlayerModel.TicksPerSecond) + _server.Server.Options.MaxTicksAhead;
        PlayerOperation broken = violation switch
        {
            "out of order" => raw.Operation(3, start + 6, new ModifyPlayerSkillAction(5)),
            "a tick back" => raw.Operation(2, start + 2, new ModifyPlayerSkillAction(5)),
            _ => raw.Operation(2, (int)allowed + 1, new ModifyPlayerSkillAction(5)),
        };
        raw.Session.OnMessage(new PlayerOperations { Operations = [broken] });
        await _server.Server.Store.Flush();

        Assert.Equal(SessionTerminationReason.ProtocolError, Assert.Single(raw.Peer.Sent.OfType<SessionTerminated>()).Reason);
        Assert.True(raw.Peer.Closed);
        Assert.Single(raw.Peer.Sent.OfType<PlayerAckOperations>());
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
    }

    [Fact]
    public async Task Coins_beyond_what_the_rules_grant_are_refused_for_an_ordinary_player_and_never_reach_the_stored_model()
    {
        RawSession raw = await LogIn();
        Qv.Shared.Values.EntityId player = raw.Session.PlayerId;
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, raw.Copy.CurrentTick, new LogicGiveCoinsDebugAction(int.MaxValue, ClientGrantLimits.MatchEndSource))] });
        await _server.Server.Store.Flush();

        Assert.Equal(1, raw.Session.RefusedActionCount);
        Assert.Single(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Empty(raw.Peer.Sent.OfType<PlayerAckOperations>());
        Assert.Equal(0, raw.Session.Model!.Inventory.NumCoins);
        Assert.Equal(0, _server.Server.Players.Load(player, raw.Copy.LogicVersion)!.Inventory.NumCoins);
    }
}

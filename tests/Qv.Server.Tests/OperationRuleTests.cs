/*
 * Builds operations by hand over a raw session and hands them straight to the session's OnMessage,
 * so a test controls each operation's index, tick and action. Both tests log in, send, flush the
 * store, and only then read what the peer was sent. A broken index or tick order shows as a
 * termination, while an action the rules refuse shows as a counted refusal and a checksum
 * mismatch. One test clock drives the server, and the tick limit is worked out from it.
 */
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

    Task<RawSession> LogIn() => RawSession.LogIn(_server);

    public static TheoryData<string> Violations => new() { "out of order", "a tick back", "a tick ahead of the clock" };

    [Theory]
    [MemberData(nameof(Violations))]
    public async Task An_operation_that_breaks_a_rule_ends_the_session_as_a_protocol_error_and_is_never_acknowledged(string violation)
    {
        RawSession raw = await LogIn();
        // Taken before any operation is built, so the ticks below count from the login.
        int start = raw.Copy.CurrentTick;
        // A first, valid operation a few ticks on, which the server acknowledges.
        _clock.Advance(1000);
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, start + 5, new ModifyPlayerSkillAction(5))] });
        // The flush comes before the check because an acknowledgement follows the storing of the
        // operation.
        await _server.Server.Store.Flush();
        Assert.Equal(1, Assert.Single(raw.Peer.Sent.OfType<PlayerAckOperations>()).OperationIndex);

        // The last tick the server accepts: the whole ticks elapsed since the copy's first tick,
        // plus the lead the options allow. At 10 ticks per second, for example, 1000 ms elapsed
        // would give 1000 / 100 = 10 ticks before the lead is added.
        long allowed = (_clock.Now - raw.Copy.TimeAtFirstTick).Milliseconds / (1000 / PlayerModel.TicksPerSecond) + _server.Server.Options.MaxTicksAhead;
        // Each case breaks one rule alone. Index 3 skips 2 though its tick moves on, start + 2
        // lies behind the accepted start + 5 though its index is right, and the last is just one
        // tick past the limit.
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
        // The one acknowledgement is still that of the first operation, and the absence of a
        // mismatch shows that the checksum comparison did not end the session.
        Assert.Single(raw.Peer.Sent.OfType<PlayerAckOperations>());
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
    }

    [Fact]
    public async Task Coins_beyond_what_the_rules_grant_are_refused_for_an_ordinary_player_and_never_reach_the_stored_model()
    {
        RawSession raw = await LogIn();
        Qv.Shared.Values.EntityId player = raw.Session.PlayerId;
        // Index and tick are in order here, so the amount granted is the only thing to refuse.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, raw.Copy.CurrentTick, new LogicGiveCoinsDebugAction(int.MaxValue, ClientGrantLimits.MatchEndSource))] });
        await _server.Server.Store.Flush();

        Assert.Equal(1, raw.Session.RefusedActionCount);
        // The operation's checksum counts the coins and the server's model lacks them, so the
        // refusal reaches the client as a mismatch.
        Assert.Single(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Empty(raw.Peer.Sent.OfType<PlayerAckOperations>());
        Assert.Equal(0, raw.Session.Model!.Inventory.NumCoins);
        Assert.Equal(0, _server.Server.Players.Load(player, raw.Copy.LogicVersion)!.Inventory.NumCoins);
    }
}

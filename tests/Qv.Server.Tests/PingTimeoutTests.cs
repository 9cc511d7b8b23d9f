using Qv.Backend.Session;
using Qv.Shared.Actions;

namespace Qv.Server.Tests;

/// <summary>The game's watch on a server that stops answering, against a client that was itself stalled.</summary>
public sealed class PingTimeoutTests
{
    // A frame that took half a minute (a load, a debugger, a laptop lid) is no silence of the
    // server's: the client asks again and goes on when the answer comes.
    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task A_client_stalled_for_longer_than_the_ping_timeout_keeps_its_session(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock());
        if (kind == TransportKind.Tcp)
            server.StartTcp();
        var config = new ConnectionConfig { PingTimeout = ConnectionConfig.GamePingTimeout };
        using var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config,
            Path.Combine(server.Folder, "stalled.credentials"), realTime: kind == TransportKind.Tcp, connectionConfig: config);
        client.ConnectAndWaitForSession();

        client.Frame(30_000);
        // Quiet frames past the ping's own timeout, then an action that must be answered on the same session.
        for (int i = 0; i < 300; i++)
            client.Frame(20);
        Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
        client.WaitForAck(client.Context!.ExecuteAction(new ModifyPlayerSkillAction(1)), "an action after the stall");
        Assert.Equal(1, client.Sessions);
    }
}

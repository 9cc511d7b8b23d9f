/*
 * Drives whole sessions between test clients and a game server, in-process and over TCP, and
 * checks that both sides hold the same player model or notice when they do not. Clients and
 * servers share one clock, which moves when a client runs a frame or a test advances it. Clients
 * also share one credentials file, so a later client logs in as the player an earlier one created.
 * A typical test connects, runs actions, waits for acknowledgements and then compares checksums,
 * which only agree once both models stand at the same tick.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class SessionTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    ServerFixture _server = null!;
    readonly List<TestClient> _clients = new();
    readonly List<ServerFixture> _extraServers = new();

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Clients go first: disposing one flushes its credentials into the main server's folder, and
    /// disposing that server deletes the folder.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (TestClient client in _clients)
            client.Dispose();
        await _server.DisposeAsync();
        foreach (ServerFixture server in _extraServers)
            await server.DisposeAsync();
    }

    /// <summary>
    /// One path for every client of a test, which makes them the same device to the server.
    /// </summary>
    string CredentialsPath => Path.Combine(_server.Folder, "client", "device.credentials");

    /// <summary>
    /// A client of an extra server still reads its credentials from the main server's folder. Over
    /// TCP realTime is set, so frames sleep briefly and waits may last 30 real seconds.
    /// </summary>
    TestClient NewClient(TransportKind kind, ServerFixture? server = null)
    {
        server ??= _server;
        var client = new TestClient(server.TransportFactory(kind), _clock, server.Config, CredentialsPath, realTime: kind == TransportKind.Tcp);
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Throws when the player has no session, so a lost session is not mistaken for a checksum
    /// difference.
    /// </summary>
    static uint ServerChecksum(GameServer server, EntityId player) =>
        WireProtocol.ComputeChecksum(server.GetSessionModel(player) ?? throw new InvalidOperationException("no session model"));

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void A_sequence_of_actions_and_ticks_ends_with_the_same_checksum_on_both_sides_and_survives_a_reconnect(TransportKind kind)
    {
        TestClient client = NewClient(kind);
        client.ConnectAndWaitForSession();
        EntityId player = client.Connection.PlayerId;
        Assert.True(player.IsValid);
        // The new account's secret is kept where only the user can read it.
        // (Written on the file's own writer thread: waited for first.)
        Assert.True(new CredentialStore(CredentialsPath).Flush());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(CredentialStore.FileMode, File.GetUnixFileMode(CredentialsPath));
        // The login secret must appear in neither the client's log nor the server's.
        Assert.DoesNotContain(client.Connection.Credentials!.AuthToken, string.Join("\n", client.Log) + string.Join("\n", _server.Log));

        // Each change is followed by ten frames of 60 ms, so the six changes spread over 3600 ms
        // of game time and mix with tick steps.
        int[] changes = [5, 5, -5, 5, 5, 5];
        foreach (int change in changes)
        {
            client.Context!.ExecuteAction(new ModifyPlayerSkillAction(change));
            for (int i = 0; i < 10; i++)
                client.Frame(60);
        }
        // A last step at the model's own tick, then time stands still until the server confirmed everything.
        client.Context!.ExecuteAction(new ModifyPlayerSkillAction(0));
        // Moving time would journal further tick steps and keep pushing the last index away; at 0
        // ms per frame the target stays put.
        client.FramesUntil(() => client.Acked == client.Context!.Journal.LastOperationIndex && client.Context.Journal.UnconfirmedCount == 0,
            "every operation acknowledged", msPerFrame: 0);

        Assert.Null(client.Mismatch);
        Assert.True(client.Model.CurrentTick > 30, "time moved the model on");
        PlayerModel serverModel = _server.Server.GetSessionModel(player)!;
        Assert.Equal(client.Model.CurrentTick, serverModel.CurrentTick);
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), ServerChecksum(_server.Server, player));
        Assert.Equal(client.Model.Avatar.PlayerSkill, serverModel.Avatar.PlayerSkill);
        // Read now, because the session's model is gone once the connection closes.
        int skill = serverModel.Avatar.PlayerSkill;

        // A new connection from the same device finds the same player, as stored.
        client.Connection.Close(flush: true);
        // The new login waits for the old session to end, so that the model it receives comes from
        // what was stored.
        client.FramesUntil(() => _server.Server.GetSessionModel(player) == null, "the server ends the old session");
        TestClient again = NewClient(kind);
        again.ConnectAndWaitForSession();
        Assert.Equal(player, again.Connection.PlayerId);
        Assert.Equal(skill, again.Model.Avatar.PlayerSkill);
    }

    /// <summary>
    /// Both roles end in a mismatch, by different ways: the server accepts a developer's action and
    /// logs the forced desync, but refuses an ordinary player's, which the client has already run
    /// on its own model.
    /// </summary>
    [Theory]
    [InlineData(TransportKind.InProcess, true)]
    [InlineData(TransportKind.InProcess, false)]
    [InlineData(TransportKind.Tcp, true)]
    public void A_forced_desync_is_reported_as_a_checksum_mismatch_and_only_a_developer_may_send_it(TransportKind kind, bool developer)
    {
        // The account is made before the session, so that the server can know it as a developer.
        EntityId player = EntityId.Create(EntityKinds.Player, 77);
        ServerFixture server = _server;
        if (developer)
        {
            // The developer set is fixed when a server is built, so this case needs a server of
            // its own.
            server = new ServerFixture(_clock, new HashSet<EntityId> { player });
            _extraServers.Add(server);
        }
        DeviceCredentials credentials = server.Server.Accounts.Create(player);
        // Saved before the client is made, since the client opens its own store on this path and
        // logs in with what it finds.
        new CredentialStore(CredentialsPath).Save(credentials);

        TestClient client = NewClient(kind, server);
        client.ConnectAndWaitForSession();
        // Without this check a client that had been given a fresh account would run the rest as
        // the wrong player.
        Assert.Equal(player, client.Connection.PlayerId);
        // Acknowledged first, so that the mismatch below can only belong to the forced desync.
        client.WaitForAck(client.Context!.ExecuteAction(new ModifyPlayerSkillAction(5)), "the first action acknowledged");
        int desync = client.Context.ExecuteAction(new PlayerForceDesync());
        client.FramesUntil(() => client.Mismatch != null, "a checksum mismatch");

        Assert.Equal(desync, client.Mismatch!.OperationIndex);
        Assert.NotEqual(client.Mismatch.ClientChecksum, client.Mismatch.ServerChecksum);
        Assert.True(client.Context.IsDesynchronized);
        // The space after the number keeps operation 2 from matching a line about operation 21.
        client.FramesUntil(() => server.Log.Any(line => line.Contains($"reports mismatch at operation {desync} ", StringComparison.Ordinal)), "the client's details reach the server");
        ServerSession session = SessionOf(server, player);
        Assert.True(session.IsDesynchronized);
        Assert.Equal(developer ? 0 : 1, session.RefusedActionCount);
        Assert.Equal(developer, server.Log.Any(line => line.Contains("Forced desync", StringComparison.Ordinal)));
        Assert.Equal(!developer, server.Log.Any(line => line.Contains("PlayerForceDesync (DeveloperOnly) from ordinary player", StringComparison.Ordinal)));
    }

    // The server acknowledges up to an index, and the client journals a tick step as game time
    // passes: the acknowledgement that confirms an action may name a later step, and a client that
    // waited for the action's own index would wait for ever.
    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void One_acknowledgement_confirms_an_action_and_the_tick_step_journaled_after_it(TransportKind kind)
    {
        TestClient client = NewClient(kind);
        client.ConnectAndWaitForSession();
        EntityId player = client.Connection.PlayerId;
        int action = client.Context!.ExecuteAction(new ModifyPlayerSkillAction(5));
        // A second of game time before the connection is pumped again: a tick step goes out right behind the action.
        _clock.Advance(1000);
        // Updates the context alone, without pumping the connection, so neither acknowledgement is
        // read yet. The second that passed is journaled as one step: if the action is operation 7,
        // the tick step is 8.
        client.Context.Update(_clock.Now);
        int tick = client.Context.Journal.LastOperationIndex;
        Assert.Equal(action + 1, tick);
        if (kind == TransportKind.Tcp)
            Thread.Sleep(500); // both acknowledgements are on the socket before the client reads again

        // Waits for an index at or past the action's, so an acknowledgement that already names the
        // tick step also ends the wait.
        client.WaitForAck(action, "the action acknowledged", msPerFrame: 0);
        if (kind == TransportKind.InProcess)
            Assert.Equal(tick, client.Acked); // both arrived within the one frame
        // Over TCP the wait may have ended on the action's acknowledgement alone; this brings in
        // the tick step's before the models are compared.
        client.Settle();
        Assert.Equal(0, client.Context.Journal.UnconfirmedCount);
        Assert.Equal(client.Model.Avatar.PlayerSkill, _server.Server.GetSessionModel(player)!.Avatar.PlayerSkill);
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), ServerChecksum(_server.Server, player));
    }

    /// <summary>
    /// Gives the session itself, for its desync flag and refusal count, which the model does not
    /// carry.
    /// </summary>
    static ServerSession SessionOf(ServerFixture server, EntityId player) =>
        server.Server.GetSession(player) ?? throw new InvalidOperationException("no session");

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void Maintenance_and_a_ban_end_the_session_and_refuse_the_next_login_with_their_states(TransportKind kind)
    {
        TestClient client = NewClient(kind);
        client.ConnectAndWaitForSession();
        EntityId player = client.Connection.PlayerId;

        _server.Server.SetMaintenance(true);
        client.FramesUntil(() => client.Connection.State.Kind == ConnectionStateKind.Maintenance, "maintenance ends the session");
        // Counts the dispatcher's disconnect messages: losing the session must be announced once.
        Assert.Equal(1, client.Disconnects);
        client.Connection.Connect();
        // Waits for any failure and checks its kind afterwards, so a login that fails for another
        // reason shows its state at once instead of running out the frames.
        client.FramesUntil(() => client.Connection.HasFailed, "the login during maintenance fails");
        Assert.Equal(ConnectionStateKind.Maintenance, client.Connection.State.Kind);

        _server.Server.SetMaintenance(false);
        // The same client is reused: the wait is for a session beyond those already counted, not
        // for the first.
        client.ConnectAndWaitForSession();
        _server.Server.SetBanned(player, true);
        client.FramesUntil(() => client.Connection.State.Kind == ConnectionStateKind.PlayerBanned, "the ban ends the session");
        client.Connection.Connect();
        client.FramesUntil(() => client.Connection.HasFailed, "the banned login fails");
        Assert.Equal(ConnectionStateKind.PlayerBanned, client.Connection.State.Kind);

        _server.Server.SetBanned(player, false);
        client.ConnectAndWaitForSession();
        // Lifting the ban gives the device its old player back, not a new account.
        Assert.Equal(player, client.Connection.PlayerId);
    }

    /// <summary>
    /// Only the TCP host goes away here; the game server and its store live on, so the second
    /// session can load what the first one left.
    /// </summary>
    [Fact]
    public void A_lost_connection_ends_the_session_and_a_reconnect_starts_a_new_one_for_the_same_player()
    {
        TestClient client = NewClient(TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        EntityId player = client.Connection.PlayerId;
        // The server must have handled the action before the connection drops, or the skill
        // compared later might never have reached it.
        client.WaitForAck(client.Context!.ExecuteAction(new ModifyPlayerSkillAction(5)), "the action acknowledged");
        int skill = client.Model.Avatar.PlayerSkill;

        // The server process goes away under the client.
        _server.StopTcp();
        client.FramesUntil(() => client.Connection.State.IsError, "the client sees the connection end");
        Assert.Equal(1, client.Disconnects);
        Assert.Null(_server.Server.GetSessionModel(player));

        // It comes back (on another port); the same connection logs in again with the stored device.
        _server.StartTcp();
        // The transport factory reads the port each time it makes a transport, so the same
        // connection object finds the restarted host.
        client.Connection.Reconnect();
        client.FramesUntil(() => client.Sessions == 2, "a second session");
        Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
        Assert.Equal(player, client.Connection.PlayerId);
        // The client's model was rebuilt from the new session's start, so this value came from the
        // server and not from the client's memory.
        Assert.Equal(skill, client.Model.Avatar.PlayerSkill);
        // Time stands still so that no tick step follows the action; otherwise the client could be
        // ahead of the server when the checksums are compared.
        client.WaitForAck(client.Context!.ExecuteAction(new ModifyPlayerSkillAction(5)), "the first action of the new session acknowledged", msPerFrame: 0);
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), ServerChecksum(_server.Server, player));
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Server.Cluster;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>Silos of one cluster in this process, over one database of the fixture's PostgreSQL.</summary>
sealed class SiloSet : IAsyncDisposable
{
    readonly List<ClusterSilo> _silos = new();
    readonly bool _realTime;

    public SiloSet(TestClock clock, bool realTime, SharedGameConfig? config = null)
    {
        Clock = clock;
        _realTime = realTime;
        Config = config ?? ShippedConfig.Config;
        Folder = Directory.CreateTempSubdirectory("qv-cluster-").FullName;
    }

    public TestClock Clock { get; }
    public string Database { get; private set; } = "";
    public SharedGameConfig Config { get; }
    public string Folder { get; }
    public ConcurrentQueue<string> Log { get; } = new();
    public IReadOnlyList<ClusterSilo> Silos => _silos;

    /// <summary>
    /// Silos on a new database; with <paramref name="realTime"/> they keep real time, as a silo process
    /// does, and each client's clock starts from it.
    /// </summary>
    public static async Task<SiloSet> Start(PostgresFixture postgres, int count, TestClock clock, bool realTime = false, SharedGameConfig? config = null)
    {
        var set = new SiloSet(clock, realTime, config);
        string database = postgres.NewDatabase();
        set.Database = database;
        try
        {
            for (int i = 0; i < count; i++)
                set._silos.Add(await ClusterSilo.StartAsync(set.Options(database, $"silo{i}")));
        }
        catch
        {
            await set.DisposeAsync();
            throw;
        }
        return set;
    }

    /// <summary>One more silo of the set, on <paramref name="connectionString"/> (by default the set's database).</summary>
    public async Task<ClusterSilo> Add(string? connectionString = null)
    {
        ClusterSilo silo = await ClusterSilo.StartAsync(Options(connectionString ?? Database, $"silo{_silos.Count}"));
        _silos.Add(silo);
        return silo;
    }

    public ClusterSiloOptions Options(string database, string name)
    {
        GlobalOptions options = GlobalOptions.Install();
        return new ClusterSiloOptions
        {
            ConnectionString = database,
            Port = 0,
            SiloPort = FreePort(),
            GatewayPort = FreePort(),
            Server = new ServerOptions
            {
                GameConfig = Config,
                DataFolder = "",
                GameMagic = options.GameMagic,
                MinLogicVersion = options.MinLogicVersion,
                MaxLogicVersion = options.MaxLogicVersion,
                Now = _realTime ? () => MetaTime.FromDateTime(DateTime.UtcNow) : () => Clock.Now,
                // Every player of a test signs up from 127.0.0.1.
                Connections = new ConnectionLimits { MaxSignUpsPerMinute = 1000 },
                Log = line => Log.Enqueue($"{name}: {line}"),
            },
        };
    }

    /// <summary>A client of silo <paramref name="index"/>'s front door, signing in with the device stored at <paramref name="credentials"/>.</summary>
    public TestClient Client(int index, string credentials) => ClientAt(_silos[index].Port, credentials);

    /// <summary>A client of the front door on <paramref name="port"/>.</summary>
    public TestClient ClientAt(int port, string credentials, ConnectionConfig? connection = null)
    {
        TestClock clock = Clock;
        if (_realTime)
        {
            // Frames move a test clock faster than real time: each connection's clock starts from the silos' own.
            clock = new TestClock();
            clock.Advance((long)(MetaTime.FromDateTime(DateTime.UtcNow) - clock.Now).Milliseconds);
        }
        return new TestClient(() => new TcpClientTransport("127.0.0.1", port, TimeSpan.FromSeconds(5)), clock, Config,
            Path.Combine(Folder, credentials), realTime: true, connectionConfig: connection);
    }

    /// <summary>
    /// Logs in on silo <paramref name="index"/> again and again, as a player would, until a session
    /// starts (a login may be refused while the cluster finds out what has happened).
    /// </summary>
    public TestClient LogInUntilServed(int index, string credentials, Action? between = null)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(120), "no silo took the player: " + string.Join(" | ", Log.TakeLast(20)));
            TestClient attempt = Client(index, credentials);
            attempt.Connection.Connect();
            attempt.FramesUntil(() => attempt.Sessions > 0 || attempt.Connection.HasFailed, "a session or a refusal", msPerFrame: 1);
            if (attempt.Sessions > 0)
                return attempt;
            attempt.Dispose();
            between?.Invoke();
        }
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Stops silo <paramref name="index"/> as an operator would; the ones after it move down one place.</summary>
    public async Task Stop(int index)
    {
        ClusterSilo silo = _silos[index];
        _silos.RemoveAt(index);
        await silo.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (ClusterSilo silo in _silos)
            await silo.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}

[Collection(nameof(PostgresFixture))]
public sealed partial class ClusterSiloTests(PostgresFixture postgres)
{
    [GeneratedRegex(@"serving on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServingLine();

    /// <summary>A silo's own executable, as an operator runs it.</summary>
    internal static ServerProcess SiloProcess(params string[] args) => new("Qv.Server.Cluster.dll", ServingLine(), args);

    [SkippableFact]
    public async Task A_login_on_another_silo_ends_the_session_and_starts_from_every_acknowledged_action()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 3, new TestClock());
        var clients = new List<TestClient>();
        try
        {
            // Around the cluster and back to the first silo, which must not serve what it held before.
            int[] route = [0, 1, 2, 0, 2];
            TestClient? previous = null;
            EntityId player = EntityId.None;
            int skill = 0;
            int hop = 0;
            foreach (int silo in route)
            {
                TestClient client = cluster.Client(silo, "device.credentials");
                clients.Add(client);
                client.ConnectAndWaitForSession();
                if (previous != null)
                {
                    previous.FramesUntil(() => previous.Connection.State.Kind == ConnectionStateKind.SessionForceTerminated,
                        $"hop {hop}: the session on the previous silo ends");
                    Assert.Equal(SessionTerminationReason.AnotherConnection, previous.Connection.State.TerminationReason);
                    Assert.Equal(player, client.Connection.PlayerId);
                    Assert.Equal(skill, client.Model.Avatar.PlayerSkill);
                }
                player = client.Connection.PlayerId;
                for (int i = 0; i < 2; i++)
                    client.WaitForAck(client.Context!.ExecuteAction(new ModifyPlayerSkillAction(1)), $"hop {hop}: action {i} acknowledged");
                // A last step at the model's own tick, then time stands still until everything is confirmed.
                client.Context!.ExecuteAction(new ModifyPlayerSkillAction(0));
                client.Settle();
                Assert.Null(client.Mismatch);
                skill = client.Model.Avatar.PlayerSkill;
                Assert.Equal(skill, cluster.Silos[silo].Server.GetSessionModel(player)!.Avatar.PlayerSkill);
                Assert.Equal(WireProtocol.ComputeChecksum(client.Model),
                    WireProtocol.ComputeChecksum(cluster.Silos[silo].Server.GetSessionModel(player)!));
                // Only the silo the player is on holds a session of the player.
                for (int other = 0; other < cluster.Silos.Count; other++)
                    Assert.Equal(other == silo, cluster.Silos[other].Server.GetSession(player) != null);
                previous = client;
                hop++;
            }
            Assert.True(skill > 0);
        }
        finally
        {
            foreach (TestClient client in clients)
                client.Dispose();
        }
    }

    [Fact]
    public void A_database_that_cannot_be_reached_stops_the_silo_with_one_line_that_names_no_password()
    {
        int closed = FreePort();
        using var silo = SiloProcess("--postgres", $"Host=127.0.0.1;Port={closed};Database=qv;Username=qv;Password=hunter2-secret;Timeout=5", "--port", "0");

        Assert.Equal(1, silo.WaitForExit());
        string error = Assert.Single(silo.Errors);
        Assert.StartsWith("#Program - Not starting:", error, StringComparison.Ordinal);
        Assert.Contains($"127.0.0.1:{closed}/qv", error, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", string.Join("\n", silo.Output.Concat(silo.Errors)), StringComparison.Ordinal);
    }

    // A database machine that takes the connection and then says nothing (a hung server, a port
    // forwarded to nowhere): the silo gives up after the connect timeout, 5 s unless the string names one.
    [Fact]
    public void A_database_that_accepts_connections_and_never_answers_stops_the_silo_within_the_connect_timeout()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var held = new List<Socket>();
        var accepting = Task.Run(async () =>
        {
            while (true)
                held.Add(await silent.AcceptSocketAsync());
        });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        using var silo = SiloProcess("--postgres", $"Host=127.0.0.1;Port={port};Database=qv;Username=qv", "--port", "0");

        Assert.Equal(1, silo.WaitForExit());
        // The process's own start is on top of the 5 s: well under the driver's own 15 s default.
        Assert.True(waited.Elapsed < TimeSpan.FromSeconds(12), $"the silo took {waited.Elapsed.TotalSeconds:0.0} s to give up");
        string error = Assert.Single(silo.Errors);
        Assert.StartsWith("#Program - Not starting:", error, StringComparison.Ordinal);
        Assert.Contains($"127.0.0.1:{port}/qv", error, StringComparison.Ordinal);
        silent.Stop();
        foreach (Socket socket in held)
            socket.Dispose();
    }

    [Theory]
    [InlineData(new string[0], "--postgres is needed")]
    [InlineData(new[] { "--postgres" }, "--postgres needs a value")]
    [InlineData(new[] { "--postgres", "Host=h", "--silo-port", "0" }, "--silo-port needs a port number")]
    [InlineData(new[] { "--postgres", "Host=h", "--gateway-port", "70000" }, "--gateway-port needs a port number")]
    [InlineData(new[] { "--postgres", "Host=h", "--silo-port", "5000", "--gateway-port", "5000" }, "must differ")]
    [InlineData(new[] { "--postgres", "Host=h", "--data-dir", "/tmp" }, "keeps its records in PostgreSQL")]
    [InlineData(new[] { "--postgres", "Host=h", "--port", "x" }, "--port needs a port number")]
    [InlineData(new[] { "--postgres", "Host=h", "--what" }, "Unknown option")]
    [InlineData(new[] { "--postgres", "Host=h", "--advertise", "silo-a.example" }, "--advertise needs the IP address")]
    [InlineData(new[] { "--postgres", "Host=h", "--advertise", "0.0.0.0" }, "--advertise needs the IP address")]
    [InlineData(new[] { "--postgres", "Host=h", "--advertise" }, "--advertise needs a value")]
    [InlineData(new[] { "--postgres", "Host=h", "--listen", "players.example" }, "--listen needs the IP address")]
    [InlineData(new[] { "--postgres", "Host=h", "--listen", "239.1.2.3" }, "--listen needs the IP address")]
    [InlineData(new[] { "--postgres", "Host=h", "--backlog-commit-ms", "-1" }, "--backlog-commit-ms needs a whole number of milliseconds")]
    [InlineData(new[] { "--postgres", "Host=h", "--backlog-commit-ms", "2.5" }, "--backlog-commit-ms needs a whole number of milliseconds")]
    [InlineData(new[] { "--postgres", "Host=h", "--backlog-commit-ms", "1001" }, "--backlog-commit-ms needs a whole number of milliseconds")]
    [InlineData(new[] { "--postgres", "Host=h", "--membership-timeout", "2" }, "--membership-timeout needs a whole number of seconds from 3 to 120")]
    [InlineData(new[] { "--postgres", "Host=h", "--membership-timeout", "6s" }, "--membership-timeout needs a whole number of seconds from 3 to 120")]
    public void The_command_line_refuses_what_a_silo_cannot_run_with(string[] args, string expected)
    {
        var refusal = Assert.Throws<ArgumentException>(() => ClusterCommandLine.Parse(args));
        Assert.Contains(expected, refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_takes_the_database_the_ports_and_the_single_servers_options()
    {
        ClusterCommandLine line = ClusterCommandLine.Parse(["--postgres", "Host=db;Database=qv", "--port", "9400", "--silo-port", "11112",
            "--gateway-port", "30001", "--max-connections", "50"]);

        Assert.Equal("Host=db;Database=qv", line.Postgres);
        Assert.Equal((9400, 11112, 30001, 50), (line.Server.Port, line.SiloPort, line.GatewayPort, line.Server.MaxConnections));
        Assert.Equal(IPAddress.Loopback, line.AdvertisedAddress);
        Assert.Equal(IPAddress.Parse("10.0.0.7"), ClusterCommandLine.Parse(["--postgres", "Host=db", "--advertise", "10.0.0.7"]).AdvertisedAddress);
        // The game's port stays on loopback unless the operator opens it, whatever the silos advertise.
        Assert.Equal(IPAddress.Loopback, line.ListenAddress);
        Assert.Equal(IPAddress.Loopback, ClusterCommandLine.Parse(["--postgres", "Host=db", "--advertise", "10.0.0.7"]).ListenAddress);
        Assert.Equal(IPAddress.Any, ClusterCommandLine.Parse(["--postgres", "Host=db", "--listen", "0.0.0.0"]).ListenAddress);
        Assert.Equal(PostgresServerStore.DefaultBacklogCommitInterval, line.BacklogCommitInterval);
        Assert.Equal(TimeSpan.Zero, ClusterCommandLine.Parse(["--postgres", "Host=db", "--backlog-commit-ms", "0"]).BacklogCommitInterval);
        Assert.Equal(ClusterSiloOptions.DefaultMembershipTimeout, line.MembershipTimeout);
        Assert.Equal(64, ClusterCommandLine.Parse(["--postgres", "Host=db", "--signups-per-minute", "64"]).Server.MaxSignUpsPerMinute);
        Assert.Equal(TimeSpan.FromSeconds(20), ClusterCommandLine.Parse(["--postgres", "Host=db", "--membership-timeout", "20"]).MembershipTimeout);
    }

    static int FreePort() => SiloSet.FreePort();

    [SkippableFact]
    public async Task A_silo_killed_during_a_flood_loses_no_acknowledged_action_and_its_player_goes_on_through_another_silo()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock(), realTime: true);
        var acknowledged = new List<string>();
        using (var doomed = SiloProcess("--postgres", cluster.Database, "--port", "0", "--silo-port", $"{FreePort()}", "--gateway-port", $"{FreePort()}"))
        {
            using TestClient client = cluster.ClientAt(doomed.Port, "device.credentials");
            // Frames of a millisecond keep the client's clock near the silos' real one.
            client.Connection.Connect();
            client.FramesUntil(() => client.Sessions > 0, "a session on the silo process", msPerFrame: 1);
            // Actions go out every frame without waiting, so commits are under way when the kill comes;
            // they go on until some are acknowledged.
            var sent = new List<(int Operation, string Item)>();
            var real = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 40 || (client.Acked < sent[0].Operation && real.Elapsed < TimeSpan.FromSeconds(30)); i++)
            {
                string item = $"flood-{i}";
                sent.Add((client.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction(item)), item));
                client.Frame(1);
            }
            doomed.Kill();
            client.FramesUntil(() => client.Connection.State.IsError, "the client sees the silo gone");
            int acked = client.Acked;
            acknowledged.AddRange(sent.Where(s => s.Operation <= acked).Select(s => s.Item));
            Assert.True(acknowledged.Count > 0, "nothing acknowledged before the kill: " + string.Join(" | ", doomed.Output.TakeLast(15).Concat(client.Log)));
        }

        // Until the cluster has declared the killed silo dead, a player grain that names it as the
        // session's holder refuses the login: the client tries again, as a player would.
        using (TestClient again = cluster.LogInUntilServed(0, "device.credentials"))
        {
            foreach (string item in acknowledged)
                Assert.True(again.Model.Tutorial.HasSeenGuideItem(item), $"{item} was acknowledged and is lost");
            again.WaitForAck(again.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("after")), "an action on the surviving silo acknowledged", msPerFrame: 1);
        }
    }

    // The player's grain sits on the silo of the login that first called it. That silo dies while
    // the player plays on another: the grain's next activation must still know which session to end.
    [SkippableFact]
    public async Task A_killed_silo_that_held_the_player_s_grain_leaves_the_record_of_who_holds_the_session()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock(), realTime: true);
        TestClient? held = null;
        try
        {
            using (var doomed = SiloProcess("--postgres", cluster.Database, "--port", "0", "--silo-port", $"{FreePort()}", "--gateway-port", $"{FreePort()}"))
            {
                using (TestClient first = cluster.ClientAt(doomed.Port, "device.credentials"))
                {
                    first.Connection.Connect();
                    first.FramesUntil(() => first.Sessions > 0, "a session on the silo process", msPerFrame: 1);
                }
                // The grain, made on the process, hands the session to silo 0 and stays where it is.
                held = cluster.Client(0, "device.credentials");
                held.Connection.Connect();
                held.FramesUntil(() => held.Sessions > 0, "a session on silo 0", msPerFrame: 1);
                held.WaitForAck(held.Context!.ExecuteAction(new ModifyPlayerSkillAction(1)), "an action on silo 0", msPerFrame: 1);
                doomed.Kill();
            }
            EntityId player = held.Connection.PlayerId;

            // Until the cluster has declared the process dead, calls to the grain there fail and the login is refused.
            using (TestClient moved = cluster.LogInUntilServed(1, "device.credentials", between: () => held.Frame(1)))
            {
                held.FramesUntil(() => held.Connection.State.Kind == ConnectionStateKind.SessionForceTerminated, "the session on silo 0 ends", msPerFrame: 1);
                Assert.Equal(SessionTerminationReason.AnotherConnection, held.Connection.State.TerminationReason);
                Assert.Null(cluster.Silos[0].Server.GetSession(player));
                Assert.NotNull(cluster.Silos[1].Server.GetSession(player));
                Assert.Equal(1, moved.Model.Avatar.PlayerSkill);
            }
        }
        finally
        {
            held?.Dispose();
        }
    }

    // Logins of one player at once on two silos, two of them on the same silo: the claims cross in
    // the player's grain while the silos wait on each other's player locks. Exactly one session is
    // left, on the silo of the login that came last, and no login hangs.
    [SkippableFact]
    public async Task Logins_of_one_player_at_once_on_several_silos_leave_exactly_one_session()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        int skill;
        using (TestClient first = cluster.Client(0, "device.credentials"))
        {
            first.ConnectAndWaitForSession();
            first.WaitForAck(first.Context!.ExecuteAction(new ModifyPlayerSkillAction(1)), "the first action acknowledged");
            skill = first.Model.Avatar.PlayerSkill;
        }
        for (int round = 0; round < 4; round++)
        {
            TestClient[] clients = [cluster.Client(0, "device.credentials"), cluster.Client(1, "device.credentials"), cluster.Client(0, "device.credentials")];
            try
            {
                foreach (TestClient client in clients)
                    client.Connection.Connect();
                bool Settled() => clients.All(c => c.Sessions > 0 || c.Connection.HasFailed)
                    && clients.Count(c => c.Connection.State.Kind == ConnectionStateKind.Connected) == 1
                    && cluster.Silos.Sum(silo => silo.Server.GetSession(clients[0].Connection.PlayerId) != null ? 1 : 0) == 1;
                var real = System.Diagnostics.Stopwatch.StartNew();
                while (!Settled())
                {
                    Assert.True(real.Elapsed < TimeSpan.FromSeconds(60), $"round {round}: the logins did not settle: "
                        + string.Join(", ", clients.Select(c => $"{c.Connection.State.Kind}/{c.Connection.State.TerminationReason} {c.Connection.State.Detail}"))
                        + " || server: " + string.Join(" | ", cluster.Log.Where(l => !l.Contains("#PlayerModel")).TakeLast(20)));
                    foreach (TestClient client in clients)
                        client.Frame(0);
                }
                TestClient winner = clients.Single(c => c.Connection.State.Kind == ConnectionStateKind.Connected);
                foreach (TestClient loser in clients.Where(c => c != winner))
                {
                    Assert.True(loser.Connection.State.Kind == ConnectionStateKind.SessionForceTerminated,
                        $"round {round}: a login ended as {loser.Connection.State.Kind} {loser.Connection.State.Detail}: {string.Join(" | ", loser.Log)} || server: {string.Join(" | ", cluster.Log.Where(l => !l.Contains("Listening")).TakeLast(30))}");
                    Assert.Equal(SessionTerminationReason.AnotherConnection, loser.Connection.State.TerminationReason);
                }
                // The one left plays on from the last acknowledged state.
                Assert.Equal(skill, winner.Model.Avatar.PlayerSkill);
                winner.WaitForAck(winner.Context!.ExecuteAction(new ModifyPlayerSkillAction(1)), $"round {round}: an action of the session left");
                skill = winner.Model.Avatar.PlayerSkill;
            }
            finally
            {
                foreach (TestClient client in clients)
                    client.Dispose();
            }
        }
    }
}

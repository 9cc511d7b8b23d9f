using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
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

    public SiloSet(TestClock clock)
    {
        Clock = clock;
        Folder = Directory.CreateTempSubdirectory("qv-cluster-").FullName;
    }

    public TestClock Clock { get; }
    public SharedGameConfig Config { get; } = new();
    public string Folder { get; }
    public ConcurrentQueue<string> Log { get; } = new();
    public IReadOnlyList<ClusterSilo> Silos => _silos;

    public static async Task<SiloSet> Start(PostgresFixture postgres, int count, TestClock clock)
    {
        var set = new SiloSet(clock);
        string database = postgres.NewDatabase();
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

    public ClusterSiloOptions Options(string database, string name)
    {
        GlobalOptions options = GlobalOptions.Install();
        return new ClusterSiloOptions
        {
            ConnectionString = database,
            Port = 0,
            SiloPort = FreePort(),
            GatewayPort = FreePort(),
            ClusterId = "qv-test",
            Server = new ServerOptions
            {
                GameConfig = Config,
                DataFolder = "",
                GameMagic = options.GameMagic,
                MinLogicVersion = options.MinLogicVersion,
                MaxLogicVersion = options.MaxLogicVersion,
                Now = () => Clock.Now,
                Log = line => Log.Enqueue($"{name}: {line}"),
            },
        };
    }

    /// <summary>A client of silo <paramref name="index"/>'s front door, signing in with the device stored at <paramref name="credentials"/>.</summary>
    public TestClient Client(int index, string credentials)
    {
        int port = _silos[index].Port;
        return new TestClient(() => new TcpClientTransport("127.0.0.1", port, TimeSpan.FromSeconds(5)), Clock, Config,
            Path.Combine(Folder, credentials), realTime: true);
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (ClusterSilo silo in _silos)
            await silo.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}

[Collection(nameof(PostgresFixture))]
public sealed class ClusterSiloTests(PostgresFixture postgres)
{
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
        using var silo = new SiloProcess("--postgres", $"Host=127.0.0.1;Port={closed};Database=qv;Username=qv;Password=hunter2-secret;Timeout=5", "--port", "0");

        Assert.Equal(1, silo.WaitForExit());
        string error = Assert.Single(silo.Errors);
        Assert.StartsWith("#Program - Not starting:", error, StringComparison.Ordinal);
        Assert.Contains($"127.0.0.1:{closed}/qv", error, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", string.Join("\n", silo.Output.Concat(silo.Errors)), StringComparison.Ordinal);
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
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

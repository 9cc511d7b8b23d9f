using System.Collections.Concurrent;
using Qv.Backend.Session;
using Qv.Server.Cluster;
using Qv.Server.Tests.Stores;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>One cluster silo as a server under test, with a test clock of its own.</summary>
sealed class SiloUnderTest : IServerUnderTest
{
    readonly ConcurrentQueue<string> _log = new();
    readonly bool _shared;
    ClusterSilo _silo = null!;

    SiloUnderTest(bool shared)
    {
        _shared = shared;
        Folder = Directory.CreateTempSubdirectory("qv-silo-").FullName;
    }

    public GameServer Server => _silo.Server;
    public SharedGameConfig Config { get; } = new();
    public TestClock Clock { get; } = new();
    public string Folder { get; }
    public IReadOnlyCollection<string> Log => _log;
    public TcpServerHost Tcp => _silo.Tcp;

    /// <summary>A silo on <paramref name="database"/>; a <paramref name="shared"/> one outlives the tests it is lent to, until <see cref="Close"/>.</summary>
    public static async Task<SiloUnderTest> Start(string database, bool shared, ConnectionLimits? limits = null)
    {
        GlobalOptions options = GlobalOptions.Install();
        var made = new SiloUnderTest(shared);
        try
        {
            made._silo = await ClusterSilo.StartAsync(new ClusterSiloOptions
            {
                ConnectionString = database,
                Port = 0,
                SiloPort = SiloSet.FreePort(),
                GatewayPort = SiloSet.FreePort(),
                Server = new ServerOptions
                {
                    GameConfig = made.Config,
                    DataFolder = "",
                    GameMagic = options.GameMagic,
                    MinLogicVersion = options.MinLogicVersion,
                    MaxLogicVersion = options.MaxLogicVersion,
                    DeveloperPlayers = new HashSet<EntityId>(),
                    Connections = limits ?? new ConnectionLimits(),
                    Now = () => made.Clock.Now,
                    Log = made._log.Enqueue,
                },
            });
        }
        catch
        {
            Directory.Delete(made.Folder, recursive: true);
            throw;
        }
        return made;
    }

    public ValueTask DisposeAsync() => _shared ? ValueTask.CompletedTask : Close();

    public async ValueTask Close()
    {
        await _silo.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A PostgreSQL server of its own and one silo on it, lent to each hostile-input case that needs no limits of its own.</summary>
public sealed class HostileSiloFixture : IAsyncLifetime
{
    public PostgresFixture Postgres { get; } = new();
    internal SiloUnderTest? Shared { get; private set; }

    public async Task InitializeAsync()
    {
        if (Postgres.SkipReason != null)
            return;
        Shared = await SiloUnderTest.Start(Postgres.NewDatabase(), shared: true);
    }

    public async Task DisposeAsync()
    {
        if (Shared != null)
            await Shared.Close();
        Postgres.Dispose();
    }
}

/// <summary>The hostile-input cases on a cluster silo over PostgreSQL.</summary>
public sealed class SiloHostileInputTests(HostileSiloFixture fixture) : HostileInputCases, IClassFixture<HostileSiloFixture>
{
    protected override string? SkipReason => fixture.Postgres.SkipReason;

    protected override async Task<IServerUnderTest> Start(ConnectionLimits? limits = null) =>
        limits == null ? fixture.Shared! : await SiloUnderTest.Start(fixture.Postgres.NewDatabase(), shared: false, limits);
}

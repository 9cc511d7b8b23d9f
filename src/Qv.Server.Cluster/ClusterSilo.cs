using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Orleans.Serialization;
using Orleans.Storage;

namespace Qv.Server.Cluster;

/// <summary>Where one silo runs: its database, its ports and the game server's options.</summary>
public sealed record ClusterSiloOptions
{
    /// <summary>The PostgreSQL database all silos share: the game's records and the cluster's membership.</summary>
    public required string ConnectionString { get; init; }

    /// <summary>The game's TCP front door; 0 picks a free port.</summary>
    public int Port { get; init; } = TcpServerHost.DefaultPort;

    /// <summary>
    /// The address the game's front door listens on: loopback (the default, as the single server's)
    /// serves players on this machine only, and is opened wider only when the operator says so.
    /// </summary>
    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Silo-to-silo port.</summary>
    public int SiloPort { get; init; } = 11111;

    /// <summary>Orleans' client gateway port.</summary>
    public int GatewayPort { get; init; } = 30000;

    /// <summary>
    /// The address other silos reach this one at. Loopback (the default) keeps the cluster on one
    /// machine; any other address is listened on from every interface, for silos on other machines.
    /// </summary>
    public IPAddress AdvertisedAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Silos with the same id form one cluster.</summary>
    public string ClusterId { get; init; } = "qv";

    /// <summary>
    /// How long after a commit the store's backlog writer waits before committing the next backlog
    /// batch; zero commits back to back. Light players' commits are never held for it.
    /// </summary>
    public TimeSpan BacklogCommitInterval { get; init; } = PostgresServerStore.DefaultBacklogCommitInterval;

    /// <summary>
    /// How long a silo that stops answering (hung, powered off, cut off by the network) stays a
    /// member: within it the others find it out, vote it dead, and serve its players and grains.
    /// </summary>
    public TimeSpan MembershipTimeout { get; init; } = DefaultMembershipTimeout;

    /// <summary>Well inside the ten seconds a player may wait for a silo's death to be found.</summary>
    public static readonly TimeSpan DefaultMembershipTimeout = TimeSpan.FromSeconds(6);

    /// <summary>The game server's options; <see cref="ServerOptions.DataFolder"/> is not used, the records being in PostgreSQL.</summary>
    public required ServerOptions Server { get; init; }
}

/// <summary>
/// One silo of the game's cluster: an Orleans silo with its membership in PostgreSQL (Orleans'
/// ADO.NET clustering), the game server core over <see cref="PostgresServerStore"/>, and the
/// game's TCP front door. Which silo holds a player's session is the player's grain's to say.
/// </summary>
public sealed class ClusterSilo : IAsyncDisposable
{
    private readonly IHost _host;
    private readonly TcpServerHost _tcp;

    private readonly ClusterCrews _crews;

    private ClusterSilo(IHost host, GameServer server, TcpServerHost tcp, SiloAddress silo, ClusterCrews crews, ClusterOperator console)
    {
        _crews = crews;
        Operator = console;
        _host = host;
        Server = server;
        _tcp = tcp;
        Address = silo;
    }

    public GameServer Server { get; }

    public SiloAddress Address { get; }

    /// <summary>The operator's console commands on this silo.</summary>
    public ClusterOperator Operator { get; }

    /// <summary>The game's front door.</summary>
    internal TcpServerHost Tcp => _tcp;

    /// <summary>The port of the game's front door.</summary>
    public int Port => _tcp.Port;

    /// <summary>
    /// Opens the store, joins the cluster and starts serving. A database that cannot be used is one
    /// <see cref="ServerStoreException"/> naming where it was looked for (never the password).
    /// </summary>
    public static async Task<ClusterSilo> StartAsync(ClusterSiloOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        Action<string> log = options.Server.Log;
        PostgresServerStore store = PostgresServerStore.Open(options.ConnectionString, log, options.BacklogCommitInterval);
        IHost? host = null;
        GameServer? server = null;
        TcpServerHost? tcp = null;
        ClusterCrews? crews = null;
        try
        {
            // Membership's connections keep the store's timeouts and keepalives: after a database
            // restart the idle ones are found broken before a membership read is handed one.
            string membershipDatabase = PostgresConnections.Settings(options.ConnectionString).ConnectionString;
            OrleansSchema.Ensure(membershipDatabase);
            host = new HostBuilder()
                .UseOrleans(silo => silo
                    .UseAdoNetClustering(clustering =>
                    {
                        clustering.Invariant = "Npgsql";
                        clustering.ConnectionString = membershipDatabase;
                    })
                    .ConfigureServices(services => services.AddKeyedSingleton<IGrainStorage>(PostgresGrainStorage.Name, (provider, _) =>
                        new PostgresGrainStorage(options.ConnectionString, options.ClusterId, provider.GetRequiredService<Serializer>())))
                    .Configure<ClusterOptions>(cluster =>
                    {
                        cluster.ClusterId = options.ClusterId;
                        cluster.ServiceId = options.ClusterId;
                    })
                    .Configure<ClusterMembershipOptions>(membership => Membership(membership, options.MembershipTimeout))
                    .ConfigureEndpoints(options.AdvertisedAddress, options.SiloPort, options.GatewayPort,
                        listenOnAnyHostAddress: !IPAddress.IsLoopback(options.AdvertisedAddress))
                    .ConfigureServices(services => services
                        .AddSingleton(new SiloRecords(store, log))
                        .AddSingleton(new CrewHostSetup(options.Server, store))))
                .Build();
            await host.StartAsync(cancel).ConfigureAwait(false);
            SiloAddress address = host.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;
            IGrainFactory grains = host.Services.GetRequiredService<IGrainFactory>();
            var ownership = new ClusterSessionOwnership(grains, address, log);
            // The one-of-a-kind grains' callers wait out their silo's death.
            TimeSpan failover = ClusterCalls.FailoverWait(options.MembershipTimeout, ClusterCrews.CallTimeout);
            crews = new ClusterCrews(grains, log, failover);
            var shared = new SharedServices
            {
                Decks = new ClusterDeckPool(grains, log, failover),
                Leaderboards = new ClusterLeaderboardRanks(grains, log, failover),
                RemoteSessions = ownership,
                Crews = crews,
                // Shared videos in the database every silo reads, opened on the first video message.
                Videos = () => new PostgresVideoStore(options.ConnectionString),
            };
            server = new GameServer(options.Server, store, shared) { SessionOwnership = ownership };
            ownership.Server = server;
            crews.Server = server;
            tcp = new TcpServerHost(server, options.ListenAddress, options.Port);
            tcp.Start();
            log($"#ClusterSilo - Silo {address} serving players on {options.ListenAddress}:{tcp.Port}");
            return new ClusterSilo(host, server, tcp, address, crews, new ClusterOperator(server, tcp, grains, log, failover));
        }
        catch
        {
            if (tcp != null)
                await tcp.DisposeAsync().ConfigureAwait(false);
            crews?.Dispose();
            if (host != null)
            {
                await StopQuietly(host).ConfigureAwait(false);
                host.Dispose();
            }
            if (server != null)
                server.Dispose();
            else
                store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Ends the sessions (their last states are made durable and their claims given back), then
    /// leaves the cluster and closes the store.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Operator.Dispose();
        await _tcp.DisposeAsync().ConfigureAwait(false);
        _crews.Dispose();
        await Server.Store.Flush().ConfigureAwait(false);
        await StopQuietly(_host).ConfigureAwait(false);
        _host.Dispose();
        Server.Dispose();
    }

    /// <summary>
    /// Probes a third of <paramref name="timeout"/> apart, each given as long: three missed in a
    /// row are a vote, and two votes (or every other silo's, in a smaller cluster) declare the silo
    /// dead. A busy silo does not stretch its probes' time, which would let a hung one stay a
    /// member for minutes under load; the table is read again within the timeout should a
    /// declaration's gossip be missed.
    /// </summary>
    internal static void Membership(ClusterMembershipOptions membership, TimeSpan timeout)
    {
        TimeSpan probe = timeout / 3;
        membership.ProbeTimeout = probe;
        membership.NumMissedProbesLimit = 3;
        membership.NumVotesForDeathDeclaration = 2;
        membership.DeathVoteExpirationTimeout = timeout * 2;
        membership.TableRefreshTimeout = timeout;
        membership.ExtendProbeTimeoutDuringDegradation = false;
        membership.MaxProbeTimeout = probe;
    }

    private static async Task StopQuietly(IHost host)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await host.StopAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        catch (InvalidOperationException)
        {
            // A silo that failed to start is not running: what made the start fail is the error to report.
        }
    }
}

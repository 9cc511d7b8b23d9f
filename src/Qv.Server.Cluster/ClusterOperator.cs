using Orleans;
using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Server.Cluster;

/// <summary>
/// The operator's switches that hold for the whole game, not one server: maintenance (on, or
/// announced), the versions told at login and the payment test mode. Version counts the changes.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record ClusterSwitches(
    [property: Id(0)] bool Maintenance, [property: Id(1)] long MaintenanceStartsAtMs, [property: Id(2)] long MaintenanceEndsAtMs,
    [property: Id(3)] string ForceUpdateVersion, [property: Id(4)] string StoreVersion, [property: Id(5)] int PaymentMode)
{
    public static ClusterSwitches Of(GameServer server) => new(
        server.IsInMaintenance,
        server.ScheduledMaintenance?.StartsAt.MillisecondsSinceEpoch ?? 0,
        server.ScheduledMaintenance?.EndsAt.MillisecondsSinceEpoch ?? 0,
        server.ForceUpdateVersion ?? "",
        server.StoreVersion ?? "",
        (int)server.Payments.Mode);

    /// <summary>Sets on <paramref name="server"/> what differs there, each as its console command would.</summary>
    public void ApplyTo(GameServer server)
    {
        if (server.IsInMaintenance != Maintenance)
            server.SetMaintenance(Maintenance);
        ClusterSwitches current = Of(server);
        if ((current.MaintenanceStartsAtMs, current.MaintenanceEndsAtMs) != (MaintenanceStartsAtMs, MaintenanceEndsAtMs))
        {
            if (MaintenanceStartsAtMs == 0)
                server.CancelScheduledMaintenance();
            else
                server.ScheduleMaintenance(MetaTime.FromMillisecondsSinceEpoch(MaintenanceStartsAtMs), MetaTime.FromMillisecondsSinceEpoch(MaintenanceEndsAtMs));
        }
        if (current.ForceUpdateVersion != ForceUpdateVersion)
            server.ForceUpdateVersion = ForceUpdateVersion;
        if (current.StoreVersion != StoreVersion)
            server.StoreVersion = StoreVersion;
        if (current.PaymentMode != PaymentMode)
            server.Payments.Mode = (PaymentMode)PaymentMode;
    }
}

/// <summary>The switches as the cluster last set them, and how many times they were set.</summary>
[GenerateSerializer, Immutable]
public sealed record VersionedSwitches([property: Id(0)] long Version, [property: Id(1)] ClusterSwitches Switches);

/// <summary>The cluster's one copy of the operator's switches; every silo follows it.</summary>
public interface IClusterSwitchesGrain : IGrainWithIntegerKey
{
    /// <summary>The switches as last set; null until a silo gave them (on a new activation too).</summary>
    Task<VersionedSwitches?> Get();

    /// <summary>The operator changed them on a silo.</summary>
    Task<long> Set(ClusterSwitches switches);

    /// <summary>A silo's own, taken only while the grain holds none (it started again since).</summary>
    Task<VersionedSwitches> Seed(ClusterSwitches switches);
}

/// <summary>
/// Holds the switches in memory: should its silo go, the next activation is seeded from the first
/// silo that asks, which holds them as they were.
/// </summary>
public sealed class ClusterSwitchesGrain : Grain, IClusterSwitchesGrain
{
    private VersionedSwitches? _current;

    public Task<VersionedSwitches?> Get() => Task.FromResult(_current);

    public Task<long> Set(ClusterSwitches switches)
    {
        ArgumentNullException.ThrowIfNull(switches);
        _current = new VersionedSwitches((_current?.Version ?? FirstVersion()) + 1, switches);
        return Task.FromResult(_current.Version);
    }

    public Task<VersionedSwitches> Seed(ClusterSwitches switches)
    {
        ArgumentNullException.ThrowIfNull(switches);
        _current ??= new VersionedSwitches(FirstVersion(), switches);
        return Task.FromResult(_current);
    }

    // A new activation counts from somewhere else: a silo never takes its first version for one it applied.
    private static long FirstVersion() => Random.Shared.NextInt64(1, long.MaxValue / 2);
}

/// <summary>
/// A silo's operator console: the single server's commands on this silo's server core. A command
/// that flips one of the cluster's switches is set for every silo; the others follow within
/// <see cref="FollowPeriod"/>. The rest act through the shared store and grains already: a gift,
/// ban, subscription change or mail reaches the player on whichever silo holds the session, and the
/// crew commands act on the one crew host.
/// </summary>
public sealed class ClusterOperator : IDisposable
{
    public static readonly TimeSpan FollowPeriod = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly GameServer _server;
    private readonly TcpServerHost? _host;
    private readonly IGrainFactory _grains;
    private readonly Action<string> _log;
    private readonly Lock _gate = new();
    private readonly Timer _follow;
    private long _applied;

    private readonly TimeSpan _failover;

    public ClusterOperator(GameServer server, TcpServerHost? host, IGrainFactory grains, Action<string> log, TimeSpan? failover = null)
    {
        _failover = failover ?? CallTimeout;
        _server = server ?? throw new ArgumentNullException(nameof(server));
        _host = host;
        _grains = grains ?? throw new ArgumentNullException(nameof(grains));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _follow = new Timer(_ => Follow(), null, TimeSpan.Zero, FollowPeriod);
    }

    private IClusterSwitchesGrain Switches => _grains.GetGrain<IClusterSwitchesGrain>(0);

    /// <summary>Runs one operator command; false for quit.</summary>
    public bool Run(string line, Action<string> log)
    {
        lock (_gate)
        {
            ClusterSwitches before = ClusterSwitches.Of(_server);
            bool goOn = Qv.Server.Program.RunCommand(_server, line, log, _host);
            ClusterSwitches after = ClusterSwitches.Of(_server);
            if (after != before)
            {
                try
                {
                    // Setting the same switches twice leaves them as once.
                    _applied = ClusterCalls.Until(() => Switches.Set(after), _failover, ClusterCalls.Unanswered).GetAwaiter().GetResult();
                    log("#ClusterOperator - Set for every silo");
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    log($"#ClusterOperator - Set on this silo only, the other silos were not told: {e.GetBaseException().Message}");
                }
            }
            return goOn;
        }
    }

    /// <summary>Takes what the operator set on another silo since this one last looked.</summary>
    public void Follow()
    {
        if (!_gate.TryEnter())
            return;
        try
        {
            VersionedSwitches current = ClusterCalls.Until(() => Switches.Get(), _failover, ClusterCalls.Unanswered).GetAwaiter().GetResult()
                ?? ClusterCalls.Until(() => Switches.Seed(ClusterSwitches.Of(_server)), _failover, ClusterCalls.Unanswered).GetAwaiter().GetResult();
            if (current.Version == _applied)
                return;
            _applied = current.Version;
            current.Switches.ApplyTo(_server);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"#ClusterOperator - The cluster's switches were not read: {e.GetBaseException().Message}");
        }
        finally
        {
            _gate.Exit();
        }
    }

    public void Dispose() => _follow.Dispose();
}

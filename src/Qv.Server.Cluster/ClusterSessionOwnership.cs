using Orleans;
using Orleans.Runtime;
using Qv.Server.Logging;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Cluster;

/// <summary>
/// One silo's part in who holds each player's session: claims and releases go to the player's
/// grain, and the grains of players logging in elsewhere end sessions here.
/// </summary>
public sealed class ClusterSessionOwnership : ISessionOwnership, ISessionHost, IRemoteSessions
{
    /// <summary>A claim waits for the previous silo to end its session; beyond this the login is refused.</summary>
    public static readonly TimeSpan ClaimTimeout = TimeSpan.FromSeconds(30);

    private readonly IGrainFactory _grains;
    private readonly SiloAddress _silo;
    private readonly Action<string> _log;
    private readonly ISessionHost _self;

    public ClusterSessionOwnership(IGrainFactory grains, SiloAddress silo, Action<string> log)
    {
        _grains = grains ?? throw new ArgumentNullException(nameof(grains));
        _silo = silo ?? throw new ArgumentNullException(nameof(silo));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // The reference lives as long as this object, which the silo keeps.
        _self = grains.CreateObjectReference<ISessionHost>(this);
    }

    /// <summary>The server whose sessions end here; set once it is made.</summary>
    public GameServer? Server { get; set; }

    public long Claim(EntityId playerId) =>
        GrainOf(playerId).Claim(_silo, _self).WaitAsync(ClaimTimeout).GetAwaiter().GetResult();

    public void Release(EntityId playerId, long claim)
    {
        GrainOf(playerId).Release(claim).ContinueWith(
            released => _log($"#ClusterSessionOwnership - The release of {playerId} failed: {ServerLog.Reason(released.Exception!)}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>How long a player grain's request to end a session waits for the player's lock here.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromMilliseconds(500);

    public Task<bool> EndSession(ulong playerId)
    {
        GameServer server = Server ?? throw new InvalidOperationException("#ClusterSessionOwnership - No server on this silo yet");
        // Off the grain's thread: waiting for the player's lock blocks.
        return Task.Run(async () =>
        {
            if (!server.TryEndSessionForLoginElsewhere(EntityId.FromRaw(playerId), LockWait, out Task saved))
                return false;
            await saved.ConfigureAwait(false);
            return true;
        });
    }

    public bool TrySendMail(EntityId playerId, PlayerMail mail) =>
        GrainOf(playerId).SendMail(_silo, MetaSerialization.SerializeObject(mail)).WaitAsync(ClaimTimeout).GetAwaiter().GetResult();

    public Task<bool> SendMail(ulong playerId, byte[] mail)
    {
        GameServer server = Server ?? throw new InvalidOperationException("#ClusterSessionOwnership - No server on this silo yet");
        PlayerMail delivered = MetaSerialization.DeserializeObject<PlayerMail>(mail)
            ?? throw new ArgumentException("#ClusterSessionOwnership - An empty mail", nameof(mail));
        // Off the grain's thread: the player's lock and the store block.
        return Task.Run(() => server.DeliverForwardedMail(EntityId.FromRaw(playerId), delivered));
    }

    private IPlayerSessionGrain GrainOf(EntityId playerId) => _grains.GetGrain<IPlayerSessionGrain>((long)playerId.Raw);
}

using System.Security.Cryptography;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The server core: accepts connections, authenticates devices, keeps one authoritative model per
/// player in its data folder and replays each client's operations on it. Safe to call from several
/// connection threads: every entry point takes the server's one lock.
/// </summary>
public sealed class GameServer
{
    private readonly Dictionary<EntityId, ServerSession> _activeSessions = new();
    private readonly List<ServerSession> _connections = new();
    private bool _maintenance;

    public GameServer(ServerOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        options.Connections.Validate();
        SignUps = new SignUpLimiter(options.Connections.MaxSignUpsPerMinute);
        Accounts = new AccountStore(options.DataFolder);
        Players = new PlayerStore(options.DataFolder, options.Log) { Resolver = options.GameConfig };
    }

    public ServerOptions Options { get; }

    public AccountStore Accounts { get; }

    public PlayerStore Players { get; }

    /// <summary>New accounts per network address; asked before an account is made for a connection.</summary>
    public SignUpLimiter SignUps { get; }

    /// <summary>The one lock of the server's state.</summary>
    public Lock Gate { get; } = new();

    /// <summary>Raised (under the lock) when a session has started, before its first operation.</summary>
    public event Action<ServerSession>? SessionStarted;

    public bool IsInMaintenance
    {
        get
        {
            lock (Gate)
                return _maintenance;
        }
    }

    public ServerSession Accept(IServerPeer peer)
    {
        lock (Gate)
        {
            var session = new ServerSession(this, peer);
            _connections.Add(session);
            return session;
        }
    }

    /// <summary>Test and operator switch: while on, logins are refused and running sessions end.</summary>
    public void SetMaintenance(bool on)
    {
        lock (Gate)
        {
            _maintenance = on;
            Options.Log($"#GameServer - Maintenance {(on ? "on" : "off")}");
            if (on)
            {
                foreach (ServerSession session in _connections.ToArray())
                    session.Terminate(SessionTerminationReason.Maintenance);
            }
        }
    }

    /// <summary>Test and operator switch: a banned player cannot log in, and a running session ends.</summary>
    public void SetBanned(EntityId playerId, bool banned)
    {
        lock (Gate)
        {
            if (_activeSessions.TryGetValue(playerId, out ServerSession? session) && session.Model is { } live)
            {
                live.IsBanned = banned;
                Players.Save(live);
                if (banned)
                    session.Terminate(SessionTerminationReason.Banned);
                return;
            }
            PlayerModel model = Players.Load(playerId, Options.MaxLogicVersion)
                ?? throw new KeyNotFoundException($"#GameServer - No player {playerId}");
            model.IsBanned = banned;
            Players.Save(model);
        }
    }

    /// <summary>The live model of a player in session, for tests and operators; null when not in session.</summary>
    public PlayerModel? GetSessionModel(EntityId playerId)
    {
        lock (Gate)
            return _activeSessions.TryGetValue(playerId, out ServerSession? session) ? session.Model : null;
    }

    /// <summary>The running session of a player, for tests and operators; null when not in session.</summary>
    public ServerSession? GetSession(EntityId playerId)
    {
        lock (Gate)
            return _activeSessions.GetValueOrDefault(playerId);
    }

    internal EntityId NewPlayerId()
    {
        while (true)
        {
            ulong value = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) & EntityId.ValueMask;
            EntityId id = EntityId.Create(EntityKinds.Player, value);
            if (value != 0 && !Players.Exists(id))
                return id;
        }
    }

    internal static ulong NewSeed() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    internal void OnSessionStarted(ServerSession session)
    {
        if (_activeSessions.TryGetValue(session.PlayerId, out ServerSession? previous) && previous != session)
            previous.Terminate(SessionTerminationReason.AnotherConnection);
        _activeSessions[session.PlayerId] = session;
        SessionStarted?.Invoke(session);
    }

    internal void OnClosed(ServerSession session)
    {
        _connections.Remove(session);
        if (_activeSessions.TryGetValue(session.PlayerId, out ServerSession? active) && active == session)
            _activeSessions.Remove(session.PlayerId);
    }
}

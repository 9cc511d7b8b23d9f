using System.Collections.Concurrent;
using System.Net;
using Qv.Backend.Player;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public enum TransportKind
{
    InProcess,
    Tcp,
}

/// <summary>The configuration the game ships, built from content/config beside the tests.</summary>
public static class ShippedConfig
{
    static readonly Lazy<SharedGameConfig> s_config = new(() => Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(
        Qv.Shared.Config.Archive.ConfigArchive.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa")))));

    public static SharedGameConfig Config => s_config.Value;
}

/// <summary>A clock both sides read, moved only by the test.</summary>
public sealed class TestClock
{
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
    long _ms;

    public long Ms => Interlocked.Read(ref _ms);

    public MetaTime Now => Start + MetaDuration.FromMilliseconds(Ms);

    public void Advance(long ms) => Interlocked.Add(ref _ms, ms);
}

/// <summary>A game server the tests talk to: the single server over SQLite, or a cluster silo over PostgreSQL.</summary>
public interface IServerUnderTest : IAsyncDisposable
{
    GameServer Server { get; }
    SharedGameConfig Config { get; }
    TestClock Clock { get; }
    /// <summary>Where the test keeps its clients' credentials.</summary>
    string Folder { get; }
    IReadOnlyCollection<string> Log { get; }
    /// <summary>The TCP front door, started on first use.</summary>
    TcpServerHost Tcp { get; }
}

/// <summary>A game server in a temporary folder, reachable in-process and, once asked, over TCP on loopback.</summary>
public sealed class ServerFixture : IServerUnderTest
{
    readonly ConcurrentQueue<string> _log = new();
    readonly ConcurrentQueue<string> _debugLog = new();
    TcpServerHost? _tcp;
    volatile int _tcpPort;
    // A folder the test named outlives the server (a restart on the same data); one made here does not.
    readonly bool _ownsFolder;

    /// <param name="wrapStore">Puts a test's store in front of the real one, which it is given.</param>
    /// <param name="openStore">Opens the real store, given the server's log; by default SQLite in the fixture's folder.</param>
    public ServerFixture(TestClock clock, IReadOnlySet<EntityId>? developers = null, string? folder = null, ConnectionLimits? limits = null,
        Func<IServerStore, IServerStore>? wrapStore = null, SharedGameConfig? config = null, Func<Action<string>, IServerStore>? openStore = null,
        Func<ulong>? crewRandom = null)
    {
        GlobalOptions options = GlobalOptions.Install();
        _ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("qv-server-").FullName;
        Config = config ?? new SharedGameConfig();
        Clock = clock;
        var serverOptions = new ServerOptions
        {
            GameConfig = Config,
            DataFolder = Folder,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            DeveloperPlayers = developers ?? new HashSet<EntityId>(),
            Connections = limits ?? new ConnectionLimits(),
            Now = () => clock.Now,
            Log = _log.Enqueue,
            LogDebug = _debugLog.Enqueue,
            CrewRandom = crewRandom,
        };
        IServerStore store = openStore?.Invoke(_log.Enqueue) ?? SqliteServerStore.Open(Folder, _log.Enqueue,
            bytes => PlayerStore.IsReadable(bytes, Config, options.MaxLogicVersion));
        Server = new GameServer(serverOptions, wrapStore?.Invoke(store) ?? store);
        InProcess = new InProcessServerHost(Server);
    }

    public string Folder { get; }
    public SharedGameConfig Config { get; }
    public TestClock Clock { get; }
    public GameServer Server { get; }
    public InProcessServerHost InProcess { get; }

    public IReadOnlyCollection<string> Log => _log;

    /// <summary>The debug level's lines, kept apart from <see cref="Log"/>.</summary>
    public IReadOnlyCollection<string> DebugLog => _debugLog;

    public int TcpPort => _tcpPort;

    /// <summary>The TCP host once <see cref="StartTcp"/> ran.</summary>
    public TcpServerHost Tcp => _tcp ?? throw new InvalidOperationException("TCP not started");

    TcpServerHost IServerUnderTest.Tcp
    {
        get
        {
            StartTcp();
            return Tcp;
        }
    }

    public void StartTcp()
    {
        if (_tcp != null)
            return;
        _tcp = new TcpServerHost(Server, IPAddress.Loopback, 0);
        _tcp.Start();
        _tcpPort = _tcp.Port;
    }

    /// <summary>Stops listening and drops every TCP connection, as a server process that went away.</summary>
    public void StopTcp()
    {
        _tcp?.DisposeAsync().AsTask().Wait();
        _tcp = null;
    }

    /// <summary>Transports to this server; over TCP they follow the server to whatever port it listens on now.</summary>
    public Func<IMessageTransport> TransportFactory(TransportKind kind)
    {
        if (kind == TransportKind.InProcess)
            return () => new InProcessTransport(InProcess);
        StartTcp();
        return () => new TcpClientTransport("127.0.0.1", _tcpPort, TimeSpan.FromSeconds(5));
    }

    public async ValueTask DisposeAsync()
    {
        if (_tcp != null)
            await _tcp.DisposeAsync();
        // Off the test's own context: ending a session still open waits for saves whose continuations may be posted to it.
        await Task.Run(Server.Dispose);
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The client side of a session as the game wires it, without the engine: the connection, its
/// dispatcher and the player client context made from the session's start.
/// </summary>
public sealed class TestClient : IDisposable
{
    readonly TestClock _clock;
    readonly SharedGameConfig _config;
    readonly bool _realTime;

    public TestClient(Func<IMessageTransport> transport, TestClock clock, SharedGameConfig config, string credentialsPath, bool realTime,
        ClientIdentity? identity = null, ConnectionConfig? connectionConfig = null)
    {
        _clock = clock;
        _config = config;
        _realTime = realTime;
        GlobalOptions options = GlobalOptions.Install();
        Dispatcher = new MessageDispatcher();
        // Over real sockets the test's clock runs faster than the sockets under load: timeouts that
        // would fire on a busy machine are pushed out of the way.
        connectionConfig ??= realTime
            ? new ConnectionConfig { ConnectTimeout = TimeSpan.FromHours(1), ServerIdentifyTimeout = TimeSpan.FromHours(1) }
            : new ConnectionConfig();
        Connection = new ServerConnection(transport, connectionConfig,
            identity ?? new ClientIdentity(options.GameMagic, options.MinLogicVersion, options.MaxLogicVersion, "", "test"),
            _credentials = new CredentialStore(credentialsPath), () => new LoginRequestGamePayload { GameVersion = "test" },
            Dispatcher, () => clock.Ms, Log.Add);
        Dispatcher.AddHandler<SessionStartSuccess>(OnStart);
        Dispatcher.AddHandler<PlayerAckOperations>(ack =>
        {
            Acked = ack.OperationIndex;
            Context?.PurgeSnapshotsUntil(ack.OperationIndex);
        });
        Dispatcher.AddHandler<PlayerServerAction>(action =>
        {
            ServerActions.Add(action);
            if (!DropServerActions)
                Context?.ExecuteServerAction(action);
        });
        Dispatcher.AddHandler<PlayerChecksumMismatch>(mismatch =>
        {
            Mismatch = mismatch;
            if (Context?.ResolveChecksumMismatch(mismatch) is { } details)
                Connection.SendMessage(details);
        });
        Dispatcher.AddHandler<AchievementProgressAnswer>(_ => _answers++);
        Dispatcher.AddHandler<AdViewIssued>(issued => LastIssuedAdView = issued.ViewId);
        Dispatcher.AddHandler<DisconnectedFromServer>(_ =>
        {
            Disconnects++;
            Context?.OnDisconnected();
        });
    }

    public List<string> Log { get; } = new();
    /// <summary>The view id of the server's last answer to an advert's start; 0 when it issued none.</summary>
    public int LastIssuedAdView { get; private set; }
    /// <summary>The clock this client's frames move.</summary>
    public TestClock Clock => _clock;
    /// <summary>Every server action received, applied or not.</summary>
    public List<PlayerServerAction> ServerActions { get; } = new();
    /// <summary>When set, server actions are received but never applied, as a client cut off before it got to them.</summary>
    public bool DropServerActions { get; set; }
    /// <summary>The payment answers, once a test registers <c>PaymentResults.Add</c> with the dispatcher.</summary>
    public List<PaymentResult> PaymentResults { get; } = new();
    public MessageDispatcher Dispatcher { get; }
    public ServerConnection Connection { get; }
    public PlayerClientContext? Context { get; private set; }
    public int Acked { get; private set; }
    public PlayerChecksumMismatch? Mismatch { get; private set; }
    public int Disconnects { get; private set; }
    public int Sessions { get; private set; }

    public PlayerModel Model => Context?.Model ?? throw new InvalidOperationException("no session");

    public SessionStartSuccess? LastStart { get; private set; }

    void OnStart(SessionStartSuccess start)
    {
        Sessions++;
        LastStart = start;
        var model = (PlayerModel)MetaSerialization.DeserializeObject<IPlayerModelBase>(start.PlayerModel!, MetaSerializationFlags.SendOverNetwork, _config, start.LogicVersion)!;
        model.SetGameConfig(_config);
        model.LogicVersion = start.LogicVersion;
        Context = new PlayerClientContext(model.Log, model, start.CurrentOperation, start.PlayerId, start.LogicVersion,
            Connection.SendMessage, enableConsistencyChecks: true);
        Acked = start.CurrentOperation;
    }

    /// <summary>One frame: time moves by <paramref name="ms"/>, the connection is pumped and the model advanced.</summary>
    public void Frame(long ms = 20)
    {
        _clock.Advance(ms);
        Connection.Update();
        if (Connection.State.Kind == ConnectionStateKind.Connected)
            Context?.Update(_clock.Now);
        if (_realTime)
            Thread.Sleep(1);
    }

    /// <summary>Frames until the server has acknowledged every operation the client ran.</summary>
    public void Settle() =>
        FramesUntil(() => Acked == Context!.Journal.LastOperationIndex && Context.Journal.UnconfirmedCount == 0,
            "every operation acknowledged", msPerFrame: 0);

    /// <summary>Frames until <paramref name="condition"/> holds; fails the test after a generous limit.</summary>
    public void FramesUntil(Func<bool> condition, string what, int maxFrames = 3000, long msPerFrame = 20)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || (_realTime && real.Elapsed < TimeSpan.FromSeconds(30)); i++)
        {
            if (condition())
                return;
            Frame(msPerFrame);
        }
        Assert.Fail($"{what} did not happen; state {Connection.State.Kind} {Connection.State.Detail}; log: {string.Join(" | ", Log)}");
    }

    /// <summary>
    /// Frames until the server confirmed operation <paramref name="operationIndex"/>. An acknowledgement covers every
    /// operation up to its index, and the client journals tick steps of its own as time moves, so the acknowledgement
    /// that confirms an action may carry a later index (several may also arrive within one frame): never wait for one index exactly.
    /// </summary>
    public void WaitForAck(int operationIndex, string what, long msPerFrame = 20) =>
        FramesUntil(() => Acked >= operationIndex, what, msPerFrame: msPerFrame);

    int _answers;

    /// <summary>
    /// Frames, with time standing still, until the server answered a request sent now: it has then
    /// handled everything this client sent before. Over a socket no sleep can promise that on a busy machine.
    /// </summary>
    public void RoundTrip()
    {
        int answers = _answers;
        Assert.True(Connection.SendMessage(new AchievementProgressRequest()), "no session to ask");
        FramesUntil(() => _answers > answers, "the server's answer", msPerFrame: 0);
    }

    public void ConnectAndWaitForSession()
    {
        int sessions = Sessions;
        Connection.Connect();
        FramesUntil(() => Sessions > sessions, "session start");
    }

    /// <summary>Puts the player at <paramref name="level"/> on both sides, as the experience a test does not play for would.</summary>
    public void SetLevel(GameServer server, int level)
    {
        Model.Avatar.Level = level;
        server.ReadSessionModel(Connection.PlayerId, model => model.Avatar.Level = level);
    }

    // The credentials are saved on a writer thread of their own: a test that removes its folder
    // after the client must find that save done, not racing the removal.
    readonly CredentialStore _credentials;

    public void Dispose()
    {
        Connection.Dispose();
        _credentials.Flush();
    }
}

/// <summary>A peer that keeps what the server sends it.</summary>
public sealed class RecordingPeer : IServerPeer
{
    public ConcurrentQueue<MetaMessage> Sent { get; } = new();

    public bool Closed { get; private set; }

    public IPAddress? RemoteAddress => null;

    public void Send(MetaMessage message) => Sent.Enqueue(message);

    public void Close() => Closed = true;
}

/// <summary>A logged-in session driven message by message, with the client's copy of the model to compute checksums on.</summary>
public sealed class RawSession(ServerSession session, RecordingPeer peer, PlayerModel copy)
{
    public ServerSession Session { get; } = session;
    public RecordingPeer Peer { get; } = peer;
    public PlayerModel Copy { get; } = copy;

    /// <summary>The view id of the server's last answer to an advert's start; 0 when it issued none.</summary>
    public int LastIssuedAdView => Peer.Sent.OfType<AdViewIssued>().LastOrDefault()?.ViewId ?? 0;

    /// <summary>The copy ticked to <paramref name="tick"/> (never back), the action run on it, and the operation that reports it.</summary>
    public PlayerOperation Operation(int index, int tick, PlayerAction action) => Operation(index, tick, action, runOnCopy: true);

    /// <summary>As <see cref="Operation(int, int, PlayerAction)"/>; without <paramref name="runOnCopy"/> the checksum is the model's as it was, as from a client that expects the refusal.</summary>
    public PlayerOperation Operation(int index, int tick, PlayerAction action, bool runOnCopy)
    {
        while (Copy.CurrentTick < tick)
            Copy.Tick();
        if (runOnCopy)
            action.Execute(Copy, commit: true);
        return new PlayerOperation
        {
            Kind = PlayerOperationKind.Action,
            OperationIndex = index,
            Tick = tick,
            Action = action,
            Checksum = WireProtocol.ComputeChecksum(Copy),
        };
    }

    /// <summary>The copy ticked <paramref name="seconds"/> on, and the operation that reports it (the model's time moves as a client's frames move it).</summary>
    public PlayerOperation TickOperation(int index, int seconds)
    {
        int tick = Copy.CurrentTick + seconds * PlayerModel.TicksPerSecond;
        while (Copy.CurrentTick < tick)
            Copy.Tick();
        return new PlayerOperation { Kind = PlayerOperationKind.Tick, OperationIndex = index, Tick = tick, Checksum = WireProtocol.ComputeChecksum(Copy) };
    }

    /// <summary>The server action <paramref name="message"/> run on the copy, and the operation that reports it.</summary>
    public PlayerOperation ServerActionOperation(int index, PlayerServerAction message)
    {
        message.Action!.Execute(Copy, commit: true);
        return new PlayerOperation
        {
            Kind = PlayerOperationKind.ServerAction,
            OperationIndex = index,
            Tick = Copy.CurrentTick,
            ServerActionId = message.ServerActionId,
            Checksum = WireProtocol.ComputeChecksum(Copy),
        };
    }

    /// <summary>Puts the player at <paramref name="level"/> on both sides, as the experience a test does not play for would.</summary>
    public void SetLevel(int level)
    {
        Copy.Avatar.Level = level;
        Session.ReadModel(model => model.Avatar.Level = level);
    }

    public static async Task<RawSession> LogIn(IServerUnderTest server)
    {
        GlobalOptions options = GlobalOptions.Install();
        var peer = new RecordingPeer();
        ServerSession session = server.Server.Accept(peer);
        session.OnMessage(new ClientHello
        {
            ProtocolVersion = WireProtocol.ProtocolVersion,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            CommitId = "",
        });
        session.OnMessage(new LoginRequest { LogicVersion = options.MaxLogicVersion, GamePayload = new LoginRequestGamePayload { GameVersion = "test" } });
        await server.Server.Store.Flush();
        SessionStartSuccess start = peer.Sent.OfType<SessionStartSuccess>().Single();
        var copy = (PlayerModel)MetaSerialization.DeserializeObject<IPlayerModelBase>(start.PlayerModel!, MetaSerializationFlags.SendOverNetwork,
            server.Config, start.LogicVersion)!;
        copy.SetGameConfig(server.Config);
        copy.LogicVersion = start.LogicVersion;
        return new RawSession(session, peer, copy);
    }
}

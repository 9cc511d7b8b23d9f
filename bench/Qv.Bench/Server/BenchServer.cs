using System.Net;
using System.Net.Sockets;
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

namespace Qv.Bench.Server;

/// <summary>The game server process's core on a loopback port, with the shipped configuration and a data folder of its own.</summary>
sealed class BenchServer : IAsyncDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-bench-server-").FullName;
    readonly TcpServerHost _host;

    /// <param name="timed">Whether the SQLite store is wrapped in a <see cref="TimedStore"/>, which <see cref="Timed"/> then is.</param>
    public BenchServer(bool timed = false)
    {
        Options = GlobalOptions.Install();
        Config = ShippedBenchConfig.Load();
        var options = new ServerOptions
        {
            GameConfig = Config,
            DataFolder = _folder,
            GameMagic = Options.GameMagic,
            MinLogicVersion = Options.MinLogicVersion,
            MaxLogicVersion = Options.MaxLogicVersion,
            Connections = LoadLimits,
        };
        if (timed)
        {
            Timed = new TimedStore(SqliteServerStore.Open(_folder, options.Log,
                bytes => PlayerStore.IsReadable(bytes, Config, options.MaxLogicVersion)));
            Server = new GameServer(options, Timed);
        }
        else
        {
            Server = new GameServer(options);
        }
        _host = new TcpServerHost(Server, IPAddress.Loopback, 0);
        _host.Start();
    }

    /// <summary>Every bench client signs up from 127.0.0.1, a thousand at once and more.</summary>
    public static readonly ConnectionLimits LoadLimits = new() { MaxConnections = 4000, MaxPendingLoginsPerAddress = 4000, MaxSignUpsPerMinute = 100_000 };

    public GlobalOptions Options { get; }

    public SharedGameConfig Config { get; }

    public GameServer Server { get; }

    /// <summary>The store's timings when made with them, or null.</summary>
    public TimedStore? Timed { get; }

    public int Port => _host.Port;

    public async ValueTask DisposeAsync()
    {
        await _host.DisposeAsync();
        Server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>
/// A client that does what the game's session does on the wire (hello, login, operations with the
/// checksum of its own model copy) over a blocking socket, so that many of them can run on threads
/// without polling.
/// </summary>
sealed class LoadClient : IDisposable
{
    readonly TcpClient _tcp = new() { NoDelay = true };
    readonly NetworkStream _stream;
    readonly byte[] _prefix = new byte[WireProtocol.LengthPrefixBytes];
    byte[] _payload = new byte[4096];
    readonly PlayerClientContext _context;
    int _acked;
    int _direction = 1;

    /// <summary>Whether each action also changes the player's board row (its tag), so every save gives the boards a new row.</summary>
    public static bool ChangesBoardRow { get; set; }

    public LoadClient(BenchServer server)
        : this(server.Port, server.Options, server.Config)
    {
    }

    public LoadClient(int port, GlobalOptions options, SharedGameConfig config)
    {
        _tcp.Connect(IPAddress.Loopback, port);
        _stream = _tcp.GetStream();
        Write(new ClientHello
        {
            ProtocolVersion = WireProtocol.ProtocolVersion,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            CommitId = "",
            AppVersion = "bench",
        });
        Read<ServerHello>();
        Write(new LoginRequest
        {
            LogicVersion = options.MaxLogicVersion,
            GamePayload = new LoginRequestGamePayload { GameVersion = "bench" },
            ConfigVersion = config.ArchiveVersion.ToString(),
        });
        SessionStartSuccess start = Read<SessionStartSuccess>();
        var model = (PlayerModel)MetaSerialization.DeserializeObject<IPlayerModelBase>(start.PlayerModel!, MetaSerializationFlags.SendOverNetwork,
            config, start.LogicVersion)!;
        model.SetGameConfig(config);
        model.LogicVersion = start.LogicVersion;
        _acked = start.CurrentOperation;
        _context = new PlayerClientContext(model.Log, model, start.CurrentOperation, start.PlayerId, start.LogicVersion,
            message => Write(message), enableConsistencyChecks: false);
    }

    public EntityId PlayerId => _context.PlayerId;

    /// <summary>Sends one action and waits for the server to acknowledge it; returns nothing, as the game's session does.</summary>
    public void RoundTrip()
    {
        Send(1);
        WaitForAll();
    }

    /// <summary>Sends <paramref name="count"/> actions back to back, one message each, without waiting.</summary>
    public void Send(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Up and down, so the skill never sticks at a bound and every action changes the model.
            _direction = -_direction;
            if (ChangesBoardRow)
                _context.ExecuteAction(new PlayerUpdateLeaderboardTagsAction([_direction > 0 ? "UP" : "DOWN"]));
            else
                _context.ExecuteAction(new ModifyPlayerSkillAction(5 * _direction));
        }
    }

    /// <summary>Reads acknowledgements until every operation sent so far is acknowledged.</summary>
    public void WaitForAll()
    {
        int last = _context.Journal.LastOperationIndex;
        while (_acked < last)
        {
            if (Read<MetaMessage>() is PlayerAckOperations ack)
            {
                _acked = ack.OperationIndex;
                _context.PurgeSnapshotsUntil(ack.OperationIndex);
            }
        }
    }

    public void Dispose() => _tcp.Dispose();

    // Plain blocking calls: the kernel wakes this thread when its bytes arrive. An async read waited
    // on here would need one of the process's pool threads to complete it, and with a thousand
    // clients on two cores that queue, not the server, would set the reply times.
    bool Write(MetaMessage message)
    {
        _stream.Write(FrameCodec.EncodeFrame(message));
        return true;
    }

    T Read<T>() where T : MetaMessage
    {
        while (true)
        {
            if (_stream.ReadAtLeast(_prefix, _prefix.Length, throwOnEndOfStream: false) < _prefix.Length)
                throw new IOException("#LoadClient - The server closed the connection");
            int length = FrameCodec.ReadLength(_prefix);
            if (_payload.Length < length)
                _payload = new byte[Math.Max(length, _payload.Length * 2)];
            _stream.ReadExactly(_payload, 0, length);
            MetaMessage message = FrameCodec.Decode(new ArraySegment<byte>(_payload, 0, length));
            if (message is T wanted)
                return wanted;
            if (message is SessionTerminated or LoginRefused or PlayerChecksumMismatch)
                throw new InvalidOperationException($"#LoadClient - The server answered {message.GetType().Name}");
        }
    }
}

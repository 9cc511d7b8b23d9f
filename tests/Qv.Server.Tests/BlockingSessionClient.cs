using System.Net;
using System.Net.Sockets;
using Qv.Backend.Player;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>
/// A client that does what the game's session does on the wire (hello, login, operations with the
/// checksum of its own model copy) over a blocking socket: many of them can run on threads without
/// polling, and all it allocates is on the thread that calls it.
/// </summary>
public sealed class BlockingSessionClient : IDisposable
{
    readonly TcpClient _tcp = new() { NoDelay = true };
    readonly NetworkStream _stream;
    readonly byte[] _prefix = new byte[WireProtocol.LengthPrefixBytes];
    byte[] _payload = new byte[4096];
    readonly PlayerClientContext _context;
    int _acked;

    /// <param name="device">The device to log in as (its id and token); a new player's account when null.</param>
    /// <param name="readTimeout">How long a read waits before it throws (a hung server keeps the socket open and says nothing); for ever when null.</param>
    public BlockingSessionClient(int port, GlobalOptions options, SharedGameConfig config, string appVersion, (string Id, string Token)? device = null,
        TimeSpan? readTimeout = null)
    {
        _tcp.Connect(IPAddress.Loopback, port);
        if (readTimeout is { } timeout)
            _tcp.ReceiveTimeout = (int)timeout.TotalMilliseconds;
        _stream = _tcp.GetStream();
        Write(new ClientHello
        {
            ProtocolVersion = WireProtocol.ProtocolVersion,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            CommitId = "",
            AppVersion = appVersion,
        });
        Read<ServerHello>();
        Write(new LoginRequest
        {
            DeviceId = device?.Id,
            AuthToken = device?.Token,
            LogicVersion = options.MaxLogicVersion,
            GamePayload = new LoginRequestGamePayload { GameVersion = appVersion },
            ConfigVersion = config.ArchiveVersion.ToString(),
        });
        SessionStartSuccess start = Read<SessionStartSuccess>();
        Device = device ?? (start.NewDeviceId!, start.NewAuthToken!);
        var model = (PlayerModel)MetaSerialization.DeserializeObject<IPlayerModelBase>(start.PlayerModel!, MetaSerializationFlags.SendOverNetwork,
            config, start.LogicVersion)!;
        model.SetGameConfig(config);
        model.LogicVersion = start.LogicVersion;
        _acked = start.CurrentOperation;
        _context = new PlayerClientContext(model.Log, model, start.CurrentOperation, start.PlayerId, start.LogicVersion,
            message => Write(message), enableConsistencyChecks: false);
    }

    public EntityId PlayerId => _context.PlayerId;

    /// <summary>The device this client logged in as: the one given, or the new account's.</summary>
    public (string Id, string Token) Device { get; }

    /// <summary>The client's own copy of the model.</summary>
    public PlayerModel Model => _context.Model;

    /// <summary>Runs <paramref name="action"/> on the client's model and sends it, one message, without waiting.</summary>
    public void Execute(PlayerAction action) => _context.ExecuteAction(action);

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
                throw new IOException("#BlockingSessionClient - The server closed the connection");
            int length = FrameCodec.ReadLength(_prefix);
            if (_payload.Length < length)
                _payload = new byte[Math.Max(length, _payload.Length * 2)];
            _stream.ReadExactly(_payload, 0, length);
            MetaMessage message = FrameCodec.Decode(new ArraySegment<byte>(_payload, 0, length));
            if (message is T wanted)
                return wanted;
            if (message is SessionTerminated or LoginRefused or PlayerChecksumMismatch)
                throw new InvalidOperationException($"#BlockingSessionClient - The server answered {message.GetType().Name}");
        }
    }
}

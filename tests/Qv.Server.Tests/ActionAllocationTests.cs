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

[CollectionDefinition(nameof(ActionAllocations), DisableParallelization = true)]
public sealed class ActionAllocations
{
}

// The bytes the server allocates for an acknowledged action, from the frame read to the
// acknowledgement's write: every one is collected again, and a flood of them pauses every session.
// Alone in the process, so the process's total is this server's and this client's; the client is
// a blocking socket on the test's thread, so its own bytes are that thread's and are taken out.
[Collection(nameof(ActionAllocations))]
public sealed class ActionAllocationTests
{
    // What an action costs besides the stored model's encoding (about 1.8 KB for the shipped
    // model) when each is acknowledged before the next, one commit each: the decode, the turn, the
    // save's batch and statements, the commit, the acknowledgement and its write. About 4.5 KB
    // today; statements and batches made again every commit took about 10 KB.
    const long MaxBytesBesideModel = 6000;

    [Fact]
    public async Task An_acknowledged_action_allocates_little_beside_its_stored_model()
    {
        const int inFlight = 1;
        GlobalOptions options = GlobalOptions.Install();
        await using var server = new ServerFixture(new TestClock(), config: ShippedConfig.Config);
        server.StartTcp();
        using var client = new BlockingClient(server.TcpPort, options, server.Config);
        // Warm: the commands, pools, timers and code paths of the first actions are made once.
        client.Send(200, inFlight);
        int modelBytes = PlayerStore.Encode(server.Server.GetSessionModel(client.PlayerId)!).Length;

        // The least of a few rounds: the process's other threads (the runner, timers) allocate now and then too.
        const int Actions = 300;
        long perAction = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            long clientBefore = GC.GetAllocatedBytesForCurrentThread();
            client.Send(Actions, inFlight);
            long clientBytes = GC.GetAllocatedBytesForCurrentThread() - clientBefore;
            perAction = Math.Min(perAction, (GC.GetTotalAllocatedBytes(precise: true) - before - clientBytes) / Actions);
        }
        Assert.True(perAction - modelBytes < MaxBytesBesideModel,
            $"{perAction} B an action with {inFlight} in flight, {perAction - modelBytes} beside the {modelBytes} B model; at most {MaxBytesBesideModel} expected");
        Assert.Equal(client.Skill, server.Server.GetSessionModel(client.PlayerId)!.Avatar.PlayerSkill);
    }

    // The client side of a session on a plain blocking socket: every byte it allocates is on the calling thread.
    sealed class BlockingClient : IDisposable
    {
        readonly TcpClient _tcp = new() { NoDelay = true };
        readonly NetworkStream _stream;
        readonly byte[] _prefix = new byte[WireProtocol.LengthPrefixBytes];
        byte[] _payload = new byte[4096];
        readonly PlayerClientContext _context;
        int _acked;
        int _direction = 1;

        public BlockingClient(int port, GlobalOptions options, SharedGameConfig config)
        {
            _tcp.Connect(IPAddress.Loopback, port);
            _stream = _tcp.GetStream();
            Write(new ClientHello
            {
                ProtocolVersion = WireProtocol.ProtocolVersion, GameMagic = options.GameMagic, MinLogicVersion = options.MinLogicVersion,
                MaxLogicVersion = options.MaxLogicVersion, CommitId = "", AppVersion = "test",
            });
            Read<ServerHello>();
            Write(new LoginRequest
            {
                LogicVersion = options.MaxLogicVersion, GamePayload = new LoginRequestGamePayload { GameVersion = "test" },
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

        public int Skill => _context.Model.Avatar.PlayerSkill;

        // Actions sent <paramref name="inFlight"/> at a time, each group acknowledged before the next.
        public void Send(int count, int inFlight)
        {
            for (int sent = 0; sent < count; sent += inFlight)
            {
                for (int i = 0; i < inFlight; i++)
                {
                    // Up and down, so the skill never sticks at a bound and every action changes the model.
                    _direction = -_direction;
                    _context.ExecuteAction(new ModifyPlayerSkillAction(5 * _direction));
                }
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
        }

        public void Dispose() => _tcp.Dispose();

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
                    throw new IOException("the server closed the connection");
                int length = FrameCodec.ReadLength(_prefix);
                if (_payload.Length < length)
                    _payload = new byte[Math.Max(length, _payload.Length * 2)];
                _stream.ReadExactly(_payload, 0, length);
                MetaMessage message = FrameCodec.Decode(new ArraySegment<byte>(_payload, 0, length));
                if (message is T wanted)
                    return wanted;
                Assert.False(message is SessionTerminated or PlayerChecksumMismatch, $"the server answered {message.GetType().Name}");
            }
        }
    }
}

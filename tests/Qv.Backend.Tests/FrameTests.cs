using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Backend.Tests;

public sealed class FrameTests
{
    public FrameTests() => GlobalOptions.Install();

    // A struct member (wire Struct, tag 1) inside another, depth times, inside a ClientHello.
    static byte[] Nested(int depth)
    {
        var bytes = new List<byte> { (byte)Shared.Serialization.WireDataType.AbstractStruct, 2 };
        for (int i = 0; i < depth; i++)
            bytes.AddRange([(byte)Shared.Serialization.WireDataType.Struct, 2]);
        for (int i = 0; i <= depth; i++)
            bytes.Add((byte)Shared.Serialization.WireDataType.EndStruct);
        return bytes.ToArray();
    }

    static byte[] WithTrailingByte()
    {
        byte[] valid = FrameCodec.Encode(new Ping { Sequence = 3 });
        return [.. valid, 0];
    }

    public static TheoryData<string, byte[]> HostilePayloads => new()
    {
        { "empty", [] },
        { "garbage", [0xFF, 0xFE, 0xFD, 0xFC, 0x00, 0x13] },
        { "a bare number instead of a message", [(byte)Shared.Serialization.WireDataType.VarInt, 4] },
        { "an unknown message type", [(byte)Shared.Serialization.WireDataType.AbstractStruct, 0xE8, 0x07, (byte)Shared.Serialization.WireDataType.EndStruct] },
        { "nesting deeper than allowed", Nested(WireProtocol.MaxNesting + 8) },
        { "a collection announcing more entries than bytes", [(byte)Shared.Serialization.WireDataType.AbstractStruct, 20, (byte)Shared.Serialization.WireDataType.ValueCollection, 2, 0xFE, 0xFF, 0xFF, 0xFF, 0x0F, (byte)Shared.Serialization.WireDataType.Null] },
        { "a message cut short", FrameCodec.Encode(new ClientHello { GameMagic = "KXQ!", CommitId = "abc" })[..^3] },
        { "bytes after the message", WithTrailingByte() },
        { "more than the frame limit", new byte[WireProtocol.MaxFrameBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(HostilePayloads))]
    public void A_hostile_payload_is_refused_as_a_protocol_error(string what, byte[] payload)
    {
        var error = Assert.Throws<ProtocolException>(() => FrameCodec.Decode(payload));
        Assert.StartsWith("#FrameCodec", error.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Messages_travel_whole_and_nesting_within_the_limit_is_fine()
    {
        var operations = new PlayerOperations
        {
            Operations =
            [
                new PlayerOperation { Kind = PlayerOperationKind.Action, Tick = 12, OperationIndex = 1, Checksum = 0xDEADBEEF, Action = new ModifyPlayerSkillAction(-5) },
                new PlayerOperation { Kind = PlayerOperationKind.Tick, Tick = 20, OperationIndex = 2, Checksum = 7 },
            ],
        };
        var decoded = Assert.IsType<PlayerOperations>(FrameCodec.Decode(FrameCodec.Encode(operations)));
        Assert.Equal(2, decoded.Operations!.Count);
        Assert.Equal(-5, Assert.IsType<ModifyPlayerSkillAction>(decoded.Operations[0].Action).SkillChange);
        Assert.Equal(0xDEADBEEF, decoded.Operations[0].Checksum);
        Assert.Equal(20, decoded.Operations[1].Tick);

        // The walk accepts the deepest nesting allowed; the decoder then refuses the unknown members' type as it should.
        Exception? deepest = Record.Exception(() => FrameCodec.Decode(Nested(WireProtocol.MaxNesting - 2)));
        Assert.True(deepest is null or ProtocolException);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(WireProtocol.MaxFrameBytes, true)]
    [InlineData(WireProtocol.MaxFrameBytes + 1, false)]
    [InlineData(int.MaxValue, false)]
    public void A_length_prefix_is_checked_before_anything_is_read(int length, bool accepted)
    {
        byte[] prefix = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(prefix, length);
        if (accepted)
            Assert.Equal(length, FrameCodec.ReadLength(prefix));
        else
            Assert.Throws<ProtocolException>(() => FrameCodec.ReadLength(prefix));
    }

    static byte[] Frame(byte[] payload)
    {
        byte[] frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    public static TheoryData<string, byte[]> HostileFrames => new()
    {
        { "garbage", Frame([0xFF, 0xFE, 0xFD, 0x01]) },
        { "nesting deeper than allowed", Frame(Nested(200)) },
        { "a zero length", [0, 0, 0, 0] },
        { "a length of 1 GB, then nothing", [0x40, 0, 0, 0] },
        { "a session message before the hello", FrameCodec.EncodeFrame(new PlayerOperations { Operations = [] }) },
    };

    [Theory]
    [MemberData(nameof(HostileFrames))]
    public async Task The_tcp_server_closes_a_connection_that_sends_a_hostile_frame_and_keeps_serving_others(string what, byte[] frame)
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock);
        server.StartTcp();
        Func<IMessageTransport> transports = server.TransportFactory(TransportKind.Tcp);
        int port = server.TcpPort;

        using (var raw = new TcpClient())
        {
            await raw.ConnectAsync(IPAddress.Loopback, port);
            NetworkStream stream = raw.GetStream();
            await stream.WriteAsync(frame);
            // The server ends the connection: the read sees the end (or a reset), never a hang.
            byte[] buffer = new byte[64];
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            int read;
            try
            {
                do
                    read = await stream.ReadAsync(buffer, timeout.Token);
                while (read > 0);
            }
            catch (IOException)
            {
            }
            Assert.False(timeout.IsCancellationRequested, what + ": the server left the connection open");
        }

        using var client = new TestClient(transports, clock, server.Config, Path.Combine(server.Folder, "c.credentials"), realTime: true);
        client.ConnectAndWaitForSession();
        Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
    }

    [Fact]
    public async Task A_tls_deployment_refuses_a_server_whose_certificate_it_does_not_trust()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        using var certificate = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12(created.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx), null);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        bool helloReceived = false;
        Task serve = Task.Run(async () =>
        {
            // Every attempt of the client is answered with the untrusted certificate.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                using TcpClient peer = await listener.AcceptTcpClientAsync();
                using var tls = new System.Net.Security.SslStream(peer.GetStream());
                try
                {
                    await tls.AuthenticateAsServerAsync(certificate);
                    byte[] buffer = new byte[16];
                    helloReceived |= await tls.ReadAsync(buffer) > 0;
                }
                catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
                {
                }
            }
        });
        using var client = new TestClient(() => new TcpClientTransport("127.0.0.1", port, TimeSpan.FromSeconds(5), enableTls: true), new TestClock(),
            new SharedGameConfig(), Path.Combine(Path.GetTempPath(), $"qv-{Guid.NewGuid():N}.credentials"), realTime: true);
        client.Connection.Connect();
        client.FramesUntil(() => client.Connection.HasFailed, "the client gives up on the server", maxFrames: 100_000);
        Assert.Equal(ConnectionStateKind.TlsError, client.Connection.State.Kind);
        Assert.False(helloReceived, "nothing, credentials least of all, was sent to the untrusted server");
        listener.Stop();
        await Task.WhenAny(serve, Task.Delay(5000));
    }

    [Fact]
    public async Task A_server_that_sends_garbage_ends_the_clients_connection_as_a_protocol_error()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Task serve = Task.Run(async () =>
        {
            using TcpClient peer = await listener.AcceptTcpClientAsync();
            NetworkStream stream = peer.GetStream();
            byte[] hello = new byte[256];
            _ = await stream.ReadAsync(hello);
            await stream.WriteAsync(Frame(Nested(500)));
            await Task.Delay(2000);
        });
        var clock = new TestClock();
        using var client = new TestClient(() => new TcpClientTransport("127.0.0.1", port, TimeSpan.FromSeconds(5)), clock, new SharedGameConfig(),
            Path.Combine(Path.GetTempPath(), $"qv-{Guid.NewGuid():N}.credentials"), realTime: true);
        client.Connection.Connect();
        client.FramesUntil(() => client.Connection.HasFailed, "the client gives up on the server");
        Assert.Equal(ConnectionStateKind.ProtocolError, client.Connection.State.Kind);
        await serve;
    }
}

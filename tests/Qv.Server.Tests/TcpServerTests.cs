/*
 * Runs the real client transport over loopback sockets, first against the full server and then
 * against small hand-written listeners that misbehave. The server tests connect, act, and compare
 * the client's model with the live session and with the stored player. The listener tests run the
 * server side in a background task and pump client frames until the connection has failed, then
 * check which kind of failure it reports. That task has to be released or stopped before each of
 * those tests ends.
 */
using System.Net;
using System.Net.Sockets;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Values;
using static Qv.Backend.Tests.HostileBytes;

namespace Qv.Server.Tests;

public sealed class TcpServerTests
{
    public TcpServerTests() => GlobalOptions.Install();

    [Fact]
    public async Task A_session_over_tcp_gets_the_server_listener_on_its_model()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock);
        server.StartTcp();
        using var client = new TestClient(server.TransportFactory(TransportKind.Tcp), clock, server.Config, Path.Combine(server.Folder, "c.credentials"), realTime: true);
        client.ConnectAndWaitForSession();

        Assert.IsType<ServerPlayerListener>(server.Server.GetSessionModel(client.Connection.PlayerId)!.ServerListener);
    }

    // Many more actions at once than a connection may have waiting on the server: the rest wait in
    // the socket, and every one is applied in order, acknowledged, and stored when the session ends.
    [Fact]
    public async Task A_client_flooding_actions_has_every_one_applied_in_order_and_stored()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock);
        server.StartTcp();
        using var client = new TestClient(server.TransportFactory(TransportKind.Tcp), clock, server.Config, Path.Combine(server.Folder, "c.credentials"), realTime: true);
        client.ConnectAndWaitForSession();
        // Holds the id of the newest action, the one waited for after the loop. Each three steps
        // change the skill by -2 + 3 + 3 = +4.
        int last = 0;
        for (int i = 0; i < 40 * SessionScheduler.MaxQueuedFrames; i++)
        {
            // Up more than down: a dropped or reordered action leaves another skill (or a checksum mismatch).
            last = client.Context!.ExecuteAction(new ModifyPlayerSkillAction(i % 3 == 0 ? -2 : 3));
            client.Frame(0);
        }
        // Actions are acknowledged in order, so waiting for the last one covers those before it.
        // Only then is the client's skill a fair value to compare with the server's.
        client.WaitForAck(last, "every action acknowledged");
        int expected = client.Model.Avatar.PlayerSkill;
        // Kept before the connection is disposed, since the session and the stored player are
        // looked up by it afterwards.
        EntityId player = client.Connection.PlayerId;
        Assert.Equal(expected, server.Server.GetSessionModel(player)!.Avatar.PlayerSkill);

        client.Connection.Dispose();
        // Disposing the client only closes its end; the server notices in its own time. The model
        // lookup turns null once the session is gone, and the stored player is read only after
        // that.
        await WaitUntil(() => server.Server.GetSessionModel(player) == null, "the session ends");
        await server.Server.Store.Flush();
        await Task.Yield();
        Assert.Equal(expected, server.Server.Players.Load(player, client.Model.LogicVersion)!.Avatar.PlayerSkill);
    }

    /// <summary>
    /// Checks the condition first, so one that already holds costs no delay, then again about every
    /// 10 ms. After 30 seconds it fails the test and names what was awaited, instead of hanging the
    /// run.
    /// </summary>
    static async Task WaitUntil(Func<bool> condition, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"timed out waiting for {what}");
            await Task.Delay(10);
        }
    }

    [Fact]
    public async Task A_tls_deployment_refuses_a_server_whose_certificate_it_does_not_trust()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        // The validity runs from yesterday to tomorrow, so the dates give no ground for refusal;
        // what is left is that nobody the client trusts has signed it.
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The PFX form carries the private key along with the certificate, and the server side of
        // the handshake needs that key.
        using var certificate = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12(created.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx), null);
        // Port 0 lets the system pick a free port, which is read back below, so parallel runs do
        // not collide.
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
                // A client that rejects the certificate breaks off the handshake or the read,
                // which surfaces here as one of the two caught exceptions. Swallowing them keeps
                // the loop ready for the client's next attempt.
                try
                {
                    await tls.AuthenticateAsServerAsync(certificate);
                    byte[] buffer = new byte[16];
                    // A read gives 0 when the peer just closes, so only real application bytes set
                    // the flag, and the |= keeps it set through later attempts. The read matters
                    // because the server's half of a handshake can finish before the client's
                    // refusal arrives.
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
        // Stopping the listener makes a pending accept throw, so the task may end faulted. WhenAny
        // does not rethrow that, and the delay caps the wait at five seconds.
        listener.Stop();
        await Task.WhenAny(serve, Task.Delay(5000));
    }

    [Fact]
    public async Task A_server_that_sends_garbage_ends_the_clients_connection_as_a_protocol_error()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The garbage server holds its end open until the client has judged it, so the client
        // cannot see a plain close instead.
        var judged = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task serve = Task.Run(async () =>
        {
            using TcpClient peer = await listener.AcceptTcpClientAsync();
            NetworkStream stream = peer.GetStream();
            byte[] hello = new byte[256];
            // Waits until the client has spoken, so the garbage arrives as the reply to its first
            // message. What the client said does not matter here.
            _ = await stream.ReadAsync(hello);
            await stream.WriteAsync(Frame(Nested(500)));
            await judged.Task;
        });
        var clock = new TestClock();
        using var client = new TestClient(() => new TcpClientTransport("127.0.0.1", port, TimeSpan.FromSeconds(5)), clock, new SharedGameConfig(),
            Path.Combine(Path.GetTempPath(), $"qv-{Guid.NewGuid():N}.credentials"), realTime: true);
        try
        {
            client.Connection.Connect();
            client.FramesUntil(() => client.Connection.HasFailed, "the client gives up on the server");
            Assert.Equal(ConnectionStateKind.ProtocolError, client.Connection.State.Kind);
        }
        finally
        {
            // Released in a finally block, so the serving task can also end when an assertion
            // above has failed.
            judged.SetResult();
        }
        // Unlike the WhenAny in the TLS test, this rethrows whatever went wrong on the listener's
        // side.
        await serve;
    }
}


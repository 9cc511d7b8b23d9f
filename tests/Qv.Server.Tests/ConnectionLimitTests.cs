using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Hostile and idle connections against a TCP server with small limits.</summary>
public sealed class ConnectionLimitTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public ConnectionLimitTests() => GlobalOptions.Install();

    internal static async Task<TcpClient> ConnectRawAsync(int port)
    {
        var raw = new TcpClient();
        await raw.ConnectAsync(IPAddress.Loopback, port);
        return raw;
    }

    /// <summary>Reads until the server ends the connection; false when it is still open after a generous wait.</summary>
    internal static async Task<bool> ClosedByServerAsync(TcpClient raw)
    {
        byte[] buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            while (await raw.GetStream().ReadAsync(buffer, timeout.Token) > 0)
            {
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (IOException)
        {
        }
        return true;
    }

    internal static void Eventually(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > Patience)
                Assert.Fail(what + " did not happen");
            Thread.Sleep(5);
        }
    }

    internal static byte[] Announce(int length, int bytesOfPayload)
    {
        byte[] bytes = new byte[WireProtocol.LengthPrefixBytes + bytesOfPayload];
        BinaryPrimitives.WriteInt32BigEndian(bytes, length);
        return bytes;
    }

    internal static byte[] Hello()
    {
        GlobalOptions options = GlobalOptions.Install();
        return FrameCodec.EncodeFrame(new ClientHello
        {
            ProtocolVersion = WireProtocol.ProtocolVersion,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            CommitId = "",
        });
    }

    // By default the client has a clock of its own, so that its frames do not move the server's
    // time; a client that plays on in its session must share the server's, or its ticks run ahead.
    static TestClient NewClient(ServerFixture server, string credentials, ConnectionConfig? config = null, TestClock? clock = null) =>
        new(server.TransportFactory(TransportKind.Tcp), clock ?? new TestClock(), server.Config, Path.Combine(server.Folder, credentials), realTime: true,
            connectionConfig: config);

    [Fact]
    public async Task A_full_server_closes_the_next_connection_at_once_and_takes_one_again_when_a_place_is_free()
    {
        await using var server = new ServerFixture(new TestClock(), limits: new ConnectionLimits { MaxConnections = 3, LoginDeadline = TimeSpan.FromHours(1) });
        server.StartTcp();
        var held = new List<TcpClient>();
        for (int i = 0; i < 3; i++)
            held.Add(await ConnectRawAsync(server.TcpPort));
        Eventually(() => server.Tcp.ConnectionCount == 3, "three connections served");

        using (TcpClient extra = await ConnectRawAsync(server.TcpPort))
            Assert.True(await ClosedByServerAsync(extra), "the connection past the limit was left open");
        Assert.Equal(1, server.Tcp.RefusedConnections);
        Assert.Equal(3, server.Tcp.ConnectionCount);
        Assert.Contains(server.Log, line => line.Contains("3 connections, the limit", StringComparison.Ordinal));

        held[0].Dispose();
        Eventually(() => server.Tcp.ConnectionCount == 2, "a place freed");
        using var client = NewClient(server, "c.credentials");
        client.ConnectAndWaitForSession();
        Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
        foreach (TcpClient raw in held)
            raw.Dispose();
    }

    [Fact]
    public async Task A_session_that_keeps_pinging_stays_and_one_that_falls_silent_is_closed()
    {
        // Two seconds: a busy test host can leave a ping's read or write unscheduled for most of a second.
        await using var server = new ServerFixture(new TestClock(), limits: new ConnectionLimits { IdleTimeout = TimeSpan.FromSeconds(2) });
        // The client's clock moves 20 ms a frame, so it pings every few milliseconds of real time.
        using var client = NewClient(server, "c.credentials", new ConnectionConfig
        {
            ConnectTimeout = TimeSpan.FromHours(1),
            ServerIdentifyTimeout = TimeSpan.FromHours(1),
            KeepAliveInterval = TimeSpan.FromMilliseconds(100),
            ReceiveSoftTimeout = TimeSpan.FromHours(1),
        }, server.Clock);
        client.ConnectAndWaitForSession();
        EntityId player = client.LastStart!.PlayerId;

        var pinging = Stopwatch.StartNew();
        while (pinging.Elapsed < TimeSpan.FromSeconds(5))
            client.Frame();
        Assert.NotNull(server.Server.GetSession(player));

        // No more frames from the client: no more pings.
        Eventually(() => server.Server.GetSession(player) == null, "the silent session closed");
        Assert.Contains(server.Log, line => line.Contains("no frame for 2 s", StringComparison.Ordinal));
    }

    // The login deadline is the client's time to say hello and log in. A login the server itself is
    // slow to handle (a busy store, a cluster call) must not close the session it has just started.
    [Fact]
    public async Task A_login_the_server_handles_for_longer_than_the_login_deadline_keeps_its_session()
    {
        PlayerIsolationTests.StallingStore? store = null;
        await using var server = new ServerFixture(new TestClock(), limits: new ConnectionLimits { LoginDeadline = TimeSpan.FromSeconds(1) },
            wrapStore: inner => store = new PlayerIsolationTests.StallingStore(inner));
        EntityId player;
        using (TestClient first = NewClient(server, "c.credentials", clock: server.Clock))
        {
            first.ConnectAndWaitForSession();
            player = first.LastStart!.PlayerId;
        }
        Eventually(() => server.Server.GetSession(player) == null, "the first session ended");
        await server.Server.Store.Flush();

        store!.Stalled = player;
        using var client = NewClient(server, "c.credentials", clock: server.Clock);
        client.Connection.Connect();
        client.FramesUntil(() => store.Entered.IsSet, "the login reaching the store");
        // Well past the deadline while the server handles the login.
        Thread.Sleep(2000);
        store.Release.Set();
        client.FramesUntil(() => client.Sessions > 0, "session start");
        client.RoundTrip();
        Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
        Assert.NotNull(server.Server.GetSession(player));
        Assert.DoesNotContain(server.Log, line => line.Contains("#TcpServerHost - Closing", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Frames_announced_large_hold_a_first_chunk_each_and_together_no_more_than_the_budget()
    {
        const int chunk = FrameReader.FirstChunkBytes;
        await using var server = new ServerFixture(new TestClock(), limits: new ConnectionLimits
        {
            MaxBufferedFrameBytes = 4 * chunk,
            LoginDeadline = TimeSpan.FromHours(1),
            FrameReadDeadline = TimeSpan.FromHours(1),
        });
        server.StartTcp();
        var announcers = new List<TcpClient>();
        for (int i = 0; i < 3; i++)
        {
            TcpClient raw = await ConnectRawAsync(server.TcpPort);
            await raw.GetStream().WriteAsync(Announce(WireProtocol.MaxFrameBytes, 10));
            announcers.Add(raw);
        }
        Eventually(() => server.Tcp.BufferedFrameBytes >= 3 * chunk, "three frames started");
        Assert.Equal(3 * chunk, server.Tcp.BufferedFrameBytes);

        // A fourth gets its first chunk, and is closed when its frame needs more than is left.
        using (TcpClient greedy = await ConnectRawAsync(server.TcpPort))
        {
            try
            {
                await greedy.GetStream().WriteAsync(Announce(WireProtocol.MaxFrameBytes, 3 * chunk));
            }
            catch (IOException)
            {
                // The server may close while the bytes are still going out.
            }
            Assert.True(await ClosedByServerAsync(greedy), "the frame past the budget was left reading");
        }
        Assert.Contains(server.Log, line => line.Contains("#FrameReader - Frames arriving on all connections", StringComparison.Ordinal));
        Assert.True(server.Tcp.BufferedFrameBytes <= 4 * chunk);

        foreach (TcpClient raw in announcers)
            raw.Dispose();
        Eventually(() => server.Tcp.BufferedFrameBytes == 0 && server.Tcp.ConnectionCount == 0, "every buffer given back");
        using var client = NewClient(server, "c.credentials");
        client.ConnectAndWaitForSession();
    }

    [Fact]
    public async Task Sign_ups_from_one_address_stop_at_the_limit_while_returning_players_still_log_in()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, limits: new ConnectionLimits { MaxSignUpsPerMinute = 2 });
        for (int i = 0; i < 2; i++)
        {
            using var fresh = NewClient(server, $"new{i}.credentials");
            fresh.ConnectAndWaitForSession();
            fresh.Connection.Close(flush: true);
        }

        using (var third = NewClient(server, "new2.credentials"))
        {
            third.Connection.Connect();
            third.FramesUntil(() => third.Connection.HasFailed, "the third sign-up refused");
            Assert.Equal(ConnectionStateKind.TransientError, third.Connection.State.Kind);
            Assert.Contains("too many new accounts", third.Connection.State.Detail, StringComparison.Ordinal);
        }

        using (var returning = NewClient(server, "new0.credentials"))
            returning.ConnectAndWaitForSession();

        // Half a minute frees one place at two a minute.
        clock.Advance(30_000);
        using var later = NewClient(server, "new3.credentials");
        later.ConnectAndWaitForSession();
    }

    [Fact]
    public async Task One_process_squatting_on_idle_connections_from_across_the_loopback_range_leaves_a_good_client_served_within_a_second()
    {
        await using var server = new ServerFixture(new TestClock(), limits: new ConnectionLimits { LoginDeadline = TimeSpan.FromHours(1) });
        server.StartTcp();
        // A first login makes the process compile the whole login path, client and server: that
        // costs a loaded machine about a second by itself, which the bound below is not about.
        using (TestClient first = NewClient(server, "first.credentials", clock: server.Clock))
            first.ConnectAndWaitForSession();
        // 1,100 connections that never say a word, from one process, bound to 127.0.0.1 to 127.0.0.10 in turn.
        var squatted = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 1100; i++)
            {
                var raw = new TcpClient(new IPEndPoint(new IPAddress([127, 0, 0, (byte)(1 + i % 10)]), 0));
                await raw.ConnectAsync(IPAddress.Loopback, server.TcpPort);
                squatted.Add(raw);
            }
            Eventually(() => server.Tcp.EvictedConnections == 1100 - 64, "the oldest idle connections closed");
            Eventually(() => server.Tcp.ConnectionCount == 64, "64 idle connections left");
            Assert.Equal(0, server.Tcp.RefusedConnections);

            var served = Stopwatch.StartNew();
            // It plays on after the squatter's next connections, so its ticks follow the server's clock.
            using var client = NewClient(server, "good.credentials", clock: server.Clock);
            client.ConnectAndWaitForSession();
            Assert.True(served.Elapsed < TimeSpan.FromSeconds(1), $"the good client waited {served.Elapsed.TotalMilliseconds:0} ms");
            Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
            // Logged in, it no longer counts among the address's waiting connections: the squatter's next ones do not close it.
            for (int i = 0; i < 100; i++)
            {
                var raw = new TcpClient();
                await raw.ConnectAsync(IPAddress.Loopback, server.TcpPort);
                squatted.Add(raw);
            }
            Eventually(() => server.Tcp.EvictedConnections == 1100 - 64 + 100, "the squatter's next ones closing its own");
            client.Frame();
            Assert.NotNull(server.Server.GetSession(client.LastStart!.PlayerId));
            // Said once, then once a thousand: never a line per connection.
            Assert.InRange(server.Log.Count(line => line.Contains("connections waiting to log in: closing the one idle longest", StringComparison.Ordinal)), 1, 2);
        }
        finally
        {
            foreach (TcpClient raw in squatted)
                raw.Dispose();
        }
    }
    [Fact]
    public async Task A_local_load_test_of_a_thousand_clients_logs_every_one_in_under_the_pre_login_cap()
    {
        // The pre-login cap as shipped; only the sign-up rate is opened up, as a load test of new players must.
        var limits = new ConnectionLimits { MaxSignUpsPerMinute = 1_000_000 };
        Assert.Equal(64, limits.MaxPendingLoginsPerAddress);
        await using var server = new ServerFixture(new TestClock(), limits: limits);
        server.StartTcp();
        GlobalOptions options = GlobalOptions.Install();
        const int Clients = 1000;
        // Three times the cap arriving at once, each logging in its clients one after another: the
        // address always holds more connections before their login than the cap lets idle ones hold.
        const int Arrivals = 192;
        var loggedIn = new System.Collections.Concurrent.ConcurrentBag<BlockingSessionClient>();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var go = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, Arrivals).Select(a => new Thread(() =>
        {
            go.Wait();
            for (int i = a; i < Clients; i += Arrivals)
            {
                try
                {
                    loggedIn.Add(new BlockingSessionClient(server.TcpPort, options, server.Config, "load"));
                }
                catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or ProtocolException)
                {
                    failures.Enqueue(e.GetType().Name + ": " + e.Message);
                }
            }
        }, 256 * 1024) { IsBackground = true }).ToList();
        try
        {
            threads.ForEach(t => t.Start());
            go.Set();
            foreach (Thread thread in threads)
                Assert.True(thread.Join(TimeSpan.FromMinutes(3)), "a client still logging in after three minutes");

            Assert.True(failures.IsEmpty, $"{failures.Count} clients failed, the first: {(failures.TryPeek(out string? first) ? first : "")}; "
                + $"{server.Tcp.EvictedConnections} closed for the cap; the server said: "
                + string.Join(" | ", server.Log.Where(line => !line.Contains("started", StringComparison.Ordinal)).Take(5)));
            Assert.Equal(Clients, loggedIn.Select(c => c.PlayerId).Distinct().Count());
            Assert.Equal(0, server.Tcp.RefusedConnections);
        }
        finally
        {
            foreach (BlockingSessionClient client in loggedIn)
                client.Dispose();
        }
    }
}

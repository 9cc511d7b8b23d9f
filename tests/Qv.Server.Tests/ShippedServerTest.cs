namespace Qv.Server.Tests;

/// <summary>
/// A test class whose every test gets its own game server over the shipped configuration, in a fresh
/// folder, with a clock only the test moves; the clients it makes and the folder go with the test.
/// </summary>
public abstract class ShippedServerTest : IAsyncLifetime
{
    protected readonly TestClock _clock = new();
    // Made here rather than by the server, so a test can stop its server and start another on the same data.
    protected readonly string _folder = Directory.CreateTempSubdirectory("qv-server-test-").FullName;
    protected readonly List<TestClient> _clients = [];
    protected ServerFixture _server = null!;

    public virtual Task InitializeAsync()
    {
        _server = NewServer();
        return Task.CompletedTask;
    }

    public virtual async Task DisposeAsync()
    {
        foreach (TestClient client in _clients)
            client.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A server over the shipped configuration on this test's folder.</summary>
    protected ServerFixture NewServer() => new(_clock, folder: _folder, config: ShippedConfig.Config);

    /// <summary>A client not yet connected; clients of one <paramref name="device"/> share its credentials, so they are one player.</summary>
    protected TestClient NewClient(TransportKind kind, string device = "")
    {
        var client = new TestClient(_server.TransportFactory(kind), _clock, _server.Config, Path.Combine(_folder, device, "device.credentials"), realTime: kind == TransportKind.Tcp);
        _clients.Add(client);
        return client;
    }

    /// <summary>A client of this folder's one device, connected and in session.</summary>
    protected TestClient Connect(TransportKind kind = TransportKind.InProcess)
    {
        TestClient client = NewClient(kind);
        client.ConnectAndWaitForSession();
        return client;
    }

    /// <summary>Steps the client until the server acknowledged every operation it sent and the models agree.</summary>
    protected static void Settle(TestClient client) =>
        client.FramesUntil(() => client.Acked == client.Context!.Journal.LastOperationIndex && client.Mismatch == null
            && client.Context.Journal.UnconfirmedCount == 0, "every operation acknowledged", msPerFrame: 0);
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Qv.Bench.Server;

/// <summary>
/// Action messages a second through the TCP server: every client sends one action, waits for its
/// acknowledgement and sends the next, all clients at once. The figure is the time in which every
/// client had one action acknowledged, so the server's throughput is Clients / Mean.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MedianColumn]
public class ServerThroughputBenchmark
{
    const int ActionsPerClient = 10;

    BenchServer _server = null!;
    LoadClient[] _clients = [];

    [Params(1, 8, 64)]
    public int Clients { get; set; }

    [GlobalSetup]
    public void Start()
    {
        _server = new BenchServer();
        _clients = new LoadClient[Clients];
        for (int i = 0; i < Clients; i++)
            _clients[i] = new LoadClient(_server);
    }

    [GlobalCleanup]
    public void Stop()
    {
        foreach (LoadClient client in _clients)
            client.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(OperationsPerInvoke = ActionsPerClient, Description = "one acknowledged action from every client")]
    public void ActionsFromAllClients()
    {
        var threads = new Thread[_clients.Length];
        for (int i = 0; i < threads.Length; i++)
        {
            LoadClient client = _clients[i];
            threads[i] = new Thread(() =>
            {
                for (int n = 0; n < ActionsPerClient; n++)
                    client.RoundTrip();
            });
            threads[i].Start();
        }
        foreach (Thread thread in threads)
            thread.Join();
    }
}

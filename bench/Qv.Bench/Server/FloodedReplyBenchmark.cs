using BenchmarkDotNet.Attributes;

namespace Qv.Bench.Server;

/// <summary>
/// The reply time of one client's action (sent, acknowledged) while other clients flood the
/// server with actions, 32 unacknowledged at a time; compare the median with no flooders.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
[MedianColumn]
public class FloodedReplyBenchmark
{
    const int FloodWindow = 32;

    BenchServer _server = null!;
    LoadClient _probe = null!;
    readonly List<Thread> _flooders = new();
    volatile bool _stopping;

    [Params(0, 8)]
    public int Flooders { get; set; }

    [GlobalSetup]
    public void Start()
    {
        _server = new BenchServer();
        _probe = new LoadClient(_server);
        for (int i = 0; i < Flooders; i++)
        {
            var client = new LoadClient(_server);
            var thread = new Thread(() =>
            {
                using (client)
                {
                    while (!_stopping)
                    {
                        client.Send(FloodWindow);
                        client.WaitForAll();
                    }
                }
            }) { IsBackground = true };
            _flooders.Add(thread);
            thread.Start();
        }
    }

    [GlobalCleanup]
    public void Stop()
    {
        _stopping = true;
        foreach (Thread thread in _flooders)
            thread.Join();
        _probe.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Description = "one client's acknowledged action")]
    public void ProbeAction() => _probe.RoundTrip();
}

using System.Diagnostics;
using System.Globalization;
using Qv.Server;
using Qv.Server.Cluster;
using Qv.Server.Tests.Stores;
using Qv.Shared.Config;

namespace Qv.Bench.Server;

/// <summary>
/// The game server under load on loopback, as one process over SQLite, one silo and three silos
/// (in this process) over a PostgreSQL server of its own that flushes to disk: acknowledged action
/// messages a second with every client sending one action and waiting for its acknowledgement; the
/// median reply of one client alone and while every other client floods 32 actions at a time; and
/// the memory the connected players take. A plain run: ... -- cluster-load [seconds] [clients...]
/// </summary>
static class ClusterLoadProbe
{
    const int FloodWindow = 32;
    const int ProbeReplies = 200;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        int[] counts = args.Length > 1 ? args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [64, 1000];
        GlobalOptions options = GlobalOptions.Install();
        SharedGameConfig config = ShippedBenchConfig.Load();
        Console.WriteLine($"cores {Environment.ProcessorCount}, {seconds} s a run, clients {string.Join(", ", counts)}");

        foreach (int clients in counts)
        {
            // The single server as the game ships it.
            var single = new BenchServer();
            try
            {
                Measure("sqlite, one process", clients, seconds, [single.Port], options, config);
            }
            finally
            {
                single.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }

            using var postgres = PostgresFixture.Durable();
            if (postgres.SkipReason != null)
            {
                Console.WriteLine(postgres.SkipReason);
                return 1;
            }
            foreach (int silos in new[] { 1, 3 })
            {
                string database = postgres.NewDatabase();
                var started = new List<ClusterSilo>();
                try
                {
                    for (int i = 0; i < silos; i++)
                        started.Add(ClusterSilo.StartAsync(SiloOptions(database, options, config)).GetAwaiter().GetResult());
                    Measure($"{silos} silo{(silos == 1 ? "" : "s")}, PostgreSQL", clients, seconds, started.Select(s => s.Port).ToArray(), options, config);
                }
                finally
                {
                    foreach (ClusterSilo silo in started)
                        silo.DisposeAsync().AsTask().GetAwaiter().GetResult();
                }
            }
        }
        return 0;
    }

    static ClusterSiloOptions SiloOptions(string database, GlobalOptions options, SharedGameConfig config) => new()
    {
        ConnectionString = database,
        Port = 0,
        SiloPort = FreePort(),
        GatewayPort = FreePort(),
        Server = new ServerOptions
        {
            GameConfig = config,
            DataFolder = "",
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Connections = BenchServer.LoadLimits,
        },
    };

    static void Measure(string what, int count, double seconds, int[] ports, GlobalOptions options, SharedGameConfig config)
    {
        long before = Heap();
        var clients = new LoadClient[count];
        // Signed up sixteen at a time, as players arrive, each front door in turn; on threads of their
        // own, as the clients block on their sockets and the pool's threads are the servers'.
        var connecting = Stopwatch.StartNew();
        const int Arrivals = 16;
        var arrivals = Enumerable.Range(0, Arrivals).Select(a => new Thread(() =>
        {
            for (int i = a; i < count; i += Arrivals)
                clients[i] = new LoadClient(ports[i % ports.Length], options, config);
        })).ToArray();
        foreach (Thread thread in arrivals)
            thread.Start();
        foreach (Thread thread in arrivals)
            thread.Join();
        double connected = connecting.Elapsed.TotalSeconds;
        long perPlayer = (Heap() - before) / count;
        try
        {
            double rate = Throughput(clients, seconds);
            double idle = MedianReply(clients[0], ProbeReplies);
            double flooded = FloodedReply(clients, ProbeReplies);
            Console.WriteLine($"{what,-22} {count,5} clients: {rate,9:F0} acknowledged actions/s; one client's reply median {idle:F2} ms alone, "
                + $"{flooded:F2} ms while {count - 1} flood; {perPlayer / 1024.0:F0} KiB a connected player (server and client copy); all logged in after {connected:F1} s");
        }
        finally
        {
            foreach (LoadClient client in clients)
                client.Dispose();
        }
    }

    // Every client on its own thread: one action, its acknowledgement, the next, until the time is up.
    static double Throughput(LoadClient[] clients, double seconds)
    {
        long acknowledged = 0;
        var clock = Stopwatch.StartNew();
        TimeSpan until = TimeSpan.FromSeconds(seconds);
        var threads = clients.Select(client => new Thread(() =>
        {
            long mine = 0;
            while (clock.Elapsed < until)
            {
                client.RoundTrip();
                mine++;
            }
            Interlocked.Add(ref acknowledged, mine);
        }, 256 * 1024)).ToArray();
        foreach (Thread thread in threads)
            thread.Start();
        foreach (Thread thread in threads)
            thread.Join();
        return acknowledged / clock.Elapsed.TotalSeconds;
    }

    static double FloodedReply(LoadClient[] clients, int replies)
    {
        var stopping = new ManualResetEventSlim();
        var flooders = clients.Skip(1).Select(client => new Thread(() =>
        {
            while (!stopping.IsSet)
            {
                client.Send(FloodWindow);
                client.WaitForAll();
            }
        }, 256 * 1024)).ToArray();
        foreach (Thread thread in flooders)
            thread.Start();
        Thread.Sleep(1000);
        double median = MedianReply(clients[0], replies);
        stopping.Set();
        foreach (Thread thread in flooders)
            thread.Join();
        return median;
    }

    static double MedianReply(LoadClient client, int replies)
    {
        var times = new double[replies];
        for (int i = 0; i < replies; i++)
        {
            long start = Stopwatch.GetTimestamp();
            client.RoundTrip();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[replies / 2];
    }

    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}

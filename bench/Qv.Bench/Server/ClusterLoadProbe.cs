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
/// [--setups=sqlite,1,3] (the setups measured, all three by default). A reply probe stops after
/// <see cref="ProbeReplies"/> replies or <see cref="ProbeTime"/>, whichever comes first.
/// </summary>
static class ClusterLoadProbe
{
    const int FloodWindow = 32;
    const int ProbeReplies = 200;
    static readonly TimeSpan ProbeTime = TimeSpan.FromSeconds(20);

    public static int Run(string[] args)
    {
        string[] setups = args.FirstOrDefault(a => a.StartsWith("--setups=", StringComparison.Ordinal))?["--setups=".Length..].Split(',') ?? ["sqlite", "1", "3"];
        args = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        int[] counts = args.Length > 1 ? args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [64, 1000];
        GlobalOptions options = GlobalOptions.Install();
        SharedGameConfig config = ShippedBenchConfig.Load();
        Console.WriteLine($"cores {Environment.ProcessorCount}, {seconds} s a run, clients {string.Join(", ", counts)}");

        foreach (int clients in counts)
        {
            // The single server as the game ships it.
            if (setups.Contains("sqlite"))
            {
                var single = new BenchServer();
                try
                {
                    Measure("sqlite, one process", clients, seconds, [single.Port], options, config, null);
                }
                finally
                {
                    single.DisposeAsync().AsTask().GetAwaiter().GetResult();
                }
            }
            int[] siloCounts = setups.Where(s => s != "sqlite").Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            if (siloCounts.Length == 0)
                continue;

            using var postgres = PostgresFixture.Durable();
            if (postgres.SkipReason != null)
            {
                Console.WriteLine(postgres.SkipReason);
                return 1;
            }
            foreach (int silos in siloCounts)
            {
                string database = postgres.NewDatabase();
                var started = new List<ClusterSilo>();
                try
                {
                    for (int i = 0; i < silos; i++)
                        started.Add(ClusterSilo.StartAsync(SiloOptions(database, options, config)).GetAwaiter().GetResult());
                    Measure($"{silos} silo{(silos == 1 ? "" : "s")}, PostgreSQL", clients, seconds, started.Select(s => s.Port).ToArray(), options, config, database);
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

    static void Measure(string what, int count, double seconds, int[] ports, GlobalOptions options, SharedGameConfig config, string? database)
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
            long commitsBefore = Commits(database);
            double rate = Throughput(clients, seconds);
            // The database's statistics are reported a moment late.
            Thread.Sleep(database == null ? 0 : 1500);
            long commits = Commits(database) - commitsBefore;
            double idle = MedianReply(clients[0], ProbeReplies);
            double flooded = FloodedReply(clients, ProbeReplies);
            Console.WriteLine($"{what,-22} {count,5} clients: {rate,9:F0} acknowledged actions/s; one client's reply median {idle:F2} ms alone, "
                + $"{flooded:F2} ms while {count - 1} flood; {perPlayer / 1024.0:F0} KiB a connected player (server and client copy); all logged in after {connected:F1} s"
                + (database == null ? "" : $"; {commits / seconds:F0} database commits/s, {rate * seconds / Math.Max(1, commits):F1} actions a commit"));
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
        var times = new List<double>(replies);
        var probing = Stopwatch.StartNew();
        while (times.Count < replies && (times.Count < 5 || probing.Elapsed < ProbeTime))
        {
            long start = Stopwatch.GetTimestamp();
            client.RoundTrip();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    // Every commit in the database so far (the silos' writers, the cluster's own tables); 0 without one.
    static long Commits(string? database)
    {
        if (database == null)
            return 0;
        using var connection = new Npgsql.NpgsqlConnection(database);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand("SELECT xact_commit FROM pg_stat_database WHERE datname = current_database()", connection);
        return (long)command.ExecuteScalar()!;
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

using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.RegularExpressions;
using Qv.Server;
using Qv.Server.Cluster;
using Qv.Server.Tests.Stores;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Bench.Server;

/// <summary>
/// The game server under load on loopback, as one process over SQLite, one silo and three silos
/// (in this process) over a PostgreSQL server of its own that flushes to disk: acknowledged action
/// messages a second with every client sending one action and waiting for its acknowledgement; the
/// median reply of one client alone and while every other client floods 32 actions at a time; and
/// the memory the connected players take. A plain run: ... -- cluster-load [seconds] [clients...]
/// [--setups=sqlite,1,3] (the setups measured, all three by default) [--client-cores=5-9] (the
/// clients in a process of their own pinned to those cores, so that they take no CPU from the
/// servers; pin this process with taskset to others) [--board-rows] (every action also changes the
/// player's board row, so each save hands the boards a new row: on silos, a board grain call) [--trace=FOLDER] (where each of
/// the probe's flooded replies spent its time, stage by stage in the server, written there; with SQLite also the store's group commits). The silos run
/// in a child process with the server garbage collector, as a silo process does (DOTNET_gcServer=0 measures them with this process's workstation one,
/// as the single server runs); each setup also tells the collections and pauses while its replies were probed. A reply probe stops after
/// <see cref="ProbeReplies"/> replies or <see cref="ProbeTime"/>, whichever comes first. [--backlog-ms=N] sets the silos' backlog commit
/// interval (the store's default otherwise).
/// </summary>
static partial class ClusterLoadProbe
{
    const int FloodWindow = 32;
    const int ProbeReplies = 200;
    static readonly TimeSpan ProbeTime = TimeSpan.FromSeconds(20);

    internal const string Usage = "cluster-load [seconds] [clients...] [--setups=sqlite,1,3] [--client-cores=LIST] [--board-rows] [--trace=FOLDER] [--backlog-ms=N]";

    /// <summary>What to run; <see cref="Others"/> is the command line less <c>--setups=</c>, for this program run again.</summary>
    internal sealed record Options(double Seconds, IReadOnlyList<int> Clients, IReadOnlyList<string> Setups, string? ClientCores, bool BoardRows,
        string? Trace, TimeSpan? BacklogInterval, IReadOnlyList<string> Others);

    internal static Options Parse(ProbeArguments a)
    {
        string[] setups = a.Assigned("--setups")?.Split(',') ?? ["sqlite", "1", "3"];
        foreach (string setup in setups)
        {
            if (setup != "sqlite")
                ProbeArguments.Count(setup, "--setups silo count");
        }
        string? clientCores = a.Assigned("--client-cores");
        // Handed to taskset as its CPU list.
        if (clientCores != null && !CpuList().IsMatch(clientCores))
            throw ProbeArguments.Refuse($"--client-cores '{clientCores}' is not a CPU list such as 5-9 or 1,3");
        string? trace = a.Assigned("--trace") is { } folder ? ProbeArguments.OutputFolder(folder, "--trace") : null;
        // The silos' backlog commit interval in milliseconds (fractions allowed); the store's default unless given.
        TimeSpan? backlogInterval = a.Assigned("--backlog-ms") is { } backlogMs
            ? TimeSpan.FromMilliseconds(ProbeArguments.Positive(backlogMs, "--backlog-ms")) : null;
        bool boardRows = a.Flag("--board-rows");
        double seconds = a.Plain() is { } text ? ProbeArguments.Positive(text, "seconds") : 10;
        List<string> rest = a.Rest();
        int[] counts = rest.Count > 0 ? [.. rest.Select(c => ProbeArguments.Count(c, "clients"))] : [64, 1000];
        return new(seconds, counts, setups, clientCores, boardRows, trace, backlogInterval,
            [.. a.Given.Where(arg => !arg.StartsWith("--setups=", StringComparison.Ordinal))]);
    }

    [GeneratedRegex(@"^[0-9]+(-[0-9]+)?(,[0-9]+(-[0-9]+)?)*$")]
    private static partial Regex CpuList();

    public static int Run(Options o)
    {
        IReadOnlyList<string> setups = o.Setups;
        string[] siloSetups = setups.Where(s => s != "sqlite").ToArray();
        // A silo collects its garbage with the server collector, as Qv.Server.Cluster ships, the
        // single server with the workstation one, as this process: the silos are measured in a
        // child process that runs the silo's collector (unless DOTNET_gcServer says which).
        if (siloSetups.Length > 0 && !GCSettings.IsServerGC && Environment.GetEnvironmentVariable("DOTNET_gcServer") == null)
        {
            if (setups.Contains("sqlite"))
            {
                int single = Run(o with { Setups = ["sqlite"] });
                if (single != 0)
                    return single;
            }
            return RunWithServerCollector(["cluster-load", .. o.Others, "--setups=" + string.Join(',', siloSetups)]);
        }
        string? clientCores = o.ClientCores;
        string? trace = o.Trace;
        TimeSpan? backlogInterval = o.BacklogInterval;
        LoadClient.ChangesBoardRow = o.BoardRows;
        double seconds = o.Seconds;
        IReadOnlyList<int> counts = o.Clients;
        GlobalOptions options = GlobalOptions.Install();
        SharedGameConfig config = ShippedBenchConfig.Load();
        Console.WriteLine($"cores {Environment.ProcessorCount}, {seconds} s a run, clients {string.Join(", ", counts)}");

        foreach (int clients in counts)
        {
            // The single server as the game ships it.
            if (setups.Contains("sqlite"))
            {
                var single = new BenchServer(timed: trace != null);
                try
                {
                    Measure("sqlite, one process", clients, seconds, [single.Port], options, config, null, clientCores, single.Timed, trace,
                        stages => Watch(single.Server, stages), () => CommitCounts([single.Server]));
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
                        started.Add(ClusterSilo.StartAsync(SiloOptions(database, options, config, backlogInterval)).GetAwaiter().GetResult());
                    Measure($"{silos} silo{(silos == 1 ? "" : "s")}, PostgreSQL", clients, seconds, started.Select(s => s.Port).ToArray(), options, config, database,
                        clientCores, null, trace, stages => started.ForEach(silo => Watch(silo.Server, stages)), () => CommitCounts(started.Select(s => s.Server)));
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

    // This program again with the given arguments and the server collector; its output is this one's.
    static int RunWithServerCollector(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(typeof(ClusterLoadProbe).Assembly.Location);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_gcServer"] = "1";
        Console.Out.Flush();
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("#ClusterLoadProbe - The silos' process did not start");
        child.WaitForExit();
        return child.ExitCode;
    }

    // The server's stages of the watched player's replies, and its store's commits where it has them.
    static void Watch(GameServer server, ReplyStages stages)
    {
        server.Stages = stages;
        if (server.Store is SqlServerStore store)
            store.Stages = stages;
    }

    // The servers' store commits so far, backlog and express lane, with the models they carried.
    static (long BacklogCommits, long BacklogModels, long ExpressCommits, long ExpressModels) CommitCounts(IEnumerable<GameServer> servers)
    {
        (long, long, long, long) sum = default;
        foreach (GameServer server in servers)
        {
            if (server.Store is SqlServerStore store)
            {
                (long a, long b, long c, long d) = store.CommitCounts;
                sum = (sum.Item1 + a, sum.Item2 + b, sum.Item3 + c, sum.Item4 + d);
            }
        }
        return sum;
    }


    internal static ClusterSiloOptions SiloOptions(string database, GlobalOptions options, SharedGameConfig config, TimeSpan? backlogInterval) => new()
    {
        ConnectionString = database,
        BacklogCommitInterval = backlogInterval ?? PostgresServerStore.DefaultBacklogCommitInterval,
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

    static void Measure(string what, int count, double seconds, int[] ports, GlobalOptions options, SharedGameConfig config, string? database,
        string? clientCores, TimedStore? timed, string? trace, Action<ReplyStages> watch,
        Func<(long BacklogCommits, long BacklogModels, long ExpressCommits, long ExpressModels)> commitCounts)
    {
        long before = Heap();
        using var clients = clientCores == null ? new Clients(count, ports, options, config) : new Clients(count, ports, seconds, clientCores);
        double connected = clients.Connect();
        long perPlayer = (Heap() - before) / count;
        if (timed != null)
            timed.Watched = clients.ProbePlayer;
        // The logins' figures reach the database's statistics before the throughput run's start.
        PostgresFigures.Settle(database);
        long commitsBefore = Commits(database);
        PostgresFigures? walBefore = PostgresFigures.Read(database);
        long allocatedBefore = GC.GetTotalAllocatedBytes();
        double rate = clients.Throughput(seconds);
        // With the clients in a process of their own, what this process allocated is the servers'.
        double bytesPerAction = (GC.GetTotalAllocatedBytes() - allocatedBefore) / Math.Max(1, rate * seconds);
        PostgresFigures.Settle(database);
        long commits = Commits(database) - commitsBefore;
        PostgresFigures? walThroughput = PostgresFigures.Read(database);
        timed?.Reset();
        var stages = new ReplyStages(clients.ProbePlayer);
        if (trace != null)
            watch(stages);
        (int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated) gcBefore = Collections();
        var probing = Stopwatch.StartNew();
        Replies replies;
        (int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated) gcAfter;
        var lanesBefore = commitCounts();
        // Sampling the backends costs the servers' cores a little: only when the trace is asked for.
        using (var waits = database != null && trace != null ? new WaitSampler(database) : null)
        {
            replies = clients.Replies();
            gcAfter = Collections();
            waits?.Stop();
            var lanes = commitCounts();
            double probed = probing.Elapsed.TotalSeconds;
            long backlog = lanes.BacklogCommits - lanesBefore.BacklogCommits;
            long express = lanes.ExpressCommits - lanesBefore.ExpressCommits;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{what,-22} {count,5} clients: the store's commits while the replies were probed ({probed:F1} s): backlog {backlog / probed:F0}/s of "
                + $"{(lanes.BacklogModels - lanesBefore.BacklogModels) / (double)Math.Max(1, backlog):F1} models, express {express / probed:F0}/s of "
                + $"{(lanes.ExpressModels - lanesBefore.ExpressModels) / (double)Math.Max(1, express):F1} models; {replies.Acknowledged / probed:F0} actions acknowledged/s"));
            Report(what, count, seconds, clientCores, database, rate, bytesPerAction, perPlayer, connected, commits, replies, gcBefore, gcAfter, probing.Elapsed);
            if (waits != null)
                Console.WriteLine($"{what,-22} {count,5} clients: PostgreSQL's backends at work while the replies were probed, by what they waited on ({waits.Samples} samples): {waits.Summary()}");
        }
        if (walBefore != null && walThroughput != null)
        {
            PostgresFigures.Settle(database);
            PostgresFigures walAfter = PostgresFigures.Read(database)!;
            Console.WriteLine($"{what,-22} {count,5} clients: write-ahead log in the throughput run: {walThroughput.Since(walBefore, rate * seconds)}");
            Console.WriteLine($"{what,-22} {count,5} clients: write-ahead log in the replies' run (the flood and both probes): {walAfter.Since(walThroughput, replies.Acknowledged)}");
        }
        if (timed != null && trace != null)
            WriteTrace(trace, what, count, timed, replies);
        if (trace != null)
            WriteStages(trace, what, count, stages, replies);
    }

    static void Report(string what, int count, double seconds, string? clientCores, string? database, double rate, double bytesPerAction, long perPlayer,
        double connected, long commits, Replies replies, (int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated) gcBefore,
        (int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated) gcAfter, TimeSpan probing)
    {
        Console.WriteLine($"{what,-22} {count,5} clients: {rate,9:F0} acknowledged actions/s; one client's reply median {replies.IdleMedian:F2} ms (p90 {replies.IdleP90:F2}) alone, "
            + $"{replies.FloodedMedian:F2} ms (p90 {replies.FloodedP90:F2}) while {count - 1} flood; {perPlayer / 1024.0:F0} KiB a connected player "
            + (clientCores == null ? "(server and client copy)" : "(server)") + $"; all logged in after {connected:F1} s"
            + (database == null ? "" : $"; {commits / seconds:F0} database commits/s, {rate * seconds / Math.Max(1, commits):F1} actions a commit")
            + $"; {bytesPerAction:F0} B allocated an acknowledged action" + (clientCores == null ? " (server and clients)" : ""));
        // The servers' collections pause every thread, a light player's reply too.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-22} {count,5} clients: garbage collections in this process while the replies were probed ({probing.TotalSeconds:F1} s): "
            + $"{gcAfter.Gen0 - gcBefore.Gen0} gen0, {gcAfter.Gen1 - gcBefore.Gen1} gen1, {gcAfter.Gen2 - gcBefore.Gen2} gen2, {(gcAfter.Paused - gcBefore.Paused).TotalMilliseconds:F0} ms paused, "
            + $"{(gcAfter.Allocated - gcBefore.Allocated) / 1048576.0:F0} MiB allocated"));
    }

    // The probe's flooded replies stage by stage: from the client's send to the server's read, the
    // session's turn, the save, the commit's start and end, the acknowledgement, its write to the
    // socket and the client's read (a stage not seen in a reply's time is left out of that reply).
    static void WriteStages(string folder, string what, int count, ReplyStages stages, Replies replies)
    {
        IReadOnlyList<(ReplyStages.Stage Stage, long At)> noted = stages.Noted;
        var gaps = new SortedDictionary<string, List<double>>(StringComparer.Ordinal);
        int order = 0;
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((long sent, long acked) in replies.FloodedTimes)
        {
            var first = new SortedDictionary<ReplyStages.Stage, long>();
            foreach ((ReplyStages.Stage stage, long at) in noted)
            {
                if (at >= sent && at <= acked)
                    first.TryAdd(stage, at);
            }
            (string Name, long At) previous = ("sent", sent);
            foreach ((string name, long at) in first.Select(f => (f.Key.ToString(), f.Value)).Append(("client read", acked)))
            {
                string gap = $"{previous.Name} to {name}";
                if (!gaps.TryGetValue(gap, out List<double>? ms))
                {
                    gaps[gap] = ms = [];
                    names[gap] = order++;
                }
                ms.Add((at - previous.At) * 1000.0 / Stopwatch.Frequency);
                previous = (name, at);
            }
        }
        string line = $"{what}, {count} clients, {replies.FloodedTimes.Count} flooded replies by stage (ms, median/p90, replies): "
            + string.Join("; ", gaps.OrderBy(g => names[g.Key]).Select(g => string.Create(CultureInfo.InvariantCulture,
                $"{g.Key} {Median(g.Value):F2}/{P90(g.Value):F2} ({g.Value.Count})")));
        Console.WriteLine(line);
        Directory.CreateDirectory(folder);
        File.AppendAllText(Path.Combine(folder, "flooded-reply-stages.txt"), line + Environment.NewLine);
    }

    // The probe's flooded replies by stage, matched in order: sent to stored, stored to durable,
    // durable to read back; and the group commits meanwhile.
    static void WriteTrace(string folder, string what, int count, TimedStore timed, Replies replies)
    {
        Directory.CreateDirectory(folder);
        IReadOnlyList<(long Queued, long Durable)> saves = timed.WatchedSaves;
        IReadOnlyList<(long Sent, long Acked)> flooded = replies.FloodedTimes;
        double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
        var toStore = new List<double>();
        var inStore = new List<double>();
        var back = new List<double>();
        int next = 0;
        foreach ((long sent, long acked) in flooded)
        {
            while (next < saves.Count && saves[next].Queued < sent)
                next++;
            if (next == saves.Count || saves[next].Durable > acked)
                continue;
            toStore.Add(Ms(sent, saves[next].Queued));
            inStore.Add(Ms(saves[next].Queued, saves[next].Durable));
            back.Add(Ms(saves[next].Durable, acked));
            next++;
        }
        IReadOnlyList<(long Done, int Saves, int Players)> commits = timed.Commits;
        long floodStart = flooded.Count > 0 ? flooded[0].Sent : 0;
        var during = commits.Where(c => c.Done >= floodStart).ToList();
        var gaps = during.Zip(during.Skip(1), (a, b) => Ms(a.Done, b.Done)).ToList();
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{what}, {count} clients, {toStore.Count} flooded replies matched: sent to the store median {Median(toStore):F2} ms (p90 {P90(toStore):F2}); "
            + $"in the store (batch wait and commit) {Median(inStore):F2} ms (p90 {P90(inStore):F2}); durable to read back {Median(back):F2} ms (p90 {P90(back):F2}); "
            + $"group commits {during.Count}, a commit every {Median(gaps):F2} ms (p90 {P90(gaps):F2}), {Median(during.Select(c => (double)c.Saves).ToList()):F0} saves each (p90 {P90(during.Select(c => (double)c.Saves).ToList()):F0}) "
            + $"of {Median(during.Select(c => (double)c.Players).ToList()):F0} players (p90 {P90(during.Select(c => (double)c.Players).ToList()):F0})");
        Console.WriteLine(line);
        File.AppendAllText(Path.Combine(folder, "flooded-reply-stages.txt"), line + Environment.NewLine);
    }

    static double Median(List<double> values) => Percentile(values, 0.5);

    static double P90(List<double> values) => Percentile(values, 0.9);

    static double Percentile(List<double> values, double at)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * at))];
    }

    /// <summary>
    /// The probe's replies: medians and 90th percentiles alone and flooded (ms), every action acknowledged meanwhile (the
    /// flood's and the probe's), and each flooded reply's send and read times.
    /// </summary>
    sealed record Replies(double IdleMedian, double IdleP90, double FloodedMedian, double FloodedP90, long Acknowledged,
        IReadOnlyList<(long Sent, long Acked)> FloodedTimes);

    /// <summary>
    /// The load's clients, in this process or in a child process pinned to other cores (this
    /// program run as "cluster-load-clients", driven by lines on its standard input and output).
    /// </summary>
    sealed class Clients : IDisposable
    {
        readonly LoadClient[]? _local;
        readonly int[] _ports = [];
        readonly GlobalOptions? _options;
        readonly SharedGameConfig? _config;
        readonly Process? _child;

        public Clients(int count, int[] ports, GlobalOptions options, SharedGameConfig config)
        {
            _local = new LoadClient[count];
            _ports = ports;
            _options = options;
            _config = config;
        }

        public Clients(int count, int[] ports, double seconds, string cores)
        {
            string self = typeof(ClusterLoadProbe).Assembly.Location;
            var start = new ProcessStartInfo("taskset")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (string arg in (string[])["-c", cores, "dotnet", self, "cluster-load-clients", count.ToString(CultureInfo.InvariantCulture),
                         string.Join(',', ports)])
                start.ArgumentList.Add(arg);
            if (LoadClient.ChangesBoardRow)
                start.ArgumentList.Add("--board-rows");
            _child = Process.Start(start) ?? throw new InvalidOperationException("#ClusterLoadProbe - The client process did not start");
        }

        /// <summary>The probe's player, known once connected.</summary>
        public EntityId ProbePlayer { get; private set; }

        public double Connect()
        {
            if (_local == null)
            {
                string[] answer = Ask("connect");
                ProbePlayer = EntityId.FromRaw(ulong.Parse(answer[1], CultureInfo.InvariantCulture));
                return double.Parse(answer[0], CultureInfo.InvariantCulture);
            }
            double seconds = ConnectAll(_local, _ports, _options!, _config!);
            ProbePlayer = _local[0].PlayerId;
            return seconds;
        }

        public double Throughput(double seconds) =>
            _local == null ? double.Parse(Ask(string.Create(CultureInfo.InvariantCulture, $"throughput {seconds}"))[0], CultureInfo.InvariantCulture)
                : ClusterLoadProbe.Throughput(_local, seconds);

        public Replies Replies()
        {
            if (_local != null)
                return MeasureReplies(_local);
            string[] answer = Ask("replies");
            double[] figures = answer.Take(4).Select(a => double.Parse(a, CultureInfo.InvariantCulture)).ToArray();
            long acknowledged = long.Parse(answer[4], CultureInfo.InvariantCulture);
            var times = answer.Skip(5).Select(pair => pair.Split(':')).Select(p => (long.Parse(p[0], CultureInfo.InvariantCulture), long.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
            return new Replies(figures[0], figures[1], figures[2], figures[3], acknowledged, times);
        }

        string[] Ask(string command)
        {
            _child!.StandardInput.WriteLine(command);
            _child.StandardInput.Flush();
            string answer = _child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("#ClusterLoadProbe - The client process ended");
            return answer.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }

        public void Dispose()
        {
            if (_local != null)
            {
                foreach (LoadClient? client in _local)
                    client?.Dispose();
                return;
            }
            _child!.StandardInput.WriteLine("quit");
            _child.StandardInput.Flush();
            _child.WaitForExit();
            _child.Dispose();
        }
    }

    internal const string ClientsUsage = "cluster-load-clients COUNT PORT[,PORT...] [--board-rows]   (started by cluster-load)";

    internal sealed record ClientOptions(int Count, IReadOnlyList<int> Ports, bool BoardRows);

    internal static ClientOptions ParseClients(ProbeArguments a)
    {
        bool boardRows = a.Flag("--board-rows");
        int count = ProbeArguments.Count(a.Required("COUNT"), "COUNT");
        int[] ports = [.. a.Required("PORT").Split(',').Select(p => ProbeArguments.Count(p, "PORT", 1, 65535))];
        return new(count, ports, boardRows);
    }

    /// <summary>The client side alone, driven by the measuring process: ... -- cluster-load-clients COUNT PORT[,PORT...] [--board-rows]</summary>
    internal static int RunClients(ClientOptions o)
    {
        LoadClient.ChangesBoardRow = o.BoardRows;
        int count = o.Count;
        int[] ports = [.. o.Ports];
        GlobalOptions options = GlobalOptions.Install();
        SharedGameConfig config = ShippedBenchConfig.Load();
        var clients = new LoadClient[count];
        try
        {
            while (Console.ReadLine() is { } line)
            {
                string[] command = line.Split(' ');
                switch (command[0])
                {
                    case "connect":
                        double seconds = ConnectAll(clients, ports, options, config);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seconds} {clients[0].PlayerId.Raw}"));
                        break;
                    case "throughput":
                        Console.WriteLine(Throughput(clients, double.Parse(command[1], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture));
                        break;
                    case "replies":
                        Replies replies = MeasureReplies(clients);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{replies.IdleMedian} {replies.IdleP90} {replies.FloodedMedian} {replies.FloodedP90} {replies.Acknowledged} ")
                            + string.Join(' ', replies.FloodedTimes.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Sent}:{t.Acked}"))));
                        break;
                    case "quit":
                        return 0;
                }
                Console.Out.Flush();
            }
            return 0;
        }
        finally
        {
            foreach (LoadClient? client in clients)
                client?.Dispose();
        }
    }

    // Signed up sixteen at a time, as players arrive, each front door in turn; on threads of their
    // own, as the clients block on their sockets and the pool's threads are the servers'.
    static double ConnectAll(LoadClient[] clients, int[] ports, GlobalOptions options, SharedGameConfig config)
    {
        var connecting = Stopwatch.StartNew();
        const int Arrivals = 16;
        var arrivals = Enumerable.Range(0, Arrivals).Select(a => new Thread(() =>
        {
            for (int i = a; i < clients.Length; i += Arrivals)
                clients[i] = new LoadClient(ports[i % ports.Length], options, config);
        })).ToArray();
        foreach (Thread thread in arrivals)
            thread.Start();
        foreach (Thread thread in arrivals)
            thread.Join();
        return connecting.Elapsed.TotalSeconds;
    }

    static Replies MeasureReplies(LoadClient[] clients)
    {
        List<(long Sent, long Acked)> idle = ProbeReplyTimes(clients[0], ProbeReplies);
        (List<(long Sent, long Acked)> flooded, long floodActions) = FloodedReply(clients, ProbeReplies);
        List<double> Ms(List<(long Sent, long Acked)> times) => times.Select(t => (t.Acked - t.Sent) * 1000.0 / Stopwatch.Frequency).ToList();
        return new Replies(Median(Ms(idle)), P90(Ms(idle)), Median(Ms(flooded)), P90(Ms(flooded)), idle.Count + flooded.Count + floodActions, flooded);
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

    // The probe's replies while the others flood, and the flood's actions acknowledged meanwhile.
    static (List<(long Sent, long Acked)> Times, long FloodActions) FloodedReply(LoadClient[] clients, int replies)
    {
        var stopping = new ManualResetEventSlim();
        long acknowledged = 0;
        var flooders = clients.Skip(1).Select(client => new Thread(() =>
        {
            long mine = 0;
            while (!stopping.IsSet)
            {
                client.Send(FloodWindow);
                client.WaitForAll();
                mine += FloodWindow;
            }
            Interlocked.Add(ref acknowledged, mine);
        }, 256 * 1024)).ToArray();
        foreach (Thread thread in flooders)
            thread.Start();
        Thread.Sleep(1000);
        List<(long Sent, long Acked)> times = ProbeReplyTimes(clients[0], replies);
        stopping.Set();
        foreach (Thread thread in flooders)
            thread.Join();
        return (times, acknowledged);
    }

    static List<(long Sent, long Acked)> ProbeReplyTimes(LoadClient client, int replies)
    {
        var times = new List<(long Sent, long Acked)>(replies);
        var probing = Stopwatch.StartNew();
        while (times.Count < replies && (times.Count < 5 || probing.Elapsed < ProbeTime))
        {
            long start = Stopwatch.GetTimestamp();
            client.RoundTrip();
            times.Add((start, Stopwatch.GetTimestamp()));
        }
        return times;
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

    static (int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated) Collections() =>
        (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes());

    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    internal static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}

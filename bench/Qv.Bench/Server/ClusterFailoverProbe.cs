/*
 * Measures how long players go without service when a cluster loses a silo or its database
 * restarts. Run opens one PostgreSQL fixture and takes a new database from it for each run of a
 * case. SiloLost signals a silo in a child process while two silos in this process stay up;
 * DatabaseRestart restarts the database server under a single silo. Their seconds go to Report,
 * which prints them with median and worst. Silos, clients and flooding threads belong to one run
 * and are shut down in its finally block.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Qv.Server.Cluster;
using Qv.Server.Tests;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Bench.Server;

/// <summary>
/// How long a player waits when the cluster loses a silo (kill -9, or SIGSTOP as a hung machine)
/// or its database restarts (<c>pg_ctl restart</c>): each case run several times on a PostgreSQL
/// of its own, on loopback. ... -- cluster-failover [runs]
/// </summary>
static partial class ClusterFailoverProbe
{
    /// <summary>
    /// Bounds the retry loops and is also the read timeout of the clients that have to sit through
    /// an outage. Passing it without service ends the probe with an exception, not with a figure.
    /// </summary>
    static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The child silo picks its own client port, and this line of its output is how StartSilo
    /// learns the number. A change to the silo's wording must be made here too.
    /// </summary>
    [GeneratedRegex(@"serving on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServingLine();

    internal const string Usage = "cluster-failover [runs] [--flood]";

    internal sealed record Options(int Runs, bool Flood);

    internal static Options Parse(ProbeArguments a)
    {
        bool flood = a.Flag("--flood");
        return new(a.Count("runs", 5), flood);
    }

    public static int Run(Options o)
    {
        // With --flood, players on the silos that stay flood them with actions meanwhile.
        int flooders = o.Flood ? 32 : 0;
        int runs = o.Runs;
        GlobalOptions options = GlobalOptions.Install();
        SharedGameConfig config = ShippedBenchConfig.Load();
        using var postgres = new PostgresFixture();
        if (postgres.SkipReason != null)
        {
            Console.WriteLine(postgres.SkipReason);
            return 1;
        }
        Console.WriteLine($"cores {Environment.ProcessorCount}, {runs} runs a case, membership timeout {ClusterSiloOptions.DefaultMembershipTimeout.TotalSeconds} s, "
            + $"{flooders} players flooding the other silos");
        foreach (string signal in new[] { "KILL", "STOP" })
        {
            var served = new List<double>();
            for (int run = 0; run < runs; run++)
                served.Add(SiloLost(postgres, options, config, signal, flooders));
            Report(signal == "KILL" ? "kill -9 of the player's silo" : "SIGSTOP of the player's silo", "its player served on another silo", served);
        }
        var back = new List<double>();
        var outages = new List<double>();
        int ended = 0;
        for (int run = 0; run < runs; run++)
        {
            (double outage, double servedAfter, int endedHere) = DatabaseRestart(postgres, options, config);
            outages.Add(outage);
            back.Add(servedAfter);
            ended += endedHere;
        }
        Report("pg_ctl restart", "the restart itself", outages);
        // The ended count is summed over all runs: with 5 runs of 8 players it is out of 40.
        Report("pg_ctl restart", $"every idle player's next action acknowledged or its login served again after the database was back ({ended} sessions of {runs * IdlePlayers} ended)", back);
        return 0;
    }

    static void Report(string what, string measured, List<double> seconds)
    {
        // Sorted into a copy, so the figures print in run order. The median is the element at
        // Count / 2: the third of 5, and the upper of the middle two when the count is even. The
        // list must not be empty.
        List<double> sorted = [.. seconds.Order()];
        Console.WriteLine($"{what}: {measured}: {string.Join(", ", seconds.Select(s => s.ToString("0.00", CultureInfo.InvariantCulture)))} s "
            + $"(median {sorted[sorted.Count / 2].ToString("0.00", CultureInfo.InvariantCulture)}, worst {sorted[^1].ToString("0.00", CultureInfo.InvariantCulture)})");
    }

    // Three silos, the player on the one in a process of its own; the seconds from the signal to the player's session on another.
    static double SiloLost(PostgresFixture postgres, GlobalOptions options, SharedGameConfig config, string signal, int flooders)
    {
        string database = postgres.NewDatabase();
        using Process victim = StartSilo(database, out int victimPort);
        // These two run in this process and share the victim's database, so they can take over its
        // player.
        var silos = new List<ClusterSilo>();
        using var stop = new CancellationTokenSource();
        var floods = new List<Thread>();
        try
        {
            for (int i = 0; i < 2; i++)
                silos.Add(ClusterSilo.StartAsync(SiloOptions(database, options, config)).GetAwaiter().GetResult());
            for (int f = 0; f < flooders; f++)
            {
                // Flooders alternate between the two surviving silos, 16 on each with 32 flooders,
                // and none connects to the victim.
                var flooder = new BlockingSessionClient(silos[f % 2].Port, options, config, "bench");
                var thread = new Thread(() =>
                {
                    using (flooder)
                    {
                        for (int i = 0; !stop.IsCancellationRequested; i++)
                        {
                            // Up and down, as the load bench does: every action changes the model.
                            flooder.Execute(new ModifyPlayerSkillAction(i % 2 == 0 ? 5 : -5));
                            // Waits after every 32nd action (i = 31, 63 and so on), so a flooder
                            // never has more than 32 unacknowledged.
                            if (i % 32 == 31)
                                flooder.WaitForAll();
                        }
                    }
                }) { IsBackground = true };
                thread.Start();
                floods.Add(thread);
            }
            using var player = new BlockingSessionClient(victimPort, options, config, "bench");
            // Acknowledged before the signal, this action is the marker that the next silo's copy
            // of the player must still hold.
            player.Execute(new LogicMarkGuideItemSeenAction("before"));
            player.WaitForAll();

            Signal(signal, victim.Id);
            // Started once the kill command has exited, so launching that command is not counted.
            var waited = Stopwatch.StartNew();
            while (true)
            {
                // Checked between attempts only; it does not cut short a login that is already
                // waiting.
                if (waited.Elapsed > GiveUp)
                    throw new TimeoutException($"no other silo took the player in {GiveUp.TotalSeconds} s");
                try
                {
                    // Logs in with the first client's device, so the silo must load that same
                    // player and not sign up a new one.
                    using var again = new BlockingSessionClient(silos[0].Port, options, config, "bench", player.Device, readTimeout: GiveUp);
                    // The filter below does not match this exception, so a lost action ends the
                    // probe and is not retried.
                    if (!again.Model.Tutorial.HasSeenGuideItem("before"))
                        throw new InvalidOperationException("an acknowledged action was lost");
                    return waited.Elapsed.TotalSeconds;
                }
                catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException || e.Message.Contains("LoginRefused", StringComparison.Ordinal))
                {
                    // The pause is part of the measured time, so a figure can be up to about 100
                    // ms above the moment service returned.
                    Thread.Sleep(100);
                }
            }
        }
        finally
        {
            // The flooders must be joined before the silos close: an exception on one of their
            // threads, such as from a dropped connection, would be unhandled and end the program.
            stop.Cancel();
            foreach (Thread flood in floods)
                flood.Join();
            // After SIGSTOP the process still exists and will not exit by itself. Disposing the
            // Process object only releases the handle, so it has to be killed here.
            if (!victim.HasExited)
                victim.Kill();
            victim.WaitForExit();
            foreach (ClusterSilo silo in silos)
                silo.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    const int IdlePlayers = 8;

    // One silo, idle players who each acted once; the restart's own time, then the seconds from the
    // database's return until each player's next action is acknowledged or the player is served again.
    static (double Outage, double ServedAfter, int Ended) DatabaseRestart(PostgresFixture postgres, GlobalOptions options, SharedGameConfig config)
    {
        string database = postgres.NewDatabase();
        ClusterSilo silo = ClusterSilo.StartAsync(SiloOptions(database, options, config)).GetAwaiter().GetResult();
        var players = new BlockingSessionClient[IdlePlayers];
        try
        {
            for (int p = 0; p < IdlePlayers; p++)
            {
                players[p] = new BlockingSessionClient(silo.Port, options, config, "bench", readTimeout: GiveUp);
                players[p].Execute(new LogicMarkGuideItemSeenAction("before"));
                players[p].WaitForAll();
            }
            Thread.Sleep(1500);
            var restart = Stopwatch.StartNew();
            postgres.Restart();
            double outage = restart.Elapsed.TotalSeconds;
            // Starts when Restart returns, so the outage and the recovery are timed apart.
            var back = Stopwatch.StartNew();
            int ended = 0;
            // Returns when the last player is done, so the elapsed time read afterwards is that of
            // the slowest player. An exception that leaves a body reaches the caller inside an
            // AggregateException.
            Parallel.For(0, IdlePlayers, p =>
            {
                try
                {
                    players[p].Execute(new LogicMarkGuideItemSeenAction("after"));
                    players[p].WaitForAll();
                    return;
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
                {
                    // The session did not survive the restart. The bodies run in parallel, hence
                    // the interlocked count; the player then logs in again below, with its old
                    // device.
                    Interlocked.Increment(ref ended);
                }
                (string, string) device = players[p].Device;
                players[p].Dispose();
                while (back.Elapsed < GiveUp)
                {
                    try
                    {
                        players[p] = new BlockingSessionClient(silo.Port, options, config, "bench", device, readTimeout: GiveUp);
                        return;
                    }
                    catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
                    {
                        Thread.Sleep(50);
                    }
                }
                throw new TimeoutException("a player was not served again");
            });
            return (outage, back.Elapsed.TotalSeconds, ended);
        }
        finally
        {
            // Slots are still null if a login failed while the players were being connected.
            foreach (BlockingSessionClient? player in players)
                player?.Dispose();
            silo.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static Process StartSilo(string database, out int port)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The silo's assembly must lie in this program's own output folder.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Qv.Server.Cluster.dll"));
        foreach (string arg in new[] { "--postgres", database, "--port", "0", "--silo-port", $"{FreePort()}", "--gateway-port", $"{FreePort()}" })
            start.ArgumentList.Add(arg);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the silo did not start");
        // Only the first matching line sets the port; TrySetResult ignores later ones.
        var serving = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data != null && ServingLine().Match(line.Data) is { Success: true } match)
                serving.TrySetResult(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        // Read and dropped: a redirected pipe that nobody reads fills up and then blocks the silo
        // at its next write.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Blocks until the silo reports its port; after 90 seconds without that line a
        // TimeoutException is thrown.
        port = serving.Task.WaitAsync(TimeSpan.FromSeconds(90)).GetAwaiter().GetResult();
        return process;
    }

    /// <summary>
    /// Goes through the kill command because Process.Kill cannot send SIGSTOP.
    /// </summary>
    static void Signal(string signal, int process)
    {
        using Process kill = Process.Start("kill", $"-{signal} {process}") ?? throw new InvalidOperationException("kill did not start");
        kill.WaitForExit();
    }

    /// <summary>
    /// The null leaves the backlog commit interval at the store's default.
    /// </summary>
    static ClusterSiloOptions SiloOptions(string database, GlobalOptions options, SharedGameConfig config) =>
        ClusterLoadProbe.SiloOptions(database, options, config, null);

    static int FreePort() => ClusterLoadProbe.FreePort();
}

using System.Diagnostics;
using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;

namespace Qv.Bench.Startup;

/// <summary>
/// The first configuration import timed by phase, one fresh process a line, as the game's start does
/// it: option install, archive read, import, with the methods the runtime compiled meanwhile. Beside
/// the cold-start benchmark, this splits the figure; <c>--trace</c> names the compiled methods and counts
/// the type loads of one import; <c>--entries</c> times each entry's step.
/// </summary>
/// <remarks>
/// Run: <c>dotnet bench/Qv.Bench/bin/Release/net10.0/Qv.Bench.dll first-import [launches | --trace | --entries]</c>.
/// The launches run with the runtime's default compiler settings, as the game does; <c>--trace</c> and
/// <c>--entries</c> run in the bench's own process, whose settings suit simulations (see the project file).
/// </remarks>
static class FirstImportProbe
{
    const string ChildArgument = "--child";
    const string TraceArgument = "--trace";
    const string EntriesArgument = "--entries";

    internal const string Usage = "first-import [launches | --trace | --entries]";

    internal enum Mode { Launches, Child, Trace, Entries }

    internal sealed record Options(Mode Run, int Launches);

    internal static Options Parse(ProbeArguments a)
    {
        Mode[] modes = [.. new[] { (ChildArgument, Mode.Child), (TraceArgument, Mode.Trace), (EntriesArgument, Mode.Entries) }
            .Where(m => a.Flag(m.Item1)).Select(m => m.Item2)];
        if (modes.Length > 1)
            throw ProbeArguments.Refuse($"{TraceArgument} and {EntriesArgument} are two runs: give one");
        // A launch count with a one-import run would be ignored: End refuses it as a value too many.
        return modes is [Mode one] ? new(one, 1) : new(Mode.Launches, a.Count("launches", 10));
    }

    public static int Run(Options o)
    {
        if (o.Run == Mode.Child)
            return Measure(trace: false);
        // One traced import: the compiled methods and the type loads, on the error stream (the traced run is slower).
        if (o.Run == Mode.Trace)
            return Measure(trace: true);
        if (o.Run == Mode.Entries)
            return MeasureEntries();
        int launches = o.Launches;
        var totals = new List<double>();
        for (int i = 0; i < launches; i++)
        {
            ProcessStartInfo start = GameLaunch.ProbeWithGameSettings("first-import", ChildArgument);
            using Process child = Process.Start(start) ?? throw new InvalidOperationException("The probe did not start");
            string line = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            Console.WriteLine(line);
            totals.Add(double.Parse(line.Split(' ')[^1], CultureInfo.InvariantCulture));
        }
        totals.Sort();
        Console.WriteLine($"median total {totals[totals.Count / 2]:0.0} ms over {launches} launches, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        return 0;
    }

    // One fresh import's steps one after another on this thread (the importer shares the entries out
    // among threads), the slowest first: where the time goes.
    static int MeasureEntries()
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa"));
        var clock = Stopwatch.StartNew();
        GlobalOptions.Install();
        ConfigArchive archive = ConfigArchive.FromBytes(bytes);
        double read = clock.Elapsed.TotalMilliseconds;
        var config = new SharedGameConfig { ArchiveVersion = archive.Version };
        double made = clock.Elapsed.TotalMilliseconds;
        IReadOnlyList<ConfigEntry> entries = SharedGameConfigEntries.All;
        double listed = clock.Elapsed.TotalMilliseconds;
        var times = new List<(double Ms, string Step)>();
        foreach (ConfigEntry entry in entries)
        {
            double before = clock.Elapsed.TotalMilliseconds;
            entry.Import(config, archive, Qv.Shared.Config.Sheets.CsvParseOptions.Default, []);
            times.Add((clock.Elapsed.TotalMilliseconds - before, "import " + entry.EntryName));
        }
        double derived = clock.Elapsed.TotalMilliseconds;
        config.BuildDerivedMembers();
        times.Add((clock.Elapsed.TotalMilliseconds - derived, "derived members"));
        foreach (ConfigEntry entry in entries)
        {
            double before = clock.Elapsed.TotalMilliseconds;
            entry.ResolveReferences(config);
            times.Add((clock.Elapsed.TotalMilliseconds - before, "references " + entry.EntryName));
        }
        double total = clock.Elapsed.TotalMilliseconds;
        foreach ((double ms, string step) in times.OrderByDescending(t => t.Ms).Take(25))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms,7:0.00} ms  {step}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"archive {read:0.0} config object {made - read:0.0} entry list {listed - made:0.0} imports {times.Where(t => t.Step.StartsWith("import ", StringComparison.Ordinal)).Sum(t => t.Ms):0.0} references {times.Where(t => t.Step.StartsWith("references ", StringComparison.Ordinal)).Sum(t => t.Ms):0.0} total {total:0.0} ms"));
        return 0;
    }

    static int Measure(bool trace)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa");
        byte[] bytes = File.ReadAllBytes(path);
        using RuntimeListener? listener = trace ? new RuntimeListener() : null;
        if (listener is not null)
        {
            // The runtime's event session starts on a worker; the import must not begin before it.
            Thread.Sleep(300);
            listener.On = true;
        }
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        TimeSpan compiling = System.Runtime.JitInfo.GetCompilationTime();
        var clock = Stopwatch.StartNew();
        GlobalOptions.Install();
        double install = clock.Elapsed.TotalMilliseconds;
        ConfigArchive archive = ConfigArchive.FromBytes(bytes);
        double read = clock.Elapsed.TotalMilliseconds;
        SharedGameConfig config = SharedGameConfigImporter.Import(archive);
        double total = clock.Elapsed.TotalMilliseconds;
        GC.KeepAlive(config);
        if (listener is not null)
        {
            listener.On = false;
            foreach (string method in listener.Compiled())
                Console.Error.WriteLine("compiled " + method);
            foreach (string type in listener.Loaded())
                Console.Error.WriteLine("loaded " + type);
            Console.Error.WriteLine($"type loads {listener.TypeLoads}");
        }
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount() - compiled;
        double jit = (System.Runtime.JitInfo.GetCompilationTime() - compiling).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"install {install:0.0} archive {read - install:0.0} import {total - read:0.0} jit {methods} methods {jit:0.0} ms gc {GC.CollectionCount(0)} allocated {GC.GetTotalAllocatedBytes() / 1024} KiB total {total:0.0}"));
        return 0;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace Qv.Bench.Startup;

/// <summary>
/// The content records' first read in a fresh process, as the start's warm-up does it on a worker:
/// its time, the processor time of the whole process meanwhile, and the methods the runtime compiled
/// for it. Each given game build is read in turn, in a rotating order, so builds compared meet the same
/// minutes of the machine. A build is loaded from its own folder (its precompiled assemblies, its
/// content) in a load context of its own, so the bench's copy of the client plays no part.
/// </summary>
/// <remarks>
/// Run: <c>dotnet bench/Qv.Bench/bin/Release/net10.0/Qv.Bench.dll content-read [launches] [--game NAME=FOLDER]...</c>;
/// without <c>--game</c> the game built beside the bench is read. The reads run with the game's runtime settings.
/// </remarks>
static class ContentReadProbe
{
    const string ChildArgument = "--child";

    internal const string Usage = "content-read [launches] [--game NAME=FOLDER]...";

    internal sealed record Options(int Launches, IReadOnlyList<(string Name, string Folder)> Games, string? Child);

    internal static Options Parse(ProbeArguments a)
    {
        if (a.Option(ChildArgument) is { } child)
            return new(1, [], child);
        List<(string Name, string Folder)> games = a.GameBuilds("Qv.Client.dll");
        int launches = a.Count("launches", 10);
        if (games.Count == 0)
            games.Add(("game", AppContext.BaseDirectory));
        return new(launches, games, null);
    }

    public static int Run(Options o)
    {
        if (o.Child is { } folder)
            return ReadOnce(folder);
        string loadBefore = LoadAverage();
        var rows = o.Games.ToDictionary(g => g.Name, _ => new List<double[]>());
        Console.WriteLine("build read-ms cpu-ms methods jit-ms | load");
        for (int launch = 0; launch < o.Launches; launch++)
        {
            for (int k = 0; k < o.Games.Count; k++)
            {
                (string name, string gameFolder) = o.Games[(launch + k) % o.Games.Count];
                ProcessStartInfo start = GameLaunch.ProbeWithGameSettings("content-read", ChildArgument, gameFolder);
                using Process child = Process.Start(start) ?? throw new InvalidOperationException("The probe did not start");
                string line = child.StandardOutput.ReadToEnd().Trim();
                child.WaitForExit();
                if (child.ExitCode != 0)
                    throw new InvalidOperationException($"The read of {name} failed ({child.ExitCode}): {line}");
                rows[name].Add([.. line.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture))]);
                Console.WriteLine($"{name} {line} | {LoadAverage()}");
            }
        }
        string[] columns = ["read", "cpu", "methods", "jit"];
        foreach ((string name, _) in o.Games)
        {
            List<double[]> all = rows[name];
            Console.WriteLine($"{name}: " + string.Join(", ", columns.Select((c, i) => c + " " + Spread([.. all.Select(r => r[i])]))));
        }
        Console.WriteLine($"load average before {loadBefore}, after {LoadAverage()}, {Environment.ProcessorCount} cores");
        return 0;
    }

    // One read of the build in gameFolder: "read-ms cpu-ms methods jit-ms" on the output stream.
    static int ReadOnce(string gameFolder)
    {
        var context = new GameLoadContext(gameFolder);
        Assembly client = context.LoadFromAssemblyPath(Path.Combine(gameFolder, "Qv.Client.dll"));
        MethodInfo start = client.GetType("Qv.Client.Content.ContentWarmUp", throwOnError: true)!.GetMethod("Start")
            ?? throw new MissingMethodException("Qv.Client.Content.ContentWarmUp", "Start");
        string content = Path.Combine(gameFolder, "content");
        using Process self = Process.GetCurrentProcess();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        TimeSpan compiling = System.Runtime.JitInfo.GetCompilationTime();
        TimeSpan cpu = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var read = (Task)start.Invoke(null, [content])!;
        read.Wait();
        double ms = clock.Elapsed.TotalMilliseconds;
        self.Refresh();
        double cpuMs = (self.TotalProcessorTime - cpu).TotalMilliseconds;
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount() - compiled;
        double jit = (System.Runtime.JitInfo.GetCompilationTime() - compiling).TotalMilliseconds;
        if (read.GetType().GetProperty("Result")!.GetValue(read) is null)
        {
            Console.WriteLine("the content under " + content + " could not be read");
            return 1;
        }
        if (AssemblyLoadContext.Default.Assemblies.Any(a => a.GetName().Name == "Qv.Client"))
        {
            Console.WriteLine("the bench's own client was loaded beside the build's");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} {cpuMs:0.0} {methods} {jit:0.0}"));
        return 0;
    }

    // The build's own assemblies from its folder; the framework from the runtime.
    sealed class GameLoadContext(string folder) : AssemblyLoadContext("game build")
    {
        protected override Assembly? Load(AssemblyName name)
        {
            string path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]);

    static string Spread(List<double> values)
    {
        values.Sort();
        return string.Create(CultureInfo.InvariantCulture, $"median {values[values.Count / 2]:0.#} (min {values[0]:0.#} max {values[^1]:0.#})");
    }
}

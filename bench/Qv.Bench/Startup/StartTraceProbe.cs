using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Qv.Bench.Startup;

/// <summary>
/// A cold start split into its phases, one fresh game process a line: when each landmark of the game's
/// log came, in milliseconds from the process's start, and the medians over the launches. Each round
/// first opens and closes a bare window in a fresh process of its own (the floor any windowed start
/// pays), then starts each game build given, in a rotating order, so builds compared meet the same
/// minutes of the machine. Needs a display, as the cold-start benchmark does.
/// </summary>
/// <remarks>
/// Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Qv.Bench/bin/Release/net10.0/Qv.Bench.dll start-trace [launches] [--game NAME=FOLDER]...</c>.
/// Without <c>--game</c> the game built beside the bench is started. The "bare" column is the bare
/// window's process from its start to the window closed; "over-bare" is "loading_finished" less the
/// bare window of the same round.
/// </remarks>
static class StartTraceProbe
{
    const string BareChildArgument = "--bare-window";

    // The landmarks in the order a start passes them: a column name and the text its log line holds.
    static readonly (string Name, string Text)[] s_landmarks =
    [
        ("main", "#Program - Data folder"),
        ("window", "#DesktopHost - Window opened in"),
        ("assembled", ", scenes: "),
        ("splash", "#DesktopHost - Opened scene"),
        ("frame1", "#DesktopHost - First frame in"),
        ("config", "#OnlineManager - Loaded SharedGameConfig"),
        ("server", "#OfflineServer - Initializing"),
        ("session", "#OnlineManager - Received InitialPlayerState"),
        ("save", "#Splash - Step save"),
        ("prepare", "#Splash - Step prepare"),
        ("open", "#Splash - Step open"),
        ("loaded", "loading_finished after"),
    ];

    internal const string Usage = "start-trace [launches] [--game NAME=FOLDER]...";

    internal sealed record Options(bool BareWindow, int Launches, IReadOnlyList<(string Name, string? Folder)> Games);

    internal static Options Parse(ProbeArguments a)
    {
        if (a.Flag(BareChildArgument))
            return new(true, 0, []);
        var games = a.GameBuilds("Qv.Desktop.dll").Select(g => (g.Name, (string?)g.Folder)).ToList();
        return new(false, a.Count("launches", 10), games);
    }

    public static int Run(Options o)
    {
        if (o.BareWindow)
            return BareWindow();
        int launches = o.Launches;
        var games = o.Games.ToList();
        if (games.Count == 0)
            games.Add(("game", null));

        string loadBefore = LoadAverage();
        var bare = new List<double>();
        var rows = games.ToDictionary(g => g.Name, _ => new List<double[]>());
        var overBare = games.ToDictionary(g => g.Name, _ => new List<double>());
        Console.WriteLine("build " + string.Join(' ', s_landmarks.Select(l => l.Name)) + " | window-open loading-s over-bare load");
        for (int launch = 0; launch < launches; launch++)
        {
            double bareMs = TraceBareWindow(out double bareOpenClose);
            bare.Add(bareMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare {bareMs:0} (open and close {bareOpenClose:0}) | {LoadAverage()}"));
            for (int k = 0; k < games.Count; k++)
            {
                (string name, string? folder) = games[(launch + k) % games.Count];
                double[] times = TraceOne(folder, out double windowCost, out double loadingMs);
                rows[name].Add([.. times, windowCost, loadingMs]);
                overBare[name].Add(loadingMs - bareMs);
                Console.WriteLine(name + " " + Row(times, windowCost, loadingMs, loadingMs - bareMs) + " " + LoadAverage());
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare window process: {Spread(bare)} ms over {launches} launches"));
        foreach ((string name, _) in games)
        {
            List<double[]> all = rows[name];
            double[] medians = Enumerable.Range(0, all[0].Length).Select(c => Median(all.Select(r => r[c]).ToList())).ToArray();
            Console.WriteLine($"median {name} " + Row(medians[..s_landmarks.Length], medians[^2], medians[^1], Median(overBare[name])));
            int window = Array.FindIndex(s_landmarks, l => l.Name == "window"), frame = Array.FindIndex(s_landmarks, l => l.Name == "frame1");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: loading_finished {Spread(all.Select(r => r[^1]).ToList())} ms, over the bare window {Spread(overBare[name])} ms, "
                + $"window opened to first frame {Spread(all.Select(r => r[frame] - r[window]).ToList())} ms"));
        }
        Console.WriteLine($"load average before {loadBefore}, after {LoadAverage()}, {Environment.ProcessorCount} cores");
        return 0;
    }

    static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]);

    static string Spread(List<double> values)
    {
        List<double> known = [.. values.Where(v => !double.IsNaN(v)).Order()];
        return known.Count == 0 ? "-"
            : string.Create(CultureInfo.InvariantCulture, $"min {known[0]:0} median {known[known.Count / 2]:0} max {known[^1]:0}");
    }

    static string Row(double[] times, double windowCost, double loadingMs, double overBare) =>
        string.Join(' ', times.Select(t => double.IsNaN(t) ? "-" : t.ToString("0", CultureInfo.InvariantCulture)))
        + string.Create(CultureInfo.InvariantCulture, $" | {windowCost:0} {loadingMs:0} {overBare:0}");

    static double Median(List<double> values)
    {
        List<double> known = [.. values.Where(v => !double.IsNaN(v)).Order()];
        return known.Count == 0 ? double.NaN : known[known.Count / 2];
    }

    // The bare window's child: opens and closes a window as the game does, then says how long its
    // process took from its start and how long the window alone took.
    static int BareWindow()
    {
        long opening = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.CloseWindow();
        double window = Stopwatch.GetElapsedTime(opening).TotalMilliseconds;
        double process = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{process:0.0} {window:0.0}"));
        return 0;
    }

    static double TraceBareWindow(out double openClose)
    {
        ProcessStartInfo start = GameLaunch.ProbeWithGameSettings("start-trace", BareChildArgument);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("The bare window did not start");
        string line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException("The bare window did not open (no display?)");
        string[] parts = line.Split(' ');
        openClose = double.Parse(parts[1], CultureInfo.InvariantCulture);
        return double.Parse(parts[0], CultureInfo.InvariantCulture);
    }

    // The landmarks' times in one fresh start; a landmark the log lacks is NaN.
    static double[] TraceOne(string? gameFolder, out double windowCost, out double loadingMs)
    {
        string folder = Directory.CreateTempSubdirectory("qv-start-trace-").FullName;
        try
        {
            string[] lines;
            DateTime started;
            using (Process game = GameLaunch.Start(folder, gameFolder))
            {
                try
                {
                    started = game.StartTime;
                    GameLaunch.WaitForLoadingFinished(game, GameLaunch.LogOf(folder));
                    string log = GameLaunch.ReadLog(GameLaunch.LogOf(folder));
                    lines = log.Split('\n');
                    // Every line of the start, for a look at what lies between two landmarks.
                    if (Environment.GetEnvironmentVariable("QV_START_TRACE_LOGS") is { Length: > 0 } keep)
                        File.WriteAllText(Path.Combine(keep, Path.GetFileName(folder) + ".log"), log);
                }
                finally
                {
                    GameLaunch.Stop(game);
                }
            }
            windowCost = double.NaN;
            loadingMs = double.NaN;
            var times = new double[s_landmarks.Length];
            for (int i = 0; i < s_landmarks.Length; i++)
            {
                string? line = lines.FirstOrDefault(l => l.Contains(s_landmarks[i].Text, StringComparison.Ordinal));
                times[i] = line is null ? double.NaN : (StampOf(line, started) - started).TotalMilliseconds;
                if (line is not null && s_landmarks[i].Name == "window")
                    windowCost = double.Parse(line.Split(' ')[^2], CultureInfo.InvariantCulture);
                // The game's own figure, from the same process start time but to the millisecond.
                if (line is not null && s_landmarks[i].Name == "loaded")
                    loadingMs = 1000 * double.Parse(line.Split(' ')[^2], CultureInfo.InvariantCulture);
            }
            return times;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Log lines start with the local time of day ("HH:mm:ss.fff "); the date is the process's start date.
    static DateTime StampOf(string line, DateTime started)
    {
        TimeSpan time = TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
        DateTime stamp = started.Date + time;
        return stamp < started.AddHours(-12) ? stamp.AddDays(1) : stamp;
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Qv.Bench.Startup;

/// <summary>
/// A cold start split into its phases, one fresh game process a line: when each landmark of the game's
/// log came, in milliseconds from the process's start, and the medians over the launches. Beside the
/// cold-start benchmark, this says where its figure goes. Needs a display, as that benchmark does.
/// </summary>
/// <remarks>
/// Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Qv.Bench/bin/Release/net10.0/Qv.Bench.dll start-trace [launches]</c>.
/// </remarks>
static class StartTraceProbe
{
    // The landmarks in the order a start passes them: a column name and the text its log line holds.
    static readonly (string Name, string Text)[] s_landmarks =
    [
        ("main", "#Program - Data folder"),
        ("window", "#DesktopHost - Window opened in"),
        ("assembled", ", scenes: "),
        ("splash", "#DesktopHost - Opened scene"),
        ("config", "#OnlineManager - Loaded SharedGameConfig"),
        ("server", "#OfflineServer - Initializing"),
        ("frame1", "#DesktopHost - First frame in"),
        ("session", "#OnlineManager - Received InitialPlayerState"),
        ("loaded", "loading_finished"),
    ];

    public static int Run(string[] args)
    {
        int launches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var columns = new List<double>[s_landmarks.Length];
        for (int i = 0; i < columns.Length; i++)
            columns[i] = [];
        var windowCosts = new List<double>();
        Console.WriteLine(string.Join(' ', s_landmarks.Select(l => l.Name)) + " | window-open after-window load");
        for (int launch = 0; launch < launches; launch++)
        {
            double[] times = TraceOne(out double windowCost);
            for (int i = 0; i < times.Length; i++)
                columns[i].Add(times[i]);
            windowCosts.Add(windowCost);
            Console.WriteLine(Row(times, windowCost));
        }
        double[] medians = columns.Select(Median).ToArray();
        Console.WriteLine("median " + Row(medians, Median(windowCosts)) + $" over {launches} launches");
        return 0;
    }

    static string Row(double[] times, double windowCost) =>
        string.Join(' ', times.Select(t => double.IsNaN(t) ? "-" : t.ToString("0", CultureInfo.InvariantCulture)))
        + string.Create(CultureInfo.InvariantCulture, $" | {windowCost:0} {times[^1] - windowCost:0} {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");

    static double Median(List<double> values)
    {
        List<double> known = [.. values.Where(v => !double.IsNaN(v)).Order()];
        return known.Count == 0 ? double.NaN : known[known.Count / 2];
    }

    // The landmarks' times in one fresh start; a landmark the log lacks is NaN.
    static double[] TraceOne(out double windowCost)
    {
        string folder = Directory.CreateTempSubdirectory("qv-start-trace-").FullName;
        try
        {
            string[] lines;
            DateTime started;
            using (Process game = GameLaunch.Start(folder))
            {
                try
                {
                    started = game.StartTime;
                    GameLaunch.WaitForLoadingFinished(game, GameLaunch.LogOf(folder));
                    lines = GameLaunch.ReadLog(GameLaunch.LogOf(folder)).Split('\n');
                }
                finally
                {
                    GameLaunch.Stop(game);
                }
            }
            windowCost = double.NaN;
            var times = new double[s_landmarks.Length];
            for (int i = 0; i < s_landmarks.Length; i++)
            {
                string? line = lines.FirstOrDefault(l => l.Contains(s_landmarks[i].Text, StringComparison.Ordinal));
                times[i] = line is null ? double.NaN : (StampOf(line, started) - started).TotalMilliseconds;
                if (line is not null && s_landmarks[i].Name == "window")
                    windowCost = double.Parse(line.Split(' ')[^2], CultureInfo.InvariantCulture);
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

using System.Diagnostics;
using System.Globalization;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;

namespace Qv.Bench.Soak;

/// <summary>
/// Plays classic matches of two computer drivers back to back in one process with drawing off, as
/// balance runs and replays do: prints how many simulated seconds each match ran per wall-clock
/// second, and every hundred matches the heap after a full collection, which must stay flat.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/Qv.Bench -- soak [matches] [--drawing]</c>. Each match
/// starts from its own seed, so a failing match can be replayed alone. The run compiles every method
/// fully optimised at once (tiered compilation off): with tiering the first half-dozen matches run on
/// quick code and the figures would measure the compiler, not the match. Precompiled code is set aside
/// too: without tiering it would never be replaced by the better code the compiler makes at run time.
/// </remarks>
static class ClassicSoak
{
    // A classic match to 5 that runs past a quarter of an hour of play is stuck, not long.
    const int MaxFramesPerMatch = 60 * 60 * 15;

    const string TieringVariable = "DOTNET_TieredCompilation";
    const string PrecompiledVariable = "DOTNET_ReadyToRun";

    public static int Run(string[] args)
    {
        // Tiering is fixed when the runtime starts, so the soak runs itself again with it off.
        if (Environment.GetEnvironmentVariable(TieringVariable) is null && Environment.ProcessPath is { } runtime)
        {
            var start = new ProcessStartInfo(runtime) { UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(runtime) == "dotnet")
                start.ArgumentList.Add(typeof(ClassicSoak).Assembly.Location);
            start.ArgumentList.Add("soak");
            foreach (string arg in args)
                start.ArgumentList.Add(arg);
            start.Environment[TieringVariable] = "0";
            start.Environment[PrecompiledVariable] = "0";
            using Process child = Process.Start(start) ?? throw new InvalidOperationException("The soak could not start its own process");
            child.WaitForExit();
            return child.ExitCode;
        }
        int matches = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal)
            ? int.Parse(args[0], CultureInfo.InvariantCulture)
            : 1000;
        bool drawing = args.Contains("--drawing");
        var rates = new List<double>(matches);
        bool ended = false;
        void Changed(GameStateEvent e) => ended |= e == GameStateEvent.GameEnded;

        using var game = new HeadlessGame(seed: 1, drawing);
        BaseScene.GameStateChanged += Changed;
        try
        {
            Console.WriteLine($"match  simulated s  wall s  x real time   ({(drawing ? "drawing on" : "drawing off")})");
            for (int match = 1; match <= matches; match++)
            {
                GameRandom.InitState(match);
                ended = false;
                long start = Stopwatch.GetTimestamp();
                game.Host.World.LoadScene(ClassicMode.DemoSceneName);
                int frames = 0;
                while (!ended && frames < MaxFramesPerMatch)
                {
                    game.Host.StepFrame();
                    frames++;
                }
                double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
                double simulated = frames * game.Host.FrameSeconds;
                rates.Add(simulated / wall);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{match,5}  {simulated,11:F1}  {wall,6:F2}  {simulated / wall,11:F0}{(ended ? "" : "   did not end")}"));
                if (match % 100 == 0)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"heap after {match} matches: {GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0):F1} MiB"));
                }
            }
        }
        finally
        {
            BaseScene.GameStateChanged -= Changed;
            BaseScene.instance = null;
        }
        if (rates.Count > 1)
        {
            List<double> later = rates.Skip(1).Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"from the second match on: median {later[later.Count / 2]:F0}x, slowest {later[0]:F0}x real time"));
        }
        return 0;
    }
}

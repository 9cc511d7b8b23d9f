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
/// Run: <c>dotnet run -c Release --project bench/Qv.Bench -- soak [matches] [--seed FIRST] [--drawing] [--trace DIR] [--no-warm-up] [--tiers [names]]</c>.
/// Match n plays seed FIRST + n - 1 (FIRST is 1 unless given) from game time zero, so a failing match
/// replays alone with <c>soak 1 --seed N</c>; <c>--trace</c> writes each frame's score and car positions
/// to a file per match, to find the first frame where two runs part. Warm-up matches of other seeds come
/// first (<see cref="MatchWarmUp"/>), so every counted match runs on optimised code and none beside the
/// compiler; <c>--no-warm-up</c> leaves them out, to see what a host that plays matches from cold (a test run) gets;
/// <c>--tiers</c> adds a line a match naming what the runtime compiled during it and at which tier (<see cref="TierWatch"/>);
/// <c>--tiers names</c> lists those methods too.
/// </remarks>
static class ClassicSoak
{
    // A classic match to 5 that runs past a quarter of an hour of play is stuck, not long.
    const int MaxFramesPerMatch = 60 * 60 * 15;

    static string Score() => BaseScene.instance is ClassicScene scene ? $"{scene.p1Score}:{scene.p2Score}" : "-";

    static void WriteTrace(StreamWriter trace, int frame)
    {
        trace.Write(frame);
        if (BaseScene.instance is ClassicScene scene)
        {
            trace.Write(string.Create(CultureInfo.InvariantCulture, $" {scene.p1Score}:{scene.p2Score}"));
            foreach (Qv.Client.Car.CarBehavior car in scene.cars)
                if (car.Body is { } body)
                    trace.Write(string.Create(CultureInfo.InvariantCulture, $" {body.Position.X:R},{body.Position.Y:R}"));
        }
        trace.WriteLine();
    }

    internal const string Usage = "soak [matches] [--seed FIRST] [--drawing] [--trace DIR] [--no-warm-up] [--tiers [names]]";

    internal sealed record Options(int Matches, int FirstSeed, bool Drawing, string? TraceFolder, bool NoWarmUp, bool Tiers, bool TierNames);

    internal static Options Parse(ProbeArguments a)
    {
        bool drawing = a.Flag("--drawing");
        bool noWarmUp = a.Flag("--no-warm-up");
        (bool tiers, bool names) = a.FlagWithWord("--tiers", "names");
        int firstSeed = a.Option("--seed") is { } seed ? ProbeArguments.Count(seed, "--seed", min: 0) : 1;
        string? trace = a.Option("--trace") is { } folder ? ProbeArguments.OutputFolder(folder, "--trace") : null;
        return new(a.Count("matches", 1000), firstSeed, drawing, trace, noWarmUp, tiers, names);
    }

    public static int Run(Options o)
    {
        int matches = o.Matches;
        bool drawing = o.Drawing;
        bool noWarmUp = o.NoWarmUp;
        int firstSeed = o.FirstSeed;
        string? traceFolder = o.TraceFolder;
        if (traceFolder != null)
            Directory.CreateDirectory(traceFolder);
        var rates = new List<double>(matches);
        bool ended = false;
        void Changed(GameStateEvent e) => ended |= e == GameStateEvent.GameEnded;

        // Listening before the game is made, so the first match's line counts its loading too.
        using TierWatch? tiers = o.Tiers ? new TierWatch(withNames: o.TierNames) : null;
        using var game = new HeadlessGame(seed: firstSeed, drawing);
        BaseScene.GameStateChanged += Changed;
        try
        {
            // Everything a match depends on besides its seed: the scene (its cars, helmets, arena and rules) and drawing.
            Console.WriteLine($"scene {ClassicMode.DemoSceneName}, {(drawing ? "drawing on" : "drawing off")}; replay one match alone with: soak 1 --seed SEED{(drawing ? " --drawing" : "")}");
            if (noWarmUp)
                Console.WriteLine("no warm-up: the first matches run as a test host's do");
            else
            {
                MatchWarmUp.Result warmUp = MatchWarmUp.Play(game, ClassicMode.DemoSceneName);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"warm-up: {warmUp.Matches} matches in {warmUp.Seconds:F2} s{(warmUp.CaughtUp ? "" : $", the compiler still busy ({warmUp.LastCompileShare * 100:F1}% of the last match): the first matches may run slow")}"));
            }
            Console.WriteLine("match   seed  frames  score  simulated s  wall s  x real time  load ms");
            for (int match = 1; match <= matches; match++)
            {
                int seed = firstSeed + match - 1;
                ended = false;
                using StreamWriter? trace = traceFolder == null ? null : new StreamWriter(Path.Combine(traceFolder, $"seed-{seed}-match-{match}.txt"));
                long start = Stopwatch.GetTimestamp();
                int frames = 0;
                game.StartMatch(ClassicMode.DemoSceneName, seed);
                double load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                while (!ended && frames < MaxFramesPerMatch)
                {
                    game.Host.StepFrame();
                    frames++;
                    if (trace != null)
                        WriteTrace(trace, frames);
                }
                double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
                double simulated = frames * game.Host.FrameSeconds;
                rates.Add(simulated / wall);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{match,5}  {seed,5}  {frames,6}  {Score(),5}  {simulated,11:F1}  {wall,6:F2}  {simulated / wall,11:F0}  {load,7:F1}{(ended ? "" : "   did not end")}"));
                if (tiers != null)
                    Console.WriteLine("       " + tiers.Take());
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
        if (rates.Count > 0)
        {
            List<double> all = rates.Order().ToList();
            List<double> later = rates.Skip(1).Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after the warm-up: median {all[all.Count / 2]:F0}x, slowest {all[0]:F0}x real time{(later.Count > 0 ? $"; from the second match on: median {later[later.Count / 2]:F0}x, slowest {later[0]:F0}x" : "")}"));
        }
        return 0;
    }
}

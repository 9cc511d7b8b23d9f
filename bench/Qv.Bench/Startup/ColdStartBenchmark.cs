using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;

namespace Qv.Bench.Startup;

/// <summary>
/// The game's cold start beside the floor that any windowed start pays: a fresh process opens and
/// closes a bare window, and a fresh game process with a new data folder runs until its log says
/// "loading_finished" (the first battle of a new player). Needs a display: on a machine without one,
/// run it under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class ColdStartBenchmark
{
    [Benchmark(Baseline = true, Description = "bare window opened and closed")]
    public void BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "game started to \"loading_finished\"")]
    public void GameStart()
    {
        string folder = Directory.CreateTempSubdirectory("qv-cold-start-").FullName;
        try
        {
            using Process game = GameLaunch.Start(folder);
            try
            {
                GameLaunch.WaitForLoadingFinished(game, GameLaunch.LogOf(folder));
            }
            finally
            {
                GameLaunch.Stop(game);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

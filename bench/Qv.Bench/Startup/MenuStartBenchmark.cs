using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Qv.Client.UI;
using Qv.Client.Screens;

namespace Qv.Bench.Startup;

/// <summary>
/// Start-up as a player meets it, without the window: a fresh process wires the game, opens the menu
/// scene (which starts the session with the in-process offline server) and runs its first frame.
/// Each launch is a new process, so the figure includes loading and compiling the game's code.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class MenuStartBenchmark
{
    HeadlessGame? _game;

    [Benchmark(Description = "start to the first frame of the menu")]
    public void FirstMenuFrame()
    {
        _game = new HeadlessGame(seed: 1);
        _game.Host.World.LoadScene(MenuScene.Name);
        _game.Host.StepFrame();
    }

    [IterationCleanup]
    public void Close()
    {
        _game?.Dispose();
        _game = null;
    }
}

using BenchmarkDotNet.Attributes;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;

namespace Qv.Bench.Match;

/// <summary>
/// A classic match of two computer drivers in the scene "Game" with its match screen, stepped
/// headless at 60 frames a second: the cost and the bytes of one frame while a round is being
/// played, and of setting up the next round.
/// </summary>
/// <remarks>
/// Each measured iteration replays the same round from the same seed: one second to land the cars,
/// then ten seconds of driving and fighting, well before sudden death starts. The heads are made
/// immune for the bench, so a hit does not end the round inside the measured frames.
/// </remarks>
[MemoryDiagnoser]
[ShortRunJob]
public class ClassicMatchBenchmark
{
    const int Seed = 7;
    const int FramesPerRound = 600;

    HeadlessGame _game = null!;

    /// <summary>Where the frames are drawn when not the headless recorder (a window's backend).</summary>
    internal Qv.Engine.Rendering.IRenderBackend? Screen { get; init; }

    internal HeadlessGame Game => _game;

    /// <summary>Off, the frame is the match alone, as whole-match runs step it.</summary>
    [Params(true, false)]
    public bool Drawing { get; set; }
    ClassicScene _scene = null!;
    Action _restartRound = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Signed in, as a player's match is: the session and its in-process server run beside it.
        _game = new HeadlessGame(Seed, Drawing, Screen ?? MatchFrameProbe.Backend(), session: true);
        _game.StartSession();
        _game.Host.World.LoadScene(ClassicMode.DemoSceneName);
        // The demo taps the start view half a second after the match screen shows.
        if (!_game.Host.StepUntil(() => BaseScene.instance is ClassicScene { Paused: false, cars.Count: 2 }, 600))
            throw new InvalidOperationException("The classic match did not start");
        _scene = (ClassicScene)BaseScene.instance!;
        // The lobby's match is to 5; the bench plays rounds for ever.
        _scene.winLimit = int.MaxValue;
        _restartRound = _scene.RestartRound;
        // Warm every path of a round once: spawns, fights, pooled wrecks.
        _game.Host.StepFrames(60 * 20);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        BaseScene.instance = null;
    }

    [IterationSetup(Target = nameof(RoundFrame))]
    public void StartRound()
    {
        // A round that ended has its successor scheduled: let it come, so it cannot replace the measured one.
        if (!_game.Host.StepUntil(() => !_scene.roundOver, 600))
            throw new InvalidOperationException("The next round did not start");
        GameRandom.InitState(Seed);
        NextRound();
        foreach (CarBehavior car in _scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        _game.Host.StepFrames(60);
    }

    [Benchmark(Description = "frame of a round in play", OperationsPerInvoke = FramesPerRound)]
    public void RoundFrame() => _game.Host.StepFrames(FramesPerRound);

    [Benchmark(Description = "next round set up (and its first frame)")]
    public void NextRound()
    {
        // As the match does it: from a timed call inside a frame, so the last round's cars are gone before the next physics step.
        _scene.CallLater(_restartRound, 0f);
        _game.Host.StepFrame();
    }
}

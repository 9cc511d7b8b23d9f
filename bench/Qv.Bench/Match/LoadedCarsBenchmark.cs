using BenchmarkDotNet.Attributes;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;

namespace Qv.Bench.Match;

/// <summary>
/// The classic match with both cars carrying every head gadget (four saws, three zappers, a missile
/// launcher, a jelly pulse and a tyre hook) beside the same match without them: the cost and bytes of
/// one frame with one physics step, drawing off.
/// </summary>
/// <remarks>
/// Frames are 0.02 s, so each measured frame runs exactly one physics step. The heads are immune, so
/// the measured frames stay inside one round.
/// </remarks>
[MemoryDiagnoser]
[ShortRunJob]
public class LoadedCarsBenchmark
{
    const int Seed = 7;
    const int Frames = 200;

    HeadlessGame _game = null!;

    [Params(false, true)]
    public bool Gadgets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Seed, drawing: false);
        _game.Host.FrameSeconds = 0.02;
        _game.Host.World.LoadScene(Gadgets ? ClassicMode.PowerUpsDemoSceneName : ClassicMode.DemoSceneName);
        if (!_game.Host.StepUntil(() => BaseScene.instance is ClassicScene { Paused: false, cars.Count: 2 }, 600))
            throw new InvalidOperationException("The classic match did not start");
        var scene = (ClassicScene)BaseScene.instance!;
        scene.winLimit = int.MaxValue;
        foreach (CarBehavior car in scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        GameRandom.InitState(Seed);
        // Let the gadgets fire once each, so their pools and effects exist before measuring.
        _game.Host.StepFrames(50 * 8);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        BaseScene.instance = null;
    }

    [Benchmark(Description = "frame with one physics step", OperationsPerInvoke = Frames)]
    public void Frame() => _game.Host.StepFrames(Frames);
}

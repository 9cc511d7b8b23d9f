using BenchmarkDotNet.Attributes;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Client.Screens;

namespace Qv.Bench.Match;

/// <summary>
/// One frame of the menu scene (arcade lobby drawn to the headless recorder) with four computer cars
/// fighting in the background match: the cost and bytes per frame once the cars are in.
/// </summary>
/// <remarks>The heads are immune so no car leaves and none comes during the measured frames.</remarks>
[MemoryDiagnoser]
[ShortRunJob]
public class MenuBackgroundBenchmark
{
    const int Seed = 7;
    const int Frames = 200;

    HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Seed, session: true);
        _game.StartSession();
        _game.Host.World.LoadScene(MenuScene.Name);
        if (!_game.Host.StepUntil(() => BaseScene.instance is BackgroundScene { Level: not null, cars.Count: 2 }, 3000))
            throw new InvalidOperationException("The background match did not start");
        var scene = (BackgroundScene)BaseScene.instance!;
        // Two more cars high above the start points, so the four fall in together.
        scene.LoadCar(19, 1, 1, true, scene.Level!.SpawnPositionP1 + new System.Numerics.Vector2(0f, 80f), "");
        scene.LoadCar(5, 1, 2, true, scene.Level.SpawnPositionP2 + new System.Numerics.Vector2(0f, 80f), "");
        foreach (CarBehavior car in BaseScene.instance!.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        GameRandom.InitState(Seed);
        _game.Host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        BaseScene.instance = null;
    }

    [Benchmark(Description = "menu frame with four background cars", OperationsPerInvoke = Frames)]
    public void Frame() => _game.Host.StepFrames(Frames);
}

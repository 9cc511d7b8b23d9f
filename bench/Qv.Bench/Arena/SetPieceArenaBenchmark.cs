using BenchmarkDotNet.Attributes;
using Qv.Client.Car;
using Qv.Client.Composition.Showcase;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;

namespace Qv.Bench.Arena;

/// <summary>
/// A frame of a classic match of two computer drivers on a set-piece arena beside today's arena
/// (21, the classic demo's): the lift works (two moving platforms), the windy canyon (gusts and
/// tumbleweeds) and the witch's workshop (fires, LEDs, windows), as played and with its targets
/// struck every 1.2 s (missiles in flight); and the machinery arenas: the saw works, the force field
/// meadow and the toy depot.
/// The same cars and seed on each; heads immune, so the round runs through the measured frames.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SetPieceArenaBenchmark
{
    const int Seed = 7;
    const int FramesPerRound = 600;

    HeadlessGame _game = null!;

    /// <summary>The classic demo (today's arena 21) or a set-piece demo; the targets demo strikes a target every 1.2 s.</summary>
    [Params(ClassicMode.DemoSceneName, ArenaSetPieceShowcase.MoversScene, ArenaSetPieceShowcase.FieldsScene, ArenaSetPieceShowcase.PropsScene, ArenaSetPieceShowcase.TargetsScene,
        ArenaSetPieceShowcase.SawWorksScene, ArenaSetPieceShowcase.MeadowScene, ArenaSetPieceShowcase.ToyDepotScene)]
    public string Scene { get; set; } = ClassicMode.DemoSceneName;

    [Params(true, false)]
    public bool Drawing { get; set; }

    ClassicScene _scene = null!;
    Action _restartRound = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Seed, Drawing);
        _game.Host.World.LoadScene(Scene);
        if (!_game.Host.StepUntil(() => BaseScene.instance is ClassicScene { Paused: false, cars.Count: 2 }, 600))
            throw new InvalidOperationException("The classic match did not start");
        _scene = (ClassicScene)BaseScene.instance!;
        _scene.winLimit = int.MaxValue;
        _restartRound = _scene.RestartRound;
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
        if (!_game.Host.StepUntil(() => !_scene.roundOver, 600))
            throw new InvalidOperationException("The next round did not start");
        GameRandom.InitState(Seed);
        _scene.CallLater(_restartRound, 0f);
        _game.Host.StepFrame();
        foreach (CarBehavior car in _scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        _game.Host.StepFrames(60);
    }

    [Benchmark(Description = "frame of a round in play", OperationsPerInvoke = FramesPerRound)]
    public void RoundFrame() => _game.Host.StepFrames(FramesPerRound);
}

using BenchmarkDotNet.Attributes;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Bench.Match;

/// <summary>
/// A rift run's frame on the shipped mission with eight enemies in play and forty rage souls waiting,
/// so each measured run also harvests them; and the search for free enemy spawn positions alone.
/// Every head is immune, so nothing ends inside the measured frames.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RiftFrameBenchmark
{
    const int Seed = 9;
    const int Frames = 600;
    public const int Enemies = 8;
    public const int Souls = 40;

    HeadlessGame _game = null!;
    TimeAttackScene _scene = null!;
    readonly List<SceneObject> _souls = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Seed, false, MatchFrameProbe.Backend(), session: true);
        _game.StartSession();
        _game.Host.World.LoadScene(RiftDemos.RunScene);
        if (!_game.Host.StepUntil(() => BaseScene.instance is TimeAttackScene { Paused: false, playerCars.Count: 1 }, 1200))
            throw new InvalidOperationException("The rift run did not start");
        _scene = (TimeAttackScene)BaseScene.instance!;
        Fill();
        _game.Host.StepFrames(60 * 3);
    }

    // The phase spawns nobody more while measured; enemies are loaded until eight are in play.
    void Fill()
    {
        Hold();
        for (int tries = 0; Count() < Enemies && tries < 200; tries++)
        {
            List<System.Numerics.Vector2> free = _scene.FindFreeSpawnPositions();
            if (free.Count > 0)
                _scene.SpawnEnemyCar(free, [1, 3, 5], [-1], TimeAttackEnemyType.Normal);
            Hold();
            _game.Host.StepFrames(15);
        }
        Hold();
    }

    int Count() => _scene.cars.Count(c => c.Player == 2);

    void Hold()
    {
        _scene.spawnTimer = float.MaxValue;
        _scene.carsNotSpawnedYet = 0;
        _scene.energy = _scene.maxEnergy * 0.45f;
        foreach (CarBehavior car in _scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
    }

    // Souls are made outside the measure; the harvest that takes them runs inside it.
    [IterationSetup(Target = nameof(Frame))]
    public void Refill()
    {
        GameRandom.InitState(Seed);
        Fill();
        _souls.Clear();
        for (int i = 0; i < Souls; i++)
        {
            SceneObject soul = _game.Host.World.CreateObject("BenchSoul");
            _scene.AddSoul(soul, 1f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"# rift run: {Count()} enemies in play, dealt damage {_scene.DealtDamage}");
        _game.Dispose();
        BaseScene.instance = null;
    }

    [Benchmark(Description = "rift frame, 8 enemies, 40 souls and their harvest", OperationsPerInvoke = Frames)]
    public void Frame() => _game.Host.StepFrames(Frames);

    [Benchmark(Description = "free enemy spawn positions")]
    public int FreeSpawnPositions() => _scene.FindFreeSpawnPositions().Count;
}

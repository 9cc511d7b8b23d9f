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
        _scene.Fuel.energy = _scene.Fuel.maxEnergy * 0.45f;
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

    /// <summary>
    /// The benchmark's frames in one plain process, bytes a frame on this thread for each round of
    /// refill and frames, and then for the spawn-position search alone; with QV_PROBE_TYPES=1 the
    /// sampled allocations by type: ... -- rift-frames [rounds] [frames]
    /// </summary>
    static long Solver() => BaseScene.instance?.World.GetSystem<Qv.Engine.Physics.PhysicsSystem>()?.Simulation.NativeStepAllocatedBytes ?? 0;

    internal const string Usage = "rift-frames [rounds] [frames]";

    internal sealed record Options(int Rounds, int Frames);

    internal static Options Parse(ProbeArguments a) => new(a.Count("rounds", 5), a.Count("frames", Frames));

    internal static int Probe(Options o)
    {
        int rounds = o.Rounds;
        int frames = o.Frames;
        var bench = new RiftFrameBenchmark();
        bench.Setup();
        using var ticks = Environment.GetEnvironmentVariable("QV_PROBE_TYPES") == "1" ? new AllocationTicks() : null;
        var calls = new AllocationProbe();
        long counted = 0;
        for (int round = 0; round < rounds; round++)
        {
            bench.Refill();
            long solverBefore = Solver();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bench._game.Host.World.Allocations = calls;
            bench._game.Host.StepFrames(frames);
            bench._game.Host.World.Allocations = null;
            double us = clock.Elapsed.TotalMicroseconds / frames;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before, solver = Solver() - solverBefore;
            long callbacks = calls.Bytes.Values.Sum(v => v.Bytes) - counted;
            counted += callbacks;
            Console.WriteLine(FormattableString.Invariant(
                $"# rift round {round}: {bytes / (double)frames,8:F1} B/frame, of which the physics engine's solver {solver / (double)frames,8:F1}, components and routines {callbacks / (double)frames,8:F1}, {us,8:F1} us/frame, {bench.Count()} enemies, {bench._scene.SoulsWaiting} souls waiting"));
        }
        ticks?.Print();
        // The callbacks and routines that allocated, the most first, in bytes a measured frame.
        long measured = (long)rounds * frames;
        foreach (var (what, sum) in calls.Bytes.Where(p => p.Value.Bytes > 0).OrderByDescending(p => p.Value.Bytes).Take(20))
            Console.WriteLine(FormattableString.Invariant($"    {sum.Bytes / (double)measured,9:F1} B/frame {sum.Calls,8} calls  {what.What} {what.Type.Name}"));
        // The frames in which the run's own scene allocated, and how much.
        if (Environment.GetEnvironmentVariable("QV_PROBE_FRAMES") == "1")
        {
            bench.Refill();
            var scene = (typeof(TimeAttackScene), "Update");
            calls.Clear();
            bench._game.Host.World.Allocations = calls;
            long last = 0;
            for (int f = 0; f < frames; f++)
            {
                bench._game.Host.StepFrames(1);
                long now = calls.Bytes.GetValueOrDefault(("Update", typeof(TimeAttackScene))).Bytes;
                if (now > last)
                    Console.WriteLine(FormattableString.Invariant($"    frame {f}: {now - last} B in the scene's update"));
                last = now;
            }
            bench._game.Host.World.Allocations = null;
            _ = scene;
        }
        long searchBefore = GC.GetAllocatedBytesForCurrentThread();
        const int searches = 1000;
        for (int i = 0; i < searches; i++)
            bench.FreeSpawnPositions();
        Console.WriteLine(FormattableString.Invariant(
            $"# free spawn positions: {(GC.GetAllocatedBytesForCurrentThread() - searchBefore) / (double)searches,8:F1} B a search"));
        bench.Cleanup();
        return 0;
    }
}

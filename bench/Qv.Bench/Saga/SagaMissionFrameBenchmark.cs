using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Composition;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Screens.Saga;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Bench.Saga;

/// <summary>
/// A frame of a saga mission at its busiest: the flying sleigh boss on its path with its gun, five saga
/// sudden deaths at once (rising water, deadly water, spiked walls, saws and falling objects filled to
/// their cap of 50), ten trigger areas registered with the scene, and the computer driving player 1.
/// Heads immune, so the mission runs through.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SagaMissionFrameBenchmark
{
    const int Seed = 13;
    const int Frames = 600;
    public const int Triggers = 10;

    static readonly SagaSuddenDeathType[] Hazards =
    [
        SagaSuddenDeathType.RisingWater, SagaSuddenDeathType.RisingDeadlyWater, SagaSuddenDeathType.SpikeWalls,
        SagaSuddenDeathType.Saws, SagaSuddenDeathType.Meteors,
    ];

    HeadlessGame _game = null!;
    SagaMissionScene _scene = null!;
    SagaSuddenDeathObjects _objects = null!;
    readonly List<SagaSuddenDeath> _hazards = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(Seed, drawing: true, managers: GameManagers.Match);
        World world = _game.Host.World;
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.SagaMission);
        settings.gameMode = GameMode.SagaMission;
        settings.gameModeName = "sagaMap";
        SagaMissionInfo info = SagaMissionScreens.DemoMission(settings, "saga_boss_vorariz", "saga_mission_boss_vorariz");
        // Only the hazards added below run: the arena's own stay out.
        info.SuddenDeathEnabled = false;
        info.BossHitPoints = 99;
        settings.SagaMissionInfoCurrent = info;
        settings.SetP1Cars([19]);
        settings.SetP2Cars([0]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 0;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        world.LoadScene(GameScene.Name);
        if (!_game.Host.StepUntil(() => BaseScene.instance is SagaMissionScene { PlayerCar: not null, Hud: SagaMissionUI }, 1200))
            throw new InvalidOperationException("The saga mission did not load");
        _scene = (SagaMissionScene)BaseScene.instance!;
        ((SagaMissionUI)_scene.Hud!).CloseStartMissionScreen();
        if (!_game.Host.StepUntil(() => _scene.GetBossCar() != null, 600))
            throw new InvalidOperationException("The boss did not come");
        AddHazards(world);
        AddTriggers(world);
        Shield();
        // The falling objects fill to their cap (some break on landing, so the count is reported), the
        // path is flown, the water reaches its top.
        var intervals = _objects._itemGroups.ConvertAll(static g => g.SpawnInterval);
        foreach (SagaSuddenDeathObjects.ItemGroup group in _objects._itemGroups)
            group.SpawnInterval = 0.1f;
        _game.Host.StepUntil(() => _objects.CurrentItems.Count >= _objects._maxItems, 60 * 30);
        for (int i = 0; i < intervals.Count; i++)
            _objects._itemGroups[i].SpawnInterval = intervals[i];
        _game.Host.StepFrames(60 * 10);
    }

    void AddHazards(World world)
    {
        ResourceManagerMono registry = ResourceManagerMono.Require();
        AssetStore assets = world.GetSystem<AssetStore>()!;
        foreach (SagaSuddenDeathType type in Hazards)
        {
            ObjectTemplate template = registry.GetSagaSuddenDeathInfo(type)?.SuddenDeathPrefab(assets)
                ?? throw new InvalidOperationException("No saga hazard record for " + type);
            SagaSuddenDeath hazard = TemplateLoader.Instantiate(template, world, Vector2.Zero, 0f, _scene.Level!.Transform).GetComponent<SagaSuddenDeath>()!;
            if (registry.GetSagaSuddenDeathInfo(type)!.IsWater)
                hazard.SetWater(-150f, SagaWaterType.Water, -110f);
            hazard.ByPassStartTimer();
            _hazards.Add(hazard);
            if (hazard is SagaSuddenDeathObjects objects)
                _objects = objects;
        }
    }

    // Trigger areas spread over the arena, as a wave chain lays them out, each registered as the scene's.
    void AddTriggers(World world)
    {
        for (int i = 0; i < Triggers; i++)
        {
            SceneObject area = world.CreateObject("BenchTrigger" + i, _scene.Level!.Transform);
            area.Transform.Position = new Vector2(-180f + i * 40f, -60f);
            area.SetActive(false);
            area.AddComponent<BoxCollider>().IsTrigger = true;
            area.GetComponent<BoxCollider>()!.Size = new Vector2(30f, 40f);
            SagaTrigger trigger = area.AddComponent<SagaTriggerRestoreCamera>();
            trigger._repeatable = true;
            area.SetActive(true);
            _scene.RegisterTrigger(trigger);
        }
    }

    void Shield()
    {
        foreach (CarBehavior car in _scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
    }

    [IterationSetup]
    public void Reseed()
    {
        GameRandom.InitState(Seed);
        Shield();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The deadly water can end the boss during a long run: the report says so.
        SagaBossFollow? path = _scene.GetBossCar() is { alive: true } boss ? boss.Object.GetComponentInChildren<SagaBossFollow>() : null;
        string flying = path == null ? "no boss left" : $"path node {path.TargetIndex} of {path.Targets.Count}";
        Console.WriteLine($"# saga mission: {_hazards.Count(h => h.SuddenDeathState != SagaSuddenDeath.State.Peaking)} hazards running, {_objects.CurrentItems.Count} falling objects kept, {_scene.SagaTriggers.Count} triggers, {flying}");
        _game.Dispose();
        BaseScene.instance = null;
    }

    [Benchmark(Description = "saga mission frame", OperationsPerInvoke = Frames)]
    public void Frame() => _game.Host.StepFrames(Frames);

    internal const string Usage = "saga-frames [frames]";

    internal sealed record Options(int Frames);

    internal static Options Parse(ProbeArguments a) => new(a.Count("frames", 1200));

    /// <summary>Bytes and time a frame in one plain process: ... -- saga-frames [frames]</summary>
    internal static int Probe(Options o)
    {
        int frames = o.Frames;
        var bench = new SagaMissionFrameBenchmark();
        bench.Setup();
        for (int round = 0; round < 3; round++)
        {
            bench.Reseed();
            GC.Collect();
            PhysicsWorld physics = PhysicsSystem.Of(bench._game.Host.World).Simulation;
            long solver = physics.NativeStepAllocatedBytes;
            long thread = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bench._game.Host.StepFrames(frames);
            double us = clock.Elapsed.TotalMicroseconds / frames;
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - thread) / (double)frames;
            double inSolver = (physics.NativeStepAllocatedBytes - solver) / (double)frames;
            Console.WriteLine(FormattableString.Invariant(
                $"# saga frame {bytes,9:F1} B/frame ({inSolver:F1} in the solver's steps) {us,8:F1} us/frame, {bench._objects.CurrentItems.Count} falling objects"));
        }
        bench.Cleanup();
        return 0;
    }
}

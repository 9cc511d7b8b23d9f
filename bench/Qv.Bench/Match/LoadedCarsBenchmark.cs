using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Bench.Match;

/// <summary>
/// The classic match with both cars carrying every head gadget (four saws, three zappers, a missile
/// launcher, a jelly pulse and a tyre hook) beside the same match without them, each with and without
/// 20 arena items on the floor: the cost and bytes of one frame with one physics step, drawing off.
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

    static readonly ArenaPropID[] s_props =
    [
        ArenaPropID.WoodenBoxLarge, ArenaPropID.WoodenBoxSmall, ArenaPropID.SmallTyre, ArenaPropID.BigTyre, ArenaPropID.Cone,
        ArenaPropID.SteelDrum, ArenaPropID.Penguin, ArenaPropID.Mine, ArenaPropID.BeamPlatformPush, ArenaPropID.FireworkCannon,
    ];

    [Params(false, true)]
    public bool Gadgets { get; set; }

    [Params(false, true)]
    public bool Items { get; set; }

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
        if (Items)
            PlaceItems(scene);
        GameRandom.InitState(Seed);
        // Let the gadgets fire once each, so their pools and effects exist before measuring.
        _game.Host.StepFrames(50 * 8);
    }

    // Twenty props across the arena floor, a little above it so they settle during the warm-up.
    static void PlaceItems(ClassicScene scene)
    {
        ResourceManagerMono registry = ResourceManagerMono.Instance ?? throw new InvalidOperationException("No content registry");
        Transform? arena = scene.CarMatch.LevelRoot;
        float floor = scene.GetSpawnPositionByIndex(0).Y;
        for (int i = 0; i < 20; i++)
        {
            ArenaPropID id = s_props[i % s_props.Length];
            ObjectTemplate template = registry.GetArenaPropTemplate(id) ?? throw new InvalidOperationException("No template for " + id);
            TemplateLoader.Instantiate(template, scene.World, new Vector2(-190f + i * 20f, floor + 10f), 0f, arena);
        }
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

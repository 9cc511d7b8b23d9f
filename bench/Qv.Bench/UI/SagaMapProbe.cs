using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Screens.Saga;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Bench.UI;

/// <summary>
/// The saga map on a road of 200 nodes, in one plain process with the offline session: the map's entry
/// (stage, deck, <see cref="SagaMap.Create"/> of every node with its markers, gates and boxes) timed over
/// fresh loads of the scene, then whole frames of the built map while a finger drags it back and forth,
/// with the bytes each allocates. Run: dotnet run -c Release --project bench/Qv.Bench -- saga-map [builds] [frames]
/// </summary>
static class SagaMapProbe
{
    const int Nodes = 200;
    const string SceneName = "SagaMapBench";

    internal const string Usage = "saga-map [builds] [frames]";

    internal sealed record Options(int Builds, int Frames);

    internal static Options Parse(ProbeArguments a) => new(a.Count("builds", 20), a.Count("frames", 1200));

    public static int Run(Options o)
    {
        int builds = o.Builds;
        int frames = o.Frames;
        var input = new HeadlessInputBackend();
        // The managers the map scene runs with in the game.
        using var game = new HeadlessGame(seed: 1, drawing: true, session: true, input: input,
            managers: Qv.Client.Composition.GameManagers.Menu | Qv.Client.Composition.GameManagers.Rewards | Qv.Client.Composition.GameManagers.Recharge);
        game.StartSession();
        World world = game.Host.World;
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || player.Events.CurrentSagaMap() is not { SagaMapId: { } mapId })
        {
            Console.Error.WriteLine("no saga event runs at the bench's start time");
            return 1;
        }
        LongRoad(player.GameConfig, mapId);

        var times = new List<double>();
        var bytes = new List<long>();
        Stopwatch clock = new();
        long before = 0;
        world.SceneRegistry.Register(SceneName, scene =>
        {
            SagaMapScene.Build(scene);
            SagaMap map = scene.World.FindComponent<SagaMap>()!;
            map.BeforeEnter = _ =>
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
            };
            map.AfterEnter = _ =>
            {
                clock.Stop();
                times.Add(clock.Elapsed.TotalMilliseconds);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            };
        });

        SagaMap? built = null;
        for (int i = 0; i < builds + 2; i++)
        {
            world.LoadScene(SceneName);
            int loaded = times.Count;
            if (!game.Host.StepUntil(() => times.Count > loaded, 600))
            {
                Console.Error.WriteLine("the map did not open: " + world.FindComponent<SagaMap>()?.Refusal);
                return 1;
            }
            built = world.FindComponent<SagaMap>()!;
            if (built.placedNodes.Count != Nodes)
            {
                Console.Error.WriteLine($"the map placed {built.placedNodes.Count} of {Nodes} nodes");
                return 1;
            }
        }
        // The first two loads warm the code up.
        double[] measured = times.Skip(2).Order().ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"# map entry and Create of {Nodes} nodes: median {measured[measured.Length / 2]:F2} ms, min {measured[0]:F2} ms, max {measured[^1]:F2} ms, {bytes.Skip(2).Average() / 1024:F0} KB over {measured.Length} builds"));

        // Let the first visit's drive to the end and back finish, then drag with one finger.
        game.Host.StepUntil(() => built!._sagaMapDrag is { Animating: false }, 60 * 60);
        Vector2 at = new(640f, 360f);
        input.MovePointer(at);
        input.PressPointer();
        game.Host.StepFrames(2);
        void Drag(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Back and forth across the screen, 4 pixels a frame.
                at.X += (i / 150 % 2 == 0) ? -4f : 4f;
                input.MovePointer(at);
                game.Host.StepFrame();
            }
        }
        Drag(300);
        GC.Collect();
        long thread = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        Drag(frames);
        double us = clock.Elapsed.TotalMicroseconds / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - thread;
        bool moving = built!._sagaMapDrag!.Velocity != Vector2.Zero;
        input.ReleasePointer();
        Console.WriteLine(FormattableString.Invariant(
            $"# a frame of the {Nodes}-node map while dragged: {us:F1} us/frame, {allocated / (double)frames:F1} B/frame over {frames} frames (moving: {moving})"));

        // The same frames with the map at rest, for what the drag itself adds.
        game.Host.StepUntil(() => built._sagaMapDrag.Velocity == Vector2.Zero, 60 * 30);
        GC.Collect();
        thread = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        game.Host.StepFrames(frames);
        us = clock.Elapsed.TotalMicroseconds / frames;
        allocated = GC.GetAllocatedBytesForCurrentThread() - thread;
        Console.WriteLine(FormattableString.Invariant(
            $"# a frame of the map at rest: {us:F1} us/frame, {allocated / (double)frames:F1} B/frame over {frames} frames"));
        return 0;
    }

    // The shipped nodes, repeated along one long road: each node leads on to the next, every fourth also
    // skips one ahead (so a node is reached twice), and the shipped rows lend their missions, boxes and gates.
    static void LongRoad(SharedGameConfig config, LogicSagaMapId mapId)
    {
        LogicSagaMapNodeInfo[] shipped = config.SagaMapNodeInfos.Values.ToArray();
        static LogicSagaMapNodeId Id(int i) => LogicSagaMapNodeId.FromString("bench_" + i.ToString("000", CultureInfo.InvariantCulture))!;
        var rows = new List<LogicSagaMapNodeInfo>(Nodes);
        for (int i = 0; i < Nodes; i++)
        {
            LogicSagaMapNodeInfo like = shipped[i % shipped.Length];
            rows.Add(new LogicSagaMapNodeInfo
            {
                Id = Id(i),
                Mission = like.Mission,
                Reward = like.Reward,
                CenterNode = i + 1 < Nodes ? Id(i + 1) : null,
                LeftNode = i % 4 == 0 && i + 2 < Nodes ? Id(i + 2) : null,
                RewardBoxAsset = like.RewardBoxAsset,
                MedalLimit = like.MedalLimit,
                LevelLimit = like.LevelLimit,
                ProPassLevelLimit = like.ProPassLevelLimit,
                NodeType = like.NodeType,
                DecorationA = like.DecorationA,
                DecorationB = like.DecorationB,
                DecorationC = like.DecorationC,
                NodeMaterial = like.NodeMaterial,
                Damage = like.Damage,
            });
        }
        config.SagaMapNodeInfos = new GameConfigLibrary<LogicSagaMapNodeId, LogicSagaMapNodeInfo>(rows);
        config.SagaMapInfos[mapId].StartNode = Id(0);
    }
}

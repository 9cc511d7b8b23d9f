using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qv.Client.Progression;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Bench.Progression;

/// <summary>
/// A trophy road of 200 milestones: the bar rebuilt (as after every claim), then the view swept from one
/// end to the other in 100 steps, each step placing and recycling the tiles near the view, one frame per step
/// (as a drag moves it; the frame also lets the tiles' enable routines finish).
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*TrophyRoadScrollBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TrophyRoadScrollBenchmark
{
    const int Rows = 200;
    const int Steps = 100;
    HeadlessGame _game = null!;
    TrophyRoadBar _bar = null!;
    List<LogicTrophyRoadRewardInfo> _rows = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 1, drawing: false);
        World world = _game.Host.World;
        SceneObject root = world.ActiveScene.CreateObject("Road");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(1180f, 300f));
        SceneObject content = world.CreateObject("Content", root.Transform);
        content.AddComponent<RectLayout>().Place(new Vector2(0f, 0.5f), new Vector2(1180f, 300f));
        ScrollView scroll = root.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<RectLayout>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        SceneObject barObject = world.CreateObject("Bar", content.Transform);
        barObject.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 300f));
        _bar = barObject.AddComponent<TrophyRoadBar>();
        _bar._rewardSpacing = TrophyRoadMenu.TileSpacing;
        _bar._rewardVisibilityOffset = TrophyRoadMenu.TileSpacing;
        _bar._scrollView = scroll;
        _bar._content = scroll.Content;
        _bar._tileSize = TrophyRoadMenu.TileSize;
        var coins = new RewardData { RewardId = RewardId.FromString("bench_coins"), Coins = 100 };
        _rows = Enumerable.Range(1, Rows).Select(i => new LogicTrophyRoadRewardInfo
        {
            Id = LogicScoreLimitedRewardId.FromString("bench" + i),
            RequiredScore = i * 25,
            Reward = MetaRef<RewardData>.FromItem(coins),
        }).ToList();
        _bar.Setup(_rows, 40, 20, null);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "Setup of 200 rows, then PositionRewards over a full sweep of 100 frames")]
    public int SetupAndSweep()
    {
        _bar.Setup(_rows, 40, 20, null);
        for (int step = 0; step <= Steps; step++)
        {
            _bar.ViewPosition = (float)step / Steps;
            _game.Host.StepFrame();
        }
        return _bar.TilesCreated;
    }
}

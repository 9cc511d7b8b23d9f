using BenchmarkDotNet.Attributes;
using Qv.Client.Composition;
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Bench.Shop;

/// <summary>
/// A queued box of 20 rewards (currencies, helmets, parts for eight cars, two whole cars) to the first
/// frame of the gacha scene: the scene built from shapes, the box parsed into its cards and drawn once.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*GachaFirstFrameBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GachaFirstFrameBenchmark
{
    HeadlessGame _game = null!;
    PlayerModel _player = null!;
    LogicGachaResult _result = null!;
    LogicGachaBoxId? _boxId;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 1, managers: GameManagers.Rewards);
        SharedGameConfig config = ShippedBenchConfig.Load();
        _player = ShippedBenchConfig.PlayerOwningEveryCar(config);
        World world = _game.Host.World;
        world.CreateObject("Users").AddComponent<UserStateManager>().PlayerModel = _player;
        List<LogicCarId> cars = config.CarData.Keys.Take(8).ToList();
        _result = new LogicGachaResult
        {
            BoxType = LogicGachaBoxType.BigBox,
            Coins = 250, Gems = 12, MissionKeys = 1, BasicTickets = 2, RiftTickets = 1, Bolts = 30, Wrenches = 4,
            Cars = [cars[0], cars[1]],
            CarParts = cars.Select((car, i) => new LogicCarPartsInfo { CarId = car, NumParts = 3 + i }).ToList(),
            Helmets = config.HelmetData.Keys.Take(3).ToList(),
        };
        _boxId = config.GachaBoxes.Values.FirstOrDefault(b => b.BoxType == LogicGachaBoxType.BigBox)?.Id;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "queued 20-reward box to the gacha scene's first frame")]
    public int FirstGachaFrame()
    {
        var box = new LootBox(_player, _boxId, _result, null, allowClaimAll: true, allowSummary: true);
        RewardManager.Instance!.AddLootBox(box);
        _game.Host.World.LoadScene(RewardManager.GachaSceneName);
        _game.Host.StepFrame();
        return box.GuaranteedItems.Count;
    }
}

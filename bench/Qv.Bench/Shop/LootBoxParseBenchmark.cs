using BenchmarkDotNet.Attributes;
using Qv.Client.Shop;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.App;

namespace Qv.Bench.Shop;

/// <summary>
/// A claim of ten pending gacha results of 20 entries each turned into ten loot boxes, each box
/// seen against the boxes before it (the shipped configuration, a new player).
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*LootBoxParseBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LootBoxParseBenchmark
{
    private PlayerModel _player = null!;
    private List<LogicGachaResult> _results = null!;

    [GlobalSetup]
    public void Setup()
    {
        SharedGameConfig config = ShippedBenchConfig.Load();
        _player = new PlayerModel();
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(7), "基准", 0xB0C5);
        List<LogicCarId> cars = config.CarData.Keys.Take(8).ToList();
        List<LogicHelmetId> helmets = config.HelmetData.Keys.Take(3).ToList();
        _results = Enumerable.Range(0, 10).Select(box => new LogicGachaResult
        {
            // 20 entries: coins, 2 whole cars, 8 part grants, 6 currencies, 3 helmets.
            Coins = 100 + box,
            Cars = [cars[box % cars.Count], cars[(box + 1) % cars.Count]],
            CarParts = cars.Select((car, i) => new LogicCarPartsInfo { CarId = car, NumParts = 1 + i }).ToList(),
            Gems = 5, MissionKeys = 1, BasicTickets = 2, RiftTickets = 1, Bolts = 3, Wrenches = 4,
            Helmets = helmets,
        }).ToList();
    }

    [Benchmark]
    public int ParseTenBoxClaim()
    {
        var built = new List<LootBox>(_results.Count);
        foreach (LogicGachaResult result in _results)
            built.Add(new LootBox(_player, result.GachaBoxId, result, null, true, true, previousLootBoxes: built.ToArray()));
        return built[^1].GuaranteedItems.Count;
    }
}

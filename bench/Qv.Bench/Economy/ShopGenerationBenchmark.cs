using BenchmarkDotNet.Attributes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Values;

namespace Qv.Bench.Economy;

/// <summary>
/// One generation of the shipped six-item kiosk for a new player, as the server rolls it; each
/// call starts from the same generator state, so every call draws the same set.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*ShopGenerationBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ShopGenerationBenchmark
{
    private static readonly LogicShopId Kiosk = LogicShopId.FromString("kiosk")!;
    private PlayerModel _player = null!;
    private ulong _state;

    [GlobalSetup]
    public void Setup()
    {
        SharedGameConfig config = ShippedBenchConfig.Load();
        _player = new PlayerModel();
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(7), "基准", 0xBA77);
        _player.OnInitialLogin();
        _player.InApps.ShopStates![Kiosk] = new LogicShopState(Kiosk);
        _state = _player.InApps.ShopGeneratorRandom!.State;
    }

    [Benchmark]
    public int GenerateKiosk()
    {
        _player.InApps.ShopGeneratorRandom!.State = _state;
        return LogicShop.GenerateShopItems(_player, Kiosk).GeneratedItems!.Count;
    }
}

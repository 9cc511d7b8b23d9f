using BenchmarkDotNet.Attributes;
using Qv.Client.Shop;
using Qv.Shared.Config;

namespace Qv.Bench.Shop;

/// <summary>
/// Reading the kiosk's pages from the shipped config with each page grown to 12 cards, as the shop
/// scene does once when it opens (and on every refresh of its pages).
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*KioskPagesBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class KioskPagesBenchmark
{
    const int CardsPerPage = 12;
    SharedGameConfig _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        _config = ShippedBenchConfig.WithCars(0);
        foreach (string shopId in new[] { KioskShopPages.GemsShopId, KioskShopPages.ResourcesShopId })
        {
            LogicShopInfo shop = _config.ShopInfos[LogicShopId.FromString(shopId)!];
            LogicShopItemInfo template = _config.ShopItemInfos[shop.ShopItemIds![0]];
            for (int n = shop.ShopItemIds.Count; n < CardsPerPage; n++)
            {
                var id = LogicShopItemId.FromString(shopId + "_bench_" + n)!;
                _config.ShopItemInfos.Add(new LogicShopItemInfo { ShopItemId = id, InAppProduct = template.InAppProduct });
                shop.ShopItemIds.Add(id);
            }
        }
    }

    [Benchmark]
    public int BuildPages() => KioskShopPages.Build(_config).Sum(p => p.Cards.Count);
}

using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Bench.Shop;

/// <summary>
/// The scene "Shop" with an offline session and a coin page grown to 12 cards: one page set up
/// again (as after a shop refresh) and eight pages of 12 set up in turn, each with the frame that
/// follows. Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*KioskShopBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class KioskShopBenchmark
{
    const int CardsPerPage = 12;
    HeadlessGame _game = null!;
    KioskShopMenu _menu = null!;
    int _page;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 1, drawing: false, session: true);
        HeadlessHost host = _game.Host;
        World world = host.World;
        OnlineManager online = OnlineManager.Instance!;
        online.Now = () => MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000) + MetaDuration.FromMilliseconds((long)(world.Clock.RealTimeSinceStartup * 1000));
        online.IsNetworkReachable = () => true;
        host.StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, 2000);
        SharedGameConfig config = UserStateManager.Instance!.PlayerModel!.GameConfig;
        LogicShopInfo shop = config.ShopInfos[LogicShopId.FromString(KioskShopPages.ResourcesShopId)!];
        LogicShopItemInfo template = config.ShopItemInfos[shop.ShopItemIds![0]];
        for (int n = shop.ShopItemIds.Count; n < CardsPerPage; n++)
        {
            var id = LogicShopItemId.FromString("bench_kiosk_" + n)!;
            config.ShopItemInfos.Add(new LogicShopItemInfo { ShopItemId = id, InAppProduct = template.InAppProduct });
            shop.ShopItemIds.Add(id);
        }
        KioskShopMenu.RequestedPage = KioskShopPages.ResourcesShopId;
        world.LoadScene(KioskShopScene.Name);
        host.StepUntil(() => world.FindComponent<KioskShopMenu>() is { SelectedPage: >= 0 }, 3000);
        _menu = world.FindComponent<KioskShopMenu>()!;
        _page = _menu.SelectedPage;
        // Every one of the twelve gets its card; the rows past the screen's two scroll into view.
        if (_menu.Tiles.Count != CardsPerPage)
            throw new InvalidOperationException("#KioskShopBenchmark - the page holds " + _menu.Tiles.Count + " tiles");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>A generated page of 12 cards set up again, and the frame after.</summary>
    [Benchmark]
    public int RefreshPage()
    {
        _menu.SelectPage(_page);
        _game.Host.StepFrame();
        return _menu.Tiles.Count;
    }

    /// <summary>Eight pages of 12 cards set up one after another, and the frame after.</summary>
    [Benchmark]
    public int EightPages()
    {
        int tiles = 0;
        for (int i = 0; i < 8; i++)
        {
            _menu.SelectPage(_page);
            tiles += _menu.Tiles.Count;
        }
        _game.Host.StepFrame();
        return tiles;
    }
}

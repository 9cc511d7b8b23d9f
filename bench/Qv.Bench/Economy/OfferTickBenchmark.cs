using BenchmarkDotNet.Attributes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Bench.Economy;

/// <summary>
/// The model's per-second offer and shop steps with 50 offers (gacha-shop offers running, others
/// kept out by segments, precursors, schedules and exclusions, some switched off by force) and 10
/// manual shops on a refresh timer.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*OfferTickBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class OfferTickBenchmark
{
    private PlayerModel _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        var product = new InAppProductInfo { ProductId = InAppProductId.FromString("sku_offer"), HasDynamicContent = true };
        config.InAppProductData.Add(product);
        var payers = new PlayerSegmentInfo
        {
            SegmentId = PlayerSegmentId.FromString("payers"),
            PlayerCondition = new PlayerSegmentBasicCondition
            {
                PropertyRequirements = [new PlayerPropertyRequirement { Id = new PlayerPropertyIdIapsBought(), Min = new PlayerPropertyLongConstant { _value = 1 } }],
            },
        };
        config.PlayerSegments.Add(payers);
        for (int i = 0; i < 50; i++)
        {
            int kind = i % 5;
            var item = new ShopOfferSourceConfigItem
            {
                OfferId = ShopOfferId.FromString("offer_" + i),
                InAppProduct = MetaRef<InAppProductInfo>.FromItem(product),
                Rewards = [new RewardGems { Amount = 10 }],
                EnabledState = kind == 4 ? OfferEnabledState.ForceDisabled : OfferEnabledState.Enabled,
                Placements = [OfferPlacement.Shop, OfferPlacement.GachaShop],
                Lifetime = MetaDuration.FromDays(3),
                Segments = kind == 1 ? [MetaRef<PlayerSegmentInfo>.FromItem(payers)] : null,
                UseSchedule = kind == 2,
                Schedule = kind == 2 ? "start=2020-01-03T00:00:00Z; duration=1d; every=7d" : null,
                ExclusionIds = kind == 3 ? [ShopOfferId.FromString("offer_0")!] : null,
            };
            if (kind == 3)
            {
                item.PrecursorId = [ShopOfferId.FromString("offer_1")!];
                item.PrecursorConsumed = [true];
                item.PrecursorConsumptionsRequired = [1];
                item.PrecursorDelay = [MetaDuration.Zero];
            }
            config.ShopOffers.Add(item.ToConfigData());
        }
        var shops = new List<LogicShopId>();
        for (int i = 0; i < 10; i++)
        {
            LogicShopId id = LogicShopId.FromString("shop_" + i)!;
            shops.Add(id);
            config.ShopInfos.Add(new LogicShopInfo { ShopId = id, ShopType = LogicShopInfo.ShopContentType.Manual, ShopItemIds = [] });
            config.ShopRefreshInfos.Add(new LogicShopRefreshInfo { ShopId = id, RefreshDurationMinutes = 60 * 24 });
        }
        config.ShopSettings = new LogicShopSettings { EnabledShopIds = shops };

        _player = new PlayerModel();
        // A Monday: the weekly scheduled offers are between occasions.
        _player.InitializeNewPlayer(MetaTime.FromDateTime(new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc)), config, EntityId.FromRaw(7), "基准", 0xBA77);
        _player.OnInitialLogin();
        _player.OnSessionStarted(_player.CurrentTime);
        // The first second starts what may start and stores the shop states; later seconds are the steady case.
        OneSecond();
    }

    [Benchmark]
    public int OneSecond()
    {
        _player.InApps.TickShopsSecond(_player);
        ShopOfferRules.TickOffersSecond(_player);
        return _player.Offers.NumStates;
    }
}

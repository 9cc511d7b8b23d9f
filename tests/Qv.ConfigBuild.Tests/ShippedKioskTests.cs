/*
 * Generates many kiosk pages from the shipped sheets and checks each against the same rules: six
 * items, a price and some content on each, no car named twice, no more parts than a car can still
 * take. Player builds a seeded player whose cars match one Garage stage, and the theory runs 40
 * seeds of ten pages for each stage. The config is built once and shared by the cases, so a test
 * must change only its own player.
 */
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Values;

namespace Qv.ConfigBuild.Tests;

/// <summary>The shipped daily (kiosk) page for players at every stage: full pages, no car twice.</summary>
public class ShippedKioskTests
{
    private static readonly MetaTime CreatedAt = MetaTime.FromDateTime(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc));
    private static readonly LogicShopId Kiosk = LogicShopId.FromString("kiosk")!;

    private static readonly Lazy<SharedGameConfig> Config = new(() =>
        SharedGameConfigImporter.Import(ConfigArchive.FromBytes(
            new QVGameConfigBuild(new LocalSheetFolder(ShippedSheets.Folder)).Build(new QVGameConfigBuildParameters(), CreatedAt).ToBytes())));

    /// <summary>
    /// New keeps just the cars that InitializeNewPlayer hands out; the other stages add to or
    /// overwrite that garage in Player.
    /// </summary>
    public enum Garage { New, OneCollectable, EveryCarLevelOne, Advanced, AllFull }

    private static PlayerModel Player(SharedGameConfig config, Garage garage, ulong seed)
    {
        var player = new PlayerModel();
        // The multiplier is odd, so even when the product wraps around 64 bits, different seeds
        // still give different values.
        player.InitializeNewPlayer(CreatedAt, config, EntityId.FromRaw(seed), "玩家", seed * 0x9E3779B97F4A7C15UL);
        player.InApps.ShopStates![Kiosk] = new LogicShopState(Kiosk);
        var cars = player.Inventory.UnlockedCars;
        List<LogicCarInfo> all = [.. config.CarData.Values];
        int max(LogicCarInfo car) => config.GetMaxLevelForCar(car.Rarity);
        switch (garage)
        {
            case Garage.OneCollectable:
                // Skips cars the new player already holds, so a starting car is not overwritten.
                // First throws if the sheets offer no such rare car.
                LogicCarInfo rare = all.First(c => c.Rarity == LogicRarity.Rare && c.ShopAvailability == LogicShopAvailability.Always && !cars.ContainsKey(c.Id!));
                cars[rare.Id!] = new LogicCar(rare) { Level = 0, NumParts = 3 };
                break;
            case Garage.EveryCarLevelOne:
                foreach (LogicCarInfo car in all)
                    cars[car.Id!] = new LogicCar(car) { Level = 1 };
                break;
            // Even positions get one level below the maximum and odd ones two below, never under
            // 1: with a maximum of 10 that is 9 and 8. The two special cars are adjusted after the
            // loop, which would otherwise overwrite them.
            case Garage.Advanced:
                // High levels, the common shop car full, one rare a single part short.
                for (int i = 0; i < all.Count; i++)
                    cars[all[i].Id!] = new LogicCar(all[i]) { Level = Math.Max(1, max(all[i]) - 1 - i % 2) };
                LogicCarInfo common = all.First(c => c.Rarity == LogicRarity.Common && c.ShopAvailability == LogicShopAvailability.Always);
                cars[common.Id!].Level = max(common);
                LogicCarInfo shortOne = all.First(c => c.Rarity == LogicRarity.Rare && c.ShopAvailability == LogicShopAvailability.Always);
                cars[shortOne.Id!].Level = max(shortOne) - 1;
                // Must follow the level change, because PartsUntilMax is asked of the car as it
                // now stands: if it answers 20, the car gets 19.
                cars[shortOne.Id!].NumParts = cars[shortOne.Id!].PartsUntilMax(config) - 1;
                break;
            case Garage.AllFull:
                foreach (LogicCarInfo car in all)
                    cars[car.Id!] = new LogicCar(car) { Level = max(car) };
                break;
        }
        return player;
    }

    [Theory]
    [InlineData(Garage.New)]
    [InlineData(Garage.OneCollectable)]
    [InlineData(Garage.EveryCarLevelOne)]
    [InlineData(Garage.Advanced)]
    [InlineData(Garage.AllFull)]
    public void Every_daily_page_is_full_and_names_each_car_once(Garage garage)
    {
        SharedGameConfig config = Config.Value;
        // The uniqueness check below rests on this setting; if the sheet allowed duplicates, a
        // repeated car would be legitimate.
        Assert.False(config.ShopGeneratorInfos[LogicShopGeneratorId.FromString("kiosk_generator")!].AllowDuplicates);
        int pagesWithSeveralCars = 0;
        for (ulong seed = 1; seed <= 40; seed++)
        {
            PlayerModel player = Player(config, garage, seed);
            for (int page = 0; page < 10; page++)
            {
                // Nothing is bought between the ten pages, so the garage set up by Player stays
                // the yardstick for each of them.
                List<LogicGeneratedShopItem> items = LogicShop.GenerateShopItems(player, Kiosk).GeneratedItems!;
                Assert.Equal(6, items.Count);
                Assert.All(items, item => Assert.True(item.Cost > 0 && item.Coins + item.Tokens + item.Gems + item.CarParts!.Sum(p => p.NumParts) > 0, item.ToString()));
                // Gathers cars across the whole page, so a repeat is caught between two items as
                // well as inside one.
                List<LogicCarId> named = items.SelectMany(i => i.CarParts!).Select(p => p.CarId!).ToList();
                Assert.True(named.Count == named.Distinct().Count(), garage + " seed " + seed + " page " + page + ": " + string.Join(", ", named));
                Assert.All(items.SelectMany(i => i.CarParts!), p => Assert.True(p.NumParts <= player.Inventory.GetCar(config, p.CarId!).PartsUntilMax(config)));
                // A page with fewer than two cars cannot show a duplicate. Counting the others
                // keeps the test from passing on empty evidence: more than 20 of the 400 pages
                // must qualify.
                if (named.Count > 1)
                    pagesWithSeveralCars++;
            }
        }
        // The pages had cars to compare, except where every car is full.
        if (garage == Garage.AllFull)
            Assert.Equal(0, pagesWithSeveralCars);
        else
            Assert.True(pagesWithSeveralCars > 20, garage + ": " + pagesWithSeveralCars + " pages with two cars or more");
    }
}

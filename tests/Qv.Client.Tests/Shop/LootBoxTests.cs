/*
 * Tests how a LootBox turns a gacha result and the player's inventory into reward entries. The
 * constructor prices the unlock and the coin conversion in the configuration, then picks a common
 * car and a helmet the player lacks. A test arranges the inventory first, through Owned or
 * directly, and then builds its boxes through Box, handing over earlier boxes where their parts
 * should add up.
 */
using Qv.Client.Shop;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.App;

namespace Qv.Client.Tests.Shop;

/// <summary>How a gacha result becomes the cards of a loot box, against the shipped configuration with a priced first level.</summary>
public sealed class LootBoxTests
{
    /// <summary>
    /// The expected values are worked out from these two numbers, so the tests do not depend on the
    /// shipped prices.
    /// </summary>
    const int UnlockCost = 10;
    const int CoinsPerPart = 2;

    readonly SharedGameConfig _config;
    readonly PlayerModel _player;
    readonly LogicCarId _locked;
    readonly LogicHelmetId _helmet;

    public LootBoxTests()
    {
        _player = Qv.Client.Tests.Content.ShippedPlayer.Create(out _config);
        // The shipped first level is free; a priced one shows the unlock rules.
        _config.UpgradeData[new LogicUpgradeLevel(LogicRarity.Common, 1)].PartCost = UnlockCost;
        _config.GachaPartsToCoinsMultipliers[LogicRarity.Common].Multiplier = CoinsPerPart;
        // The car must be common, because the two prices set above apply to that rarity alone.
        // First throws when no such car exists, which stops the tests at setup.
        _locked = _config.CarData.Values.First(car => car.Rarity == LogicRarity.Common && !_player.Inventory.UnlockedCars.ContainsKey(car.Id!)).Id!;
        _helmet = _config.HelmetData.Keys.First(helmet => !_player.Inventory.IsHelmetUnlocked(helmet));
    }

    /// <summary>
    /// Boxes opened earlier go in as previous, oldest first; with none given the box is judged
    /// against the inventory alone.
    /// </summary>
    LootBox Box(LogicGachaResult result, params LootBox[] previous) => new(_player, null, result, null, true, true, previousLootBoxes: previous);

    /// <summary>
    /// Puts the car into the inventory under the locked car's id, replacing an entry already there.
    /// Level 0 stands for a car that has parts but is still locked.
    /// </summary>
    LogicCar Owned(int level, int parts)
    {
        var car = new LogicCar(_config.CarData[_locked]) { Level = level, NumParts = parts };
        _player.Inventory.UnlockedCars[_locked] = car;
        return car;
    }

    [Fact]
    public void Entries_come_in_the_scene_order_and_counts_of_zero_give_none()
    {
        // Wrenches at 0 and experience at -5 must both give no entry, so the five expected types
        // leave them out. The car is expected as CarParts, between coins and gems.
        var result = new LogicGachaResult { Coins = 30, Gems = 4, Cars = [_locked], Helmets = [_helmet], Wrenches = 0, EmblemFrame = 12, BattlePassExperience = -5 };

        LootBox box = Box(result);

        Assert.Equal([LogicRewardType.Coins, LogicRewardType.CarParts, LogicRewardType.Gems, LogicRewardType.Helmet, LogicRewardType.EmblemFrame],
            box.GuaranteedItems.Select(entry => entry.RewardType));
        Assert.Equal(12, box.GuaranteedItems[^1].Amount);
        Assert.DoesNotContain(box.GuaranteedItems, entry => entry.RewardType == LogicRewardType.Car);
        Assert.Empty(Box(new LogicGachaResult()).GuaranteedItems);
        // A null result is accepted and gives an empty list, like a result with nothing in it.
        Assert.Empty(new LootBox(_player, null, null, null, true, true).GuaranteedItems);
        Assert.Equal(Qv.Client.App.Menus.Main, box.TargetMenu);
    }

    /// <summary>
    /// With a cost of 10 and 2 coins per part, the rows expect 10 parts and 0 coins, 0 parts and 20
    /// coins, and 4 parts with 6 × 2 = 12 coins.
    /// </summary>
    public static TheoryData<string, int, int> WholeCars => new()
    {
        // owned state, expected parts, expected overflow coins
        { "none", UnlockCost, 0 },
        { "max level", 0, UnlockCost * CoinsPerPart },
        { "four parts from max", 4, (UnlockCost - 4) * CoinsPerPart },
    };

    [Theory]
    [MemberData(nameof(WholeCars))]
    public void A_whole_car_is_its_unlock_parts_as_far_as_the_car_takes_them_and_coins_for_the_rest(string owned, int parts, int coins)
    {
        if (owned != "none")
        {
            // Climbs from level 1 until the configuration has no next level, so the top level
            // follows the shipped data.
            int top = 1;
            while (_config.UpgradeData.ContainsKey(new LogicUpgradeLevel(LogicRarity.Common, top + 1)))
                top++;
            LogicCar car = Owned(owned == "max level" ? top : top - 1, 0);
            // The car stands one level below the top with no parts yet, so taking 4 off what it
            // still needs leaves room for exactly 4.
            if (owned != "max level")
                car.NumParts = car.PartsUntilMax(_config) - 4;
        }

        LootBoxReward entry = Box(new LogicGachaResult { Cars = [_locked] }).GuaranteedItems.Single();

        Assert.Equal((LogicRewardType.CarParts, _locked, parts, coins), (entry.RewardType, entry.CarID, entry.Amount, entry.CoinConversion));
    }

    [Fact]
    public void Parts_of_a_locked_car_in_earlier_boxes_count_towards_its_start_state_and_unlock()
    {
        // Two parts at level 0 are the base: the second box starts from 2 + 5 = 7, and the third
        // from 2 + 5 + 3 = 10, which pays the unlock and leaves level 1 with 0 parts.
        Owned(0, 2);
        LootBox first = Box(new LogicGachaResult { CarParts = [new LogicCarPartsInfo { CarId = _locked, NumParts = 5 }] });
        LootBox second = Box(new LogicGachaResult { CarParts = [new LogicCarPartsInfo { CarId = _locked, NumParts = 3 }] }, first);
        // Both earlier boxes are passed, since the cumulative amount of 8 is the sum of their 5
        // and 3 parts.
        LootBox third = Box(new LogicGachaResult { CarParts = [new LogicCarPartsInfo { CarId = _locked, NumParts = 1 }] }, first, second);

        LootBoxReward one = first.GuaranteedItems.Single();
        LootBoxReward two = second.GuaranteedItems.Single();
        LootBoxReward three = third.GuaranteedItems.Single();
        Assert.Equal((false, 0, 2, 0), (one.IsDuplicate, one.CumulativeAmount, one.CarStartState!.NumParts, one.CarStartState.Level));
        Assert.Equal((false, 5, 7), (two.IsDuplicate, two.CumulativeAmount, two.CarStartState!.NumParts));
        // 2 owned + 8 earlier reach the unlock cost: the car stands unlocked before this box, so its parts are a duplicate.
        Assert.Equal((true, 8, 1, 0), (three.IsDuplicate, three.CumulativeAmount, three.CarStartState!.Level, three.CarStartState.NumParts));
        // The copies are the box's own: the player's car is unchanged.
        Assert.Equal((0, 2), (_player.Inventory.UnlockedCars[_locked].Level, _player.Inventory.UnlockedCars[_locked].NumParts));
    }

    // With the shipped free first level, a car never owned once read as a duplicate (the summary said
    // "upgrade" where it should say "new"); the box after one that brings its parts does unlock it.
    [Fact]
    public void With_a_free_first_level_a_car_no_box_has_brought_is_new_and_the_next_box_a_duplicate()
    {
        _config.UpgradeData[new LogicUpgradeLevel(LogicRarity.Common, 1)].PartCost = 0;
        _player.Inventory.UnlockedCars.Remove(_locked);
        LootBox first = Box(new LogicGachaResult { CarParts = [new LogicCarPartsInfo { CarId = _locked, NumParts = 12 }] });
        LootBox second = Box(new LogicGachaResult { CarParts = [new LogicCarPartsInfo { CarId = _locked, NumParts = 3 }] }, first);

        Assert.False(first.GuaranteedItems.Single().IsDuplicate);
        Assert.True(second.GuaranteedItems.Single().IsDuplicate);
        // Ownership at level 1 is enough for a duplicate, without an earlier box.
        Owned(1, 0);
        Assert.True(Box(new LogicGachaResult { CarParts = [new LogicCarPartsInfo { CarId = _locked, NumParts = 3 }] }).GuaranteedItems.Single().IsDuplicate);
    }

    [Fact]
    public void Parts_of_one_car_merge_and_an_unlocked_car_is_a_duplicate()
    {
        Owned(1, 0);
        LootBox box = Box(new LogicGachaResult
        {
            CarParts = [new LogicCarPartsInfo { CarId = _locked, NumParts = 2, NumConvertedCoins = 1 }, new LogicCarPartsInfo { CarId = _locked, NumParts = 3, NumConvertedCoins = 4 }],
        });
        LootBoxReward entry = box.GuaranteedItems.Single();
        // The two infos share a car id and become one entry: 2 + 3 = 5 parts and 1 + 4 = 5 coins.
        Assert.Equal((5, 5, true), (entry.Amount, entry.CoinConversion, entry.IsDuplicate));
    }

    [Fact]
    public void The_same_helmet_twice_is_new_once_and_an_owned_arena_is_a_duplicate()
    {
        LogicArenaId arena = _config.ArenaData.Keys.First();
        _player.Inventory.UnlockedArenas[arena] = _config.ArenaData[arena];

        LootBox box = Box(new LogicGachaResult { Helmets = [_helmet, _helmet], Arenas = [arena] });

        // The first helmet is new, the second repeats one from the same box, and the arena was
        // already in the inventory.
        Assert.Equal([false, true, true], box.GuaranteedItems.Select(entry => entry.IsDuplicate));
        Assert.Equal((_helmet, 0), (box.GuaranteedItems[0].HelmetID, box.GuaranteedItems[0].Amount));
        Assert.Equal(arena, box.GuaranteedItems[2].ArenaID);
    }
}

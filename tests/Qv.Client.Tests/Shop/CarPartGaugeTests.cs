using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>
/// The part gauges of a car's gacha cards (the summary card and the opening card), from a loot box's
/// car parts against the shipped upgrade costs, whose first level is free.
/// </summary>
public sealed class CarPartGaugeTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly SharedGameConfig _config;
    readonly PlayerModel _player;
    readonly LogicCarId _car;

    public CarPartGaugeTests()
    {
        _player = Qv.Client.Tests.Content.ShippedPlayer.Create(out _config);
        _car = _config.CarData.Values.First(car => car.Rarity == LogicRarity.Common && !_player.Inventory.UnlockedCars.ContainsKey(car.Id!)).Id!;
    }

    public void Dispose() => _host.Dispose();

    // The entry the gacha makes of the box's grant for the car: its start state and the card's limits.
    RewardEntry Entry(int amount, int earlier)
    {
        LootBox[] previous = earlier > 0 ? [Box(earlier)] : [];
        LootBoxReward reward = Box(amount, previous).GuaranteedItems.Single(item => item.RewardType == LogicRewardType.CarParts);
        LogicCar car = _player.Inventory.GetCar(_config, _car);
        (int max, int unlock) = GachaRewardsController.CarPartLimits(_config, car, reward.CarStartState, reward.IsDuplicate);
        return new RewardEntry
        {
            RewardType = LogicRewardType.Car, Rarity = LogicRarity.Common, Title = "car", IsDuplicate = reward.IsDuplicate,
            CarPartsStart = reward.CarStartState!.NumParts, CarLevel = car.Level, Amount = amount, MaxCarParts = max, UnlockLimit = unlock,
        };
    }

    LootBox Box(int parts, params LootBox[] previous) =>
        new(_player, null, new LogicGachaResult { CarParts = [new LogicCarPartsInfo { CarId = _car, NumParts = parts }] }, null, true, true, previousLootBoxes: previous);

    // Rows: the common first level's part cost (0 as shipped), the car's owned level and parts, the parts an
    // earlier box of the same opening brings, this box's parts -> the gauge both cards end on. Common level 2
    // costs 10 parts.
    [Theory]
    // A car never owned, with a free first level: every part counts towards level 2 (it read "11/1").
    [InlineData(0, 0, 0, 0, 12, "12/10")]
    [InlineData(0, 0, 0, 0, 4, "4/10")]
    // The box after the one that unlocked it for free (it read "15/1").
    [InlineData(0, 0, 0, 12, 3, "15/10")]
    // An owned car goes on towards its next level.
    [InlineData(0, 1, 4, 0, 5, "9/10")]
    // A priced first level: short of it, and past it with the rest towards the next level.
    [InlineData(10, 0, 0, 0, 7, "7/10")]
    [InlineData(10, 0, 0, 0, 13, "3/10")]
    public void Both_cards_count_the_parts_against_the_levels_that_cost_parts(int firstLevelCost, int level, int parts, int earlier, int amount, string gauge)
    {
        _config.UpgradeData[new LogicUpgradeLevel(LogicRarity.Common, 1)].PartCost = firstLevelCost;
        if (level > 0)
            _player.Inventory.UnlockedCars[_car] = new LogicCar(_config.CarData[_car]) { Level = level, NumParts = parts };
        RewardEntry entry = Entry(amount, earlier);

        GachaCarSummaryCard summary = GachaCarSummaryCard.Build(_host.World.CreateObject("Row"), GachaArtAssetsScriptable.Default).GetComponent<GachaCarSummaryCard>()!;
        summary.Initialise(entry);
        GachaCarCard opening = GachaCarCardTests.Card(_host);
        opening.ShowCarRewardCard(entry);
        Assert.True(_host.StepUntil(() => !opening.IsPlaying, 2000), "the car card did not finish");

        Assert.Equal((gauge, gauge), (summary._carPartsLabel!.Text, opening._partsAmountLabel!.Text));
    }

    // A new car whose first level is free unlocks with no parts: the opening card once counted "0/0" up to that
    // unlock and asked for "0 more parts". The gauge shows full and unlabelled until it counts towards level 2.
    [Fact]
    public void A_free_unlock_never_shows_a_gauge_out_of_no_parts()
    {
        _config.UpgradeData[new LogicUpgradeLevel(LogicRarity.Common, 1)].PartCost = 0;
        RewardEntry entry = Entry(4, 0);
        Assert.Equal(0, entry.UnlockLimit);
        GachaCarCard opening = GachaCarCardTests.Card(_host);
        var shown = new HashSet<string>();
        void Look()
        {
            if (opening._partsAmountLabel is { Object.ActiveInHierarchy: true } label)
                shown.Add(label.Text);
            if (opening._partsHelpLabel is { Object.ActiveInHierarchy: true } help && help.Text.Contains('0', StringComparison.Ordinal))
                shown.Add(help.Text);
        }

        opening.ShowCarRewardCard(entry);
        Look();
        Assert.True(_host.StepUntil(() => { Look(); return !opening.IsPlaying; }, 2000), "the car card did not finish");

        Assert.DoesNotContain(shown, text => text.EndsWith("/0", StringComparison.Ordinal) || text.Contains(" 0 ", StringComparison.Ordinal));
        Assert.Equal("4/10", opening._partsAmountLabel!.Text);
    }
}

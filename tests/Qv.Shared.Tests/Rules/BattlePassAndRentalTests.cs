/*
 * Checks the rules for battle pass experience, its premium boost and repeating rewards, and the
 * rental of cars, by driving a real PlayerModel rather than mocks. Config builds on a shared test
 * config and adds the reward rows, and each test hands a fresh copy to TestConfigs.NewPlayer, so
 * changing a setting in one test cannot leak into another. Experience goes in through
 * GiveBattlePassExperience and is read back from the season's state, while the rental tests set
 * owned levels or offer fields first and then call the rental model.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;

namespace Qv.Shared.Tests.Rules;

public sealed class BattlePassAndRentalTests
{
    private static readonly LogicBattlePassSeasonId Season = LogicBattlePassSeasonId.FromString("s1")!;

    /// <summary>The running season with rows at 0, 100, 250 and a repeating row at 400: interval 150 from 250.</summary>
    private static SharedGameConfig Config()
    {
        SharedGameConfig config = ClaimRewardDataTests.CreateConfig();
        int index = 0;
        foreach (int requirement in new[] { 0, 100, 250, 400 })
        {
            config.BattlePassRewards.Add(new LogicBattlePassReward
            {
                SeasonId = Season,
                ExperienceRequirement = requirement,
                FreeRewardIds = [LogicBattlePassRewardId.FromString("free" + index)!],
                PremiumRewardIds = [LogicBattlePassRewardId.FromString("premium" + index)!],
                IsRepeating = requirement == 400,
            });
            index++;
        }
        return config;
    }

    /// <summary>
    /// Repeating marks lie at 400, 550, 700 and so on. Going from 390 to 710 passes three of them
    /// yet still adds one pair, 240 to 260 passes just the ordinary row at 250, and landing exactly
    /// on 400 counts as reaching it.
    /// </summary>
    [Theory]
    [InlineData(390, 320, 1)]
    [InlineData(240, 20, 0)]
    [InlineData(260, 130, 0)]
    [InlineData(260, 150, 1)]
    [InlineData(0, 260, 0)]
    [InlineData(0, 400, 1)]
    public void A_gain_past_a_repeating_mark_adds_one_pair_of_repeating_rewards(int from, int gain, int pairs)
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        // Even a starting gain of 0 has to create the season's state, because the next line
        // indexes it. No starting value reaches 400, so the free repeating list begins empty.
        player.InApps.GiveBattlePassExperience(player, Season, from, "s");
        LogicBattlePassState state = player.InApps.BattlePassStates![Season];
        Assert.Empty(state.AvailableFreeRepeatingRewards!);
        int free = 0;
        int premium = state.AvailablePremiumRepeatingRewards!.Count;

        player.InApps.GiveBattlePassExperience(player, Season, gain, "s");

        Assert.Equal(from + gain, state.Experience);
        Assert.Equal((free + pairs, premium + pairs), (state.AvailableFreeRepeatingRewards!.Count, state.AvailablePremiumRepeatingRewards.Count));
        Assert.All(state.AvailableFreeRepeatingRewards, id => Assert.Equal("free3", id.Value));
    }

    [Fact]
    public void Premium_boosts_experience_by_the_running_seasons_percentage()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        player.InApps.GiveBattlePassExperience(player, Season, 100, "s");
        Assert.Equal(100, player.InApps.BattlePassStates![Season].Experience);

        player.InApps.GiveBattlePassPremium(player, Season, 0, "s");
        // Attached after the premium grant, so the recorded calls come from the last gain alone.
        // The base 100 and the 15 of boost are reported as two separate events.
        List<string> calls = RecordingListener.AttachTo(player);
        player.InApps.GiveBattlePassExperience(player, Season, 100, "battle");

        Assert.Equal(215, player.InApps.BattlePassStates[Season].Experience);
        Assert.Equal(["OnEconomySourceEvent(battle, BattlePassExperience,100)", "OnEconomySourceEvent(battle, BattlePassExperienceBoost,15)"], calls);
    }

    /// <summary>
    /// The offered level is the best owned level plus the modifier, held between 1 and 9: 5 - 2 =
    /// 3, 5 + 10 stops at 9, 2 - 9 rises to 1, and owning no car also gives 1.
    /// </summary>
    [Theory]
    [InlineData(-2, new[] { 2, 5 }, 3)]
    [InlineData(10, new[] { 2, 5 }, 9)]
    [InlineData(-9, new[] { 2 }, 1)]
    [InlineData(0, new int[0], 1)]
    public void A_rented_car_is_offered_near_the_best_owned_car_of_its_rarity(int modifier, int[] ownedLevels, int expected)
    {
        SharedGameConfig config = Config();
        config.GeneralSettings.RentACarLevelModifier = modifier;
        PlayerModel player = TestConfigs.NewPlayer(config);
        player.Inventory.ClearUnlockedCars();
        for (int i = 0; i < ownedLevels.Length; i++)
            player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(i + 1)).Level = ownedLevels[i];

        Assert.Equal(expected, player.RentACar.GetOfferedCarLevel(player, TestConfigs.Car(7)).Level);
    }

    [Fact]
    public void Claiming_the_rented_car_owns_the_newest_rental_at_its_offered_level_and_ends_the_offer()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        player.UnlockedCars[TestConfigs.Car(1)].Level = 3;
        // Car 7 is the last entry and the current rental, so car 8, earlier in the list, must stay
        // locked after the claim.
        player.RentACar.LastRentedCars = [TestConfigs.Car(8), TestConfigs.Car(7)];
        player.RentACar.RentedCar = TestConfigs.Car(7);
        player.RentACar.OfferPending = true;

        player.RentACar.ClaimRentedCar(player);

        Assert.Equal(3, player.UnlockedCars[TestConfigs.Car(7)].Level);
        Assert.False(player.Inventory.IsCarUnlocked(TestConfigs.Car(8)));
        Assert.Null(player.RentACar.RentedCar);
        Assert.False(player.RentACar.OfferPending);

        // A player with nothing rented gets a log message from the claim, not an exception.
        var log = new List<string>();
        PlayerModel none = TestConfigs.NewPlayer(Config());
        none.Log.Sink = (_, _, text) => log.Add(text);
        none.RentACar.ClaimRentedCar(none);
        Assert.Equal(["#PlayerRentACarModel - no rented cars"], log);
    }
}

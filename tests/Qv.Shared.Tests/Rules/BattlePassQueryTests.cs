/*
 * Covers the read side of the battle pass: level, requirements, completion percentage, claimable
 * counts, premium status, promotions and the previous season, with a few gains to check boost
 * rounding and repeating rewards. Config supplies the reward ladder, PlayerWith places a player at
 * a given experience, and ActiveSeason fetches the season row for queries that take the row
 * instead of its id. Expected values follow from the ladder 0, 100, 250, 400 and the 150 step
 * after it, so changing a requirement in Config means recomputing nearly all the numbers below.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Rules;

public sealed class BattlePassQueryTests
{
    internal static readonly LogicBattlePassSeasonId Season = LogicBattlePassSeasonId.FromString("s1")!;

    /// <summary>
    /// The running season (15 % boost) with rows at 0, 100, 250 and a repeating row at 400 (interval
    /// 150 from 250); row i has free id "free{i}" and premium id "premium{i}" paying reward "r_free{i}"
    /// (10·(i+1) coins) and "r_premium{i}" (i+1 gems). Rows 100 and 250 may trigger a promotion.
    /// </summary>
    internal static SharedGameConfig Config()
    {
        SharedGameConfig config = ClaimRewardDataTests.CreateConfig();
        int[] requirements = [0, 100, 250, 400];
        for (int i = 0; i < requirements.Length; i++)
        {
            config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("r_free" + i), Coins = 10 * (i + 1) });
            config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("r_premium" + i), Gems = i + 1 });
            // Two kinds of id appear on a row: the RewardId lists name what is paid out, while the
            // LogicBattlePassRewardId lists name the entries recorded as claimed or available in
            // the player's state.
            config.BattlePassRewards.Add(new LogicBattlePassReward
            {
                SeasonId = Season,
                ExperienceRequirement = requirements[i],
                FreeRewards = [RewardId.FromString("r_free" + i)!],
                PremiumRewards = [RewardId.FromString("r_premium" + i)!],
                FreeRewardIds = [LogicBattlePassRewardId.FromString("free" + i)!],
                PremiumRewardIds = [LogicBattlePassRewardId.FromString("premium" + i)!],
                IsRepeating = i == requirements.Length - 1,
                CanTriggerPromo = i is 1 or 2,
            });
        }
        return config;
    }

    /// <summary>
    /// Writes the experience straight into the state instead of giving it, so no boost is applied
    /// and no repeating rewards are added on the way. A test that needs repeating rewards must fill
    /// those lists itself or give a further gain.
    /// </summary>
    internal static PlayerModel PlayerWith(int experience, SharedGameConfig? config = null)
    {
        PlayerModel player = TestConfigs.NewPlayer(config ?? Config());
        player.InApps.GetOrCreateBattlePassState(Season).Experience = experience;
        return player;
    }

    /// <summary>
    /// Looks the row up in the player's own config, so edits a test made to that config are seen
    /// here too.
    /// </summary>
    internal static LogicBattlePassSeason ActiveSeason(PlayerModel player) => player.GameConfig.BattlePassSeasons[Season];

    /// <summary>
    /// Below 400 the level is the number of rows reached, so 260 is level 3. From 400 on it stays
    /// at 4, the maximum, while the requirements keep climbing by 150: 549 lies between 400 and 550
    /// and needs 1 more, and 700 has just reached its mark, so the next is 850.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100)]
    [InlineData(99, 1, 0, 100)]
    [InlineData(100, 2, 100, 250)]
    [InlineData(260, 3, 250, 400)]
    [InlineData(400, 4, 400, 550)]
    [InlineData(549, 4, 400, 550)]
    [InlineData(700, 4, 700, 850)]
    public void Levels_and_the_requirements_either_side_follow_the_rows_then_the_repeating_ladder(int exp, int level, int previous, int next)
    {
        PlayerModel player = PlayerWith(exp);
        LogicBattlePassSeason season = ActiveSeason(player);

        Assert.Equal((150, 250), (player.InApps.GetRepeatingRewardExperienceInterval(player, Season), player.InApps.GetRepeatingRewardExperienceBase(player, Season)));
        Assert.Equal(level, player.InApps.GetBattlePassLevel(player, Season));
        Assert.Equal(previous, player.InApps.GetPreviousRewardExperienceRequirement(player, season));
        Assert.Equal(next, player.InApps.GetNextRewardExperienceRequirement(player, season));
        Assert.Equal(next - exp, player.InApps.GetBattlePassExperienceRequiredForLevelUp(player, season));
        Assert.Equal(level == 4, player.InApps.IsMaxBattlePassLevel(player, Season));
    }

    [Fact]
    public void A_season_never_touched_reads_as_level_one_with_nothing_to_claim_but_its_free_opening_rewards()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        LogicBattlePassSeason season = ActiveSeason(player);

        Assert.Equal(1, player.InApps.GetBattlePassLevel(player, Season));
        // With no state the next requirement is the opening row at 0. A player who has a state
        // with 0 experience gets 100 instead.
        Assert.Equal(0, player.InApps.GetNextRewardExperienceRequirement(player, season));
        Assert.Equal(0f, player.InApps.GetBattlePassLevelPercentageCompletion(player, season));
        Assert.False(player.InApps.TryGetClaimableBattlePassRewardCount(player, Season, false, out _));
        // The one reward counted is free0, the free reward of the row at 0, which needs no
        // experience.
        Assert.True(player.InApps.TryGetAvailableSeasonRewardsWithoutBattlePassState(player, Season, true, out int opening));
        Assert.Equal(1, opening);
        // The queries above must not create a state as a side effect, or merely looking at a
        // season would change the model.
        Assert.False(player.InApps.BattlePassStates!.ContainsKey(Season));
    }

    /// <summary>
    /// Moving down counts as well: 260 to 100 crosses the row at 250. From 260 to 390 no row lies
    /// in between, and -5 to 0 crosses just the first row, which is where level 1 begins and so is
    /// no level up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 99, false)]
    [InlineData(0, 100, true)]
    [InlineData(260, 100, true)]
    [InlineData(260, 390, false)]
    [InlineData(-5, 0, false)]
    public void A_level_up_is_a_row_past_the_first_crossed_either_way(int from, int to, bool levelUp)
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        Assert.Equal(levelUp, player.InApps.DidBattlePassLevelUp(player, Season, from, to));
    }

    [Fact]
    public void The_percentage_runs_from_the_last_reward_to_the_next()
    {
        PlayerModel player = PlayerWith(175);
        // 175 is 75 of the 150 points between the rows at 100 and 250, and the result is on a
        // scale of 0 to 100, not 0 to 1.
        Assert.Equal(50f, player.InApps.GetBattlePassLevelPercentageCompletion(player, ActiveSeason(player)));
    }

    [Fact]
    public void Claimable_counts_take_the_premium_track_only_when_premium_was_bought_for_the_season()
    {
        PlayerModel player = PlayerWith(420);
        LogicBattlePassState state = player.InApps.BattlePassStates![Season];
        // Row 0 is fully claimed, which leaves free and premium rewards on rows 100 and 250 plus
        // one repeating reward per track. That makes 4 + 2 = 6 for both tracks and 2 + 1 = 3 for
        // the free one. The repeating row at 400 is counted through the available lists, not a
        // second time as a reached row.
        state.ClaimedRewards = [LogicBattlePassRewardId.FromString("free0")!, LogicBattlePassRewardId.FromString("premium0")!];
        state.AvailableFreeRepeatingRewards = [LogicBattlePassRewardId.FromString("free3")!];
        state.AvailablePremiumRepeatingRewards = [LogicBattlePassRewardId.FromString("premium3")!];
        // A subscription is premium in every season, but not for these counts.
        player.IAPSubscriptions!.AddOrUpdate(new SubscriptionState(InAppProductId.FromString("sub")!, player.CurrentTime + MetaDuration.FromDays(3), default));

        Assert.True(player.InApps.TryGetClaimableBattlePassRewardCount(player, Season, enforcePremium: false, out int all));
        Assert.True(player.InApps.TryGetClaimableBattlePassRewardCount(player, Season, enforcePremium: true, out int freeOnly));
        Assert.Equal((6, 3), (all, freeOnly));
        Assert.True(player.InApps.TryGetNextClaimableBattlePassReward(player, Season, true, out LogicBattlePassReward? next));
        Assert.Equal(100, next.ExperienceRequirement);
        Assert.True(player.InApps.IsBattlePassRewardClaimed(player, Season, player.GameConfig.GetBattlePassRewards(Season)[0]));
        Assert.Equal(2, player.InApps.GetBattlePassClaimedRewardsCount(player, Season));

        // Buying premium lifts the enforced count from 3 to 6. The same two claimed ids, free0 and
        // premium0, counted as 2 before the purchase and count as 1 after it.
        state.PremiumBought = true;
        Assert.Equal(1, player.InApps.GetBattlePassClaimedRewardsCount(player, Season));
        Assert.True(player.InApps.TryGetClaimableBattlePassRewardCount(player, Season, enforcePremium: true, out int bought));
        Assert.Equal(6, bought);
    }

    [Fact]
    public void A_running_subscription_is_premium_in_every_season_even_without_the_purchase()
    {
        PlayerModel player = PlayerWith(0);
        // This player has no state for the season s0, so a positive answer there can come from the
        // subscription alone.
        var other = LogicBattlePassSeasonId.FromString("s0")!;
        Assert.False(player.InApps.HasActiveBattlePassPremium(player));

        player.IAPSubscriptions!.AddOrUpdate(new SubscriptionState(InAppProductId.FromString("sub")!, player.CurrentTime + MetaDuration.FromMinutes(1), default));

        // The subscription is looked at when premium is queried and is not written into the state,
        // so the purchase flag stays false.
        Assert.False(player.InApps.BattlePassStates![Season].PremiumBought);
        Assert.True(player.InApps.HasActiveBattlePassPremium(player));
        Assert.True(player.InApps.HasBattlePassPremiumInSeason(player, other));
    }

    [Fact]
    public void Premium_with_a_fifteen_percent_boost_turns_100_into_115_and_a_premium_bundle_of_50_into_57()
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        player.InApps.GiveBattlePassExperience(player, Season, 100, "s");
        Assert.Equal(100, player.InApps.GetBattlePassExperience(Season));

        // Premium takes effect before its bundled experience is added, so the 50 is boosted too:
        // 57.5 is cut to 57 and 100 + 57 = 157. The next gain adds 115 and gives 272.
        player.InApps.GiveBattlePassPremium(player, Season, 50, "s");
        Assert.Equal(157, player.InApps.GetBattlePassExperience(Season));
        player.InApps.GiveBattlePassExperience(player, Season, 100, "s");
        Assert.Equal(272, player.InApps.GetBattlePassExperience(Season));
    }

    [Fact]
    public void A_gain_over_three_repeating_marks_adds_one_pair()
    {
        PlayerModel player = PlayerWith(390);
        // Going from 390 to 710 passes 400, 550 and 700, yet each list receives a single id, that
        // of the repeating row. The premium id is added although premium was not bought.
        player.InApps.GiveBattlePassExperience(player, Season, 320, "s");

        LogicBattlePassState state = player.InApps.BattlePassStates![Season];
        Assert.Equal(710, state.Experience);
        Assert.Equal(["free3"], state.AvailableFreeRepeatingRewards!.Select(id => id.Value));
        Assert.Equal(["premium3"], state.AvailablePremiumRepeatingRewards!.Select(id => id.Value));
    }

    [Theory]
    [InlineData(0, 0, 40, 5, 100, true)]          // past the quiet start and the cooldown, the first promo row reached
    [InlineData(0, 0, 40, 5, 99, false)]          // first promo row not reached yet
    [InlineData(1, 0, 40, 5, 200, false)]         // the one promotion due at 100 was shown; 250 not reached
    [InlineData(1, 0, 40, 5, 250, true)]
    [InlineData(0, 2, 40, 5, 250, false)]         // the season's quiet first days
    [InlineData(0, 0, 10, 5, 250, false)]         // the season's end is further than the end-promotion window
    [InlineData(0, 0, 40, 9, 250, false)]         // the player is newer than the cooldown
    public void A_promotion_shows_only_in_its_windows_and_at_the_next_unused_promotion_row(
        int shown, int inactiveDays, int endPromoDays, int cooldownDays, int exp, bool expected)
    {
        SharedGameConfig config = Config();
        LogicBattlePassSeason row = config.BattlePassSeasons[Season];
        (row.PromoInactiveForDays, row.SeasonEndPromoDays, row.PromoCooldownDays) = (inactiveDays, endPromoDays, cooldownDays);
        PlayerModel player = PlayerWith(exp, config);
        // An age of 8 days lies between the two cooldowns used in the cases: 5 days have passed, 9
        // have not.
        player.Stats.CreatedAt = player.CurrentTime - MetaDuration.FromDays(8);
        // The number already shown picks the promotion row to reach next: with 0 shown it is the
        // one at 100, with 1 shown the one at 250.
        player.InApps.BattlePassStates![Season].NumPromosTriggered = shown;

        Assert.Equal(expected, player.InApps.CanTriggerPromo(player));
    }

    [Fact]
    public void The_previous_season_is_the_row_before_the_running_one_or_the_last_when_none_runs()
    {
        SharedGameConfig config = Config();
        PlayerModel player = TestConfigs.NewPlayer(config);
        // The config holds one season and it is running, so no row comes before it.
        Assert.False(player.InApps.TryGetPreviousBattlePassSeason(player, out _));

        // An end time equal to the current time already counts as over, so no season runs and the
        // last row becomes the previous one.
        config.BattlePassSeasons[Season].EndTime = player.CurrentTime;
        Assert.True(player.InApps.TryGetPreviousBattlePassSeason(player, out LogicBattlePassSeason? last));
        Assert.Same(config.BattlePassSeasons[Season], last);
    }
}

/*
 * Checks the claiming of ladder steps through PlayerClaimProgressiveAdStep and the choice of a
 * random car in ProgressiveAdLadder.PickReward. Tests start from a fresh player made by Ladder, so
 * they may edit its config, inventory or claimed count freely. The claimed count doubles as the
 * index of the next step, so a test reaches a later step either by claiming the earlier ones or by
 * setting the count. Execute with commit false only reports the result, while commit true also
 * pays and advances the ladder. Advert steps need the proof string of a recorded view, which
 * RecordView supplies.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class ProgressiveAdClaimTests
{
    private static readonly RewardId Coins = RewardId.FromString("ladder_coins")!;
    private static readonly RewardId CoinsAndGems = RewardId.FromString("ladder_both")!;
    private static readonly RewardId GachaCar = RewardId.FromString(ProgressiveAdLadder.GachaCarReward)!;

    // Step 0 free coins, step 1 by advert, step 2 by advert after 30 minutes, step 3 a random car.
    private static PlayerModel Ladder()
    {
        SharedGameConfig config = TestConfigs.Create();
        config.RewardData.Add(new RewardData { RewardId = Coins, Coins = 200 });
        config.RewardData.Add(new RewardData { RewardId = CoinsAndGems, Coins = 50, Gems = 9 });
        // This row lists no coins, gems or cars of its own, because its payout is drawn by
        // PickReward.
        config.RewardData.Add(new RewardData { RewardId = GachaCar });
        config.ProgressiveAdInfo.Add(new LogicProgressiveAdInfo { Index = 0, Rewards = Coins, Free = true });
        config.ProgressiveAdInfo.Add(new LogicProgressiveAdInfo { Index = 1, Rewards = CoinsAndGems });
        config.ProgressiveAdInfo.Add(new LogicProgressiveAdInfo { Index = 2, Rewards = Coins, CooldownMinutes = 30 });
        config.ProgressiveAdInfo.Add(new LogicProgressiveAdInfo { Index = 3, Rewards = GachaCar });
        return TestConfigs.NewPlayer(config);
    }

    /// <summary>
    /// Stores a new unpaid view on the player and returns its id as proof text; one test parses
    /// that text back with int.Parse.
    /// </summary>
    private static string RecordView(PlayerModel player) =>
        GrantProofs.OfAdView(player.InApps.RecordAdView(player, LogicAdType.RewardedAd));

    [Fact]
    public void The_free_step_pays_its_coins_once_and_starts_the_next_cooldown()
    {
        PlayerModel player = Ladder();
        int coins = player.Inventory.NumCoins;
        Assert.Same(ActionResult.Success, new PlayerClaimProgressiveAdStep(0).Execute(player, commit: true));
        Assert.Equal(coins + 200, player.Inventory.NumCoins);
        // The count of 1 makes step 1 the next one, and the cooldown runs from the time of this
        // claim.
        Assert.Equal((1, player.CurrentTime), (player.InApps.NumProgressiveAdsClaimed, player.InApps.ProgressiveAdsCooldownStartTime));
        Assert.Same(PlayerClaimProgressiveAdStep.NotTheNextStep, new PlayerClaimProgressiveAdStep(0).Execute(player, commit: false));
        // Source names count from one, so the row with Index 0 reports progressivead_1.
        Assert.Equal("progressivead_1", ProgressiveAdLadder.SourceOf(player.GameConfig.ProgressiveAdInfo[0]));
    }

    [Fact]
    public void An_advert_step_needs_a_view_the_server_recorded_and_each_view_pays_once()
    {
        PlayerModel player = Ladder();
        new PlayerClaimProgressiveAdStep(0).Execute(player, commit: true);
        Assert.Same(PlayerClaimProgressiveAdStep.NoRecordedAdView, new PlayerClaimProgressiveAdStep(1).Execute(player, commit: false));
        // A proof that parses as a number is not enough: no view with id 77 was recorded, so the
        // result is the same as with no proof.
        Assert.Same(PlayerClaimProgressiveAdStep.NoRecordedAdView, new PlayerClaimProgressiveAdStep(1, "77").Execute(player, commit: false));
        string view = RecordView(player);
        int coins = player.Inventory.NumCoins, gems = player.Inventory.NumGems;
        Assert.Same(ActionResult.Success, new PlayerClaimProgressiveAdStep(1, view).Execute(player, commit: true));
        // A row with coins and gems offers only its coins.
        Assert.Equal((coins + 50, gems), (player.Inventory.NumCoins, player.Inventory.NumGems));
        // The committed claim used up the view, so a lookup among unpaid views no longer finds it.
        Assert.Null(player.InApps.FindUnpaidAdView(int.Parse(view), LogicAdType.RewardedAd));

        // The next step cools down 30 minutes after this claim, to the tick.
        player.InApps.ProgressiveAdsCooldownStartTime = player.CurrentTime - MetaDuration.FromMinutes(30) + MetaDuration.FromMilliseconds(1);
        // One millisecond short of 30 minutes is refused even with a fresh view. The refusal
        // leaves that view unpaid, which the successful claim below relies on.
        Assert.Same(PlayerClaimProgressiveAdStep.StepCoolingDown, new PlayerClaimProgressiveAdStep(2, RecordView(player)).Execute(player, commit: false));
        // Exactly 30 minutes have now passed, and that is enough.
        player.InApps.ProgressiveAdsCooldownStartTime = player.CurrentTime - MetaDuration.FromMinutes(30);
        // This view already paid for step 1, so it cannot pay for step 2 as well.
        Assert.Same(PlayerClaimProgressiveAdStep.NoRecordedAdView, new PlayerClaimProgressiveAdStep(2, view).Execute(player, commit: false));
        Assert.Same(ActionResult.Success, new PlayerClaimProgressiveAdStep(2, GrantProofs.OfAdView(player.InApps.LastAdViewId)).Execute(player, commit: false));
        // Index 9 is neither in the config nor next in turn. Getting NoSuchStep shows that the
        // missing row is reported ahead of the wrong order.
        Assert.Same(PlayerClaimProgressiveAdStep.NoSuchStep, new PlayerClaimProgressiveAdStep(9).Execute(player, commit: false));
    }

    [Fact]
    public void A_random_car_is_drawn_from_the_model_so_the_dry_run_pays_what_the_commit_pays()
    {
        PlayerModel player = Ladder();
        player.InApps.SetProgressiveAdsClaimedCount(3);
        LogicProgressiveAdInfo step = player.GameConfig.ProgressiveAdInfo[3];
        ulong before = player.Random.State;
        // Drawing from a clone leaves the player's own random state where it was, so the claim
        // below starts from the same state and must pick the same car.
        LogicGenericRewardInfo preview = ProgressiveAdLadder.PickReward(player, step, player.Random.Clone())!;
        string view = RecordView(player);
        Assert.Same(ActionResult.Success, new PlayerClaimProgressiveAdStep(3, view).Execute(player, commit: false));
        Assert.Equal(before, player.Random.State);
        // The dry run did not spend the view, so the commit can use the same proof.
        Assert.Same(ActionResult.Success, new PlayerClaimProgressiveAdStep(3, view).Execute(player, commit: true));
        Assert.True(player.Inventory.IsCarUnlocked((LogicCarId)preview.Value!));
        Assert.NotEqual(before, player.Random.State);
    }

    [Fact]
    public void A_pool_of_common_and_rare_cars_only_ever_gives_those_and_the_rare_at_its_weight()
    {
        PlayerModel player = Ladder();
        // Owned rides pay nothing, so with car 6 (the epic one) owned the pool holds common cars 3 and 4 and rare car 5.
        player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(6));
        LogicProgressiveAdInfo step = player.GameConfig.ProgressiveAdInfo[3];
        // The fixed seed makes the 4000 draws repeatable, so the ranges below cannot fail by
        // chance.
        var random = RandomPCG.CreateFromSeed(7);
        var counts = new Dictionary<int, int>();
        const int Draws = 4000;
        for (int i = 0; i < Draws; i++)
        {
            int car = LegacyId.GetFor((LogicCarId)ProgressiveAdLadder.PickReward(player, step, random)!.Value!);
            counts[car] = counts.GetValueOrDefault(car) + 1;
        }
        Assert.Equal([3, 4, 5], counts.Keys.Order());
        // Rare weighs 100 against common's 650: about 13 % of the draws; the two common cars share the rest alike.
        Assert.InRange(counts[5], Draws * 10 / 100, Draws * 17 / 100);
        // Roughly 3467 draws go to the common cars, about 1733 each, and the counts may differ by
        // at most 200. The weight belongs to the rarity, not to each car: 650 per common car would
        // leave the rare one near 7 %, below its lower bound.
        Assert.InRange(counts[3] - counts[4], -Draws / 20, Draws / 20);
    }

    /// <summary>
    /// The first row puts weight only on Legendary, which no car in the pool has, and the second
    /// weighs nothing at all. Either way the present rarities add up to zero, and PickReward must
    /// still return a car.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1000)]
    [InlineData(0, 0, 0)]
    public void Present_rarities_that_weigh_nothing_still_give_a_ride(int common, int rare, int legendary)
    {
        PlayerModel player = Ladder();
        LogicProgressiveAdInfo step = player.GameConfig.ProgressiveAdInfo[3];
        (LogicRarity, int)[] chances = [(LogicRarity.Common, common), (LogicRarity.Rare, rare), (LogicRarity.Legendary, legendary)];
        var seen = new HashSet<int>();
        var random = RandomPCG.CreateFromSeed(3);
        for (int i = 0; i < 200; i++)
            seen.Add(LegacyId.GetFor((LogicCarId)ProgressiveAdLadder.PickReward(player, step, random, chances)!.Value!));
        // Common 3, 4, rare 5 and epic 6 (not weighed at all) are all present and all drawn.
        Assert.Equal([3, 4, 5, 6], seen.Order());
    }

    [Fact]
    public void A_step_whose_reward_names_nothing_pays_nothing_and_is_not_claimed()
    {
        PlayerModel player = Ladder();
        // The step is free, so no advert check can refuse it first, and its reward id has no
        // RewardData row.
        player.GameConfig.ProgressiveAdInfo.Add(new LogicProgressiveAdInfo { Index = 4, Rewards = RewardId.FromString("missing"), Free = true });
        player.InApps.SetProgressiveAdsClaimedCount(4);
        Assert.Same(PlayerClaimProgressiveAdStep.NothingToPay, new PlayerClaimProgressiveAdStep(4).Execute(player, commit: true));
        // The count stays at 4 despite commit true, so a refused claim does not move the player
        // past the step.
        Assert.Equal(4, player.InApps.NumProgressiveAdsClaimed);
    }
}

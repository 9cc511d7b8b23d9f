/*
 * Tests the trophy road: which milestone can be claimed next, what a claim checks and pays, the
 * developer actions, and how the stored state is serialized. A milestone is first unlocked and
 * then claimed, and the player model keeps the two as separate id sets beside the highest trophy
 * count reached. Most tests start from a player whose configuration holds three milestones, fill
 * those sets directly, and then call the model or execute an action.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;

namespace Qv.Shared.Tests.Rules;

public sealed class TrophyRoadTests
{
    private static LogicScoreLimitedRewardId Id(string text) => LogicScoreLimitedRewardId.FromString(text)!;

    /// <summary>Milestones listed out of order: "m300" (300), "m100" (100, 40 coins), "m200" (200).</summary>
    private static PlayerModel Player()
    {
        SharedGameConfig config = TestConfigs.Create();
        // This row has to be in the configuration before the milestones are built, since each
        // resolves its reward reference against it straight away. The three milestones share this
        // reward, so any claim is worth 40 coins.
        config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("road_coins"), Coins = 40 });
        // Listed out of score order on purpose, so code that simply took the first row would pick
        // m300 instead of m100.
        foreach ((string id, int score) in new[] { ("m300", 300), ("m100", 100), ("m200", 200) })
        {
            config.TrophyRoadRewardData.Add(new LogicTrophyRoadRewardInfo
            {
                Id = Id(id),
                RequiredScore = score,
                Reward = MetaRef<RewardData>.FromKey(RewardId.FromString("road_coins")!).CreateResolved(config),
            });
        }
        return TestConfigs.NewPlayer(config);
    }

    /// <summary>
    /// The second case unlocks m300 before m100 and still expects m100, so the required score
    /// decides and not the order of unlocking. Once m100 is claimed, m300 is next even though m200
    /// was never unlocked: locked milestones are skipped and do not block later ones.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0], 1000, null)]
    [InlineData(new[] { "m300", "m100" }, new string[0], 1000, "m100")]
    [InlineData(new[] { "m300", "m100" }, new[] { "m100" }, 1000, "m300")]
    [InlineData(new[] { "m300" }, new string[0], 299, null)]         // unlocked but beyond the trophies given
    [InlineData(new[] { "m300" }, new string[0], 300, "m300")]       // exactly the trophies it needs
    [InlineData(new[] { "m200" }, new[] { "m200" }, 1000, null)]     // claimed stays unlocked, not claimable
    [InlineData(new string[0], new[] { "m100" }, 1000, null)]        // reached but never unlocked
    public void The_next_claimable_milestone_is_the_lowest_unlocked_unclaimed_one_within_the_trophies(string[] unlocked, string[] claimed, int trophies, string? expected)
    {
        PlayerModel player = Player();
        foreach (string id in unlocked)
            player.TrophyRoad.AddUnlockedTrophyRoadReward(Id(id));
        foreach (string id in claimed)
            player.TrophyRoad.AddClaimedTrophyRoadReward(Id(id));

        bool found = player.TrophyRoad.TryGetNextClaimableTrophyRoadReward(player, trophies, out LogicTrophyRoadRewardInfo? info);

        // A null expectation stands for "none found", and then the out value must be null too.
        Assert.Equal(expected != null, found);
        Assert.Equal(expected, info?.Id?.Value);
    }

    /// <summary>
    /// An id without a configuration row is refused before the unlock is looked at, and a known row
    /// that is not unlocked gets its own result.
    /// </summary>
    [Theory]
    [InlineData("nowhere", false, "Adhoc1")]
    [InlineData("m100", false, "TrophyRoadRewardNotUnlocked")]
    [InlineData("m100", true, "Success")]
    public void A_claim_needs_a_milestone_row_that_was_unlocked(string id, bool unlock, string expected)
    {
        PlayerModel player = Player();
        if (unlock)
            player.TrophyRoad.AddUnlockedTrophyRoadReward(Id("m100"));
        // Snapshot for the dry run below. With commit false the action only validates, so the
        // serialized player must be identical afterwards, even when the result is Success.
        byte[] before = MetaSerialization.SerializeObject(player);

        Assert.Equal(expected, new PlayerClaimTrophyroadReward(Id(id)).Execute(player, commit: false).Name);
        Assert.Equal(before, MetaSerialization.SerializeObject(player));
    }

    /// <summary>
    /// The first claim pays and the second is refused. The total of 40 coins, not 80, shows that
    /// the refusal pays nothing.
    /// </summary>
    [Fact]
    public void A_milestone_is_claimed_once_with_its_three_pair_payload()
    {
        PlayerModel player = Player();
        player.TrophyRoad.AddUnlockedTrophyRoadReward(Id("m100"));
        List<string> calls = RecordingListener.AttachTo(player);
        var claim = new PlayerClaimTrophyroadReward(Id("m100"));

        Assert.Same(ActionResult.Success, claim.Execute(player, true));
        Assert.Same(ActionResult.TrophyRoadRewardAlreadyClaimed, claim.Execute(player, true));

        Assert.Equal(40, player.Inventory.NumCoins);
        Assert.Contains("OnEconomySourceEvent(trophyroad_m100, Coins,40)", calls);
        // The claim event comes last, after the economy event, and the refused second claim adds
        // no call behind it. The middle pair is empty because this reward holds coins and unlocks
        // no item.
        Assert.Equal("OnTrophyRoadRewardClaimed([[trophy_road_milestone_id, m100_claimed], [inventory_unlock, ], [currency_source, Coins,40]])", calls[^1]);
        // Claiming does not remove the id from the unlocked set. A milestone counts as open only
        // when it is unlocked and not in the claimed set.
        Assert.True(player.TrophyRoad.UnlockedTrophyRoadRewardsContains(Id("m100")));
    }

    /// <summary>
    /// With 250 trophies, m100 and m200 are within reach and m300 is not. m100 is already claimed,
    /// so the unlock adds just m200.
    /// </summary>
    [Fact]
    public void The_developer_unlock_takes_what_the_trophies_reach_and_the_reset_forgets_everything()
    {
        PlayerModel player = Player();
        player.Inventory.UnlockedCars.Values.First().NumTrophies = 250;
        player.TrophyRoad.AddClaimedTrophyRoadReward(Id("m100"));
        player.TrophyRoad.SetTrophiesAllTimeHigh(250, false);
        // The high only rises: 10 after 250 leaves it at 250.
        player.TrophyRoad.SetTrophiesAllTimeHigh(10, false);
        Assert.Equal(250, player.TrophyRoad.NumTrophiesAllTimeHigh);

        new LogicUnlockTrophyRoadRewardsDebugAction().Execute(player, true);
        Assert.Equal(["m200"], player.TrophyRoad.GetUnlockedTrophyRoadRewards().Select(id => id.Value));

        new LogicResetTrophyRoadDebugAction().Execute(player, true);
        Assert.Empty(player.TrophyRoad.GetUnlockedTrophyRoadRewards());
        Assert.Empty(player.TrophyRoad.GetClaimedTrophyRoadRewards());
        Assert.Equal(0, player.TrophyRoad.NumTrophiesAllTimeHigh);
    }

    /// <summary>
    /// Pins the exact bytes, since the stored form depends on member tags and on set order. "b" is
    /// unlocked before "a" and must stay first, so a sorted set would break this.
    /// </summary>
    [Fact]
    public void The_road_travels_as_its_two_sets_in_insertion_order_and_its_high()
    {
        var road = new PlayerTrophyRoadModel();
        road.AddClaimedTrophyRoadReward(Id("b"));
        road.AddUnlockedTrophyRoadReward(Id("b"));
        road.AddUnlockedTrophyRoadReward(Id("a"));
        road.SetTrophiesAllTimeHigh(5, false);

        byte[] bytes = MetaSerialization.SerializeObject(road);

        // presence; tag 1: 1 element "b"; tag 2: 2 elements "b", "a"; tag 3: 5; end.
        Assert.Equal("0F02" + "1202020C0262" + "1204040C02620261" + "02060A" + "11", Convert.ToHexString(bytes));
        PlayerTrophyRoadModel read = MetaSerialization.DeserializeObject<PlayerTrophyRoadModel>(bytes)!;
        Assert.Equal(["b", "a"], read.GetUnlockedTrophyRoadRewards().Select(id => id.Value));
    }
}

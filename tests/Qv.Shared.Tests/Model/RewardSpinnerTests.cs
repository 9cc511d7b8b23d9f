/*
 * Exercises the reward spinner: its stock of charges and their recharge, the exchange between
 * opening, result and claim, the builders that fill and turn the wheel, and what its serialized
 * forms contain. CreateConfig makes a small wheel and NewPlayer logs a player in on it. A spin
 * takes three actions in order: open the spinner, deliver a result, claim it. The tests play the
 * server by making that result themselves, and they move time through DebugTimeShift followed by
 * TickSpinnerAds.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class RewardSpinnerTests
{
    /// <summary>
    /// These keys serve both the configuration rows and the lookups in the tests, so a reward is
    /// named in one place.
    /// </summary>
    static readonly RewardId Coins = RewardId.FromString("r_spin_coins")!;
    static readonly RewardId Parts = RewardId.FromString("r_spin_parts")!;
    static readonly RewardId Fallback = RewardId.FromString("r_spin_fallback")!;

    /// <summary>Three charges, one back every 60 minutes; a wheel of a coins slot and a car-1 parts slot; one pool at the arena end screen.</summary>
    static SharedGameConfig CreateConfig(bool withFallback = true)
    {
        SharedGameConfig config = TestConfigs.Create();
        config.RewardData.Add(new RewardData { RewardId = Coins, Coins = 100 });
        config.RewardData.Add(new RewardData { RewardId = Parts, CarParts = [new LogicCarPartsInfo { CarId = TestConfigs.Car(1), NumParts = 5 }] });
        config.RewardData.Add(new RewardData { RewardId = Fallback, Gems = 7 });
        // Resolves the key against the configuration at once, so a reward row has to be added
        // before a reference to it is made.
        MetaRef<RewardData> Ref(RewardId id) => MetaRef<RewardData>.FromKey(id).CreateResolved(config);
        config.RewardSpinnerSettings = new LogicRewardSpinnerSettings
        {
            MaxAds = 3, AdRechargeAmount = 1, AdRechargeIntervalMinutes = 60, MinimumSpins = 3, MaximumSpins = 5,
            FallbackRewards = withFallback ? [Ref(Fallback)] : [],
        };
        config.RewardSpinnerItemInfos.Add(new LogicRewardSpinnerItemInfo { Id = LogicRewardSpinnerItemInfoId.FromString("a"), Reward = Ref(Coins), Weight = 1 });
        config.RewardSpinnerItemInfos.Add(new LogicRewardSpinnerItemInfo { Id = LogicRewardSpinnerItemInfoId.FromString("b"), Reward = Ref(Parts), Weight = 1 });
        // Both weights are above 0, so either slot can come up; the builder test relies on seeing
        // both.
        config.RewardSpinnerRewardPools.Add(new LogicRewardSpinnerRewardPoolInfo { Id = LogicRewardSpinnerRewardPoolInfoId.FromString("pool"), Weights = [1, 3], GraphicStyle = SpinnerGraphicStyle.Rift });
        // The arena end screen is the one location given a pool here, so a lookup for another,
        // such as the road trip end screen, finds none.
        config.RewardSpinnerContextualItemInfos.Add(new LogicRewardSpinnerContextualItemInfo
        {
            Id = LogicRewardSpinnerContextualItemInfoId.FromString("arena"), SpinnerLocation = SpinnerLocation.BattleArenaEndScreen,
            RewardPools = [LogicRewardSpinnerRewardPoolInfoId.FromString("pool")!],
        });
        return config;
    }

    static PlayerModel NewPlayer(SharedGameConfig? config = null)
    {
        PlayerModel player = TestConfigs.NewPlayer(config ?? CreateConfig());
        // The recharge test expects the full stock of 3 right after this login.
        player.OnInitialLogin();
        return player;
    }

    /// <summary>
    /// Plays one whole spin and spends one charge. The order is fixed: a result is refused unless a
    /// spin awaits it, and a claim is refused without a result.
    /// </summary>
    static void Spin(PlayerModel player)
    {
        Assert.Equal(ActionResult.Success, new LogicRewardSpinnerAction(SpinnerLocation.BattleArenaEndScreen).Execute(player, commit: true));
        // The reward is set to coins instead of drawn, so the outcome does not depend on chance.
        var result = new LogicRewardSpinnerResult { Reward = MetaRef<RewardData>.FromItem(player.GameConfig.RewardData[Coins]) };
        Assert.Equal(ActionResult.Success, new PlayerRewardSpinnerResult(result, [player.GameConfig.RewardData[Coins]]).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerClaimRewardSpinnerResult().Execute(player, commit: true));
    }

    [Fact]
    public void Charges_come_back_one_per_interval_from_the_first_spin_of_a_full_stock_and_a_long_absence_fills_them()
    {
        PlayerModel player = NewPlayer();
        PlayerRewardSpinnerModel spinner = player.RewardSpinner;
        Assert.Equal(3, spinner.NumRewardSpinnerAdsRemaining);
        // Taken before the spin, because the first recharge is due 60 minutes from the moment a
        // full stock is broken.
        MetaTime first = player.CurrentTime;
        Spin(player);
        Assert.Equal(first + MetaDuration.FromMinutes(60), spinner.NextRewardSpinnerAdRechargeAt);
        // The second and third spins come 10 minutes later. Had they restarted the clock, the
        // charge would be due at minute 70 instead of 60.
        player.DebugTimeShift = MetaDuration.FromMinutes(10);
        Spin(player);
        Spin(player);
        // A partial stock's clock keeps running from the first spin.
        Assert.Equal((0, first + MetaDuration.FromMinutes(60)), (spinner.NumRewardSpinnerAdsRemaining, spinner.NextRewardSpinnerAdRechargeAt));
        Assert.Equal(ActionResult.Adhoc1, new LogicRewardSpinnerAction(SpinnerLocation.BattleArenaEndScreen).Execute(player, commit: false));

        // One millisecond early the tick gives nothing back; at exactly 60 minutes it gives one
        // charge.
        player.DebugTimeShift = MetaDuration.FromMinutes(60) - MetaDuration.FromMilliseconds(1);
        spinner.TickSpinnerAds(player);
        Assert.Equal(0, spinner.NumRewardSpinnerAdsRemaining);
        player.DebugTimeShift = MetaDuration.FromMinutes(60);
        spinner.TickSpinnerAds(player);
        // The next due time moves one interval on from the previous due time, 60 to 120 minutes.
        Assert.Equal((1, first + MetaDuration.FromMinutes(120)), (spinner.NumRewardSpinnerAdsRemaining, spinner.NextRewardSpinnerAdRechargeAt));

        // A day covers many more intervals than the two charges missing, so the stock stops at 3.
        // A full stock sets the recharge time to the present instead of a future moment.
        player.DebugTimeShift = MetaDuration.FromDays(1);
        spinner.TickSpinnerAds(player);
        Assert.Equal((3, player.CurrentTime), (spinner.NumRewardSpinnerAdsRemaining, spinner.NextRewardSpinnerAdRechargeAt));
    }

    [Fact]
    public void A_spin_waits_for_the_server_and_a_result_nobody_asked_for_is_refused()
    {
        PlayerModel player = NewPlayer();
        List<string> calls = RecordingListener.AttachTo(player);
        var result = new LogicRewardSpinnerResult { Reward = MetaRef<RewardData>.FromItem(player.GameConfig.RewardData[Coins]) };
        // No spin has been opened yet, so the result is refused. The same object is accepted
        // further down, once one has.
        Assert.Equal(ActionResult.RewardSpinnerAwaitingResult, new PlayerRewardSpinnerResult(result, []).Execute(player, commit: true));
        Assert.Equal(ActionResult.RewardSpinnerHasNoResult, new PlayerClaimRewardSpinnerResult().Execute(player, commit: true));
        // No pool is configured for this location, yet opening succeeds: the action tells the
        // listener and does not need a pool itself.
        Assert.Equal(ActionResult.Success, new LogicRewardSpinnerAction(SpinnerLocation.RiftEndScreen).Execute(player, commit: true));
        Assert.Equal(["OnRewardSpinnerOpened(RiftEndScreen)"], calls);
        Assert.Equal(ActionResult.Success, new PlayerRewardSpinnerResult(result, []).Execute(player, commit: true));
        // Read after the result has arrived and before the claim, so the 100 coins counted below
        // must come from the claim.
        int coins = player.Inventory.NumCoins;
        Assert.Equal(ActionResult.Success, new PlayerClaimRewardSpinnerResult().Execute(player, commit: true));
        Assert.Equal((coins + 100, 2, null), (player.Inventory.NumCoins, player.RewardSpinner.NumRewardSpinnerAdsRemaining, player.RewardSpinner.PendingResult));
    }

    /// <summary>
    /// The fallback replaces the parts slot when the configuration has one; with an empty fallback
    /// list the parts stay on the wheel.
    /// </summary>
    [Theory]
    [InlineData(true, "r_spin_fallback")]
    [InlineData(false, "r_spin_parts")]
    public void A_parts_slot_for_a_car_at_its_top_level_shows_a_fallback_when_there_is_one(bool withFallback, string shown)
    {
        PlayerModel player = NewPlayer(CreateConfig(withFallback));
        // Level 3 is treated as the top for car 1, while level 2 further down still leaves room
        // for parts, so the slot then shows them in both cases.
        player.Inventory.UnlockedCars[TestConfigs.Car(1)].Level = 3;
        List<RewardData> rewards = PlayerRewardSpinnerModel.SetupRewards(player, new SpinnerRnd(RandomPCG.CreateFromSeed(1)));
        Assert.Equal(["r_spin_coins", shown], rewards.Select(r => r.RewardId!.ToString()));
        player.Inventory.UnlockedCars[TestConfigs.Car(1)].Level = 2;
        Assert.Equal("r_spin_parts", PlayerRewardSpinnerModel.SetupRewards(player, new SpinnerRnd(RandomPCG.CreateFromSeed(1)))[1].RewardId!.ToString());
    }

    [Fact]
    public void The_builders_pick_the_locations_pool_a_weighted_slot_and_turns_within_the_bounds()
    {
        PlayerModel player = NewPlayer();
        // One generator serves the whole loop, so its draws move on. A new one with the same seed
        // in each round would repeat a single draw 200 times.
        var rnd = new SpinnerRnd(RandomPCG.CreateFromSeed(0xABCDEF));
        Assert.False(PlayerRewardSpinnerModel.TryGetRewardSpinnerRewardsByLocation(player, SpinnerLocation.RoadTripEndScreen, rnd, out _));
        var slots = new HashSet<int>();
        var spins = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            Assert.True(PlayerRewardSpinnerModel.TryGetRewardSpinnerRewardsByLocation(player, SpinnerLocation.BattleArenaEndScreen, rnd, out LogicRewardSpinnerRewardPoolInfo? pool));
            List<RewardData> rewards = PlayerRewardSpinnerModel.SetupRewards(player, rnd);
            LogicRewardSpinnerResult result = PlayerRewardSpinnerModel.SetupSpinner(player, rewards, pool, rnd);
            // ItemNumber is an index into the list passed in, so the slot where the wheel stops
            // and the reward paid are the same object.
            Assert.Same(rewards[result.ItemNumber], result.Reward!.Ref);
            Assert.Equal(SpinnerGraphicStyle.Rift, result.GraphicStyle);
            slots.Add(result.ItemNumber);
            spins.Add(result.Spins);
        }
        // A HashSet promises no order, hence the sorting. All of 3, 4 and 5 must turn up, so both
        // spin bounds are inclusive.
        Assert.Equal([0, 1], slots.Order());
        Assert.Equal([3, 4, 5], spins.Order());
    }

    [Fact]
    public void Under_the_checksum_mask_the_awaited_and_pending_spin_and_the_generator_are_left_out()
    {
        PlayerModel player = NewPlayer();
        PlayerRewardSpinnerModel spinner = player.RewardSpinner;
        // Taken before the fields change. Equal bytes afterwards show that neither the awaited
        // flag nor the pending result enters the checksum form.
        byte[] idle = MetaSerialization.SerializeObject(spinner, MetaSerializationFlags.ComputeChecksum);
        spinner.IsWaitingResult = true;
        spinner.PendingResult = new LogicRewardSpinnerResult { ItemNumber = 1, Spins = 4, Reward = MetaRef<RewardData>.FromItem(player.GameConfig.RewardData[Coins]) };
        Assert.Equal(idle, MetaSerialization.SerializeObject(spinner, MetaSerializationFlags.ComputeChecksum));

        // The plain form keeps those fields. The resolver turns the reward's key back into the
        // configuration's own row, which is what Assert.Same checks.
        var read = MetaSerialization.DeserializeObject<PlayerRewardSpinnerModel>(MetaSerialization.SerializeObject(spinner), resolver: player.GameConfig);
        Assert.Equal((true, 4), (read.IsWaitingResult, read.PendingResult!.Spins));
        Assert.Same(player.GameConfig.RewardData[Coins], read.PendingResult.Reward!.Ref);
        Assert.Equal(spinner.SpinnerRandom!.State, read.SpinnerRandom!.State);
        // Sent to the client without its generator: the client keeps the constructor's.
        var sent = MetaSerialization.DeserializeObject<PlayerRewardSpinnerModel>(MetaSerialization.SerializeObject(spinner, MetaSerializationFlags.SendOverNetwork), MetaSerializationFlags.SendOverNetwork, resolver: player.GameConfig);
        Assert.Equal(0UL, sent.SpinnerRandom!.State);
    }
}

/*
 * Checks the battle pass actions: claiming normal and repeating rewards, buying levels, counting
 * promotions, changing the season and resetting progress. The season config and players with a
 * given experience come from BattlePassQueryTests, and WithLevelProducts adds the prices a level
 * purchase needs. Two tables drive the general rules, that a refused action and a dry run leave
 * the serialized player as it was; the tests after them follow the exact experience, gems and
 * reward lists of committed actions. The last one pins the bytes of the level purchase.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class BattlePassActionTests
{
    private static readonly LogicBattlePassSeasonId Season = BattlePassQueryTests.Season;
    private static LogicBattlePassRewardId Id(string text) => LogicBattlePassRewardId.FromString(text)!;

    /// <summary>
    /// Opens the premium track through a subscription that ends three days after the player's own
    /// clock, without setting PremiumBought on the season's state.
    /// </summary>
    private static void Subscribe(PlayerModel player) =>
        player.IAPSubscriptions!.AddOrUpdate(new SubscriptionState(InAppProductId.FromString("sub")!, player.CurrentTime + MetaDuration.FromDays(3), default));

    /// <summary>
    /// Both products get the same currency and cost, so a test pays one price whichever of the two
    /// a purchase uses. The flags are set on the season row inside the returned config, so the
    /// player has to be built with that config to see them.
    /// </summary>
    private static SharedGameConfig WithLevelProducts(InAppCurrencyType currency, int cost, bool canPurchase = true)
    {
        SharedGameConfig config = BattlePassQueryTests.Config();
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("sku_battle_pass_level"), InAppCurrencyType = currency, Cost = cost });
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("sku_battle_pass_repeated_reward"), InAppCurrencyType = currency, Cost = cost });
        LogicBattlePassSeason season = config.BattlePassSeasons[Season];
        season.CanPurchaseLevels = canPurchase;
        season.CanPurchaseRepeatedRewards = canPurchase;
        return config;
    }

    /// <summary>
    /// Each row is a name, a builder for the player, the action and the name of the refusal. Some
    /// rows sit just short of success: 99 experience where free1 needs 100, and a season whose
    /// EndTime equals the current time, which already counts as over. With 600 experience the
    /// repeating claim is still refused while no reward waits, since it takes from the waiting list
    /// and not from the experience.
    /// </summary>
    public static TheoryData<string, Func<PlayerModel>, PlayerAction, string> Refusals() => new()
    {
        { "claimed twice", () => { PlayerModel p = BattlePassQueryTests.PlayerWith(100); p.InApps.MarkBattlePassRewardClaimed(Season, Id("free1")); return p; },
            new PlayerClaimBattlePassRewardAction(Season, Id("free1")), "BattlePassRewardAlreadyClaimed" },
        { "season without rows", () => BattlePassQueryTests.PlayerWith(100),
            new PlayerClaimBattlePassRewardAction(LogicBattlePassSeasonId.FromString("nope")!, Id("free1")), "BattlePassNoSeasonRewards" },
        { "unknown reward", () => BattlePassQueryTests.PlayerWith(100), new PlayerClaimBattlePassRewardAction(Season, Id("x")), "BattlePassNoReward" },
        { "premium track without premium", () => BattlePassQueryTests.PlayerWith(100), new PlayerClaimBattlePassRewardAction(Season, Id("premium1")), "BattlePassNoReward" },
        { "row not reached", () => BattlePassQueryTests.PlayerWith(99), new PlayerClaimBattlePassRewardAction(Season, Id("free1")), "BattlePassNotEnoughExperience" },
        { "premium repeating without premium", () => BattlePassQueryTests.PlayerWith(600), new PlayerClaimBattlePassRepeatingRewardAction(Season, true), "BattlePassNoReward" },
        { "repeating without state", () => TestConfigs.NewPlayer(BattlePassQueryTests.Config()), new PlayerClaimBattlePassRepeatingRewardAction(Season, false), "BattlePassNoState" },
        { "repeating in a season without rows", () => { PlayerModel p = BattlePassQueryTests.PlayerWith(0); p.InApps.GetOrCreateBattlePassState(LogicBattlePassSeasonId.FromString("nope")!); return p; },
            new PlayerClaimBattlePassRepeatingRewardAction(LogicBattlePassSeasonId.FromString("nope")!, false), "BattlePassNoSeasonRewards" },
        { "nothing repeating waiting", () => BattlePassQueryTests.PlayerWith(600), new PlayerClaimBattlePassRepeatingRewardAction(Season, false), "BattlePassNoReward" },
        { "level without a running season", () => { PlayerModel p = TestConfigs.NewPlayer(WithLevelProducts(InAppCurrencyType.Free, 0)); p.GameConfig.BattlePassSeasons[Season].EndTime = p.CurrentTime; return p; },
            new PlayerBattlePassPurchaseLevelAction(null), "BattlePassInactiveSeason" },
        { "level purchase disabled", () => TestConfigs.NewPlayer(WithLevelProducts(InAppCurrencyType.Gems, 5, canPurchase: false)), new PlayerBattlePassPurchaseLevelAction(null), "BattlePassPurchaseLevelDisabled" },
        { "level without gems", () => TestConfigs.NewPlayer(WithLevelProducts(InAppCurrencyType.Gems, 5)), new PlayerBattlePassPurchaseLevelAction(null), "NotEnoughGems" },
        { "level for money", () => TestConfigs.NewPlayer(WithLevelProducts(InAppCurrencyType.RealWorldCurrency, 5)), new PlayerBattlePassPurchaseLevelAction(null), "NotSupportedCurrency" },
        { "promotion without a running season", () => { PlayerModel p = BattlePassQueryTests.PlayerWith(300); p.GameConfig.BattlePassSeasons[Season].EndTime = p.CurrentTime; return p; },
            new PlayerBattlePassIncrementPromoTriggeredCountAction(), "BattlePassInactiveSeason" },
        { "promotion not due", () => BattlePassQueryTests.PlayerWith(0), new PlayerBattlePassIncrementPromoTriggeredCountAction(), "BattlePassCantTriggerPromo" },
        { "season change without a running season", () => { PlayerModel p = TestConfigs.NewPlayer(BattlePassQueryTests.Config()); p.GameConfig.BattlePassSeasons[Season].EndTime = p.CurrentTime; return p; },
            new PlayerForceChangeBattlePassSeasonAction(), "BattlePassInactiveSeason" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_names_its_first_failing_check_and_changes_nothing(string name, Func<PlayerModel> setup, PlayerAction action, string expected)
    {
        PlayerModel player = setup();
        // Taken once the player is built, so the edits made by the row's builder are not counted
        // against the action.
        byte[] before = MetaSerialization.SerializeObject(player);

        // The row's name is passed as the failure message, so a failing run tells which row broke.
        Assert.True(expected == action.Execute(player, commit: true).Name, name);

        Assert.Equal(before, MetaSerialization.SerializeObject(player));
    }

    /// <summary>
    /// Each row has to pass as a dry run, then pass for real and change the serialized player, so
    /// an action with nothing to do would fail. The repeating row therefore puts free3 on the
    /// waiting list first. The second row's player has no battle pass state yet, so a dry run that
    /// created one would show in the bytes.
    /// </summary>
    public static TheoryData<string, Func<PlayerModel>, PlayerAction> Successes() => new()
    {
        { "claim", () => BattlePassQueryTests.PlayerWith(100), new PlayerClaimBattlePassRewardAction(Season, Id("free1")) },
        { "claim creating no state", () => TestConfigs.NewPlayer(BattlePassQueryTests.Config()), new PlayerClaimBattlePassRewardAction(Season, Id("free0")) },
        { "repeating", () => { PlayerModel p = BattlePassQueryTests.PlayerWith(600); p.InApps.BattlePassStates![Season].AvailableFreeRepeatingRewards!.Add(Id("free3")); return p; },
            new PlayerClaimBattlePassRepeatingRewardAction(Season, false) },
        { "level", () => TestConfigs.NewPlayer(WithLevelProducts(InAppCurrencyType.Free, 0)), new PlayerBattlePassPurchaseLevelAction(null) },
        { "season change", () => TestConfigs.NewPlayer(BattlePassQueryTests.Config()), new PlayerForceChangeBattlePassSeasonAction() },
        { "renewal popup", () => TestConfigs.NewPlayer(BattlePassQueryTests.Config()), new PlayerBattlePassTriggerRenewalPopup() },
        { "reset", () => BattlePassQueryTests.PlayerWith(600), new PlayerBattlePassResetProgressDebugAction() },
    };

    [Theory]
    [MemberData(nameof(Successes))]
    public void A_dry_run_that_would_succeed_changes_nothing(string name, Func<PlayerModel> setup, PlayerAction action)
    {
        PlayerModel player = setup();
        byte[] before = MetaSerialization.SerializeObject(player);

        Assert.True(action.Execute(player, commit: false) == ActionResult.Success, name);

        Assert.Equal(before, MetaSerialization.SerializeObject(player));
        Assert.True(action.Execute(player, commit: true) == ActionResult.Success, name);
        // Shows that the snapshot does see what the action changes; otherwise the equal bytes
        // after the dry run would prove little.
        Assert.NotEqual(before, MetaSerialization.SerializeObject(player));
    }

    [Fact]
    public void A_premium_reward_is_claimed_once_with_a_subscription_and_no_purchase()
    {
        PlayerModel player = BattlePassQueryTests.PlayerWith(100);
        // The subscription alone opens premium1 here; the same claim without it is refused in
        // Refusals as BattlePassNoReward.
        Subscribe(player);
        List<string> calls = RecordingListener.AttachTo(player);
        var claim = new PlayerClaimBattlePassRewardAction(Season, Id("premium1"));

        Assert.Same(ActionResult.Success, claim.Execute(player, true));
        Assert.Same(ActionResult.BattlePassRewardAlreadyClaimed, claim.Execute(player, true));

        // premium1 pays 2 gems, so a second payout would have made it 4.
        Assert.Equal(2, player.Inventory.NumGems);
        Assert.Equal(["premium1"], player.InApps.BattlePassStates![Season].ClaimedRewards!.Select(id => id.Value));
        // The claim leaves the experience alone and still reports it, with 100 as both values.
        Assert.Contains("OnBattlePassExperienceChanged(100, 100)", calls);
    }

    [Fact]
    public void Two_waiting_repeating_rewards_give_two_claims_newest_first_then_none()
    {
        PlayerModel player = BattlePassQueryTests.PlayerWith(600);
        // The claim takes from the end of this list: "new" goes first, and "old" is what remains
        // after one claim.
        player.InApps.BattlePassStates![Season].AvailableFreeRepeatingRewards = [Id("old"), Id("new")];
        var claim = new PlayerClaimBattlePassRepeatingRewardAction(Season, false);

        Assert.Same(ActionResult.Success, claim.Execute(player, true));
        Assert.Equal(["old"], player.InApps.BattlePassStates[Season].AvailableFreeRepeatingRewards!.Select(id => id.Value));
        Assert.Same(ActionResult.Success, claim.Execute(player, true));
        Assert.Same(ActionResult.BattlePassNoReward, claim.Execute(player, true));
        // Read after the refused third claim, so a payout there would show in the total.
        Assert.Equal(80, player.Inventory.NumCoins);
    }

    [Theory]
    [InlineData(160, false, 310)]   // 60 of 150 into the level become 60 of the next level's 150
    [InlineData(160, true, 310)]    // the premium boost does not make a bought level longer
    [InlineData(22, false, 122)]    // 22 of 100 stay earned
    [InlineData(250, false, 400)]   // just reached a row: nothing inside the level to keep
    [InlineData(420, false, 570)]   // at the top the purchase reaches the next repeating mark, 20 kept
    public void A_level_purchase_moves_one_level_and_keeps_the_experience_earned_inside_it(int exp, bool premium, int expected)
    {
        PlayerModel player = BattlePassQueryTests.PlayerWith(exp, WithLevelProducts(InAppCurrencyType.Gems, 5));
        player.InApps.BattlePassStates![Season].PremiumBought = premium;
        // Seven gems against a price of 5 leave the 2 checked at the end, so a double charge or a
        // free level would be noticed.
        player.Inventory.GiveGems(player, 7, "test", null);

        Assert.Same(ActionResult.Success, new PlayerBattlePassPurchaseLevelAction(player.GameConfig.BattlePassSeasons[Season]).Execute(player, true));

        // The rows lie at 0, 100, 250 and 400, and the next repeating mark at 550. The purchase
        // moves to the next of these and adds what was earned past the current one: 160 is 100 +
        // 60 and becomes 250 + 60 = 310; 420 is 400 + 20 and becomes 550 + 20 = 570.
        Assert.Equal(expected, player.InApps.GetBattlePassExperience(Season));
        Assert.Equal(2, player.Inventory.NumGems);
    }

    [Fact]
    public void A_level_bought_in_a_season_never_touched_reaches_its_second_row()
    {
        PlayerModel player = TestConfigs.NewPlayer(WithLevelProducts(InAppCurrencyType.Free, 0));
        // With null the action picks the running season, here one the player has no state for yet.
        // The missing state counts as 0 experience, which is the first row, so the purchase lands
        // on the second at 100.
        Assert.Same(ActionResult.Success, new PlayerBattlePassPurchaseLevelAction(null).Execute(player, true));
        Assert.Equal(100, player.InApps.GetBattlePassExperience(Season));
    }

    [Fact]
    public void A_shown_promotion_is_counted_at_game_time_and_the_reset_clears_every_season()
    {
        PlayerModel player = BattlePassQueryTests.PlayerWith(300);
        // The creation date and the promotion window are set before the action runs, the window on
        // the season row of the player's own config. Refusals has the opposite case: a player at 0
        // experience with neither setting cannot trigger a promotion.
        player.Stats.CreatedAt = player.CurrentTime - MetaDuration.FromDays(30);
        LogicBattlePassSeason season = player.GameConfig.BattlePassSeasons[Season];
        season.SeasonEndPromoDays = 60;

        Assert.Same(ActionResult.Success, new PlayerBattlePassIncrementPromoTriggeredCountAction().Execute(player, true));
        LogicBattlePassState state = player.InApps.BattlePassStates![Season];
        // The stored date is the player's CurrentTime, so it can be compared exactly.
        Assert.Equal((1, player.CurrentTime), (state.NumPromosTriggered, state.LatestPromoTriggeredDate));

        // Together with the 300 experience already there, these give the reset something to clear
        // in each field checked below.
        state.PremiumBought = true;
        state.ClaimedRewards!.Add(Id("free0"));
        state.AvailablePremiumRepeatingRewards!.Add(Id("premium3"));
        // Attached after the promotion, so the exact list at the end holds the reset's calls and
        // nothing earlier.
        List<string> calls = RecordingListener.AttachTo(player);
        Assert.Same(ActionResult.Success, new PlayerBattlePassResetProgressDebugAction().Execute(player, true));

        // state was fetched before the reset, so these checks also show that the reset clears that
        // object in place instead of swapping in a new one.
        Assert.Equal((0, false, 0, 0), (state.Experience, state.PremiumBought, state.ClaimedRewards.Count, state.AvailablePremiumRepeatingRewards.Count));
        // The reset leaves the promotion count alone.
        Assert.Equal(1, state.NumPromosTriggered);
        Assert.Equal(["OnBattlePassExperienceChanged(0, 0)"], calls);
    }

    [Fact]
    public void The_level_purchase_travels_as_its_seasons_key()
    {
        PlayerModel player = TestConfigs.NewPlayer(BattlePassQueryTests.Config());
        // The action is given the whole season row, yet the bytes hold just its key "s1", with the
        // length 2 written as 04. The code 1904 is doubled to 3808, which in seven-bit groups,
        // lowest first, is E0 1D.
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(new PlayerBattlePassPurchaseLevelAction(player.GameConfig.BattlePassSeasons[Season]) { Id = 1 });
        // 0E, code 1904 (E0 1D), header String tag 1 (0C 02), "s1", Id 1, end.
        Assert.Equal("0EE01D" + "0C02" + "04" + "7331" + "02C8010211", Convert.ToHexString(bytes));
    }
}

/*
 * Exercises the shop offer life cycle on a player: starting an offer by viewing it, by a
 * contextual trigger, by the tick or by developer tools, then preparing and paying for it.
 * OfferFixture builds the offers and the player and moves the clock; the tests then call Execute
 * directly. With commit false an action reports its result but must leave the player unchanged;
 * with commit true it applies the change. A purchase takes two steps, because the preparing action
 * stores pending content under the product and the currency purchase then uses it up.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class ShopOfferActionTests
{
    private static readonly MetaDuration Hour = MetaDuration.FromHours(1);
    private static readonly LogicContextualTriggerId Trigger = LogicContextualTriggerId.FromString("after_battle")!;

    /// <summary>
    /// Builds a player whose configuration has a single trigger listing the given offers in
    /// argument order. The two cooldowns differ on purpose, one hour across triggers and six hours
    /// for this trigger, so a test can move the clock between them and tell the refusals apart.
    /// </summary>
    private static PlayerModel TriggerPlayer(int chance, params ShopOfferInfo[] offers) => OfferFixture.Player(config =>
    {
        config.ContextualTriggerSettings = new LogicContextualTriggerSettings { Enabled = true, GlobalCooldown = Hour };
        config.ContextualTriggers.Add(new LogicContextualTriggerInfo
        {
            TriggerId = Trigger,
            Chance = chance,
            Cooldown = Hour * 6,
            Offers = [.. offers.Select(o => Qv.Shared.Serialization.MetaRef<ShopOfferInfo>.FromItem(o))],
        });
    }, offers);

    /// <summary>
    /// Writes the roll that the trigger action will compare with the trigger's chance, creating the
    /// trigger's state if needed, so the outcome doesn't depend on a random number. Call it before
    /// executing the action.
    /// </summary>
    private static void Roll(PlayerModel player, int roll) => player.ContextualTriggers.GetOrAddTriggerState(Trigger).LastRolledChance = roll;

    [Fact]
    public void Viewing_an_offer_starts_it_once_and_refuses_what_cannot_start()
    {
        ShopOfferInfo pack = OfferFixture.Offer("pack", o => o.Lifetime = Hour);
        ShopOfferInfo off = OfferFixture.Offer("off", o => o.EnabledState = OfferEnabledState.Disabled);
        PlayerModel player = OfferFixture.Player(pack, off);

        Assert.Same(ActionResult.ConfigsNotFound, new PlayerActivateOfferAction(OfferFixture.Id("made_up")).Execute(player, commit: true));
        Assert.Same(ActionResult.OfferActivationNotValid, new PlayerActivateOfferAction(off.OfferId!).Execute(player, commit: true));
        // The dry run succeeds yet creates no state, which is why the committed call after it can
        // still start the offer.
        Assert.Same(ActionResult.Success, new PlayerActivateOfferAction(pack.OfferId!).Execute(player, commit: false));
        Assert.Equal(0, player.Offers.NumStates);
        Assert.Same(ActionResult.Success, new PlayerActivateOfferAction(pack.OfferId!).Execute(player, commit: true));
        Assert.Same(ActionResult.OfferAlreadyActive, new PlayerActivateOfferAction(pack.OfferId!).Execute(player, commit: true));
        // The refused second view must not count, so the activation count stays at 1.
        player.Offers.TryGetState(pack.OfferId!, out ShopOfferModel? state);
        Assert.Equal(1, state!.NumActivated);
    }

    [Fact]
    public void Viewing_an_offer_during_a_battle_pass_season_gives_ten_experience()
    {
        var season = LogicBattlePassSeasonId.FromString("s1")!;
        ShopOfferInfo pack = OfferFixture.Offer("pack");
        // The season runs from one day before the test start time to thirty days after it, so
        // viewing the offer at the start falls inside it.
        PlayerModel player = OfferFixture.Player(config => config.BattlePassSeasons.Add(new LogicBattlePassSeason
        {
            SeasonId = season,
            StartTime = TestConfigs.Start - MetaDuration.FromDays(1),
            EndTime = TestConfigs.Start + MetaDuration.FromDays(30),
        }), pack);
        (IPlayerModelClientListener listener, List<string> calls) = RecordingListener.Create<IPlayerModelClientListener>();
        player.ClientListener = listener;

        Assert.Same(ActionResult.Success, new PlayerActivateOfferAction(pack.OfferId!).Execute(player, commit: true));
        Assert.Equal(10, player.InApps.GetBattlePassExperience(season));
        // The listener records calls as text, so this checks both the notification and its two
        // arguments: 0 before the view and 10 after it.
        Assert.Contains("OnBattlePassExperienceChanged(0, 10)", calls);
    }

    /// <summary>
    /// The comparison is strict: 99 is below 100 and fires, 100 is not below 100, and with a chance
    /// of 0 even the lowest roll fails because 0 is not below 0.
    /// </summary>
    [Theory]
    [InlineData(100, 99, true)]
    [InlineData(100, 100, false)]
    [InlineData(0, 0, false)]
    public void A_trigger_fires_only_on_a_roll_strictly_below_its_chance(int chance, int roll, bool fires)
    {
        // In the Triggered state the offer is meant to be started by a trigger, so its being
        // active afterwards shows that the trigger fired.
        ShopOfferInfo deal = OfferFixture.Offer("deal", o => o.EnabledState = OfferEnabledState.Triggered);
        PlayerModel player = TriggerPlayer(chance, deal);
        Roll(player, roll);
        MetaActionResult result = new PlayerTriggerContextualsAction(Trigger).Execute(player, commit: true);
        Assert.Same(fires ? ActionResult.Success : ActionResult.ContextualTriggerActivationNotValid, result);
        Assert.Equal(fires, player.Offers.IsActive(deal.OfferId!, player));
    }

    [Fact]
    public void A_trigger_skips_its_running_offer_starts_the_next_and_dry_runs_change_nothing()
    {
        ShopOfferInfo first = OfferFixture.Offer("first", o => o.EnabledState = OfferEnabledState.Triggered);
        ShopOfferInfo second = OfferFixture.Offer("second", o => o.EnabledState = OfferEnabledState.Triggered);
        PlayerModel player = TriggerPlayer(100, first, second);
        OfferFixture.At(player, Hour * 10);
        // The first offer is started by hand, so the trigger has to pass over it and take the
        // second in its list.
        player.Offers.TryStartActivation(first, player);
        Roll(player, 0);

        MetaTime before = player.ContextualTriggers.LastTriggerActivationTime;
        // The dry run gets through the same checks and returns Success, but neither the activation
        // time nor the second offer may change.
        Assert.Same(ActionResult.Success, new PlayerTriggerContextualsAction(Trigger).Execute(player, commit: false));
        Assert.Equal(before, player.ContextualTriggers.LastTriggerActivationTime);
        Assert.False(player.Offers.IsActive(second.OfferId!, player));

        Assert.Same(ActionResult.Success, new PlayerTriggerContextualsAction(Trigger).Execute(player, commit: true));
        Assert.Equal(player.CurrentTime, player.ContextualTriggers.LastTriggerActivationTime);
        ContextualTriggerState state = player.ContextualTriggers.TriggerStates![Trigger];
        // Only the offer this firing started is recorded; the first was already running and is
        // left out.
        Assert.Equal(["second"], state.LastActivatedOffers!.Select(o => o.ToString()));
        Assert.Equal(second.OfferId, PlayerContextualTriggersModel.GetActiveOfferIdFromTriggerState(player, state));

        // Within the global cooldown, then within the trigger's own, then with nothing left to start.
        Assert.Same(ActionResult.ContextualTriggerGlobalCooldown, new PlayerTriggerContextualsAction(Trigger).Execute(player, commit: false));
        // The trigger fired at hour 10. Hour 12 is two hours later, past the one-hour global
        // cooldown but short of the trigger's own six. Hour 17 is seven hours later, so both
        // cooldowns are over and the refusal comes from the offers instead.
        OfferFixture.At(player, Hour * 12);
        Assert.Same(ActionResult.ContextualTriggerActivationNotValid, new PlayerTriggerContextualsAction(Trigger).Execute(player, commit: false));
        OfferFixture.At(player, Hour * 17);
        Assert.Same(ActionResult.ContextualTriggerNoValidOffers, new PlayerTriggerContextualsAction(Trigger).Execute(player, commit: false));

        // The trigger state still exists after the offer is ended, so the lookup has to check that
        // the offer is running rather than just return the recorded id. A null state gives null
        // too.
        player.Offers.ForceEndActivation(second.OfferId!, player);
        Assert.Null(PlayerContextualTriggersModel.GetActiveOfferIdFromTriggerState(player, state));
        Assert.Null(PlayerContextualTriggersModel.GetActiveOfferIdFromTriggerState(player, null));
    }

    [Fact]
    public void Triggers_are_refused_while_switched_off_and_for_unknown_ids()
    {
        PlayerModel player = TriggerPlayer(100, OfferFixture.Offer("deal"));
        // Triggers are still enabled at this point, so the refusal is due to the unknown id alone.
        Assert.Same(ActionResult.ConfigsNotFound, new PlayerTriggerContextualsAction(LogicContextualTriggerId.FromString("made_up")!).Execute(player, commit: true));
        // Changes the configuration the player already holds, so the next action sees it at once.
        // The trigger id is now a known one, which leaves the switch as the cause of the refusal.
        player.GameConfig.ContextualTriggerSettings.Enabled = false;
        Assert.Same(ActionResult.ContextualTriggersNotEnabled, new PlayerTriggerContextualsAction(Trigger).Execute(player, commit: true));
    }

    [Fact]
    public void Preparing_a_purchase_needs_a_running_offer_and_a_product_with_dynamic_content()
    {
        ShopOfferInfo pack = OfferFixture.Offer("pack", o => o.Lifetime = Hour);
        // This offer differs from the pack in its product, which does not accept dynamic content.
        ShopOfferInfo plain = OfferFixture.Offer("plain", o => o.InAppProduct = Qv.Shared.Serialization.MetaRef<InAppProductInfo>.FromKey(OfferFixture.PlainProduct));
        PlayerModel player = OfferFixture.Player(pack, plain);

        Assert.Same(ActionResult.ConfigsNotFound, new PlayerPreparePurchaseShopOffer(OfferFixture.Id("made_up")).Execute(player, commit: true));
        Assert.Same(ActionResult.OfferNotActive, new PlayerPreparePurchaseShopOffer(pack.OfferId!).Execute(player, commit: true));
        // Started first so that the refusal comes from the product and not from the offer being
        // inactive.
        player.Offers.TryStartActivation(plain, player);
        Assert.Same(MetaActionResult.CannotSetPendingDynamicPurchase, new PlayerPreparePurchaseShopOffer(plain.OfferId!).Execute(player, commit: true));

        player.Offers.TryStartActivation(pack, player);
        Assert.Same(ActionResult.Success, new PlayerPreparePurchaseShopOffer(pack.OfferId!).Execute(player, commit: true));
        var content = (ShopOfferDynamicPurchaseContent)player.PendingDynamicPurchaseContents![OfferFixture.Product];
        // The pending content is a snapshot of the offer id, the time of the request and the
        // rewards. The purchase later relies on that time to decide which activation the content
        // belongs to.
        Assert.Equal((pack.OfferId, player.CurrentTime), (content.OfferId, content.RequestedAt));
        Assert.Equal(pack.Rewards!, content.RewardData!);

        // Once the offer has ended, a new preparation is refused and the earlier one stays.
        OfferFixture.At(player, Hour * 2);
        // The pack was started with a one-hour lifetime, so it is over by hour 2. The check after
        // this compares references, so replacing the content with an equal copy would fail too.
        Assert.Same(ActionResult.OfferNotActive, new PlayerPreparePurchaseShopOffer(pack.OfferId!).Execute(player, commit: true));
        Assert.Same(content, player.PendingDynamicPurchaseContents[OfferFixture.Product]);
    }

    [Fact]
    public void Buying_consumes_the_running_activation_and_the_last_permitted_purchase_is_kept_to_show()
    {
        ShopOfferInfo pack = OfferFixture.Offer("pack", o => o.MaxPurchases = 1);
        PlayerModel player = OfferFixture.Player(pack);
        player.Inventory.GiveGems(player, 500, "test", null);
        player.Offers.TryStartActivation(pack, player);
        // Has to precede the purchase: the purchase action is given only a product id and reaches
        // the offer through the pending content.
        new PlayerPreparePurchaseShopOffer(pack.OfferId!).Execute(player, commit: true);

        int gems = player.Inventory.NumGems, coins = player.Inventory.NumCoins;
        Assert.Same(ActionResult.Success, new LogicCurrencyInAppPurchaseAction(OfferFixture.Product).Execute(player, commit: true));
        // 50 gems paid, the pack's 100 gems and 500 coins granted.
        Assert.Equal((gems + 50, coins + 500), (player.Inventory.NumGems, player.Inventory.NumCoins));
        player.Offers.TryGetState(pack.OfferId!, out ShopOfferModel? state);
        // With MaxPurchases at 1 this single purchase uses up the offer, so it stops running and
        // its id is kept as the last claimed one.
        Assert.Equal(1, state!.TotalNumConsumed);
        Assert.False(player.Offers.IsActive(pack.OfferId!, player));
        Assert.Equal(pack.OfferId, player.ContextualTriggers.PendingLastClaimedOfferId);
        // The first purchase removed the pending content, so repeating it is refused even though
        // the player still has enough gems.
        Assert.Same(ActionResult.NoPendingDynamicPurchaseContent, new LogicCurrencyInAppPurchaseAction(OfferFixture.Product).Execute(player, commit: true));
    }

    /// <summary>
    /// Covers a purchase that straddles two activations. The content carries the time of the first
    /// activation, which is ended; an hour later a second one starts. The buyer still receives the
    /// rewards, but the second activation must not pay for a request older than itself.
    /// </summary>
    [Fact]
    public void Content_prepared_before_the_current_activation_grants_its_rewards_but_consumes_nothing()
    {
        ShopOfferInfo pack = OfferFixture.Offer("pack", o => o.MaxConsumesPerActivation = 1);
        PlayerModel player = OfferFixture.Player(pack);
        player.Offers.TryStartActivation(pack, player);
        MetaTime preparedAt = player.CurrentTime;
        player.Offers.ForceEndActivation(pack.OfferId!, player);
        OfferFixture.At(player, Hour);
        player.Offers.TryStartActivation(pack, player);

        int coins = player.Inventory.NumCoins;
        // Stored directly rather than through the preparing action, which would stamp the current
        // time and so tie the content to the second activation.
        player.PendingDynamicPurchaseContents!.AddOrReplace(OfferFixture.Product, new ShopOfferDynamicPurchaseContent(pack.OfferId!, preparedAt, [.. pack.Rewards!]));
        player.Inventory.GiveGems(player, 50, "test", null);
        Assert.Same(ActionResult.Success, new LogicCurrencyInAppPurchaseAction(OfferFixture.Product).Execute(player, commit: true));
        Assert.Equal(coins + 500, player.Inventory.NumCoins);
        player.Offers.TryGetState(pack.OfferId!, out ShopOfferModel? state);
        // Both counts stay at 0. Had the purchase been counted, the limit of one consume per
        // activation would have been reached and the offer would no longer be running.
        Assert.Equal((0, 0), (state!.TotalNumConsumed, state.LatestActivation!.NumConsumed));
        Assert.True(player.Offers.IsActive(pack.OfferId!, player));
    }

    /// <summary>
    /// Four offers separate the conditions: gacha has the right placement and starts, shop_only
    /// lacks the placement, triggered has it but waits for a trigger, and killed is already running
    /// when it is force-disabled.
    /// </summary>
    [Fact]
    public void The_per_second_step_starts_gacha_shop_offers_and_ends_force_disabled_ones()
    {
        ShopOfferInfo gacha = OfferFixture.Offer("gacha", o => o.Placements = [OfferPlacement.GachaShop]);
        ShopOfferInfo shopOnly = OfferFixture.Offer("shop_only");
        ShopOfferInfo triggered = OfferFixture.Offer("triggered", o => { o.EnabledState = OfferEnabledState.Triggered; o.Placements = [OfferPlacement.GachaShop]; });
        ShopOfferInfo killed = OfferFixture.Offer("killed");
        PlayerModel player = OfferFixture.Player(gacha, shopOnly, triggered, killed);
        player.Offers.TryStartActivation(killed, player);
        // Set only after the start, so the tick has to end a running activation, not merely refuse
        // a new one.
        killed.EnabledState = OfferEnabledState.ForceDisabled;

        for (int i = 0; i < 10; i++)
            player.Tick();
        Assert.True(player.Offers.IsActive(gacha.OfferId!, player));
        Assert.False(player.Offers.IsActive(shopOnly.OfferId!, player));
        Assert.False(player.Offers.IsActive(triggered.OfferId!, player));
        Assert.False(player.Offers.IsActive(killed.OfferId!, player));
    }

    [Fact]
    public void Offer_shops_list_their_offers_and_the_gacha_shop_its_running_ones()
    {
        LogicShopId offerShop = LogicShopId.FromString("offers")!;
        LogicShopId gachaShop = LogicShopId.FromString("gacha_shop")!;
        // A single permitted activation lets the end of the test use the offer up by starting and
        // ending it once.
        ShopOfferInfo shop = OfferFixture.Offer("shop", o => o.MaxActivations = 1);
        ShopOfferInfo gacha = OfferFixture.Offer("gacha", o => o.Placements = [OfferPlacement.GachaShop]);
        PlayerModel player = OfferFixture.Player(config =>
        {
            config.ShopInfos.Add(new LogicShopInfo { ShopId = offerShop, ShopType = LogicShopInfo.ShopContentType.Offers });
            // The item list is left empty, so whatever this shop shows must come from running
            // offers.
            config.ShopInfos.Add(new LogicShopInfo { ShopId = gachaShop, ShopType = LogicShopInfo.ShopContentType.Manual, ShopItemIds = [] });
        }, shop, gacha);

        Assert.True(player.InApps.TryGetShopItems(player, offerShop, out List<IShopItem> items));
        // The offer is listed without having been started, unlike in the gacha shop, which stays
        // empty until its offer runs.
        Assert.Equal([shop], items);
        Assert.True(player.InApps.TryGetShopItems(player, gachaShop, out items));
        Assert.Empty(items);
        player.Offers.TryStartActivation(gacha, player);
        Assert.True(player.InApps.TryGetShopItems(player, gachaShop, out items));
        Assert.Equal([gacha], items);
        Assert.Equal("gacha", items[0].GetShopItemId()!.ToString());

        Assert.True(player.InApps.ShopHasFreePurchases(player, offerShop));
        player.Offers.TryStartActivation(shop, player);
        player.Offers.ForceEndActivation(shop.OfferId!, player);
        // The only activation has been spent, so the shop has nothing free left to report.
        Assert.False(player.InApps.ShopHasFreePurchases(player, offerShop));
    }

    /// <summary>
    /// The offer is Disabled, a state in which viewing it is refused, yet the forced start
    /// succeeds. The tools still reject an unknown id, a second start and the end of an offer that
    /// isn't running.
    /// </summary>
    [Fact]
    public void Developer_tools_start_and_end_offers_past_their_conditions()
    {
        ShopOfferInfo off = OfferFixture.Offer("off", o => o.EnabledState = OfferEnabledState.Disabled);
        PlayerModel player = OfferFixture.Player(off);
        Assert.Same(ActionResult.OfferNotActive, new DebugForceEndOfferAction(off.OfferId!).Execute(player, commit: true));
        Assert.Same(ActionResult.Success, new DebugForceStartOfferAction(off.OfferId!).Execute(player, commit: true));
        Assert.True(player.Offers.IsActive(off.OfferId!, player));
        Assert.Same(ActionResult.OfferAlreadyActive, new DebugForceStartOfferAction(off.OfferId!).Execute(player, commit: true));
        Assert.Same(ActionResult.Success, new DebugForceEndOfferAction(off.OfferId!).Execute(player, commit: false));
        // Ending with commit false reports Success but leaves the offer running, so the committed
        // call still has something to end.
        Assert.True(player.Offers.IsActive(off.OfferId!, player));
        Assert.Same(ActionResult.Success, new DebugForceEndOfferAction(off.OfferId!).Execute(player, commit: true));
        Assert.False(player.Offers.IsActive(off.OfferId!, player));
        Assert.Same(ActionResult.ConfigsNotFound, new DebugForceStartOfferAction(OfferFixture.Id("made_up")).Execute(player, commit: true));
    }

    [Fact]
    public void Spinner_developer_tools_add_one_roll_each_on_commit_only()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        (int free, int ad) = (player.RewardSpinner.RewardSpinnerRolls, player.RewardSpinner.AdRewardSpinnerRolls);
        new LogicIncrementRewardSpinnerRollsDebugAction().Execute(player, commit: false);
        new LogicIncrementRewardSpinnerRollsDebugAction().Execute(player, commit: true);
        new LogicIncrementRewardSpinnerAdRollsDebugAction().Execute(player, commit: true);
        // The free-roll action ran twice but only one run was committed, so the count rises by 1,
        // not 2. Comparing with the starting values keeps the test independent of how many rolls a
        // new player has.
        Assert.Equal((free + 1, ad + 1), (player.RewardSpinner.RewardSpinnerRolls, player.RewardSpinner.AdRewardSpinnerRolls));
    }
}

/*
 * Checks the actions that start, grant, gift and claim purchases, including those paid with game
 * currency. CreateConfig supplies one product per case the actions distinguish, and NewPlayer
 * builds a player on it with empty gem, coin and rift bolt balances. Tests run an action through
 * Execute, with commit false as the dry run, and then look at the result, the inventory, the
 * pending transactions or the calls noted by RecordingListener. Where nothing may change, they
 * compare the player's serialized bytes from before and after. The theory tables hold factories
 * rather than actions, so each Execute gets a new instance.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class PurchaseActionTests
{
    internal static readonly InAppProductId Money = Id("p_money");
    internal static readonly InAppProductId Dynamic = Id("p_dynamic");
    internal static readonly InAppProductId ForGems = Id("p_gems");
    internal static readonly InAppProductId ForCoins = Id("p_coins");
    internal static readonly InAppProductId ForRiftBolts = Id("p_bolts");
    internal static readonly InAppProductId ForTickets = Id("p_tickets");
    internal static readonly InAppProductId Free = Id("p_free");
    internal static readonly InAppProductId Subscription = Id("p_sub");
    internal static readonly GenericOfferId Offer = GenericOfferId.FromString("offer1")!;
    internal static readonly RewardId SmallGems = RewardId.FromString("r_gems")!;
    internal static readonly RewardId BigGems = RewardId.FromString("r_big")!;

    static InAppProductId Id(string text) => InAppProductId.FromString(text)!;

    /// <summary>The shared test configuration plus products of every kind the purchase actions tell apart.</summary>
    internal static SharedGameConfig CreateConfig()
    {
        SharedGameConfig config = TestConfigs.Create();
        // The reward rows go in before any product or offer, because the references made below are
        // resolved against this config.
        config.RewardData.Add(new RewardData { RewardId = SmallGems, Gems = 50 });
        config.RewardData.Add(new RewardData { RewardId = BigGems, Gems = 500 });
        MetaRef<RewardData> Small() => MetaRef<RewardData>.FromKey(SmallGems).CreateResolved(config);
        // A dynamic product gets no Rewards of its own; what it pays has to be prepared on the
        // player in PendingDynamicPurchaseContents.
        void Product(InAppProductId id, InAppCurrencyType currency, int cost, bool dynamic = false, InAppProductType type = InAppProductType.Consumable) =>
            config.InAppProductData.Add(new InAppProductInfo
            {
                ProductId = id, Type = type, InAppCurrencyType = currency, Cost = cost, Price = F64.FromInt(6),
                HasDynamicContent = dynamic, Rewards = dynamic ? null : Small(),
            });
        Product(Money, InAppCurrencyType.RealWorldCurrency, 0);
        Product(Dynamic, InAppCurrencyType.RealWorldCurrency, 0, dynamic: true);
        Product(ForGems, InAppCurrencyType.Gems, 30);
        Product(ForCoins, InAppCurrencyType.Coins, 100);
        Product(ForRiftBolts, InAppCurrencyType.RiftBolts, 5);
        // Tickets have a price here, yet the currency action answers NotSupportedCurrency for
        // them.
        Product(ForTickets, InAppCurrencyType.Tickets, 1);
        Product(Free, InAppCurrencyType.Free, 0);
        Product(Subscription, InAppCurrencyType.RealWorldCurrency, 0, type: InAppProductType.Subscription);
        // The offer pays 500 gems where its product pays 50, so a test can tell from the reward
        // which of the two was used.
        config.GenericOffers.Add(new LogicGenericOfferInfo { OfferId = Offer, Rewards = MetaRef<RewardData>.FromKey(BigGems).CreateResolved(config) });
        return config;
    }

    /// <summary>
    /// Serializes the player with all flags included, so that equal arrays before and after an
    /// action show that no serialized state changed, without naming single fields.
    /// </summary>
    static byte[] Encoded(PlayerModel player) => MetaSerialization.SerializeObject<IPlayerModelBase>(player, MetaSerializationFlags.IncludeAll, player.LogicVersion);

    static PlayerModel NewPlayer() => TestConfigs.NewPlayer(CreateConfig());

    /// <summary>
    /// Builds a transaction without an offer. It is only passed to an action and not added to the
    /// player's pending list.
    /// </summary>
    static OfferTransaction Transaction(InAppProductId product, RewardId? reward) => new(product, null, reward, TestConfigs.Start);

    /// <summary>
    /// Prepared content that notes the gem balance at the moment it is told of the purchase. The
    /// note shows whether OnPurchased ran before or after the rewards were paid.
    /// </summary>
    sealed class OfferContent(params PlayerReward[] rewards) : DynamicPurchaseContent
    {
        public List<string> Calls { get; } = [];

        public override IReadOnlyList<PlayerReward> PurchaseRewards => rewards;

        public override void OnPurchased(PlayerModel player) => Calls.Add("OnPurchased " + player.Inventory.NumGems);
    }

    /// <summary>
    /// Each row gives a label, a factory and the name of the expected result. Names are used
    /// because the results come from two classes, MetaActionResult and ActionResult. The currency
    /// rows rely on a new player's empty balances: 0 gems against a price of 30, for example. The
    /// subscription rows cover three separate conditions: the product must exist, it must be of
    /// type Subscription, and the state must name the same product as the purchase.
    /// </summary>
    public static TheoryData<string, Func<PlayerActionBase>, string> FirstFailures() => new()
    {
        { "start: unknown product", () => new PlayerStartInAppPurchase("p_none", null), nameof(MetaActionResult.InvalidInAppProductId) },
        { "start: no product", () => new PlayerStartInAppPurchase(), nameof(MetaActionResult.InvalidInAppProductId) },
        { "start: unknown offer", () => new PlayerStartInAppPurchase("p_money", GenericOfferId.FromString("offer_none")), nameof(MetaActionResult.InvalidInAppProductId) },
        { "grant: unknown product", () => new PlayerLocalInAppPurchased(Id("p_none"), Transaction(Money, SmallGems)), nameof(MetaActionResult.InvalidInAppProductId) },
        { "grant: unknown reward", () => new PlayerLocalInAppPurchased(Money, Transaction(Money, RewardId.FromString("r_none"))), nameof(MetaActionResult.InvalidInAppPurchaseEvent) },
        { "grant: no transaction", () => new PlayerLocalInAppPurchased(Money, null), nameof(MetaActionResult.InvalidInAppPurchaseEvent) },
        { "grant: no prepared content", () => new PlayerLocalInAppPurchased(Dynamic, Transaction(Dynamic, null)), nameof(ActionResult.NoPendingDynamicPurchaseContent) },
        { "currency: unknown product", () => new LogicCurrencyInAppPurchaseAction(Id("p_none")), nameof(MetaActionResult.InvalidInAppProductId) },
        { "currency: no prepared content", () => new LogicCurrencyInAppPurchaseAction(Dynamic), nameof(ActionResult.NoPendingDynamicPurchaseContent) },
        { "currency: too few gems", () => new LogicCurrencyInAppPurchaseAction(ForGems), nameof(ActionResult.NotEnoughGems) },
        { "currency: too few coins", () => new LogicCurrencyInAppPurchaseAction(ForCoins), nameof(ActionResult.NotEnoughCoins) },
        { "currency: too few rift bolts", () => new LogicCurrencyInAppPurchaseAction(ForRiftBolts), nameof(ActionResult.NotEnoughRiftBolts) },
        { "currency: tickets", () => new LogicCurrencyInAppPurchaseAction(ForTickets), nameof(ActionResult.NotSupportedCurrency) },
        { "currency: real money", () => new LogicCurrencyInAppPurchaseAction(Money), nameof(ActionResult.NotSupportedCurrency) },
        { "gift: unknown product", () => new GiftPlayerInAppPurchaseAction(Id("p_none")), nameof(MetaActionResult.InvalidInAppProductId) },
        { "subscription: unknown product", () => new PlayerClaimSubscriptionPurchase(new InAppPurchaseEvent { ProductId = Id("p_none") }, new SubscriptionState(Id("p_none"), TestConfigs.Start, default)), nameof(MetaActionResult.InvalidInAppProductId) },
        { "subscription: not a subscription", () => new PlayerClaimSubscriptionPurchase(new InAppPurchaseEvent { ProductId = Money }, new SubscriptionState(Money, TestConfigs.Start, default)), nameof(MetaActionResult.InvalidInAppPurchaseEvent) },
        { "subscription: another product's state", () => new PlayerClaimSubscriptionPurchase(new InAppPurchaseEvent { ProductId = Subscription }, new SubscriptionState(Money, TestConfigs.Start, default)), nameof(MetaActionResult.InvalidInAppPurchaseEvent) },
    };

    [Theory]
    [MemberData(nameof(FirstFailures))]
    public void Each_failing_check_gives_its_result_in_a_dry_run_and_a_commit_and_changes_nothing(string name, Func<PlayerActionBase> action, string expected)
    {
        PlayerModel player = NewPlayer();
        byte[] before = Encoded(player);
        // The label is passed as the message, so a failure names its table row.
        Assert.True(expected == action().Execute(player, commit: false).Name, name + " (dry run)");
        Assert.True(expected == action().Execute(player, commit: true).Name, name);
        // One comparison after both runs covers the dry run and the refused commit together.
        Assert.Equal(before, Encoded(player));
    }

    /// <summary>
    /// One case that succeeds on a new player for each kind of action. The currency case uses the
    /// free product, so it needs no balance, and the grant case succeeds although no transaction is
    /// pending.
    /// </summary>
    public static TheoryData<string, Func<PlayerActionBase>> Successes() => new()
    {
        { "start", () => new PlayerStartInAppPurchase("p_money", Offer) },
        { "grant", () => new PlayerLocalInAppPurchased(Money, Transaction(Money, SmallGems)) },
        { "currency", () => new LogicCurrencyInAppPurchaseAction(Free) },
        { "gift", () => new GiftPlayerInAppPurchaseAction(Money) },
        { "subscription", () => new PlayerClaimSubscriptionPurchase(new InAppPurchaseEvent { ProductId = Subscription }, new SubscriptionState(Subscription, TestConfigs.Start, default)) },
    };

    [Theory]
    [MemberData(nameof(Successes))]
    public void A_dry_run_that_would_succeed_changes_nothing_and_calls_no_listener(string name, Func<PlayerActionBase> action)
    {
        PlayerModel player = NewPlayer();
        // The listener is attached before the dry run, so a call made during it would be recorded
        // and fail the check for an empty list.
        List<string> calls = RecordingListener.AttachTo(player);
        byte[] before = Encoded(player);
        Assert.True(action().Execute(player, commit: false).IsSuccess, name);
        Assert.Equal(before, Encoded(player));
        Assert.Empty(calls);
    }

    /// <summary>
    /// The transaction fixes its reward when the purchase starts: the offer's reward if an offer is
    /// named, otherwise the product's, and none for a dynamic product.
    /// </summary>
    [Fact]
    public void A_started_purchase_waits_with_the_reward_of_its_product_or_of_its_offer()
    {
        PlayerModel player = NewPlayer();
        Assert.True(new PlayerStartInAppPurchase("p_money", null).Execute(player, commit: true).IsSuccess);
        Assert.True(new PlayerStartInAppPurchase("p_money", Offer).Execute(player, commit: true).IsSuccess);
        Assert.True(new PlayerStartInAppPurchase("p_dynamic", null).Execute(player, commit: true).IsSuccess);

        List<OfferTransaction> pending = player.InApps.PendingInAppOfferTransactions!;
        // The pending list keeps the order in which the purchases were started, oldest first.
        Assert.Equal([(Money, null, SmallGems), (Money, Offer, BigGems), (Dynamic, null, null)],
            pending.Select(t => (t.ProductId!, t.GenericOfferId, t.RewardId)).ToArray());
        // Starting a purchase only records it: the transaction carries the player's current time
        // and is not yet validated.
        Assert.All(pending, t => Assert.Equal((player.CurrentTime, false), (t.PurchaseStartedTime, t.IsValidated)));
    }

    /// <summary>
    /// Which pending transaction is removed and which reward is paid are decided separately. The
    /// removal takes the newest entry for the product, while the reward comes from the transaction
    /// passed to the action.
    /// </summary>
    [Fact]
    public void Two_purchases_of_one_product_are_granted_newest_transaction_first_each_with_the_reward_passed_in()
    {
        PlayerModel player = NewPlayer();
        new PlayerStartInAppPurchase("p_money", null).Execute(player, commit: true);
        new PlayerStartInAppPurchase("p_money", Offer).Execute(player, commit: true);
        // Index 0 is the purchase without an offer, worth 50 gems; index 1 is the one with the
        // offer, worth 500.
        OfferTransaction older = player.InApps.PendingInAppOfferTransactions![0];
        List<string> calls = RecordingListener.AttachTo(player);

        Assert.True(new PlayerLocalInAppPurchased(Money, older).Execute(player, commit: true).IsSuccess);
        // The older transaction was passed in, but the newer one left the list, so the older is
        // still pending.
        Assert.Same(older, Assert.Single(player.InApps.PendingInAppOfferTransactions!));
        // The 50 gems come from the transaction passed in, not the 500 of the entry that was
        // removed.
        Assert.Equal(50, player.Inventory.NumGems);
        // The balance change is reported first and then its source, whose name is iap_ followed by
        // the product id.
        Assert.Equal(["OnNumGemsChanged(0, 50)", "OnEconomySourceEvent(iap_p_money, Gems,50)"], calls.Take(2));
        // The claim is reported last, after the reward has been paid.
        Assert.StartsWith("OnIAPClaimed(", calls[^1], StringComparison.Ordinal);

        // The same transaction object is passed again. Now it is the only one pending, so it is
        // removed and another 50 gems bring the total to 100.
        Assert.True(new PlayerLocalInAppPurchased(Money, older).Execute(player, commit: true).IsSuccess);
        Assert.Empty(player.InApps.PendingInAppOfferTransactions!);
        Assert.Equal(100, player.Inventory.NumGems);

        // Nothing pending any more: the grant succeeds, grants nothing and still reports the claim.
        calls.Clear();
        Assert.True(new PlayerLocalInAppPurchased(Money, older).Execute(player, commit: true).IsSuccess);
        Assert.Equal(100, player.Inventory.NumGems);
        Assert.StartsWith("OnIAPClaimed(", Assert.Single(calls), StringComparison.Ordinal);
    }

    [Fact]
    public void Prepared_content_is_removed_told_it_was_bought_then_consumed_in_order()
    {
        PlayerModel player = NewPlayer();
        // Two different currencies show that the whole list of rewards is paid, not just the first
        // one.
        var content = new OfferContent(new RewardGems { Amount = 7 }, new RewardCoins { Amount = 9 });
        // The content is found by product id, so the key must match the product that is granted
        // below.
        player.PendingDynamicPurchaseContents!.Add(Dynamic, content);

        Assert.True(new PlayerLocalInAppPurchased(Dynamic, Transaction(Dynamic, null)).Execute(player, commit: true).IsSuccess);

        // A balance of 0 in the note proves that OnPurchased ran before the 7 gems were added.
        Assert.Equal(["OnPurchased 0"], content.Calls);
        Assert.Equal((7, 9), (player.Inventory.NumGems, player.Inventory.NumCoins));
        // The content is gone after the grant. Another grant of this product would then find
        // nothing prepared, the case that FirstFailures expects to be refused.
        Assert.Empty(player.PendingDynamicPurchaseContents!);
    }

    /// <summary>
    /// Each row gives the player exactly the price of the product, so a balance equal to the cost
    /// must be accepted. For p_gems that is 30 - 30 + 50 = 50 gems; the other rows end at 0 + 50
    /// gems with their own currency used up. That is why one expected triple serves every row.
    /// </summary>
    [Theory]
    [InlineData("p_gems", 30, 0, 0)]
    [InlineData("p_coins", 0, 100, 0)]
    [InlineData("p_bolts", 0, 0, 5)]
    [InlineData("p_free", 0, 0, 0)]
    public void A_product_for_game_currency_takes_its_price_grants_its_reward_and_reports_the_purchase(string product, int gems, int coins, int riftBolts)
    {
        PlayerModel player = NewPlayer();
        player.Inventory.GiveGems(player, gems, "test", null);
        player.Inventory.GiveCoins(player, coins, "test", null);
        player.Inventory.GiveRiftBolts(player, riftBolts, "test", null);
        // Attached only after the starting balances were given, so the events of those gifts do
        // not mix with those of the purchase.
        List<string> calls = RecordingListener.AttachTo(player);

        Assert.True(new LogicCurrencyInAppPurchaseAction(Id(product)).Execute(player, commit: true).IsSuccess);

        Assert.Equal((50, 0, 0), (player.Inventory.NumGems, player.Inventory.NumCoins, player.Inventory.NumRiftBolts));
        // A free product takes nothing, so it must not report a sink event.
        Assert.Equal(product != "p_free", calls.Any(c => c.StartsWith("OnEconomySinkEvent(legacy_currency_iap, ", StringComparison.Ordinal)));
        // Purchases with game currency use the prefix igp_ for their source, unlike the iap_ of a
        // real-money grant.
        Assert.Contains($"OnEconomySourceEvent(igp_{product}, Gems,50)", calls);
        Assert.StartsWith("OnInGamePurchase(", calls[^1], StringComparison.Ordinal);
        foreach (string key in new[] { "inventory_unlock", "currency_source", "purchase_id", "currency_sink" })
            Assert.Contains(key, calls[^1], StringComparison.Ordinal);
        // The order of the keys in the reported text matters too: inventory_unlock has to come
        // before currency_sink.
        Assert.True(calls[^1].IndexOf("inventory_unlock", StringComparison.Ordinal) < calls[^1].IndexOf("currency_sink", StringComparison.Ordinal));
    }

    static readonly LogicHelmetId Helmet1 = LogicHelmetId.FromContentNumber(1);
    static readonly LogicHelmetId Helmet2 = LogicHelmetId.FromContentNumber(2);
    static readonly LogicArenaId Arena1 = LogicArenaId.FromContentNumber(1);
    static readonly LogicArenaId Arena2 = LogicArenaId.FromContentNumber(2);

    // A new player owns cars 1 and 2, helmet 1 and arena 1.
    public static TheoryData<string, RewardData, InAppProductType, int, string> ItemPurchases() => new()
    {
        { "owned helmet", new RewardData { Helmets = [Helmet1] }, InAppProductType.NonConsumable, 100, nameof(ActionResult.HelmetIsAlreadyUnlocked) },
        { "owned arena", new RewardData { Arenas = [Arena1] }, InAppProductType.NonConsumable, 100, nameof(ActionResult.ArenaIsAlreadyUnlocked) },
        { "owned car", new RewardData { Cars = [TestConfigs.Car(1)] }, InAppProductType.Consumable, 100, nameof(ActionResult.CarIsAlreadyUnlocked) },
        { "owned car sold once as parts", new RewardData { CarParts = [new LogicCarPartsInfo { CarId = TestConfigs.Car(2), NumParts = 10 }] }, InAppProductType.NonConsumable, 100, nameof(ActionResult.CarIsAlreadyUnlocked) },
        { "owned and too few gems", new RewardData { Helmets = [Helmet1] }, InAppProductType.NonConsumable, 0, nameof(ActionResult.HelmetIsAlreadyUnlocked) },
        { "new helmet", new RewardData { Helmets = [Helmet2] }, InAppProductType.NonConsumable, 100, nameof(ActionResult.Success) },
        { "new arena", new RewardData { Arenas = [Arena2] }, InAppProductType.NonConsumable, 100, nameof(ActionResult.Success) },
        { "new car", new RewardData { Cars = [TestConfigs.Car(3)] }, InAppProductType.Consumable, 100, nameof(ActionResult.Success) },
        { "parts of an owned car, sold again and again", new RewardData { CarParts = [new LogicCarPartsInfo { CarId = TestConfigs.Car(2), NumParts = 10 }] }, InAppProductType.Consumable, 100, nameof(ActionResult.Success) },
        { "new helmet, too few gems", new RewardData { Helmets = [Helmet2] }, InAppProductType.NonConsumable, 29, nameof(ActionResult.NotEnoughGems) },
    };

    /// <summary>
    /// The rows show when ownership blocks a sale. An owned helmet, arena or whole car is refused,
    /// the car even in a consumable product. Parts of an owned car are refused only in a
    /// non-consumable product, since a consumable one may be sold repeatedly. The row with 0 gems
    /// still answers that the helmet is unlocked, so ownership is checked before the balance. With
    /// 29 gems against a price of 30, a new helmet fails with NotEnoughGems.
    /// </summary>
    [Theory]
    [MemberData(nameof(ItemPurchases))]
    public void An_item_the_player_owns_is_refused_before_any_gem_is_taken(string name, RewardData reward, InAppProductType type, int gems, string expected)
    {
        SharedGameConfig config = CreateConfig();
        // The table rows leave the id unset. It must be in place before the row is added and
        // before the product's reference looks it up.
        reward.RewardId = RewardId.FromString("r_item")!;
        config.RewardData.Add(reward);
        InAppProductId item = Id("p_item");
        config.InAppProductData.Add(new InAppProductInfo
        {
            ProductId = item, Type = type, InAppCurrencyType = InAppCurrencyType.Gems, Cost = 30,
            Rewards = MetaRef<RewardData>.FromKey(reward.RewardId).CreateResolved(config),
        });
        PlayerModel player = TestConfigs.NewPlayer(config);
        player.Inventory.GiveGems(player, gems, "test", null);
        // Taken after the gems were given, so the comparison covers only what the purchase does.
        byte[] before = Encoded(player);

        Assert.True(expected == new LogicCurrencyInAppPurchaseAction(item).Execute(player, commit: false).Name, name + " (dry run)");
        Assert.True(expected == new LogicCurrencyInAppPurchaseAction(item).Execute(player, commit: true).Name, name);

        // A success pays once: 100 - 30 = 70 gems. Had the dry run taken gems as well, only 40
        // would be left. Any other result must leave the player's bytes as they were, after the
        // dry run and the commit alike.
        if (expected == nameof(ActionResult.Success))
            Assert.Equal(gems - 30, player.Inventory.NumGems);
        else
            Assert.Equal(before, Encoded(player));
    }

    /// <summary>
    /// The gift works on a real-money product without a started purchase or a transaction. Its
    /// source begins with giftiap_, which keeps gifts apart from paid purchases in the economy
    /// events.
    /// </summary>
    [Fact]
    public void A_gift_grants_the_product_reward_with_its_gift_source()
    {
        PlayerModel player = NewPlayer();
        List<string> calls = RecordingListener.AttachTo(player);
        Assert.True(new GiftPlayerInAppPurchaseAction(Money).Execute(player, commit: true).IsSuccess);
        Assert.Equal(50, player.Inventory.NumGems);
        Assert.Contains("OnEconomySourceEvent(giftiap_p_money, Gems,50)", calls);
    }

    [Fact]
    public void A_claimed_subscription_is_recorded_counted_and_a_renewal_takes_the_new_expiry_in_place()
    {
        PlayerModel player = NewPlayer();
        new PlayerStartInAppPurchase("p_sub", null).Execute(player, commit: true);
        // The purchase carries a transaction with the reward id, and that is what pays the 50
        // gems. The renewal below has none.
        var purchase = new InAppPurchaseEvent { TransactionId = "order1", ProductId = Subscription, ReferencePrice = F64.FromInt(30), OfferTransaction = Transaction(Subscription, SmallGems) };
        MetaTime expiry = player.CurrentTime + MetaDuration.FromDays(30);

        // The first claim creates the subscription entry; the second one, for the same product,
        // updates it.
        Assert.True(new PlayerClaimSubscriptionPurchase(purchase, new SubscriptionState(Subscription, expiry, SubscriptionRenewalStatus.NotExpectedToRenew)).Execute(player, commit: true).IsSuccess);
        Assert.True(new PlayerClaimSubscriptionPurchase(new InAppPurchaseEvent { TransactionId = "order2", ProductId = Subscription, ReferencePrice = F64.FromInt(30) },
            new SubscriptionState(Subscription, expiry + MetaDuration.FromDays(30), SubscriptionRenewalStatus.NotExpectedToRenew)).Execute(player, commit: true).IsSuccess);

        // Two claims leave a single entry whose expiry is the later one, 60 days from now, because
        // the state passed in replaces the old expiry.
        SubscriptionState state = Assert.Single(player.IAPSubscriptions!.Subscriptions!);
        Assert.Equal(expiry + MetaDuration.FromDays(30), state.ExpirationTime);
        // Renewals do not replace purchases in the history: both orders stay there in the order
        // claimed, and both count towards the lifetime total.
        Assert.Equal(["order1", "order2"], player.InApps.InAppPurchaseHistory!.Select(p => p.TransactionId));
        Assert.Equal(2, player.InApps.LifetimePurchaseCount());
        // Spend adds up the ReferencePrice of each purchase, 30 + 30 = 60. The Price of 6 in the
        // config would have given 12.
        Assert.Equal(F64.FromInt(60), player.TotalIapSpend);
        // Still 50 after two claims, so the renewal without a transaction paid no reward.
        Assert.Equal(50, player.Inventory.NumGems);
        // Claiming also writes to the event object that was passed in: ResolvedContent now holds
        // the reward by its id.
        Assert.Equal(SmallGems, Assert.IsType<PlayerRewardData>(Assert.Single(purchase.ResolvedContent!)).RewardId);
        // The transaction from the started purchase does not remain pending after the claims.
        Assert.Empty(player.InApps.PendingInAppOfferTransactions!);
    }
}

/*
 * Exercises the real-money purchase flow on an offline session: BuyItem opens a payment window,
 * its result reaches IAPJadeportManager's queue, and a later frame grants the goods and raises a
 * completion or failure event. Many tests enter partway, by handing over a result, presenting
 * content or answering a validation directly, to reach cases a normal payment can't. Others cover
 * the catalog, the prize machine and the rift ticket refill, which end in the same loot-box queue.
 * The constructor adds the managers and counts events, and StepUntilEvent advances frames until an
 * outcome is counted and no payment is in progress.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Server.Payments;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Shop;

/// <summary>Real-money purchases from the shop's call to the granted model, against the offline deployment's in-process server and the shipped products.</summary>
public sealed class PurchaseTests : IDisposable
{
    const string GemsSku = "sku_gems_small";
    static readonly InAppProductId Gems = InAppProductId.Parse(GemsSku);
    readonly OfflineSession _game = new();
    readonly HeadlessHost _host;
    readonly OnlineManager _manager;
    /// <summary>
    /// The test framework builds a new instance per case, so both counters start at zero and a pair
    /// such as (0, 1) tells the whole outcome of that case.
    /// </summary>
    int _completed;
    int _failed;

    public PurchaseTests()
    {
        _host = _game.Host;
        _manager = _game.Manager;
        AddShop(_host);
        IAPManager.onPurchaseCompleteEvent += () => _completed++;
        IAPManager.onPurchaseFailedEvent += () => _failed++;
    }

    /// <summary>The managers a purchase runs through: back key, game (with the purchase manager), rewards and billing bridge.</summary>
    internal static void AddShop(HeadlessHost host)
    {
        Scene scene = host.World.ActiveScene;
        SingletonBase<InputManager>.Ensure(scene);
        SingletonBase<GameManager>.Ensure(scene);
        SingletonBase<RewardManager>.Ensure(scene);
        SingletonBase<IAPJadeportManager>.Ensure(scene).iapCatalog = JadeportIAPCatalog.Load(new AssetStore(host.World, AssetStore.DefaultContentRoot));
        IAPManager.Current.Initialize();
    }

    public void Dispose() => _game.Dispose();

    static UserStateManager Users => UserStateManager.Require();

    static IAPManager Iap => IAPManager.Current;

    /// <summary>
    /// Gives tests the server's own payment service, so they can make the next payments fail.
    /// </summary>
    PaymentService Payments => _manager.OfflineServer!.Server.Payments;

    int RewardGems => SharedGameConfig.Current!.InAppProductData[Gems].Rewards!.Ref.Gems;

    /// <summary>
    /// A list that was never created counts as zero, so tests can compare counts before and after.
    /// </summary>
    int PendingTransactions => Users.PlayerModel!.InApps.PendingInAppOfferTransactions?.Count ?? 0;

    /// <summary>
    /// Orders the server holds as paid but not yet delivered to this player.
    /// </summary>
    IReadOnlyList<PaymentOrder> UndeliveredOrders => _manager.OfflineServer!.Server.Store.LoadUndeliveredOrders(Users.PlayerModel!.PlayerId);

    /// <summary>
    /// Throws when no window is open, so a purchase that failed to start stops the test here with a
    /// clear message.
    /// </summary>
    JadeportPayWindow Window => JadeportPayWindow.Current ?? throw new InvalidOperationException("no payment window is open");

    // The in-process server answers on its own threads: under a loaded machine 2,000 frames can pass in
    // less real time than its answer takes, so the wait is also bounded by real time.
    void StepUntilEvent(string what)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        // Both halves are needed: the event may be raised while the payment guard is still held,
        // and a test that went on then would see a purchase in progress.
        bool Ended() => _completed + _failed > 0 && !Iap.ProcessingPayment();
        for (int frame = 0; !Ended(); frame++)
        {
            // The wait fails only once both limits are passed: at frame 2500 after 5 seconds it
            // goes on, and at frame 2500 after 31 seconds it fails.
            Assert.True(frame < 2000 || real.Elapsed < TimeSpan.FromSeconds(30), what);
            _host.StepFrame();
            Thread.Sleep(1);
        }
    }

    void Settle() => _game.Settle();

    /// <summary>
    /// Both ways of closing must end alike. BuyItem has already recorded a transaction, so one
    /// stays pending after the cancel, while the empty order list shows that no payment reached the
    /// server.
    /// </summary>
    [Theory]
    [InlineData("cancel button")]
    [InlineData("back key")]
    public void Closing_the_window_cancels_without_asking_the_server(string how)
    {
        Assert.True(Iap.BuyItem(GemsSku, "", null, Menus.Main));
        if (how == "back key")
            InputManager.Instance!.OnEscapeAction();
        else
            Window.CancelButton.Click();
        StepUntilEvent("the cancelled purchase's end");

        Assert.Equal((0, 1), (_completed, _failed));
        Assert.Null(JadeportPayWindow.Current);
        Assert.Empty(UndeliveredOrders);
        Assert.Equal(1, PendingTransactions);
        Assert.False(IAPManager.PurchaseEventActive);
        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());
    }

    [Fact]
    public void A_failed_payment_grants_nothing_and_reports_failure()
    {
        int gems = Users.PlayerModel!.Inventory.NumGems;
        // The mode is set on the server before paying, so the request takes the real road and only
        // its result differs.
        Payments.Mode = PaymentMode.Fail;

        Assert.True(Iap.BuyItem(GemsSku, "", null, Menus.Main));
        Window.PayButton.Click();
        StepUntilEvent("the failed purchase's end");

        Assert.Equal((0, 1), (_completed, _failed));
        Assert.Equal(gems, Users.PlayerModel.Inventory.NumGems);
        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());
    }

    [Fact]
    public void No_answer_within_thirty_seconds_is_an_unknown_result_and_the_guard_is_released()
    {
        // The request goes nowhere: the server never answers.
        var sent = new List<MetaMessage>();
        Users.Attach(new MessageDispatcher(), message =>
        {
            sent.Add(message);
            return true;
        });
        Assert.True(Iap.BuyItem(GemsSku, "", null, Menus.Main));
        Window.PayButton.Click();
        // One second before the limit the window must still wait; the two seconds after it carry
        // the clock past the limit.
        _host.StepSeconds(JadeportPay.ResultTimeoutSeconds - 1);
        Assert.True(Window.IsWaiting);
        Assert.Equal(0, _failed);
        _host.StepSeconds(2);
        StepUntilEvent("the unknown result");

        Assert.Equal((0, 1), (_completed, _failed));
        // The timeout must not send the request again.
        Assert.Single(sent.OfType<PaymentRequest>());
        Assert.False(Iap.ProcessingPayment());
        // The answer after the wait finds no payment waiting and changes nothing.
        JadeportPay.OnPaymentResult(new PaymentResult { RequestId = sent.OfType<PaymentRequest>().Single().RequestId, Result = PaymentResultCode.Success, ProductId = GemsSku, OrderId = "late" });
        _host.StepFrames(3);
        Assert.Equal((0, 1), (_completed, _failed));
    }

    /// <summary>
    /// Guards against double charging: one transaction, one window and one loot box must come of
    /// two purchase calls and two presses.
    /// </summary>
    [Fact]
    public void A_second_purchase_and_a_second_pay_press_start_nothing_more()
    {
        Assert.True(Iap.BuyItem(GemsSku, "", null, Menus.Main));
        JadeportPayWindow window = Window;
        Assert.False(Iap.BuyItem("sku_gems_medium", "popup", null, Menus.Shop));
        // The refused call still keeps where it was called from.
        Assert.Equal((Menus.Shop, "popup"), (Iap.SourceMenu, Iap.PurchaseCalledFromPopup));
        Assert.Same(window, JadeportPayWindow.Current);
        // Pay is called twice with no frame between, the tightest case of a double press. A second
        // request would show as a second event or a second queued box.
        window.Pay();
        window.Pay();
        StepUntilEvent("the purchase's end");
        Settle();

        Assert.Equal((1, 0), (_completed, _failed));
        Assert.Equal(1, RewardManager.Instance!.QueuedCount);
        Assert.Equal(0, PendingTransactions);
    }

    [Fact]
    public void A_product_missing_from_the_catalog_is_refused_before_anything_starts()
    {
        // Counted first, so the check below shows that the refusal came before a transaction was
        // recorded.
        int transactions = PendingTransactions;
        Assert.False(Iap.BuyItem("sku_nothing", "", null, Menus.Main));
        Assert.False(IAPManager.PurchaseEventActive);
        Assert.Equal(transactions, PendingTransactions);
        Assert.Null(JadeportPayWindow.Current);
        // An unknown product gives the fixed error text as its price and does not throw.
        Assert.Equal(IAPManager.priceError, Iap.GetPriceAndCurrency("sku_nothing"));
        Assert.False(Iap.IsProductValid("sku_nothing"));
    }

    /// <summary>
    /// The result is handed over with no BuyItem before it, so no transaction is there to claim.
    /// Success from the payment side is not enough, and GoodsGiven stays false so that the payment
    /// isn't confirmed as delivered.
    /// </summary>
    [Fact]
    public void A_success_without_a_started_purchase_grants_nothing_is_not_confirmed_and_fails()
    {
        int gems = Users.PlayerModel!.Inventory.NumGems;
        var result = new JadeportPayResult(PaymentResultCode.Success, new JadeportPayInfo(new JadeportProductInfo(600, "x", "y"), GemsSku) );
        IAPJadeportManager.Instance!.OnPurchaseCompleted(result);
        StepUntilEvent("the result handled");

        Assert.Equal((0, 1), (_completed, _failed));
        Assert.False(result.GoodsGiven);
        Assert.Equal(gems, Users.PlayerModel.Inventory.NumGems);
        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());
    }

    [Fact]
    public void A_grant_that_fails_its_checks_is_not_presented_confirmed_or_completed()
    {
        // A transaction whose reward row the configuration lacks: the grant's own check refuses it.
        Users.PlayerModel!.InApps.PendingInAppOfferTransactions!.Add(new OfferTransaction { ProductId = Gems, RewardId = RewardId.FromString("reward_missing") });
        // The flag is set by hand because BuyItem is skipped. It must be cleared again even though
        // the grant is refused.
        IAPManager.PurchaseEventActive = true;
        var result = new JadeportPayResult(PaymentResultCode.Success, new JadeportPayInfo(new JadeportProductInfo(600, "x", "y"), GemsSku));
        IAPJadeportManager.Instance!.OnPurchaseCompleted(result);
        StepUntilEvent("the result handled");

        Assert.Equal((0, 1), (_completed, _failed));
        Assert.False(result.GoodsGiven);
        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());
        Assert.False(IAPManager.PurchaseEventActive);
    }

    /// <summary>
    /// Unlike a refused grant, an unknown product is confirmed: GoodsGiven turns true and the order
    /// id counts as delivered. As no event is raised, the test steps two frames and doesn't use
    /// StepUntilEvent, which would wait in vain.
    /// </summary>
    [Fact]
    public void A_success_for_a_product_the_configuration_lacks_is_confirmed_and_raises_no_event()
    {
        var result = new JadeportPayResult(PaymentResultCode.Success, new JadeportPayInfo(new JadeportProductInfo(600, "x", "y"), "sku_unknown"));
        result.PayInfo.OrderID = "order-1";
        IAPJadeportManager.Instance!.OnPurchaseCompleted(result);
        _host.StepFrames(2);

        Assert.Equal((0, 0), (_completed, _failed));
        Assert.True(result.GoodsGiven);
        Assert.True(JadeportPay.IsDelivered("order-1"));
        Assert.False(Iap.ProcessingPayment());
    }

    [Fact]
    public void Two_queued_results_are_handled_in_two_frames_oldest_first()
    {
        // The two results leave different marks, which makes the order visible: the cancelled one
        // raises the failure count, and the unknown product sets GoodsGiven without an event.
        var first = new JadeportPayResult(PaymentResultCode.Canceled, new JadeportPayInfo(new JadeportProductInfo(600, "x", "y"), GemsSku));
        var second = new JadeportPayResult(PaymentResultCode.Success, new JadeportPayInfo(new JadeportProductInfo(600, "x", "y"), "sku_unknown"));
        second.PayInfo.OrderID = "order-2";
        IAPJadeportManager.Instance!.OnPurchaseCompleted(first);
        IAPJadeportManager.Instance.OnPurchaseCompleted(second);
        _host.StepFrame();
        // One frame takes one result: one failure is counted and one result is still queued. The
        // second frame empties the queue and leaves the failure count at 1.
        Assert.Equal((1, 1), (_failed, IAPJadeportManager.Instance.QueuedResultCount));
        _host.StepFrame();
        Assert.Equal((1, 0, true), (_failed, IAPJadeportManager.Instance.QueuedResultCount, second.GoodsGiven));
    }

    [Fact]
    public void A_purchase_that_throws_while_starting_reports_failure_and_leaves_nothing_active()
    {
        // Disposing the user state makes the start of the purchase throw. BuyItem must turn that
        // into a false return and undo the active flag and the payment guard.
        Users.Dispose();
        _host.StepFrame();
        Assert.False(Iap.BuyItem(GemsSku, "", null, Menus.Main));
        Assert.False(IAPManager.PurchaseEventActive);
        Assert.False(Iap.ProcessingPayment());
        Assert.Null(JadeportPayWindow.Current);
    }

    /// <summary>
    /// The rows with one entry show that an unknown reward id still presents a box for a known
    /// product. The premium battle pass and the unknown product present none.
    /// </summary>
    public static TheoryData<string, string?, int> Presentations => new()
    {
        // product, reward id named by the transaction, loot-box entries expected (-1: nothing presented)
        { GemsSku, null, 1 },
        { GemsSku, "reward_gems_large", 1 },
        { GemsSku, "reward_missing", 1 },
        { "sku_battle_pass_premium_1", null, -1 },
        { "sku_missing", null, -1 },
    };

    [Theory]
    [MemberData(nameof(Presentations))]
    public void A_reward_row_is_presented_as_one_loot_box_unless_another_screen_presents_it(string product, string? rewardId, int entries)
    {
        // Content is presented only while a purchase is active, so the flag must be set before
        // ProvideContent.
        IAPManager.PurchaseEventActive = true;
        Iap.ProvideContent(InAppProductId.Parse(product), rewardId == null ? null : RewardId.FromString(rewardId), null, null, null);
        LootBox? box = RewardManager.Instance!.GetNextLootBox();
        // A missing box is turned into -1, which keeps it apart from a box with zero entries.
        Assert.Equal(entries, box?.GuaranteedItems.Count ?? -1);
        if (rewardId == "reward_gems_large")
            Assert.Equal(SharedGameConfig.Current!.RewardData[RewardId.FromString(rewardId)!].Gems, box!.GuaranteedItems[0].Amount);
    }

    [Fact]
    public void Reward_items_are_merged_into_one_box_and_gacha_boxes_alone_present_nothing()
    {
        // The two coin rewards add up to 10 + 5 = 15. The box lists coins, car parts, gems, which
        // is not the order given, and the wrenches get no entry.
        IAPManager.PurchaseEventActive = true;
        LogicCarId car = SharedGameConfig.Current!.CarData.Keys.First();
        Iap.ProvideContent(Gems, [new RewardCoins { Amount = 10 }, new RewardCoins { Amount = 5 }, new RewardGems { Amount = 7 },
            new RewardCar { LogicCarId = car, Amount = 2 }, new RewardWrenches { Amount = 9 }], null, null, null);
        LootBox box = RewardManager.Instance!.GetNextLootBox()!;
        Assert.Equal([LogicRewardType.Coins, LogicRewardType.CarParts, LogicRewardType.Gems], box.GuaranteedItems.Select(item => item.RewardType));
        Assert.Equal((15, 2, 7), (box.GuaranteedItems[0].Amount, box.GuaranteedItems[1].Amount, box.GuaranteedItems[2].Amount));

        // Three calls that must queue nothing: a gacha box alone, coins while no purchase is
        // active, and a null reward id. The first box was already taken off the queue, so the
        // final check sees only these.
        Iap.ProvideContent(Gems, [new RewardGachaBox { GachaBoxId = SharedGameConfig.Current.GachaBoxes.Keys.First() }], null, null, null);
        IAPManager.PurchaseEventActive = false;
        Iap.ProvideContent(Gems, [new RewardCoins { Amount = 10 }], null, null, null);
        Iap.ProvideContent(Gems, (RewardId?)null, null, null, null);
        Assert.False(RewardManager.Instance.HasLootBoxesQueued());
    }

    [Fact]
    public void Prices_come_from_the_catalog_in_yuan()
    {
        Assert.Equal("¥6.00", Iap.GetPriceAndCurrency(GemsSku));
        // Catalog prices are whole hundredths of a yuan: 1999 gives ¥19.99, and 1 keeps its
        // leading zeros as ¥0.01.
        Assert.Equal(("¥19.99", "¥0.01"), (JadeportPayWindow.FormatPrice(1999), JadeportPayWindow.FormatPrice(1)));
        Assert.True(Iap.IsProductValid(GemsSku));
    }

    [Fact]
    public void The_catalog_sells_exactly_the_configured_real_money_products_at_their_configured_prices()
    {
        JadeportIAPCatalog catalog = IAPJadeportManager.Instance!.IAPCatalog;
        // Configured prices are in yuan and become hundredths. Rounding matters: 19.99 * 100 in
        // double arithmetic falls just under 1999, and a plain cast would cut it to 1998. A
        // product id listed twice would make ToDictionary throw.
        var configured = SharedGameConfig.Current!.InAppProductData.Values
            .Where(product => product.InAppCurrencyType == InAppCurrencyType.RealWorldCurrency)
            .ToDictionary(product => product.ProductId!.ToString(), product => (int)Math.Round(product.Price.ToDouble() * 100));

        // Sorted id lists are compared, so a product missing on either side fails, while catalog
        // order is free.
        Assert.Equal(configured.Keys.Order(), catalog.Products.Select(product => product.Id).Order());
        foreach (JadeportInAppProduct product in catalog.Products)
        {
            Assert.Equal(configured[product.Id], product.Price);
            Assert.False(string.IsNullOrWhiteSpace(product.Name));
            Assert.False(string.IsNullOrWhiteSpace(product.Description));
        }
    }

    [Fact]
    public void A_catalog_lists_an_id_once_and_an_empty_one_sells_nothing()
    {
        // Both entries have the id "a". The lookup must return the first, so the later price of
        // 900 can't replace 100.
        var catalog = new JadeportIAPCatalog { _products = [new("a", "first", "", 100), new("a", "second", "", 900)] };
        Assert.Equal("first", catalog.GetJadeportProductForId("a")!.Name);
        Assert.Null(new JadeportIAPCatalog().GetJadeportProductForId(GemsSku));
    }

    /// <summary>
    /// Runs the machine three times: without enough coins, then with enough but answering no, then
    /// answering yes. The balance goes from coins to coins + cost and back to coins.
    /// </summary>
    [Fact]
    public void The_prize_machine_tells_its_price_then_opens_a_normal_box_through_the_server_once_accepted()
    {
        var machine = _host.World.CreateObject("PrizeMachine").AddComponent<Qv.Client.Screens.Sidebar.SidebarPrizeMachine>();
        RewardManager rewards = SingletonBase<RewardManager>.Ensure(_host.World.ActiveScene);
        // Registers a scene under the name RewardManager uses for opening boxes, so that the name
        // resolves in the test world.
        _host.World.SceneRegistry.Register(RewardManager.GachaSceneName, scene => scene.CreateObject("Gacha stand-in"));
        int coins = Users.PlayerModel!.Inventory.NumCoins;
        int cost = machine.BoxCost;
        Assert.True(coins < cost, "a new player cannot pay a box yet");
        machine.RunGacha();
        // With too few coins the machine puts the price in its tooltip and takes nothing.
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), machine.GetComponent<TooltipBehaviour>()!.tipVariable);
        Assert.Equal(coins, Users.PlayerModel.Inventory.NumCoins);

        // Both sides hold the coins, as after a match's pay-out.
        Users.PlayerModel.Inventory.GiveCoins(Users.PlayerModel, cost, "test", null);
        // The server needs the same coins, or its model would no longer match the client's when
        // the box is paid for.
        _manager.OfflineServer!.PlayerModel!.Inventory.GiveCoins(_manager.OfflineServer.PlayerModel, cost, "test", null);
        machine.RunGacha();
        // Nothing is paid before the price is shown and accepted; saying no keeps the coins.
        Assert.Equal(coins + cost, Users.PlayerModel.Inventory.NumCoins);
        Assert.Contains(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), machine.PriceQuestion!._infoLabel!.Text);
        machine.PriceQuestion.OnNoButtonOnClick();
        Assert.True(_host.StepUntil(() => machine.PriceQuestion == null, 200), "the question closing");
        Assert.Equal(coins + cost, Users.PlayerModel.Inventory.NumCoins);
        machine.RunGacha();
        machine.PriceQuestion!.OnYesButtonOnClick();
        Assert.True(_host.StepUntil(() => machine.PriceQuestion == null, 200), "the question closing");
        // The price is taken once the question has closed, before the server's roll has been
        // awaited.
        Assert.Equal(coins, Users.PlayerModel.Inventory.NumCoins);
        // The roll is claimed when a gacha has been used and no result is pending; the pattern
        // accepts both a null and an empty list. The sleep leaves the server time to answer.
        Assert.True(_host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return Users.PlayerModel.Gacha.NumGachaUsed > 0 && Users.PlayerModel.Gacha.PendingGachaResults is not { Count: > 0 };
        }, 2000), "the server's roll claimed");
        Settle();
        // The box is also sold in the shop, yet it returns to the menu it was opened from.
        Assert.Equal(Menus.Main, rewards.GetNextLootBox()!.TargetMenu);
        // The return menu serves one box and must be cleared, or a later box would inherit it.
        Assert.Null(Users.NextGachaReturnMenu);
    }

    [Fact]
    public void A_rift_ticket_refill_is_paid_in_gems_on_both_sides_and_shown_as_a_loot_box_or_refused_unchanged()
    {
        PlayerModel model = Users.PlayerModel!;
        PlayerModel server = _manager.OfflineServer!.PlayerModel!;
        // Tickets are emptied on both sides, so that the later counts start from zero and the two
        // models stay equal.
        foreach (PlayerModel side in new[] { model, server })
            side.Inventory.TakeRiftTickets(side, side.Inventory.NumRiftTickets, "test");
        // A refusal opens the no-currency popup, which the menu handler shows, as in the game.
        SingletonBase<MenuHandler>.Ensure(_host.World.ActiveScene);
        var dialog = _host.World.CreateObject("Refill").AddComponent<Qv.Client.Screens.ZaveVodeze.RiftTicketsRefillDialog>();
        dialog.Setup(true, null);
        int gems = model.Inventory.NumGems;
        // Brings the balance below the price of 10 gems. Both sides are emptied together on the
        // client's count, as they hold the same amount.
        if (gems >= 10)
            foreach (PlayerModel side in new[] { model, server })
                side.Inventory.TakeGems(side, side.Inventory.NumGems, "test");
        dialog.OnBuyButtonPressed();
        Assert.Equal(0, model.Inventory.NumRiftTickets);
        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());

        foreach (PlayerModel side in new[] { model, server })
            side.Inventory.GiveGems(side, 10, "test", null);
        // A new dialog is made for the second attempt, so it is set up with the balance of exactly
        // 10 gems.
        dialog = _host.World.CreateObject("Refill").AddComponent<Qv.Client.Screens.ZaveVodeze.RiftTicketsRefillDialog>();
        dialog.Setup(true, null);
        dialog.OnBuyButtonPressed();
        Settle();
        // Ten gems buy three tickets: tickets 0 + 3, gems 10 - 10, and one refill counted.
        Assert.Equal((3, 0, 1), (model.Inventory.NumRiftTickets, model.Inventory.NumGems, model.Inventory.NumberOfRiftTicketRefillsBought));
        Assert.Equal(model.Inventory.NumRiftTickets, server.Inventory.NumRiftTickets);
        Assert.Equal([new LootBoxReward(LogicRewardType.RiftTickets, 3)], RewardManager.Instance.GetNextLootBox()!.GuaranteedItems);
    }

    /// <summary>
    /// The receipt id "used" stands in both the history and the pending list. The duplicate reply
    /// must remove the pending entry on both sides without granting its gems a second time or
    /// raising an event.
    /// </summary>
    [Fact]
    public void A_validation_reply_for_a_receipt_already_used_clears_the_flag_and_the_purchase_and_gives_nothing()
    {
        PlayerModel model = Users.PlayerModel!;
        PlayerModel server = _manager.OfflineServer!.PlayerModel!;
        // A purchase claimed before, and the same receipt pending again, on both sides.
        foreach (PlayerModel side in new[] { model, server })
        {
            // A local function builds a separate receipt for each place, so no list or side shares
            // an object with another.
            InAppPurchaseEvent Receipt() => new() { TransactionId = "used", ProductId = Gems, OfferTransaction = new OfferTransaction(Gems, null, RewardId.Parse("reward_gems_small"), OfflineSession.Start) };
            side.InApps.InAppPurchaseHistory!.Add(Receipt());
            side.InApps.PendingInAppPurchases!.Add("used", Receipt());
        }
        int gems = model.Inventory.NumGems;
        // Set by hand, as if a purchase were running, so that the check below shows the reply
        // clearing it.
        IAPManager.PurchaseEventActive = true;

        Users.OnIAPValidated("used", isDuplicateTransaction: true);
        _host.StepFrames(2);
        Settle();

        Assert.False(IAPManager.PurchaseEventActive);
        Assert.Empty(model.InApps.PendingInAppPurchases!);
        Assert.Empty(server.InApps.PendingInAppPurchases!);
        Assert.Equal(gems, model.Inventory.NumGems);
        Assert.Equal(gems, server.Inventory.NumGems);
        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());
        Assert.Equal((0, 0), (_completed, _failed));
    }

    [Fact]
    public void A_failed_validation_releases_the_payment_guard_on_the_next_frame()
    {
        // Starts a real purchase to take the payment guard; its window stays open and unpaid while
        // the validation failure arrives.
        Assert.True(Iap.BuyItem(GemsSku, "", null, Menus.Main));
        Assert.True(Iap.ProcessingPayment());

        Users.InAppPurchaseValidationFailed(new InAppPurchaseEvent { TransactionId = "failed", ProductId = Gems });
        // The guard must still be held straight after the call, as its release waits for a frame
        // to be stepped.
        Assert.True(Iap.ProcessingPayment());
        _host.StepFrames(2);

        Assert.False(Iap.ProcessingPayment());
        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());
        // Closes the purchase begun above, whose window the failed validation left open, so the
        // test ends with its failure event handled.
        Window.CancelButton.Click();
        StepUntilEvent("the cancelled purchase's end");
    }
}

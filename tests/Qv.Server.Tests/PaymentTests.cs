/*
 * Runs purchases between a test client and a server: the client starts a purchase in its model, a
 * PaymentRequest makes the server store an order, and a grant action then uses that order up.
 * Helpers connect, pay and grant, and the tests compare both models by checksum once things have
 * settled. The client runs its actions at once, so a grant the server refuses shows later, as a
 * checksum mismatch and a log line. Tests that restart the server replace the inherited _server
 * field, which the helpers read on each call.
 */
using Qv.Backend.Protocol;
using Qv.Server.Payments;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Real-money purchases end to end: the payment our server takes, its order, and the grant it allows.</summary>
public sealed class PaymentTests : ShippedServerTest
{
    static readonly InAppProductId Gems = InAppProductId.Parse("sku_gems_small");
    static readonly InAppProductId MonthlyPass = InAppProductId.Parse("sku_monthly_pass");

    // A client that keeps the payment answers it hears.
    TestClient ConnectPayer(TransportKind kind)
    {
        TestClient client = NewClient(kind);
        // Registered before connecting, so that an answer arriving as the session opens is kept
        // too. The tests that expect no answers after a reconnect depend on this.
        client.Dispatcher.AddHandler<PaymentResult>(client.PaymentResults.Add);
        client.ConnectAndWaitForSession();
        return client;
    }

    /// <summary>
    /// Follows the product's reward reference in the shipped configuration, so it suits only
    /// products that have a reward.
    /// </summary>
    static int RewardGems(InAppProductId product) => ShippedConfig.Config.InAppProductData[product].Rewards!.Ref.Gems;

    // Starts a purchase and asks the server to take the payment; returns its answer.
    static PaymentResult StartAndPay(TestClient client, InAppProductId product)
    {
        // The purchase is started first, because this puts the pending transaction in the model
        // that a later grant has to name.
        client.Context!.ExecuteAction(new PlayerStartInAppPurchase(product.ToString(), null));
        // Counted before sending, so that an older answer is not taken for this one: with one
        // answer already held, the wait lasts until there are two.
        int answers = client.PaymentResults.Count;
        client.Connection.SendMessage(new PaymentRequest { RequestId = 7, ProductId = product.ToString() });
        client.FramesUntil(() => client.PaymentResults.Count > answers, "the payment's answer");
        return client.PaymentResults[^1];
    }

    /// <summary>
    /// Names the oldest pending transaction of the product, which the server looks for among its
    /// own pending ones. A purchase must therefore have been started first.
    /// </summary>
    static void Grant(TestClient client, InAppProductId product) =>
        client.Context!.ExecuteAction(new PlayerLocalInAppPurchased(product, client.Model.InApps.GetOldestPendingOfferTransaction(product)));

    /// <summary>
    /// The result is taken as non-null, so call this only while the player's session is open.
    /// </summary>
    PlayerModel ServerModel(TestClient client) => _server.Server.GetSessionModel(client.Connection.PlayerId)!;

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void A_paid_product_is_granted_once_on_both_sides_and_its_order_is_delivered(TransportKind kind)
    {
        TestClient client = ConnectPayer(kind);
        int gemsBefore = client.Model.Inventory.NumGems;

        PaymentResult paid = StartAndPay(client, Gems);
        Assert.Equal(PaymentResultCode.Success, paid.Result);
        // The 7 is the request id that StartAndPay sends, returned so that a client can match
        // answer to request.
        Assert.Equal(7, paid.RequestId);
        // The order is stored at payment and stays undelivered until the grant. Its time must lie
        // within the last 60 seconds, since the test clock may move while the answer is awaited.
        Assert.Single(_server.Server.Store.LoadUndeliveredOrders(client.Connection.PlayerId), order => order.OrderId == paid.OrderId
            && order.ProductId == Gems.ToString() && order.Price == ShippedConfig.Config.InAppProductData[Gems].Price && order.PaidAt <= _clock.Now && order.PaidAt > _clock.Now - MetaDuration.FromSeconds(60));

        Grant(client, Gems);
        // The client has granted the gems already; the server's model and orders are read only
        // after settling, once it has handled the action too.
        Settle(client);

        Assert.Null(client.Mismatch);
        Assert.Equal(gemsBefore + RewardGems(Gems), client.Model.Inventory.NumGems);
        Assert.Equal(client.Model.Inventory.NumGems, ServerModel(client).Inventory.NumGems);
        Assert.Empty(client.Model.InApps.PendingInAppOfferTransactions!);
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), WireProtocol.ComputeChecksum(ServerModel(client)));
        // The same query found one order before the grant, so finding none now shows that the
        // grant marked it delivered.
        Assert.Empty(_server.Server.Store.LoadUndeliveredOrders(client.Connection.PlayerId));
    }

    [Theory]
    [InlineData(PaymentMode.Cancel, PaymentResultCode.Canceled)]
    [InlineData(PaymentMode.Fail, PaymentResultCode.Failed)]
    public void A_cancelled_or_failed_payment_makes_no_order_and_leaves_the_purchase_pending(PaymentMode mode, PaymentResultCode expected)
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        // The command takes the mode's name in lower case, as in "payments cancel". It must run
        // before the payment is asked for, as it decides the answer.
        Assert.True(Program.RunCommand(_server.Server, "payments " + mode.ToString().ToLowerInvariant(), _ => { }));

        PaymentResult answer = StartAndPay(client, Gems);
        Settle(client);

        Assert.Equal(expected, answer.Result);
        Assert.Null(answer.OrderId);
        Assert.Empty(_server.Server.Store.LoadUndeliveredOrders(client.Connection.PlayerId));
        // The start of the purchase ran on both models and a payment that fails does not undo it,
        // so each still holds the one transaction.
        Assert.Single(client.Model.InApps.PendingInAppOfferTransactions!);
        Assert.Single(ServerModel(client).InApps.PendingInAppOfferTransactions!);
    }

    [Theory]
    [InlineData("sku_no_such_product")]
    [InlineData("sku_coins_small")] // priced in gems: bought in the game, never paid for
    [InlineData(null)]
    public void A_payment_for_a_product_not_sold_for_money_fails_and_is_logged(string? product)
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        // No purchase is started here, so the request reaches the payment check with nothing but
        // its product id, which may be null.
        client.Connection.SendMessage(new PaymentRequest { RequestId = 3, ProductId = product });
        client.FramesUntil(() => client.PaymentResults.Count > 0, "the payment's answer");

        Assert.Equal(PaymentResultCode.Failed, client.PaymentResults[0].Result);
        Assert.Contains(_server.Log, line => line.StartsWith("#PaymentService - Payment of", StringComparison.Ordinal) && line.Contains("failed", StringComparison.Ordinal));
        Assert.Empty(_server.Server.Store.LoadUndeliveredOrders(client.Connection.PlayerId));
    }

    [Fact]
    public void A_grant_without_a_paid_order_is_refused_and_grants_nothing_on_the_server()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        // With payments cancelled, StartAndPay leaves a pending transaction but no order, so the
        // grant below fails for want of the order alone.
        Program.RunCommand(_server.Server, "payments cancel", _ => { });
        StartAndPay(client, Gems);
        Settle(client);
        // Read after settling, so the later comparison shows the effect of the grant and nothing
        // else.
        int serverGems = ServerModel(client).Inventory.NumGems;

        Grant(client, Gems);
        // The client has already given itself the gems, so its checksum departs from the server's.
        // Frames of 0 ms carry the messages without moving the game's time on.
        client.FramesUntil(() => client.Mismatch != null, "the server's refusal showing as a checksum mismatch", msPerFrame: 0);

        Assert.Equal(serverGems, ServerModel(client).Inventory.NumGems);
        Assert.Equal(1, _server.Server.GetSession(client.Connection.PlayerId)!.RefusedActionCount);
        Assert.Contains(_server.Log, line => line.Contains("refused: no paid order waits for it", StringComparison.Ordinal));
    }

    [Fact]
    public void Any_reward_on_the_client_word_is_refused_to_an_ordinary_player()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        int serverGems = ServerModel(client).Inventory.NumGems;
        // The client's own model takes the reward at once; the server wants a validated promo code
        // for it, and there is none.
        client.Context!.ExecuteAction(new ClaimRewardDebugAction(ShippedConfig.Config.RewardData[RewardId.Parse("reward_gems_large")]));
        client.FramesUntil(() => client.Mismatch != null, "the server's refusal", msPerFrame: 0);
        Assert.Equal(serverGems, ServerModel(client).Inventory.NumGems);
        Assert.Contains(_server.Log, line => line.Contains("no validated promo code grants it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grant_naming_a_reward_the_purchase_did_not_start_with_is_refused()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        StartAndPay(client, Gems);
        Settle(client);
        OfferTransaction pending = client.Model.InApps.GetOldestPendingOfferTransaction(Gems)!;
        // Product and start time are copied from the real pending transaction and only the reward
        // differs, so the server can refuse it only by comparing the reward as well.
        var forged = new OfferTransaction(Gems, null, RewardId.Parse("reward_gems_large"), pending.PurchaseStartedTime);

        client.Context!.ExecuteAction(new PlayerLocalInAppPurchased(Gems, forged));
        client.FramesUntil(() => client.Mismatch != null, "the server's refusal", msPerFrame: 0);

        Assert.Contains(_server.Log, line => line.Contains("refused: its transaction is not pending", StringComparison.Ordinal));
        // The refusal does not use up the payment: the paid order still waits for a proper grant.
        Assert.Single(_server.Server.Store.LoadUndeliveredOrders(client.Connection.PlayerId));
    }

    [Fact]
    public async Task An_order_left_undelivered_survives_a_server_restart_and_is_granted_once_at_the_next_session()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        int gemsBefore = client.Model.Inventory.NumGems;
        PaymentResult paid = StartAndPay(client, Gems);
        Settle(client);
        // The app goes away between payment and grant, and so does the server.
        client.Connection.Close(flush: true);
        // The server must have dropped the session before it is disposed, so that the order is
        // left with no session to deliver it.
        client.FramesUntil(() => _server.Server.GetSession(client.Connection.PlayerId) == null, "the session's end");
        await _server.DisposeAsync();
        // The field is replaced, so ConnectPayer and ServerModel below work with the new server,
        // which has to find the order in the kept store.
        _server = NewServer();

        TestClient again = ConnectPayer(TransportKind.InProcess);
        // This client sends no payment request. The server finds the stored order when the session
        // starts and validates it into the model, under the order id as key.
        again.FramesUntil(() => again.Model.InApps.PendingInAppPurchases!.ContainsKey(paid.OrderId!), "the order validated as a pending purchase");
        Assert.Empty(again.PaymentResults);
        // The purchase carries the transaction it started with; the model no longer holds it as started.
        Assert.Equal(RewardId.Parse("reward_gems_small"), again.Model.InApps.PendingInAppPurchases![paid.OrderId!].OfferTransaction!.RewardId);
        Assert.Empty(again.Model.InApps.PendingInAppOfferTransactions!);
        // Validation grants nothing by itself; the gems come with this claim.
        again.Context!.ExecuteAction(new PlayerClaimPendingInAppPurchase(paid.OrderId!));
        Settle(again);
        Assert.Equal(gemsBefore + RewardGems(Gems), again.Model.Inventory.NumGems);
        Assert.Equal(WireProtocol.ComputeChecksum(again.Model), WireProtocol.ComputeChecksum(ServerModel(again)));

        // Delivered now: the next session offers nothing.
        again.Connection.Close(flush: true);
        again.FramesUntil(() => _server.Server.GetSession(again.Connection.PlayerId) == null, "the session's end");
        TestClient third = ConnectPayer(TransportKind.InProcess);
        // That nothing arrives cannot be waited for, so twenty frames give a wrongly repeated
        // offer the time to show itself.
        for (int i = 0; i < 20; i++)
            third.Frame();
        Assert.Empty(third.PaymentResults);
        // One reward over the starting gems after three sessions: the order was granted once and
        // not again.
        Assert.Equal(gemsBefore + RewardGems(Gems), third.Model.Inventory.NumGems);
    }

    [Fact]
    public void A_paid_subscription_is_claimed_by_the_server_on_both_models_for_its_period()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        int gemsBefore = client.Model.Inventory.NumGems;

        PaymentResult paid = StartAndPay(client, MonthlyPass);
        // Unlike the gems, this product needs no Grant call: the server issues the claim once the
        // payment is in, and the client waits for it.
        client.FramesUntil(() => client.Model.IAPSubscriptions!.Subscriptions!.Count > 0, "the subscription's claim");
        Settle(client);

        SubscriptionState subscription = Assert.Single(ServerModel(client).IAPSubscriptions!.Subscriptions!);
        InAppPurchaseEvent purchase = Assert.Single(client.Model.InApps.InAppPurchaseHistory!);
        // The period counts from the purchase time kept in the history, not from the moment the
        // claim was run.
        Assert.Equal(purchase.PurchaseTime + MetaDuration.FromDays(30), subscription.ExpirationTime);
        Assert.Equal(subscription.ExpirationTime, client.Model.IAPSubscriptions!.Subscriptions![0].ExpirationTime);
        Assert.Equal(gemsBefore + RewardGems(MonthlyPass), ServerModel(client).Inventory.NumGems);
        Assert.Equal(paid.OrderId, purchase.TransactionId);
        // The total equals one price because this is the new player's only purchase.
        Assert.Equal(ShippedConfig.Config.InAppProductData[MonthlyPass].Price, client.Model.TotalIapSpend);
        Assert.Empty(client.Model.InApps.PendingInAppOfferTransactions!);
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), WireProtocol.ComputeChecksum(ServerModel(client)));
        Assert.Empty(_server.Server.Store.LoadUndeliveredOrders(client.Connection.PlayerId));
    }

    [Fact]
    public void The_six_month_subscription_runs_182_days_and_does_not_renew_by_itself()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        InAppProductId sixMonths = InAppProductId.Parse("subscription_six_months");

        StartAndPay(client, sixMonths);
        client.FramesUntil(() => client.Model.IAPSubscriptions!.Subscriptions!.Count > 0, "the subscription's claim");

        SubscriptionState subscription = Assert.Single(client.Model.IAPSubscriptions!.Subscriptions!);
        InAppPurchaseEvent purchase = Assert.Single(client.Model.InApps.InAppPurchaseHistory!);
        // The period is a fixed 182 days, not six calendar months, so the expiry does not depend
        // on the month of purchase.
        Assert.Equal(purchase.PurchaseTime + MetaDuration.FromDays(182), subscription.ExpirationTime);
        Assert.Equal(SubscriptionRenewalStatus.NotExpectedToRenew, subscription.RenewalStatus);
    }

    [Fact]
    public void The_subscription_command_renews_cancels_and_shortens_in_session_and_stored()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        EntityId player = client.Connection.PlayerId;
        // The commands take the raw id as 16 lower-case hex digits padded with zeros: a raw value
        // of 0x11 becomes 0000000000000011.
        string id = player.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        var log = new List<string>();
        // Without a subscription there is nothing to change, and the call says so by returning
        // false.
        Assert.False(_server.Server.ChangeSubscription(player, SubscriptionChange.Renew));

        StartAndPay(client, MonthlyPass);
        client.FramesUntil(() => client.Model.IAPSubscriptions!.Subscriptions!.Count > 0, "the subscription's claim");
        Settle(client);
        MetaTime paidExpiry = client.Model.IAPSubscriptions!.Subscriptions![0].ExpirationTime;
        // Looks the subscription up anew on each call, so the waits below see the current entry
        // even if a change replaces the object.
        SubscriptionState Held() => client.Model.IAPSubscriptions!.Subscriptions![0];

        Program.RunCommand(_server.Server, $"subscription {id} renew", log.Add);
        client.FramesUntil(() => Held().RenewalStatus == SubscriptionRenewalStatus.ExpectedToRenew, "the renewal");
        Settle(client);
        // Renewing alters the renewal status alone; the paid expiry stays where it was.
        Assert.Equal(paidExpiry, Held().ExpirationTime);

        Program.RunCommand(_server.Server, $"subscription {id} cancel", log.Add);
        client.FramesUntil(() => Held().RenewalStatus == SubscriptionRenewalStatus.NotExpectedToRenew, "the cancellation");
        Settle(client);

        // Taken before the command, because the frames that follow may move the clock and the new
        // expiry counts from the moment of the command.
        MetaTime commandAt = _clock.Now;
        Program.RunCommand(_server.Server, $"subscription {id} soon", log.Add);
        client.FramesUntil(() => Held().ExpirationTime < paidExpiry, "the early expiry");
        // "soon" sets the expiry to one minute after the command, however much of the 30 days was
        // left.
        Assert.Equal(commandAt + MetaDuration.FromMinutes(1), Held().ExpirationTime);
        Settle(client);
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), WireProtocol.ComputeChecksum(ServerModel(client)));

        client.Connection.Close(flush: true);
        client.FramesUntil(() => _server.Server.GetSession(player) == null, "the session's end");
        // With the session gone the command has to change the stored model, which the next login
        // then loads.
        Program.RunCommand(_server.Server, $"subscription {id} renew", log.Add);
        TestClient again = ConnectPayer(TransportKind.InProcess);
        Assert.Equal(SubscriptionRenewalStatus.ExpectedToRenew, again.Model.IAPSubscriptions!.Subscriptions![0].RenewalStatus);

        // A word that is no hex id is answered with a line in the command's output and does not
        // throw.
        Program.RunCommand(_server.Server, "subscription nobody renew", log.Add);
        Assert.Contains(log, line => line.Contains("\"nobody\" is not a player id", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gift_command_grants_a_product_in_session_and_to_a_stored_player()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        EntityId player = client.Connection.PlayerId;
        int gemsBefore = client.Model.Inventory.NumGems;
        string id = player.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

        // A gift needs neither a started purchase nor a paid order, only the player's id and a
        // product.
        Program.RunCommand(_server.Server, $"gift {id} {Gems}", _ => { });
        client.FramesUntil(() => client.Model.Inventory.NumGems > gemsBefore, "the gift");
        Settle(client);
        Assert.Equal(gemsBefore + RewardGems(Gems), ServerModel(client).Inventory.NumGems);

        client.Connection.Close(flush: true);
        client.FramesUntil(() => _server.Server.GetSession(player) == null, "the session's end");
        // The same gift without a session goes to the stored player, and shows at the next login.
        Program.RunCommand(_server.Server, $"gift {id} {Gems}", _ => { });
        // An unknown product is turned down and adds nothing, so the total below is the starting
        // gems plus exactly two rewards.
        Assert.False(_server.Server.Gift(player, "sku_no_such_product"));
        TestClient again = ConnectPayer(TransportKind.InProcess);
        Assert.Equal(gemsBefore + 2 * RewardGems(Gems), again.Model.Inventory.NumGems);
    }

    [Fact]
    public void A_real_name_token_names_the_player_verifies_and_fails_with_any_byte_changed()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        string? token = null;
        client.Dispatcher.AddHandler<JadeportRidAuthResult>(result => token = result.JWTToken);
        client.Connection.SendMessage(new JadeportRidAuthRequest());
        client.FramesUntil(() => token != null, "the token");

        Assert.True(_server.Server.RidAuth.TryVerify(token, out EntityId named, out MetaTime issuedAt));
        Assert.Equal(client.Connection.PlayerId, named);
        // The token keeps whole seconds, so the expected time is cut down to one: 1,234,567 ms
        // becomes 1,234,000 ms.
        Assert.Equal(_clock.Now.MillisecondsSinceEpoch / 1000 * 1000, issuedAt.MillisecondsSinceEpoch);
        for (int i = 0; i < token!.Length; i++)
        {
            char[] changed = token.ToCharArray();
            // Puts an A at the position, or a B where an A already stands, so every round does
            // change the token.
            changed[i] = changed[i] == 'A' ? 'B' : 'A';
            Assert.False(_server.Server.RidAuth.TryVerify(new string(changed), out _, out _), $"a token changed at {i} still verified");
        }
        // The signature's last character carries spare bits: no other character there verifies either.
        foreach (char c in "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_")
        {
            // The true last character is left out, as it would rebuild the valid token.
            if (c != token[^1])
                Assert.False(_server.Server.RidAuth.TryVerify(token[..^1] + c, out _, out _), $"a last character {c} still verified");
        }
        // The key stays on the server: it is in no log line and no message.
        byte[] key = _server.Server.Store.LoadOrCreateSecret(RidAuthTokens.SecretName, () => throw new InvalidOperationException("made again"));
        Assert.DoesNotContain(Convert.ToBase64String(key), string.Join("\n", _server.Log) + string.Join("\n", client.Log) + token);
    }

    [Fact]
    public async Task The_real_name_key_is_made_once_and_kept_across_restarts()
    {
        TestClient client = ConnectPayer(TransportKind.InProcess);
        string token = _server.Server.RidAuth.Issue(client.Connection.PlayerId, _clock.Now);
        // The client is disposed and taken off the inherited list before its server goes away.
        client.Dispose();
        _clients.Clear();
        await _server.DisposeAsync();
        _server = NewServer();
        // The new server never issued this token, so it can verify it only with the key kept in
        // the store.
        Assert.True(_server.Server.RidAuth.TryVerify(token, out _, out _));

        // A second fixture makes a key of its own, so the failure shows that verification depends
        // on the key and not on the token's form.
        await using var other = new ServerFixture(_clock, config: ShippedConfig.Config);
        Assert.False(other.Server.RidAuth.TryVerify(token, out _, out _));
    }
}

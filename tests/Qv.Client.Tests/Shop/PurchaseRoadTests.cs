/*
 * Follows a purchase of one gem product from its start to matching balances on client and server,
 * including an order that was paid but never handled by the client. The abstract class holds the
 * tests, and two sealed classes run them over the in-process and the TCP server. The constructor
 * adds the shop managers to the session and counts completion and failure events, which the tests
 * use both to wait for an end and to prove which outcome was reported.
 */
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Shop;

/// <summary>A real-money purchase from the shop's call to the granted model on both sides, on each kind of server.</summary>
public abstract class PurchaseRoadTests : IDisposable
{
    const string GemsSku = "sku_gems_small";
    readonly OfflineSession _game;
    int _completed;
    int _failed;

    protected PurchaseRoadTests(bool tcp)
    {
        _game = new OfflineSession(tcp);
        // The purchase managers must exist in the scene before a test calls BuyItem, and the
        // session alone does not supply them.
        PurchaseTests.AddShop(_game.Host);
        IAPManager.onPurchaseCompleteEvent += () => _completed++;
        IAPManager.onPurchaseFailedEvent += () => _failed++;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_paid_product_is_granted_on_both_sides_queued_as_a_loot_box_and_reported_complete()
    {
        IAPManager iap = IAPManager.Current;
        PlayerModel model = _game.Users.PlayerModel!;
        int gems = model.Inventory.NumGems;
        int reward = SharedGameConfig.Current!.InAppProductData[InAppProductId.Parse(GemsSku)].Rewards!.Ref.Gems;

        Assert.True(iap.BuyItem(GemsSku, "", null, Menus.Shop));
        Assert.True(IAPManager.PurchaseEventActive);
        JadeportPayWindow window = JadeportPayWindow.Current!;
        Assert.Equal(("一小袋宝石", "80颗宝石", "¥6.00"), (window.ShownName, window.ShownDescription, window.ShownPrice));
        window.PayButton.Click();
        Assert.True(window.IsWaiting);
        // Waits for either outcome, so a failed purchase ends the wait at once and shows in the
        // counters below. The sleep gives the server real time, as 3000 steps alone could run out
        // before its answer.
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return _completed + _failed > 0 && !iap.ProcessingPayment();
        }, 3000), "the purchase's end");
        _game.Settle();

        Assert.Equal((1, 0), (_completed, _failed));
        Assert.Null(JadeportPayWindow.Current);
        Assert.False(IAPManager.PurchaseEventActive);
        Assert.Equal(gems + reward, model.Inventory.NumGems);
        Assert.Equal(model.Inventory.NumGems, _game.ServerModel.Inventory.NumGems);
        // An empty list means the server has marked the order as delivered, so a later session has
        // nothing to claim again.
        Assert.Empty(_game.Server.Store.LoadUndeliveredOrders(model.PlayerId));
        LootBox box = RewardManager.Instance!.GetNextLootBox()!;
        Assert.Equal([new LootBoxReward(LogicRewardType.Gems, reward)], box.GuaranteedItems);
        Assert.Equal((Menus.Shop, true, true), (box.TargetMenu, box.AllowClaimAll, box.AllowSummary));
    }

    [Fact]
    public void An_order_paid_and_not_granted_is_validated_at_the_next_session_and_claimed_once_on_both_sides()
    {
        PlayerModel model = _game.Users.PlayerModel!;
        int gems = model.Inventory.NumGems;
        int reward = SharedGameConfig.Current!.InAppProductData[InAppProductId.Parse(GemsSku)].Rewards!.Ref.Gems;
        // The start action records the transaction, and the payment request is then sent directly,
        // without BuyItem or a payment window. No purchase flow is waiting for the answer, so the
        // order stays paid and undelivered.
        _game.Users.ExecuteAction(new PlayerStartInAppPurchase(GemsSku, null));
        // Paid, and the app goes away before it handles the answer.
        Assert.True(_game.Users.SendMessage(new PaymentRequest { RequestId = 99, ProductId = GemsSku }));
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return _game.Server.Store.LoadUndeliveredOrders(model.PlayerId).Count == 1;
        }, 3000), "the paid order");
        // The order id is kept because the claimed purchase must later carry it as its transaction
        // id.
        string order = _game.Server.Store.LoadUndeliveredOrders(model.PlayerId)[0].OrderId;
        // A second purchase of the product is started and never paid: the claim must not take it.
        _game.Users.ExecuteAction(new PlayerStartInAppPurchase(GemsSku, null));
        _game.Settle();

        _game.Reconnect();
        // The new session asks the server to validate the paid order; on a loaded machine the answer can
        // come after the session settled, so wait for it in real time.
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return _game.Users.PlayerModel!.InApps.InAppPurchaseHistory is { Count: > 0 };
        }, 5000), "the order's validation");
        _game.Settle();

        // The player model is fetched again, since the reference taken before the reconnect
        // belongs to the earlier session.
        model = _game.Users.PlayerModel!;
        Assert.Equal(gems + reward, model.Inventory.NumGems);
        Assert.Equal(model.Inventory.NumGems, _game.ServerModel.Inventory.NumGems);
        Assert.Equal(order, Assert.Single(model.InApps.InAppPurchaseHistory!).TransactionId);
        Assert.Empty(model.InApps.PendingInAppPurchases!);
        // Two transactions were started and one was claimed, so 2 - 1 = 1 remains.
        Assert.Single(model.InApps.PendingInAppOfferTransactions!);
        Assert.Empty(_game.Server.Store.LoadUndeliveredOrders(model.PlayerId));
        // The claim came through validation and not through BuyItem, so neither purchase event is
        // raised.
        Assert.Equal((0, 0), (_completed, _failed));

        // Delivered: the session after validates nothing more.
        _game.Reconnect();
        Assert.Equal(gems + reward, _game.Users.PlayerModel!.Inventory.NumGems);
        Assert.Single(_game.Users.PlayerModel.InApps.InAppPurchaseHistory!);
    }
}

/// <summary>
/// The inherited tests run once per concrete class, so a test added to the base covers both
/// transports.
/// </summary>
public sealed class InProcessPurchaseRoadTests() : PurchaseRoadTests(tcp: false);

public sealed class TcpPurchaseRoadTests() : PurchaseRoadTests(tcp: true);

/*
 * Checks that a finished shop purchase is announced to the identity service at its store price,
 * and that a refused announcement leaves the purchase standing. The constructor points the static
 * hooks of ChinaRIDManager at a recording service and at a sender that answers the token request
 * itself, and counts completions through a static event. The tests start the service where they
 * need it, step the host until the purchase or claim has gone through and compare the recorded
 * prices. The hooks outlive a test, so Dispose has to undo them before the next one runs.
 */
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Shop;
using Qv.Client.UI;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Services;

/// <summary>A completed real-money purchase reaches the identity service only while it is on, and its refusal keeps the purchase.</summary>
public sealed class ComplianceHooksTests : IDisposable
{
    const string GemsSku = "sku_gems_small";
    readonly OfflineSession _game = new();
    readonly HeadlessHost _host;
    /// <summary>
    /// This and the two hooks below are saved by field initializers, which run before the
    /// constructor body replaces them, so Dispose can put back what stood there.
    /// </summary>
    readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    readonly Func<MetaMessage, bool> _previousSend = ChinaRIDManager.SendMessage;
    readonly Func<Qv.Backend.Session.MessageDispatcher?> _previousDispatcher = ChinaRIDManager.Dispatcher;
    readonly RecordingIdentity _sdk = new();
    int _completed;

    public ComplianceHooksTests()
    {
        _host = _game.Host;
        PurchaseTests.AddShop(_host);
        IAPManager.onPurchaseCompleteEvent += OnCompleted;
        // Awaits begun on this thread now resume through the world's main-thread context, which is
        // why the tests step the host to let tasks finish instead of blocking on them.
        SynchronizationContext.SetSynchronizationContext(_host.World.MainThread);
        ChinaRIDManager.Sdk = _sdk;
        ChinaRIDManager.Dispatcher = () => null;
        // The token result is delivered inside the send call, before it returns, so Initialize can
        // go on without a server. Any other message is dropped but reported as sent.
        ChinaRIDManager.SendMessage = message =>
        {
            if (message is JadeportRidAuthRequest)
                ChinaRIDManager.OnJadeportRIDAuthResult(new JadeportRidAuthResult { JWTToken = "header.payload.signature" });
            return true;
        };
    }

    public void Dispose()
    {
        IAPManager.onPurchaseCompleteEvent -= OnCompleted;
        ChinaRIDManager.Sdk = null;
        ChinaRIDManager.SendMessage = _previousSend;
        ChinaRIDManager.Dispatcher = _previousDispatcher;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        _game.Dispose();
    }

    void OnCompleted() => _completed++;

    /// <summary>
    /// Called once the task has completed, so it does not block; GetResult throws the task's own
    /// exception, not one wrapped in an AggregateException.
    /// </summary>
    static T Done<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// Initialization reports the user's rights through the callback before it returns. An
    /// announcement is recorded before the chosen answer is given, so a refused one still shows in
    /// the list. The other requests answer busy, so code that relied on one of them would not get a
    /// success.
    /// </summary>
    sealed class RecordingIdentity : IJadeportIdentity
    {
        public readonly List<float> Announced = [];
        public JadeportRidError AnnounceAnswer = JadeportRidError.Success;

        public JadeportRidError DoInitialize(string companyId, string serviceUrl, string authParams, Action<JadeportRidEvent> onEvent)
        {
            onEvent(JadeportRidEvent.UserRightsDetermined);
            return JadeportRidError.Success;
        }

        public JadeportRidError DoAttemptRidCheck(string realName, string rid, Action<JadeportRidEvent> onEvent) => JadeportRidError.SdkBusy;

        public JadeportRidError DoStart(Action<JadeportRidEvent> onEvent) => JadeportRidError.SdkBusy;

        public JadeportRidError DoRequestInappPurchase(float price, Action<JadeportRidEvent> onEvent) => JadeportRidError.SdkBusy;

        public JadeportRidError DoAnnounceCompletedInappPurchase(float price, Action<JadeportRidEvent> onEvent)
        {
            Announced.Add(price);
            return AnnounceAnswer;
        }

        public void DoRequestPromptCallback(int index, Action<string, string, string> onTexts) => onTexts("t", "b", "ok");

        public int IsAdult() => 1;

        public int GetRemainingPlayTime() => -1;

        public float GetRemainingPurchaseCredit() => -1f;
    }

    /// <summary>
    /// Off, nothing may be announced. On, the price must be recorded once for either answer, and
    /// only the busy answer may leave an error in the log.
    /// </summary>
    [Theory]
    [InlineData(false, JadeportRidError.Success)]
    [InlineData(true, JadeportRidError.Success)]
    [InlineData(true, JadeportRidError.SdkBusy)]
    public void A_paid_purchase_is_announced_at_its_store_price_only_while_the_service_is_on(bool enabled, JadeportRidError answer)
    {
        _sdk.AnnounceAnswer = answer;
        if (enabled)
        {
            Task<ChinaRIDManager.InitializeResult> init = ChinaRIDManager.Initialize();
            Assert.True(_host.StepUntil(() => init.IsCompleted, 2000), "the service starts");
            Assert.Equal(ChinaRIDManager.InitializeResult.UserRightsDetermined, Done(init));
        }
        Assert.Equal(enabled, ChinaRIDManager.IsRidEnabled);
        // Read before buying, so that the grant shows as a rise whatever the starting balance is.
        int gems = UserStateManager.Require().PlayerModel!.Inventory.NumGems;
        IAPManager iap = IAPManager.Current;
        using var log = new LogCapture();

        Assert.True(iap.BuyItem(GemsSku, "", null, Menus.Main));
        JadeportPayWindow.Current!.Pay();
        // Waits for both signs, because the completion event alone does not say that the manager
        // has stopped processing. The short sleep gives work on other threads real time between
        // frames.
        Assert.True(_host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return _completed > 0 && !iap.ProcessingPayment();
        }, 10000), "the purchase's end");

        // The catalog keeps the price as a whole number of hundredths: a Price of 600 would be
        // announced as 6.
        int price = IAPJadeportManager.Instance!.IAPCatalog!.GetJadeportProductForId(GemsSku)!.Price;
        Assert.Equal(enabled ? [price / 100f] : [], _sdk.Announced);
        // A refused announcement is logged and the purchase stays completed and granted.
        Assert.Equal(1, _completed);
        Assert.True(UserStateManager.Require().PlayerModel!.Inventory.NumGems > gems);
        // Comparing two booleans tests both directions: the error must be there after a busy
        // answer and absent in the other cases.
        Assert.Equal(answer == JadeportRidError.SdkBusy, log.Errors.Contains("AnnounceCompletedInAppPurchase: SdkBusy"));
    }

    [Fact]
    public void A_purchase_paid_in_an_earlier_session_is_announced_once_it_is_claimed()
    {
        Task<ChinaRIDManager.InitializeResult> init = ChinaRIDManager.Initialize();
        Assert.True(_host.StepUntil(() => init.IsCompleted, 2000), "the service starts");
        var gems = InAppProductId.Parse(GemsSku);
        // The pending purchase goes into the client's model and the offline server's model alike,
        // so the two agree before the claim starts.
        foreach (PlayerModel side in new[] { UserStateManager.Require().PlayerModel!, _game.Manager.OfflineServer!.PlayerModel! })
            side.InApps.PendingInAppPurchases!.Add("paid", new InAppPurchaseEvent
            {
                TransactionId = "paid",
                ProductId = gems,
                OfferTransaction = new OfferTransaction(gems, null, RewardId.Parse("reward_gems_small"), OfflineSession.Start),
            });
        IAPManager.PurchaseEventActive = true;

        // No pay window is used here: the validation result is handed in directly. The frames and
        // Settle that follow let the claim go through before the pending list is read.
        UserStateManager.Require().OnIAPValidated("paid", isDuplicateTransaction: false);
        _host.StepFrames(2);
        _game.Settle();

        Assert.Empty(UserStateManager.Require().PlayerModel!.InApps.PendingInAppPurchases!);
        int price = IAPJadeportManager.Instance!.IAPCatalog!.GetJadeportProductForId(GemsSku)!.Price;
        Assert.Equal([price / 100f], _sdk.Announced);
    }
}

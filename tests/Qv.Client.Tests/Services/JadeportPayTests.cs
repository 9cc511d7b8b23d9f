/*
 * Runs payments through JadeportPay and its window against an in-process server, covering a paid
 * purchase and two refusals. A purchase is started as a player action, a callback is registered,
 * Pay opens the window, and the window's own Pay sends the payment. The answer arrives on another
 * thread, so the tests step frames until the callback's queue holds one. A refused Pay returns
 * false and still answers the callback with Failed.
 */
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Content;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Services;

/// <summary>Payments from the client's side, against the offline deployment's in-process server and the shipped products.</summary>
public sealed class JadeportPayTests : IDisposable
{
    static readonly InAppProductId Gems = InAppProductId.Parse("sku_gems_small");
    readonly OfflineSession _game = new();
    readonly HeadlessHost _host;
    readonly OnlineManager _manager;

    public JadeportPayTests()
    {
        _host = _game.Host;
        _manager = _game.Manager;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, because one test disposes the manager and puts another in its place.
    /// </summary>
    static UserStateManager Users => UserStateManager.Require();

    /// <summary>
    /// Read from the shipped product's config, so the expected amount follows a change to the
    /// product's reward.
    /// </summary>
    int RewardGems => SharedGameConfig.Current!.InAppProductData[Gems].Rewards!.Ref.Gems;

    sealed class Answers : IJadeportPayCallback
    {
        public readonly System.Collections.Concurrent.ConcurrentQueue<(JadeportPayResult Result, bool OnMainThread)> Received = new();
        /// <summary>
        /// Taken when the object is created, so Answers must be constructed on the test's thread
        /// for OnMainThread to mean anything.
        /// </summary>
        public int MainThreadId = Environment.CurrentManagedThreadId;

        public void OnBillingResult(JadeportPayResult result) => Received.Enqueue((result, Environment.CurrentManagedThreadId == MainThreadId));
    }

    static JadeportPayInfo GemsPay() => new(new JadeportProductInfo(600, "gems", "a few gems"), Gems.ToString());

    /// <summary>
    /// The purchase is started first, so a pending transaction exists for the caller to claim
    /// afterwards. The callback is registered before Pay, so the answer has somewhere to go.
    /// </summary>
    JadeportPayResult StartAndPay()
    {
        Users.ExecuteAction(new PlayerStartInAppPurchase(Gems.ToString(), null));
        var answers = new Answers();
        JadeportPay.RegisterPayCallback(answers);
        Assert.True(JadeportPay.Pay(GemsPay()));
        JadeportPayWindow.Current!.Pay();
        Assert.True(_host.StepUntil(() =>
        {
            // Stepped frames pass far faster than real time; the short sleep gives the answering
            // thread a chance to run before the 10000 steps are used up.
            Thread.Sleep(1);
            return !answers.Received.IsEmpty;
        }, 10000), "the payment's answer");
        Assert.True(answers.Received.TryDequeue(out var answer));
        Assert.False(answer.OnMainThread);
        return answer.Result;
    }

    void Settle() => _game.Settle();

    [Fact]
    public void A_payment_hands_the_server_answer_to_its_callback_and_the_grant_agrees_with_the_server()
    {
        int gems = Users.PlayerModel!.Inventory.NumGems;
        JadeportPayResult paid = StartAndPay();
        Assert.Equal(PaymentResultCode.Success, paid.ResultCode);
        Assert.NotNull(paid.PayInfo.OrderID);
        Assert.True(paid.PayInfo.CreateTime > 0);

        // The client claims the grant with the oldest pending transaction of this product. Settle
        // then lets the server apply the same action before the two gem counts are compared.
        Users.ExecuteAction(new PlayerLocalInAppPurchased(Gems, Users.PlayerModel.InApps.GetOldestPendingOfferTransaction(Gems)));
        Settle();

        Assert.Equal(gems + RewardGems, Users.PlayerModel.Inventory.NumGems);
        Assert.Equal(Users.PlayerModel.Inventory.NumGems, _manager.OfflineServer!.PlayerModel!.Inventory.NumGems);
    }

    [Fact]
    public void A_guest_without_a_session_is_refused_before_the_window_opens()
    {
        // Removes the signed-in user manager and steps a frame before adding a fresh one that has
        // no session, which is the state Pay must refuse.
        Users.Dispose();
        _host.StepFrame();
        var users = _host.World.CreateObject("Users").AddComponent<UserStateManager>();
        var answers = new Answers();
        JadeportPay.RegisterPayCallback(answers);
        Assert.False(JadeportPay.Pay(GemsPay()));
        Assert.Null(JadeportPayWindow.Current);
        Assert.True(_host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return !answers.Received.IsEmpty;
        }, 10000), "the refusal");
        Assert.Equal(PaymentResultCode.Failed, answers.Received.Single().Result.ResultCode);
        users.Dispose();
    }

    [Fact]
    public void Without_a_payment_window_to_show_a_payment_is_refused_as_failed_and_nothing_stays_open()
    {
        Users.ExecuteAction(new PlayerStartInAppPurchase(Gems.ToString(), null));
        // This is static state shared with later payments, so the test puts a window factory back
        // before it pays again.
        PayWindows.Current = null;
        var answers = new Answers();
        JadeportPay.RegisterPayCallback(answers);
        Assert.False(JadeportPay.Pay(GemsPay()));
        Assert.Null(JadeportPay.OpenWindow);
        Assert.True(_host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return !answers.Received.IsEmpty;
        }, 10000), "the refusal");
        Assert.Equal(PaymentResultCode.Failed, answers.Received.Single().Result.ResultCode);
        // The assembled game's window takes the next payment.
        PayWindows.Current = new JadeportPayWindows();
        // A full payment succeeding here shows that the refusal left nothing open to block the
        // next one.
        Assert.Equal(PaymentResultCode.Success, StartAndPay().ResultCode);
    }
}

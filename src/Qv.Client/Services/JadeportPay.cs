using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Services;

/// <summary>
/// Our side of the publisher SDK's payments: the payment is taken by our server, which answers
/// with the order it made. <see cref="Pay"/> sends the request and hands the answer to its
/// callback on the main thread. A paid order the server offers again at a session start (the
/// app closed between payment and grant) is granted here, from the oldest pending transaction of
/// its product, so nothing paid for is lost.
/// </summary>
public static class JadeportPay
{
    static readonly StateSlot<PendingPayments> s_pending = new(() => new PendingPayments());

    /// <summary>
    /// Asks the server to take the payment for <paramref name="productId"/>; false, with the
    /// callback told <see cref="PaymentResultCode.Failed"/> at once, when there is no session.
    /// </summary>
    public static bool Pay(string productId, Action<PaymentResult> callback)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        ArgumentNullException.ThrowIfNull(callback);
        PendingPayments pending = s_pending.Value;
        int requestId = ++pending.LastRequestId;
        pending.Callbacks[requestId] = callback;
        if (UserStateManager.Require().SendMessage(new PaymentRequest { RequestId = requestId, ProductId = productId }))
            return true;
        pending.Callbacks.Remove(requestId);
        Log.Warning($"#JadeportPay - No session: payment for {productId} not started");
        callback(new PaymentResult { RequestId = requestId, Result = PaymentResultCode.Failed, ProductId = productId });
        return false;
    }

    /// <summary>The session's answer to a payment; the facade's dispatcher calls it on the main thread.</summary>
    public static void OnPaymentResult(PaymentResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Log.Info($"#JadeportPay - Payment result {result.Result} for {result.ProductId}, order {result.OrderId}");
        if (s_pending.Value.Callbacks.Remove(result.RequestId, out Action<PaymentResult>? callback))
        {
            callback(result);
            return;
        }
        if (result.Redelivered && result.Result == PaymentResultCode.Success)
            GrantRedelivered(result);
    }

    static void GrantRedelivered(PaymentResult result)
    {
        UserStateManager users = UserStateManager.Require();
        InAppProductId? productId = InAppProductId.FromString(result.ProductId);
        if (productId == null || users.PlayerModel?.InApps.GetOldestPendingOfferTransaction(productId) is not { } transaction)
        {
            Log.Warning($"#JadeportPay - Paid order {result.OrderId} for {result.ProductId} has no pending purchase to grant");
            return;
        }
        users.ExecuteAction(new PlayerLocalInAppPurchased(productId, transaction));
    }

    sealed class PendingPayments
    {
        public int LastRequestId;

        public Dictionary<int, Action<PaymentResult>> Callbacks { get; } = new();
    }
}

using System.Collections.Concurrent;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Services.Payments;

/// <summary>
/// The seam to the payment service: payment results arrive on a worker thread into a queue, and
/// one per frame is handled on the main thread. A paid product is granted with the local grant
/// action; only a grant that passes its checks is presented, confirmed to the payment service and
/// reported complete. Anything else reports the purchase failed and leaves a paid order
/// undelivered, so the server offers it again at the next session start.
/// </summary>
public sealed class IAPJadeportManager : SingletonBase<IAPJadeportManager>
{
    readonly ConcurrentQueue<JadeportPayResult> _myBillingResults = new();
    readonly JadeportBillingCallback _callback = new();
    Action<JadeportPayResult>? _onPurchaseCompleted;

    /// <summary>The catalog; the shipped one unless set before the first purchase.</summary>
    public JadeportIAPCatalog? iapCatalog;

    public JadeportIAPCatalog IAPCatalog => iapCatalog ??= World.GetSystem<AssetStore>() is { } assets
        ? JadeportIAPCatalog.Load(assets) : new JadeportIAPCatalog();

    /// <summary>Results waiting for a frame.</summary>
    public int QueuedResultCount => _myBillingResults.Count;

    protected override void OnAwake()
    {
        Log.Info("IAPJadeportManager OnAwake");
        _onPurchaseCompleted ??= OnPurchaseCompleted;
        _callback.OnPurchaseComplete -= _onPurchaseCompleted;
        _callback.OnPurchaseComplete += _onPurchaseCompleted;
        JadeportPay.RegisterPayCallback(_callback);
    }

    protected override void OnDestroy()
    {
        Log.Info("IAPJadeportManager OnDestroy");
        base.OnDestroy();
    }

    /// <summary>Queues a result; runs on the payment service's thread and touches no game state.</summary>
    public void OnPurchaseCompleted(JadeportPayResult result) => _myBillingResults.Enqueue(result);

    protected override void Update()
    {
        if (_myBillingResults.IsEmpty || UserStateManager.Instance is not { } users || !_myBillingResults.TryDequeue(out JadeportPayResult? result))
            return;
        IAPManager iap = IAPManager.Current;
        try
        {
            Handle(users, iap, result);
        }
        finally
        {
            iap.ResetPaymentProcess();
        }
    }

    void Handle(UserStateManager users, IAPManager iap, JadeportPayResult result)
    {
        Log.Info($"Handling jadeport iap result {result.PayInfo.CustomID} {result.ResultCode}");
        switch (result.ResultCode)
        {
            case PaymentResultCode.Success:
                HandleSuccess(users, iap, result);
                return;
            case PaymentResultCode.Canceled:
                Log.Info("Payment cancelled.");
                IAPManager.OnPurchaseFailed();
                return;
            case PaymentResultCode.Failed:
                Log.Info("Payment failed.");
                IAPManager.OnPurchaseFailed();
                return;
            case PaymentResultCode.Unknown:
                Log.Info("Unknown payment result.");
                IAPManager.OnPurchaseFailed();
                return;
        }
    }

    static void HandleSuccess(UserStateManager users, IAPManager iap, JadeportPayResult result)
    {
        SharedGameConfig? config = users.PlayerModel?.GameConfig ?? SharedGameConfig.Current;
        InAppProductId? productId = InAppProductId.FromString(result.PayInfo.CustomID);
        if (productId == null || config == null || !config.TryGetInAppProductInfo(productId, out InAppProductInfo? product))
        {
            Log.Warning($"#Jadeport: Paid product {result.PayInfo.CustomID} is not configured; confirmed and ignored");
            result.ConfirmGoodsGiven();
            return;
        }
        if (users.PlayerModel is not { } player)
        {
            Fail(result, "there is no player to grant it to");
            return;
        }
        if (product.Type == InAppProductType.Subscription)
        {
            // The server's own claim of the paid period grants a subscription; only its presentation is ours.
            iap.ProvideContent(productId, product.Rewards?.MaybeRef?.RewardId, null, null, null);
            result.ConfirmGoodsGiven();
            Log.Info("#Jadeport: Successfully claimed IAP purchase.");
            iap.AnnounceCompletedPurchase(result.PayInfo.CustomID);
            IAPManager.OnPurchaseComplete();
            return;
        }
        OfferTransaction? transaction = player.InApps.PendingInAppOfferTransactions?.FirstOrDefault(t => Equals(t.ProductId, productId));
        if (transaction == null)
        {
            Fail(result, "no purchase of it was started");
            return;
        }
        Log.Info("Found pending inapp offer transaction");
        // Read before the grant, which removes it.
        DynamicPurchaseContent? dynamicContent = null;
        player.PendingDynamicPurchaseContents?.TryGetValue(productId, out dynamicContent);
        var grant = new PlayerLocalInAppPurchased(productId, transaction);
        if (!users.DryExecuteAction(grant, out MetaActionResult check) || users.ExecuteAction(grant) == null)
        {
            Fail(result, $"the grant was refused ({check})");
            return;
        }
        if (transaction.RewardId is { } rewardId && config.RewardData.ContainsKey(rewardId))
            iap.ProvideContent(productId, rewardId, null, null, null);
        else if (dynamicContent != null)
            iap.ProvideContent(productId, dynamicContent.PurchaseRewards, null, null, null);
        result.ConfirmGoodsGiven();
        Log.Info("#Jadeport: Successfully claimed IAP purchase.");
        iap.AnnounceCompletedPurchase(result.PayInfo.CustomID);
        IAPManager.OnPurchaseComplete();
    }

    // A paid order that was not granted stays undelivered: the server offers it again at the next session start.
    static void Fail(JadeportPayResult result, string why)
    {
        Log.Error($"#Jadeport: Paid order {result.PayInfo.OrderID} for {result.PayInfo.CustomID} not granted: {why}; it stays undelivered");
        IAPManager.OnPurchaseFailed();
    }
}

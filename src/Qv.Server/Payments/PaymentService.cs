using System.Security.Cryptography;
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Payments;

/// <summary>
/// Our stand-in for the publisher's billing: takes a player's real-money payment for a configured
/// product and makes the order that the grant must later match. Whether payments succeed is the
/// operator's <see cref="Mode"/>. Safe to call from several sessions at once.
/// </summary>
public sealed class PaymentService
{
    private const int OrderIdBytes = 16;
    private const int MaxLoggedIdLength = 64;

    private readonly SharedGameConfig _config;
    private readonly MetaDuration _subscriptionPeriod;
    private readonly IReadOnlyDictionary<string, MetaDuration> _periodsByProduct;
    private readonly Action<string> _log;
    private volatile PaymentMode _mode = PaymentMode.Ok;

    public PaymentService(SharedGameConfig config, MetaDuration subscriptionPeriod, Action<string> log,
        IReadOnlyDictionary<string, MetaDuration>? periodsByProduct = null)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        if (subscriptionPeriod <= MetaDuration.Zero)
            throw new ArgumentOutOfRangeException(nameof(subscriptionPeriod), "A subscription period must be longer than zero");
        _periodsByProduct = periodsByProduct ?? new Dictionary<string, MetaDuration>();
        foreach ((string product, MetaDuration period) in _periodsByProduct)
        {
            if (period <= MetaDuration.Zero)
                throw new ArgumentOutOfRangeException(nameof(periodsByProduct), $"The subscription period of {product} must be longer than zero");
        }
        _subscriptionPeriod = subscriptionPeriod;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public PaymentMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            _log($"#PaymentService - Payments now end: {value}");
        }
    }

    /// <summary>
    /// Takes the payment of <paramref name="player"/> for the product named <paramref name="productText"/>.
    /// Success gives the order to store before the answer goes out; anything else gives no order
    /// and is logged. A subscription bought while one runs extends it from its current expiry.
    /// </summary>
    public PaymentResultCode TakePayment(PlayerModel player, string? productText, MetaTime now, out PaymentOrder? order)
    {
        ArgumentNullException.ThrowIfNull(player);
        order = null;
        // The client's text: an id too long or empty to be one is an unknown product, not an exception.
        InAppProductId? productId = productText is { Length: > 0 and <= ClientInputLimits.MaxIdLength } ? InAppProductId.FromString(productText) : null;
        if (productId == null || !_config.TryGetInAppProductInfo(productId, out InAppProductInfo? product))
        {
            _log($"#PaymentService - Payment of {player.PlayerId} for unknown product \"{LogText(productText)}\" failed");
            return PaymentResultCode.Failed;
        }
        if (product.InAppCurrencyType != InAppCurrencyType.RealWorldCurrency)
        {
            _log($"#PaymentService - Payment of {player.PlayerId} for {productId} failed: it is priced in {product.InAppCurrencyType}, not real money");
            return PaymentResultCode.Failed;
        }
        switch (_mode)
        {
            case PaymentMode.Cancel:
                _log($"#PaymentService - Payment of {player.PlayerId} for {productId} cancelled");
                return PaymentResultCode.Canceled;
            case PaymentMode.Fail:
                _log($"#PaymentService - Payment of {player.PlayerId} for {productId} failed");
                return PaymentResultCode.Failed;
        }
        MetaTime expires = MetaTime.Epoch;
        if (product.Type == InAppProductType.Subscription)
        {
            SubscriptionState? running = player.IAPSubscriptions?.Subscriptions?.FirstOrDefault(s => Equals(s.ProductId, productId));
            expires = MetaTime.Max(now, running?.ExpirationTime ?? now) + PeriodOf(productId);
        }
        order = new PaymentOrder(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(OrderIdBytes)), player.PlayerId, productId.ToString(),
            product.Price, now, expires, Delivered: false);
        _log($"#PaymentService - Order {order.OrderId}: {player.PlayerId} paid {product.Price} for {productId}");
        return PaymentResultCode.Success;
    }

    /// <summary>How long one paid period of the subscription <paramref name="productId"/> runs.</summary>
    public MetaDuration PeriodOf(InAppProductId productId) =>
        _periodsByProduct.TryGetValue(productId.ToString(), out MetaDuration period) ? period : _subscriptionPeriod;

    /// <summary>The server's claim of a paid subscription period, as both models run it.</summary>
    public PlayerClaimSubscriptionPurchase ClaimOf(PaymentOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        InAppProductId productId = InAppProductId.Parse(order.ProductId);
        RewardId? rewardId = _config.TryGetInAppProductInfo(productId, out InAppProductInfo? product) ? product.Rewards?.KeyObject as RewardId : null;
        var purchase = new InAppPurchaseEvent
        {
            TransactionId = order.OrderId,
            ProductId = productId,
            PurchaseTime = order.PaidAt,
            ReferencePrice = order.Price,
            OfferTransaction = new OfferTransaction(productId, null, rewardId, order.PaidAt),
        };
        // Our payments do not renew by themselves: the renewal notice may show before expiry.
        return new PlayerClaimSubscriptionPurchase(purchase, new SubscriptionState(productId, order.SubscriptionExpiresAt, SubscriptionRenewalStatus.NotExpectedToRenew));
    }

    /// <summary>
    /// Our validation of a paid order that was not granted when it was paid: the pending purchase
    /// the client then claims, with the transaction the purchase started with (or the product's own
    /// reward) or its prepared content; a failed validation when the product can no longer be granted.
    /// A purchase already pending is validated again as it stands while its grant is still configured.
    /// </summary>
    public PlayerValidateInAppPurchase ValidationOf(PlayerModel player, PaymentOrder order)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(order);
        if (player.InApps.PendingInAppPurchases?.TryGetValue(order.OrderId, out InAppPurchaseEvent? waiting) == true)
        {
            // Validated before, but only worth claiming while what it grants is still configured.
            bool grants = waiting.DynamicContent != null
                || waiting.OfferTransaction?.RewardId is { } waitingReward && _config.RewardData.ContainsKey(waitingReward);
            return grants ? new PlayerValidateInAppPurchase(waiting, failed: false) : Failed(player, waiting, "its reward is no longer configured");
        }
        InAppProductId productId = InAppProductId.Parse(order.ProductId);
        var purchase = new InAppPurchaseEvent { TransactionId = order.OrderId, ProductId = productId, PurchaseTime = order.PaidAt, ReferencePrice = order.Price };
        if (!_config.TryGetInAppProductInfo(productId, out InAppProductInfo? product))
            return Failed(player, purchase, "the product is no longer configured");
        OfferTransaction? started = player.InApps.GetOldestPendingOfferTransaction(productId);
        if (product.HasDynamicContent)
        {
            if (player.PendingDynamicPurchaseContents?.TryGetValue(productId, out DynamicPurchaseContent? content) != true || content == null)
                return Failed(player, purchase, "its prepared content is gone");
            purchase.DynamicContent = content;
            purchase.OfferTransaction = started ?? new OfferTransaction(productId, null, null, order.PaidAt);
            return new PlayerValidateInAppPurchase(purchase, failed: false);
        }
        if (started?.RewardId is { } startedReward && _config.RewardData.ContainsKey(startedReward))
        {
            purchase.OfferTransaction = started;
        }
        else if (product.Rewards?.KeyObject is RewardId productReward && _config.RewardData.ContainsKey(productReward))
        {
            purchase.OfferTransaction = new OfferTransaction(productId, null, productReward, order.PaidAt);
        }
        else
        {
            return Failed(player, purchase, "it has no reward to grant");
        }
        return new PlayerValidateInAppPurchase(purchase, failed: false);
    }

    private PlayerValidateInAppPurchase Failed(PlayerModel player, InAppPurchaseEvent purchase, string why)
    {
        _log($"#PaymentService - Order {purchase.TransactionId} of {player.PlayerId} ({purchase.ProductId}) failed its validation: {why}; it stays undelivered");
        return new PlayerValidateInAppPurchase(purchase, failed: true);
    }

    /// <summary>A client's text for a log line: one line, bounded.</summary>
    internal static string LogText(string? text)
    {
        if (text == null)
            return "null";
        string bounded = text.Length > MaxLoggedIdLength ? text[..MaxLoggedIdLength] + "…" : text;
        return string.Concat(bounded.Select(c => char.IsControl(c) || c == '"' ? '?' : c));
    }
}

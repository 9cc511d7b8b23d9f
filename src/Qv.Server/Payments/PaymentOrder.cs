using Qv.Shared.Values;

namespace Qv.Server.Payments;

/// <summary>
/// A real-money payment the server took: its id, the player, the product, the price the
/// configuration gave it and when it was paid. It stays undelivered until the player's model has
/// been granted the product; a subscription also carries the expiry it paid for.
/// </summary>
public sealed record PaymentOrder(
    string OrderId,
    EntityId PlayerId,
    string ProductId,
    F64 Price,
    MetaTime PaidAt,
    MetaTime SubscriptionExpiresAt,
    bool Delivered)
{
    /// <summary>A subscription period (delivered by the server's claim action rather than the client's grant).</summary>
    public bool IsSubscription => SubscriptionExpiresAt != MetaTime.Epoch;
}

namespace Qv.Client.Services;

/// <summary>
/// One payment request: the product shown, the game's own product id (<see cref="CustomID"/>) and
/// its extra info; the payment layer fills in the order id and the time the order was made.
/// </summary>
public sealed class JadeportPayInfo
{
    public JadeportPayInfo(JadeportProductInfo productInfo, string customId, string extraInfo = "")
    {
        ProductInfo = productInfo ?? throw new ArgumentNullException(nameof(productInfo));
        ArgumentException.ThrowIfNullOrEmpty(customId);
        CustomID = customId;
        ExtraInfo = extraInfo ?? "";
    }

    public JadeportProductInfo ProductInfo { get; }

    public string CustomID { get; }

    public string ExtraInfo { get; }

    /// <summary>The order our server made; null until a payment succeeded.</summary>
    public string? OrderID { get; internal set; }

    /// <summary>When the result was made, in milliseconds since the Unix epoch.</summary>
    public long CreateTime { get; internal set; }
}

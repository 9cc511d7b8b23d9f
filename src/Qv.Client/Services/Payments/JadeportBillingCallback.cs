using Qv.Client.Services;

namespace Qv.Client.Services.Payments;

/// <summary>The object registered with the payment service; it hands each result on, on the service's own thread.</summary>
public sealed class JadeportBillingCallback : IJadeportPayCallback
{
    // A field-like event combines its handlers with a compare-and-swap loop, so a result racing a subscription loses nothing.
    public event Action<JadeportPayResult>? OnPurchaseComplete;

    public void OnBillingResult(JadeportPayResult result) => OnPurchaseComplete?.Invoke(result);
}

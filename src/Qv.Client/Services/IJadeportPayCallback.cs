namespace Qv.Client.Services;

/// <summary>Receives payment results; called on a worker thread, never on the main thread.</summary>
public interface IJadeportPayCallback
{
    void OnBillingResult(JadeportPayResult result);
}

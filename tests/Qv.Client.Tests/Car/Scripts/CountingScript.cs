using Qv.Client.Car.Scripts;

namespace Qv.Client.Tests.Car.Scripts;

/// <summary>A car script that only counts its activations and keeps the payloads it was sent.</summary>
public sealed class CountingScript : CarTriggerScript
{
    public List<object> Payloads { get; } = new();

    public override void SendPayload(object payload) => Payloads.Add(payload);
}

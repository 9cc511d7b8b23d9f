using Qv.Shared.Values;

namespace Qv.Backend.Session;

/// <summary>The device's account on the server. The token is a secret: it is never logged or shown.</summary>
public sealed record DeviceCredentials(string DeviceId, string AuthToken, EntityId PlayerId)
{
    public override string ToString() => $"DeviceCredentials {{ DeviceId = {DeviceId}, PlayerId = {PlayerId}, AuthToken = (hidden) }}";
}

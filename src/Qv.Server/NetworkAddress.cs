using System.Net;

namespace Qv.Server;

/// <summary>The address a connection is counted under, for limits per address.</summary>
public static class NetworkAddress
{
    /// <summary>
    /// IPv4 mapped into IPv6 counts as IPv4; the whole loopback range (127.0.0.0/8 and ::1) is one
    /// machine, so a local process cannot pass a limit by binding another 127.x.y.z per connection.
    /// </summary>
    public static IPAddress KeyOf(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        return IPAddress.IsLoopback(address) ? IPAddress.Loopback : address;
    }
}

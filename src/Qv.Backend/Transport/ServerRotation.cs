using System.Globalization;

namespace Qv.Backend.Transport;

/// <summary>One address a deployment's server answers on: a host (a name or an IP address) and a TCP port.</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    /// <summary>
    /// Reads <c>host:port</c> (<c>[v6]:port</c> for an IPv6 address). A host that is no name or
    /// address, or a port outside 1 to 65535, gives false.
    /// </summary>
    public static bool TryParse(string? text, out ServerAddress address)
    {
        address = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            return false;
        string host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
            host = host[1..^1];
        if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            return false;
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
            return false;
        address = new ServerAddress(host, port);
        return true;
    }

    public override string ToString() => Host.Contains(':', StringComparison.Ordinal) ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}

/// <summary>
/// The order a client tries a deployment's server addresses in (the silos of a cluster, any of
/// which serves any player): a random order, so players spread over them, taken one step on at
/// each connection attempt after the first. An attempt follows a failure (an address that does
/// not answer, or a session whose server went away), so the next one goes elsewhere.
/// </summary>
public sealed class ServerRotation
{
    private readonly ServerAddress[] _order;
    private int _current;
    private int _next;

    public ServerRotation(IReadOnlyList<ServerAddress> servers, Random random)
    {
        ArgumentNullException.ThrowIfNull(servers);
        ArgumentNullException.ThrowIfNull(random);
        if (servers.Count == 0)
            throw new ArgumentException("#ServerRotation - No server address to try", nameof(servers));
        _order = [.. servers];
        random.Shuffle(_order);
    }

    /// <summary>The addresses in the order they are tried.</summary>
    public IReadOnlyList<ServerAddress> Order => _order;

    /// <summary>The address of the latest attempt (the first one before any).</summary>
    public ServerAddress Current => _order[_current];

    /// <summary>The address for a new attempt.</summary>
    public ServerAddress Next()
    {
        _current = _next;
        _next = (_next + 1) % _order.Length;
        return _order[_current];
    }
}

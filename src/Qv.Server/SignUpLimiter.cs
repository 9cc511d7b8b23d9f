using System.Net;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// Counts the new accounts made from each network address (loopback as one, see
/// <see cref="NetworkAddress.KeyOf"/>): at most a given number in any minute,
/// as a steady rate with that number as the burst (the generic cell rate algorithm: one
/// timestamp per address). Thread-safe.
/// </summary>
public sealed class SignUpLimiter
{
    private static readonly long WindowMs = (long)TimeSpan.FromMinutes(1).TotalMilliseconds;

    private readonly long _intervalMs;
    private readonly Dictionary<IPAddress, long> _nextFreeAt = new();
    private readonly Lock _gate = new();
    private int _pruneAt = 64;

    public SignUpLimiter(int perMinute)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(perMinute);
        _intervalMs = Math.Max(1, WindowMs / perMinute);
    }

    /// <summary>Counts one sign-up from <paramref name="address"/> at <paramref name="now"/>; false, counting nothing, when the address is over its limit.</summary>
    public bool TryAcquire(IPAddress address, MetaTime now)
    {
        address = NetworkAddress.KeyOf(address);
        long nowMs = now.MillisecondsSinceEpoch;
        lock (_gate)
        {
            long start = _nextFreeAt.TryGetValue(address, out long at) ? Math.Max(at, nowMs) : nowMs;
            long next = start + _intervalMs;
            if (next - nowMs > WindowMs)
                return false;
            _nextFreeAt[address] = next;
            if (_nextFreeAt.Count >= _pruneAt)
                Prune(nowMs);
            return true;
        }
    }

    // Addresses whose allowance is whole again are forgotten, so many addresses cost only while active.
    private void Prune(long nowMs)
    {
        foreach ((IPAddress address, long at) in _nextFreeAt)
        {
            if (at <= nowMs)
                _nextFreeAt.Remove(address);
        }
        _pruneAt = Math.Max(64, _nextFreeAt.Count * 2);
    }
}

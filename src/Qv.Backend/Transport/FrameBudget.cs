namespace Qv.Backend.Transport;

/// <summary>
/// The bytes that frames still arriving may hold, shared by every connection of a server: many
/// half-sent frames together can never take more memory than <see cref="Limit"/>.
/// </summary>
public sealed class FrameBudget
{
    private long _reserved;

    public FrameBudget(long limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        Limit = limit;
    }

    public long Limit { get; }

    /// <summary>Bytes held by frames being read right now.</summary>
    public long Reserved => Interlocked.Read(ref _reserved);

    /// <summary>Takes <paramref name="bytes"/> from the budget; false, taking nothing, when that would pass the limit.</summary>
    public bool TryReserve(int bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        long current = Interlocked.Read(ref _reserved);
        while (true)
        {
            if (current + bytes > Limit)
                return false;
            long seen = Interlocked.CompareExchange(ref _reserved, current + bytes, current);
            if (seen == current)
                return true;
            current = seen;
        }
    }

    public void Release(int bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        Interlocked.Add(ref _reserved, -bytes);
    }
}

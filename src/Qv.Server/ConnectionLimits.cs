namespace Qv.Server;

/// <summary>What a server lets its connections hold, so that many idle, slow or hostile ones cannot take it down.</summary>
public sealed record ConnectionLimits
{
    /// <summary>Connections served at once; the next one is closed as soon as it is accepted.</summary>
    public int MaxConnections { get; init; } = 1000;

    /// <summary>A connection must have finished its hello and login this long after it was accepted.</summary>
    public TimeSpan LoginDeadline { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A session that sends no frame (a ping counts) for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Once a frame's length has arrived, the rest of it must arrive within this.</summary>
    public TimeSpan FrameReadDeadline { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Bytes that frames still arriving may hold on all connections together.</summary>
    public long MaxBufferedFrameBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>
    /// Connections one network address (loopback as one) may hold before their login; at this many,
    /// a new one from it closes the one that has been idle longest (never one whose hello or login
    /// waits for the server's answer), so idle connections cannot keep out a client that logs in.
    /// </summary>
    public int MaxPendingLoginsPerAddress { get; init; } = 64;

    /// <summary>New accounts one network address may create per minute.</summary>
    public int MaxSignUpsPerMinute { get; init; } = 10;

    /// <summary>Throws when a limit cannot work (none may be zero or negative).</summary>
    public void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxConnections);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(LoginDeadline, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(IdleTimeout, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(FrameReadDeadline, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxBufferedFrameBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxSignUpsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxPendingLoginsPerAddress);
    }
}

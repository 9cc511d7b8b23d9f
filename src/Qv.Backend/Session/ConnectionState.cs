using Qv.Backend.Protocol;

namespace Qv.Backend.Session;

public enum TimeoutSource
{
    Connect,
    ServerIdentify,
    Login,
}

/// <summary>
/// The connection's state with what its kind needs to be explained: the versions of a mismatch,
/// the source of a timeout, the reason of a forced end, or the game's own error of a close.
/// </summary>
public sealed record ConnectionState(ConnectionStateKind Kind)
{
    public static readonly ConnectionState NotConnected = new(ConnectionStateKind.NotConnected);
    public static readonly ConnectionState Connecting = new(ConnectionStateKind.Connecting);

    public bool IsError => Kind > ConnectionStateKind.Connected;

    /// <summary>Client's supported and server's accepted logic-version ranges, for a logic version mismatch.</summary>
    public (int Min, int Max) ClientLogicVersions { get; init; }
    public (int Min, int Max) ServerLogicVersions { get; init; }
    public string? ClientCommitId { get; init; }
    public string? ServerCommitId { get; init; }
    public string? ClusterStatus { get; init; }
    public TimeoutSource TimeoutSource { get; init; }
    public SessionTerminationReason TerminationReason { get; init; }
    /// <summary>For <see cref="ConnectionStateKind.TerminalError"/>: the error the game closed the connection with.</summary>
    public object? GameError { get; init; }
    /// <summary>A short description for the log; never holds credentials.</summary>
    public string? Detail { get; init; }
}

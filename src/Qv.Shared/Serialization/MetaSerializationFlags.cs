namespace Qv.Shared.Serialization;

/// <summary>What an encode or decode is for; its value becomes the context's member exclusion mask bit for bit.</summary>
[Flags]
public enum MetaSerializationFlags
{
    IncludeAll = 0,
    /// <summary>Leaves out <see cref="MetaMemberFlags.Hidden"/> members (so also server-only ones).</summary>
    SendOverNetwork = 1,
    /// <summary>Leaves out <see cref="MetaMemberFlags.NoChecksum"/> members (so also server-only ones).</summary>
    ComputeChecksum = 2,
    /// <summary>Leaves out <see cref="MetaMemberFlags.Transient"/> members.</summary>
    Persisted = 4,
}

namespace Qv.Client.Save.Binary;

/// <summary>
/// Bounds on what one read may build from untrusted bytes, far above any real save: a stream
/// beyond them fails with a serialization error instead of exhausting memory or time.
/// </summary>
public sealed record ReadLimits
{
    public static ReadLimits Default { get; } = new();

    /// <summary>Objects and referenced ids per read.</summary>
    public int MaxObjects { get; init; } = 200_000;

    /// <summary>References waiting for their objects, per read.</summary>
    public int MaxFixups { get; init; } = 1_000_000;

    /// <summary>Elements of one array.</summary>
    public int MaxArrayLength { get; init; } = 1 << 20;

    /// <summary>Array elements of all arrays of one read together.</summary>
    public long MaxTotalArrayElements { get; init; } = 1 << 22;

    /// <summary>Bytes of one string.</summary>
    public int MaxStringBytes { get; init; } = 1 << 20;

    /// <summary>Members of one class layout.</summary>
    public int MaxMembers { get; init; } = 4096;

    /// <summary>Records written inside other records.</summary>
    public int MaxNesting { get; init; } = 64;

    /// <summary>Dimensions of one array.</summary>
    public int MaxRank { get; init; } = 32;
}

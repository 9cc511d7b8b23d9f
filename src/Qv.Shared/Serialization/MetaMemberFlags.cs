namespace Qv.Shared.Serialization;

/// <summary>Flags of a serialized member; a member is left out when its flags share a bit with the context's exclusion mask.</summary>
[Flags]
public enum MetaMemberFlags
{
    None = 0,
    /// <summary>Not sent over the network.</summary>
    Hidden = 1,
    /// <summary>Not part of the model checksum.</summary>
    NoChecksum = 2,
    /// <summary>Kept on the server only: neither sent nor checksummed.</summary>
    ServerOnly = Hidden | NoChecksum,
    /// <summary>Not persisted.</summary>
    Transient = 4,
    ExcludeFromGdprExport = 8,
}

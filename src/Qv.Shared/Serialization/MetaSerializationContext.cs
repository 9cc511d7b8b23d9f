namespace Qv.Shared.Serialization;

/// <summary>
/// The context of one encode or decode, passed by reference to every encoder and decoder: which members
/// to leave out, where configuration rows are found, and the logic version the bytes belong to.
/// </summary>
public struct MetaSerializationContext
{
    public const int MaxStringSize = 64 * 1024 * 1024;
    public const int MaxByteArraySize = 64 * 1024 * 1024;
    public const int MaxCollectionSize = 0x4000;

    public MetaSerializationContext(MetaSerializationFlags flags, IGameConfigDataResolver? resolver, int? logicVersion)
    {
        ExcludeFlags = (MetaMemberFlags)(int)flags;
        Resolver = resolver;
        LogicVersion = logicVersion;
    }

    /// <summary>Members whose flags share a bit with this mask are neither written nor taken when read.</summary>
    public MetaMemberFlags ExcludeFlags;
    public IGameConfigDataResolver? Resolver;
    /// <summary>No encoder or decoder changes its output by it.</summary>
    public int? LogicVersion;

    /// <summary>True when there is no version, or when min &lt;= version &lt; max.</summary>
    public static bool IsVersionInRange(in MetaSerializationContext context, int minVersion, int maxVersion) =>
        context.LogicVersion is not int version || (minVersion <= version && version < maxVersion);
}

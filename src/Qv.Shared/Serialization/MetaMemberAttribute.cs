namespace Qv.Shared.Serialization;

/// <summary>
/// A serialized field or property with its tag (positive, unique within the type and its bases) and
/// flags. Members are written in ascending tag order and read in any order; a member that is absent
/// keeps the value the parameterless constructor gave it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class MetaMemberAttribute(int tagId, MetaMemberFlags flags = MetaMemberFlags.None) : Attribute
{
    public int TagId { get; } = tagId;
    public MetaMemberFlags Flags { get; } = flags;
}

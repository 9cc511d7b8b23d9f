/*
 * Bundles four delegates, fixed at construction, which a type's handler can carry in its TableRow
 * property.
 */
namespace Qv.Shared.Serialization;

/// <summary>A configuration row's member functions, used by the table form.</summary>
public sealed class MetaTableRowFunctions<T>(
    Func<T> create, MetaSerializeFunc<T> serializeMembers, MetaDeserializeMembersFunc<T> deserializeMembers, MetaResolveFunc<T>? resolveMembersMetaRefs)
{
    /// <summary>
    /// Call before DeserializeMembers, which fills an existing instance and returns none.
    /// </summary>
    public Func<T> Create { get; } = create;
    public MetaSerializeFunc<T> SerializeMembers { get; } = serializeMembers;
    public MetaDeserializeMembersFunc<T> DeserializeMembers { get; } = deserializeMembers;
    /// <summary>
    /// May be null, so callers must check before invoking it.
    /// </summary>
    public MetaResolveFunc<T>? ResolveMembersMetaRefs { get; } = resolveMembersMetaRefs;
}

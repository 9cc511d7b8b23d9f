namespace Qv.Shared.Serialization;

/// <summary>
/// What the entry points know of one declared type: its wire type and its functions. The source
/// generator registers one per record and per collection instance; the built-ins register themselves.
/// </summary>
public sealed class MetaTypeHandler<T>
{
    public MetaTypeHandler(WireDataType wireType, MetaSerializeFunc<T> serialize, MetaDeserializeFunc<T> deserialize, MetaResolveFunc<T>? resolveMetaRefs)
    {
        WireType = wireType;
        Serialize = serialize;
        Deserialize = deserialize;
        ResolveMetaRefs = resolveMetaRefs;
    }

    public WireDataType WireType { get; }
    public MetaSerializeFunc<T> Serialize { get; }
    public MetaDeserializeFunc<T> Deserialize { get; }
    /// <summary>Null when the type can hold no configuration reference.</summary>
    public MetaResolveFunc<T>? ResolveMetaRefs { get; }

    /// <summary>The row forms of a configuration row type (a concrete class implementing <see cref="IGameConfigData{TKey}"/>), else null.</summary>
    public MetaTableRowFunctions<T>? TableRow { get; init; }
}

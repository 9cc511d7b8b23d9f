namespace Qv.Shared.Serialization;

/// <summary>
/// Marks a concrete type of an abstract base (an abstract class or interface marked
/// <see cref="MetaSerializableAttribute"/>) with its type code: positive and unique among the
/// derived types of that base; 0 stands for null on the wire.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class MetaSerializableDerivedAttribute(int typeCode) : Attribute
{
    public int TypeCode { get; } = typeCode;
}

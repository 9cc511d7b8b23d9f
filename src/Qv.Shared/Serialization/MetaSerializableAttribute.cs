namespace Qv.Shared.Serialization;

/// <summary>
/// Marks a record type whose members carry <see cref="MetaMemberAttribute"/> tags. The type (and every
/// type it is nested in) must be <c>partial</c>: the source generator adds its encoder and decoder to it.
/// On an abstract class or interface it marks an abstract base whose concrete types carry
/// <see cref="MetaSerializableDerivedAttribute"/> with their type codes.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, Inherited = false)]
public sealed class MetaSerializableAttribute : Attribute
{
}

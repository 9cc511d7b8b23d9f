namespace Qv.Shared.Serialization;

/// <summary>
/// An instance method run after the type's members are read, in declaration order (a base type's
/// hooks first). It takes no parameter or one <see cref="MetaOnDeserializedParams"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class MetaOnDeserializedAttribute : Attribute
{
}

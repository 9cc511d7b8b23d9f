namespace Qv.Shared.Serialization;

/// <summary>
/// Lets a member survive a failure of its own decoding: the named static method of the declaring type,
/// <c>static TMember Handler(MetaMemberDeserializationFailureParams failure)</c>, gets the raw bytes of
/// the value and the error and returns the value to store instead.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class MetaOnMemberDeserializationFailureAttribute(string methodName) : Attribute
{
    public string MethodName { get; } = methodName;
}

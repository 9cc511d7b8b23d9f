namespace Qv.Shared.Serialization;

/// <summary>A value's wire type is not the one its declared type has.</summary>
public sealed class MetaWireDataTypeMismatchDeserializationException(
    string message, Type attemptedType, WireDataType expectedWireDataType, WireDataType encounteredWireDataType)
    : MetaSerializationException(message)
{
    public Type AttemptedType { get; } = attemptedType;
    public WireDataType ExpectedWireDataType { get; } = expectedWireDataType;
    public WireDataType EncounteredWireDataType { get; } = encounteredWireDataType;
}

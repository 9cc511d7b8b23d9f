namespace Qv.Shared.Serialization;

/// <summary>An abstract value carries a type code that no registered derived type of its base has.</summary>
public sealed class MetaUnknownDerivedTypeDeserializationException(string message, Type attemptedType, int encounteredTypeCode)
    : MetaSerializationException(message)
{
    public Type AttemptedType { get; } = attemptedType;
    public int EncounteredTypeCode { get; } = encounteredTypeCode;
}

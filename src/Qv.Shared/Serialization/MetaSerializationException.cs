namespace Qv.Shared.Serialization;

/// <summary>An encode or decode that the type tables refuse (unknown wire type or derived type, a nesting bound reached).</summary>
public class MetaSerializationException(string message) : Exception(message)
{
}

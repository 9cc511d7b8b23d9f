namespace Qv.Shared.Serialization;

/// <summary>The input bytes end early or hold a malformed primitive (varint, string, byte string).</summary>
public sealed class IODecodingError(string message) : Exception(message)
{
}

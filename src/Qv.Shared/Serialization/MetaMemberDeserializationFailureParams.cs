namespace Qv.Shared.Serialization;

/// <summary>A member's failed decoding: the raw bytes of its whole value and the error raised.</summary>
public sealed class MetaMemberDeserializationFailureParams(byte[] memberPayload, Exception exception, IGameConfigDataResolver? resolver)
{
    public byte[] MemberPayload { get; } = memberPayload;
    public Exception Exception { get; } = exception;
    public IGameConfigDataResolver? Resolver { get; } = resolver;
}

namespace Qv.Backend.Protocol;

/// <summary>A peer broke the protocol: a bad frame, a message out of turn. The connection ends.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message)
    {
    }

    public ProtocolException(string message, Exception inner) : base(message, inner)
    {
    }
}

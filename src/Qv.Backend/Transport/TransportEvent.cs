using Qv.Backend.Protocol;

namespace Qv.Backend.Transport;

public enum TransportEventKind
{
    Connected,
    Message,
    /// <summary>The connection ended; <see cref="TransportEvent.Error"/> says why, <see cref="TransportEvent.IsProtocolError"/> when the peer broke the protocol.</summary>
    Closed,
}

public readonly record struct TransportEvent(TransportEventKind Kind, MetaMessage? Message = null, string? Error = null, bool IsProtocolError = false);

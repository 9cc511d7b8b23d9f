using Qv.Backend.Protocol;

namespace Qv.Backend.Transport;

public enum TransportEventKind
{
    Connected,
    Message,
    /// <summary>The connection ended; <see cref="TransportEvent.Error"/> says why, <see cref="TransportEvent.IsProtocolError"/> when the peer broke the protocol.</summary>
    Closed,
}

/// <summary>
/// One thing a transport saw. A close says whether the peer broke the protocol, whether the peer
/// closed the connection cleanly, whether the machine has no network to reach it, and whether the
/// TLS handshake failed (an untrusted or wrong certificate).
/// </summary>
public readonly record struct TransportEvent(TransportEventKind Kind, MetaMessage? Message = null, string? Error = null, bool IsProtocolError = false,
    bool ClosedByPeer = false, bool NoNetwork = false, bool TlsFailed = false);

using Qv.Backend.Protocol;

namespace Qv.Backend.Transport;

/// <summary>
/// One connection to a server, seen from the client. Events (connected, a message, closed) are
/// queued by whatever thread sees them and taken by the main thread in <see cref="TryDequeue"/>.
/// </summary>
public interface IMessageTransport : IDisposable
{
    /// <summary>Starts connecting; a <see cref="TransportEventKind.Connected"/> or <see cref="TransportEventKind.Closed"/> event reports the outcome.</summary>
    void Open();

    /// <summary>Queues a message; false when the connection is not open.</summary>
    bool Send(MetaMessage message);

    /// <summary>Runs once a frame on the main thread before events are taken (the in-process server runs here).</summary>
    void Update();

    bool TryDequeue(out TransportEvent transportEvent);

    /// <summary>Ends the connection; queued messages are written first when <paramref name="flush"/> is set.</summary>
    void Close(bool flush);
}

using Qv.Backend.Protocol;

namespace Qv.Backend.Transport;

/// <summary>
/// The transport to a server in the same process. Messages still travel as encoded frame payloads,
/// so both sides see exactly what they would over a socket; nothing runs on another thread, and
/// the server is stepped from <see cref="Update"/>, so a headless run is the same every time.
/// </summary>
public sealed class InProcessTransport : IMessageTransport
{
    private readonly IInProcessServer _server;
    private readonly Queue<TransportEvent> _events = new();
    private IInProcessServerConnection? _connection;

    public InProcessTransport(IInProcessServer server)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
    }

    public void Open()
    {
        if (_connection != null)
            throw new InvalidOperationException("#InProcessTransport - Already open");
        IInProcessServerConnection? opened = null;
        opened = _server.Connect(FromServer, () => ClosedByServer(opened));
        _connection = opened;
        _events.Enqueue(new TransportEvent(TransportEventKind.Connected));
    }

    public bool Send(MetaMessage message)
    {
        if (_connection == null)
            return false;
        _connection.Receive(FrameCodec.Encode(message));
        return true;
    }

    public void Update()
    {
        if (_connection != null)
            _server.Pump();
    }

    public bool TryDequeue(out TransportEvent transportEvent) => _events.TryDequeue(out transportEvent);

    public void Close(bool flush)
    {
        IInProcessServerConnection? connection = _connection;
        if (connection == null)
            return;
        if (flush)
            _server.Pump();
        _connection = null;
        connection.Disconnect();
        // Nothing pumps a closed transport: the server hears of the end now.
        _server.Pump();
    }

    public void Dispose() => Close(flush: false);

    private void FromServer(byte[] payload)
    {
        try
        {
            _events.Enqueue(new TransportEvent(TransportEventKind.Message, FrameCodec.Decode(payload)));
        }
        catch (ProtocolException e)
        {
            _events.Enqueue(new TransportEvent(TransportEventKind.Closed, Error: e.Message, IsProtocolError: true));
            Close(flush: false);
        }
    }

    private void ClosedByServer(IInProcessServerConnection? connection)
    {
        if (connection == null || connection != _connection)
            return;
        _connection = null;
        _events.Enqueue(new TransportEvent(TransportEventKind.Closed, Error: "closed by server", ClosedByPeer: true));
    }
}

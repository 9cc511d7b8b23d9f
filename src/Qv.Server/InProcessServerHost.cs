using Qv.Backend.Protocol;
using Qv.Backend.Transport;

namespace Qv.Server;

/// <summary>
/// Runs a <see cref="GameServer"/> inside the client's process. What the client sends waits until
/// <see cref="Pump"/>, which the client's frame loop calls, so a headless run is deterministic.
/// </summary>
public class InProcessServerHost : IInProcessServer
{
    private readonly Queue<(Connection Connection, byte[]? Payload)> _inbox = new();

    public InProcessServerHost(GameServer server)
    {
        Server = server ?? throw new ArgumentNullException(nameof(server));
    }

    public GameServer Server { get; }

    public IInProcessServerConnection Connect(Action<byte[]> toClient, Action closedByServer)
    {
        var connection = new Connection(this, toClient, closedByServer);
        connection.Session = Server.Accept(connection);
        return connection;
    }

    public void Pump()
    {
        // Only what was queued before this call; answers queue for the client's next frame.
        int count = _inbox.Count;
        for (int i = 0; i < count && _inbox.TryDequeue(out var item); i++)
        {
            if (item.Payload == null)
                item.Connection.Session!.OnDisconnected();
            else if (!item.Connection.IsClosed)
                item.Connection.Session!.OnPayload(item.Payload);
        }
    }

    private sealed class Connection : IInProcessServerConnection, IServerPeer
    {
        private readonly InProcessServerHost _host;
        private readonly Action<byte[]> _toClient;
        private readonly Action _closedByServer;

        public Connection(InProcessServerHost host, Action<byte[]> toClient, Action closedByServer)
        {
            _host = host;
            _toClient = toClient;
            _closedByServer = closedByServer;
        }

        public ServerSession? Session { get; set; }

        public System.Net.IPAddress? RemoteAddress => null;

        public bool IsClosed { get; private set; }

        public void Receive(byte[] payload)
        {
            if (!IsClosed)
                _host._inbox.Enqueue((this, payload));
        }

        public void Disconnect()
        {
            if (IsClosed)
                return;
            IsClosed = true;
            _host._inbox.Enqueue((this, null));
        }

        public void Send(MetaMessage message)
        {
            if (!IsClosed)
                _toClient(FrameCodec.Encode(message));
        }

        public void Close()
        {
            if (IsClosed)
                return;
            IsClosed = true;
            _closedByServer();
        }
    }
}

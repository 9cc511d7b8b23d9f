using Qv.Backend.Protocol;
using Qv.Backend.Transport;

namespace Qv.Server;

/// <summary>
/// Runs a <see cref="GameServer"/> inside the client's process. What the client sends waits until
/// <see cref="Pump"/>, which the client's frame loop calls, so a headless run is deterministic:
/// the pump also waits until the store has made the pumped work durable, and hands the client
/// every answer (acknowledgements follow the store's commit, on its writer) before it returns.
/// </summary>
public class InProcessServerHost : IInProcessServer, IDisposable
{
    private readonly Queue<(Connection Connection, byte[]? Payload)> _inbox = new();
    // Answers in the order they were sent; a null payload is the server closing that connection.
    private readonly System.Collections.Concurrent.ConcurrentQueue<(Connection Connection, byte[]? Payload)> _outbox = new();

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
        Server.Crews.Pump();
        // Only what was queued before this call; answers queue for the client's next frame.
        int count = _inbox.Count;
        for (int i = 0; i < count && _inbox.TryDequeue(out var item); i++)
        {
            if (item.Payload == null)
                item.Connection.Session!.OnDisconnected();
            else if (!item.Connection.IsClosed)
                item.Connection.Session!.OnPayload(item.Payload);
        }
        Server.Store.Flush().Wait();
        // Crew changes go out once stored; sent here, they reach the client in this pump.
        Server.Crews.DrainSent();
        while (_outbox.TryDequeue(out var answer))
        {
            if (answer.Payload == null)
                answer.Connection.DeliverClose();
            else
                answer.Connection.Deliver(answer.Payload);
        }
    }

    private bool _disposed;

    /// <summary>
    /// Ends the server with the game: what the client sent last (its hang-up too) is handled and
    /// stored, then the store closes as a server's does at a clean stop. Without this every game's
    /// store, its writer thread and its database connections stay behind in the process.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Pump();
        }
        finally
        {
            Server.Dispose();
            GC.SuppressFinalize(this);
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

        private bool _clientGone;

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
            _clientGone = true;
            if (IsClosed)
                return;
            IsClosed = true;
            _host._inbox.Enqueue((this, null));
        }

        public void Send(MetaMessage message)
        {
            if (!IsClosed)
                _host._outbox.Enqueue((this, FrameCodec.Encode(message)));
        }

        public void Close()
        {
            if (IsClosed)
                return;
            IsClosed = true;
            _host._outbox.Enqueue((this, null));
        }

        // Answers still queued when the client hung up have nobody to go to.
        public void Deliver(byte[] payload)
        {
            if (!_clientGone)
                _toClient(payload);
        }

        public void DeliverClose()
        {
            if (!_clientGone)
                _closedByServer();
        }
    }
}

using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Qv.Backend.Protocol;
using Qv.Backend.Transport;

namespace Qv.Server;

/// <summary>
/// Serves a <see cref="GameServer"/> over TCP, on loopback unless told otherwise. Each connection
/// has a reader (frames are checked before decoding; a bad one closes only that connection) and a
/// writer with its own queue, so a slow client never blocks the server's lock.
/// </summary>
public sealed class TcpServerHost : IAsyncDisposable
{
    public const int DefaultPort = 9339;

    private readonly GameServer _server;
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _connections = new();
    private readonly Lock _connectionsGate = new();
    private Task? _acceptLoop;

    public TcpServerHost(GameServer server, IPAddress address, int port)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
        _listener = new TcpListener(address, port);
    }

    /// <summary>The port actually listened on (useful with port 0).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Start()
    {
        _listener.Start();
        _acceptLoop = Task.Run(AcceptAsync);
        _server.Options.Log($"#TcpServerHost - Listening on {_listener.LocalEndpoint}");
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        if (_acceptLoop != null)
            await _acceptLoop.ConfigureAwait(false);
        Task[] running;
        lock (_connectionsGate)
            running = _connections.ToArray();
        await Task.WhenAll(running).ConfigureAwait(false);
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            client.NoDelay = true;
            lock (_connectionsGate)
            {
                _connections.RemoveAll(task => task.IsCompleted);
                _connections.Add(Task.Run(() => ServeAsync(client)));
            }
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var peer = new Peer(client.GetStream(), _stop.Token);
            ServerSession session = _server.Accept(peer);
            Task writer = peer.RunWriterAsync();
            try
            {
                NetworkStream stream = client.GetStream();
                while (!peer.IsClosed)
                {
                    byte[]? payload = await FrameStream.ReadPayloadAsync(stream, peer.Token).ConfigureAwait(false);
                    if (payload == null)
                        break;
                    session.OnPayload(payload);
                }
            }
            catch (ProtocolException e)
            {
                _server.Options.Log($"#TcpServerHost - Closing {client.Client.RemoteEndPoint}: {e.Message}");
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
            finally
            {
                session.OnDisconnected();
                peer.Close();
                await writer.ConfigureAwait(false);
            }
        }
    }

    private sealed class Peer : IServerPeer
    {
        private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(2);

        private readonly NetworkStream _stream;
        private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource _closed;

        public Peer(NetworkStream stream, CancellationToken stop)
        {
            _stream = stream;
            _closed = CancellationTokenSource.CreateLinkedTokenSource(stop);
        }

        public CancellationToken Token => _closed.Token;

        public bool IsClosed { get; private set; }

        public void Send(MetaMessage message)
        {
            if (!IsClosed)
                _outgoing.Writer.TryWrite(FrameCodec.EncodeFrame(message));
        }

        public void Close()
        {
            if (IsClosed)
                return;
            IsClosed = true;
            // The writer sends what is queued, then the reader is stopped.
            _outgoing.Writer.TryComplete();
        }

        public async Task RunWriterAsync()
        {
            try
            {
                await foreach (byte[] frame in _outgoing.Reader.ReadAllAsync(_closed.Token).ConfigureAwait(false))
                {
                    using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
                    timeout.CancelAfter(FlushWait);
                    await FrameStream.WriteFrameAsync(_stream, frame, timeout.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
            finally
            {
                try
                {
                    _stream.Socket.Shutdown(SocketShutdown.Both);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
                _closed.Cancel();
            }
        }
    }
}

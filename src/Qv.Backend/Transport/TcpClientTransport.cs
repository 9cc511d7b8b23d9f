/*
 * Carries messages over one TCP connection, with the state field deciding who may act: it only
 * rises from 0 to 1 to 2, so an instance serves a single connection. Open starts RunAsync on a
 * worker, which connects, optionally performs the TLS handshake, starts WriteAsync and then loops
 * reading frames. Send puts encoded frames into a channel that WriteAsync drains, while events go
 * the other way through a concurrent queue to TryDequeue. The end comes either from Close on the
 * caller's side or from Closed inside the worker.
 */
using System.Collections.Concurrent;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Threading.Channels;
using Qv.Backend.Protocol;

namespace Qv.Backend.Transport;

/// <summary>
/// The transport to a server over TCP. Connecting, reading and writing run on worker tasks; what
/// they see is queued for the main thread. Frames from the server are checked against the
/// protocol's limits before they are decoded, and a bad one ends the connection.
/// </summary>
public sealed class TcpClientTransport : IMessageTransport
{
    /// <summary>
    /// Bounds how long Close may block its caller; frames still unwritten after this are dropped by
    /// the cancel that follows.
    /// </summary>
    private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(1);

    private readonly string _host;
    private readonly int _port;
    private readonly TimeSpan _connectTimeout;
    private readonly ConcurrentQueue<TransportEvent> _events = new();
    /// <summary>
    /// Unbounded, so TryWrite fails only once the channel is completed. SingleReader is a promise
    /// that WriteAsync alone reads it.
    /// </summary>
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _cancel = new();
    private TcpClient? _client;
    private Task? _writer;
    private int _state; // 0 new, 1 open, 2 closed

    private readonly bool _enableTls;

    /// <param name="enableTls">Speak TLS and accept only a server certificate the system trusts for <paramref name="host"/>.</param>
    public TcpClientTransport(string host, int port, TimeSpan connectTimeout, bool enableTls = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(port);
        _host = host;
        _port = port;
        _connectTimeout = connectTimeout;
        _enableTls = enableTls;
    }

    public void Open()
    {
        // Only the step from 0 to 1 passes, so a second Open throws, and so does an Open after
        // Close.
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
            throw new InvalidOperationException("#TcpClientTransport - A transport opens once");
        _ = Task.Run(RunAsync);
    }

    public bool Send(MetaMessage message)
    {
        if (Volatile.Read(ref _state) != 1)
            return false;
        // State 1 begins at Open, not at the connection, so frames sent while connecting wait in
        // the channel until the writer starts. The result is false if the channel was completed
        // after the check above.
        return _outgoing.Writer.TryWrite(FrameCodec.EncodeFrame(message));
    }

    public void Update()
    {
    }

    public bool TryDequeue(out TransportEvent transportEvent) => _events.TryDequeue(out transportEvent);

    public void Close(bool flush)
    {
        if (Interlocked.Exchange(ref _state, 2) == 2)
            return;
        // Completing the channel lets the writer finish what is queued and end; without it the
        // wait below would always last the full FlushWait.
        _outgoing.Writer.TryComplete();
        if (flush && _writer != null)
            _writer.Wait(FlushWait);
        // Must follow the wait, since cancelling earlier would make the writer abandon queued
        // frames.
        _cancel.Cancel();
        _client?.Dispose();
    }

    public void Dispose()
    {
        Close(flush: false);
        _cancel.Dispose();
    }

    private async Task RunAsync()
    {
        try
        {
            TcpClient client = new() { NoDelay = true };
            _client = client;
            using (CancellationTokenSource timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token))
            {
                timeout.CancelAfter(_connectTimeout);
                try
                {
                    await client.ConnectAsync(_host, _port, timeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!_cancel.IsCancellationRequested)
                {
                    // Reached when the timer fired; a cancel from Close fails the filter and is
                    // reported as "closed" by the last handler.
                    Closed("connect timeout");
                    return;
                }
            }
            Stream stream = client.GetStream();
            if (_enableTls)
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                try
                {
                    await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = _host }, _cancel.Token).ConfigureAwait(false);
                }
                catch (AuthenticationException e)
                {
                    await tls.DisposeAsync().ConfigureAwait(false);
                    Closed("TLS: " + e.Message, tlsFailed: true);
                    return;
                }
                stream = tls;
            }
            // Queued before the first read, so Connected precedes every Message event.
            _events.Enqueue(new TransportEvent(TransportEventKind.Connected));
            _writer = Task.Run(() => WriteAsync(stream));
            using var reader = new FrameReader(stream);
            while (true)
            {
                ArraySegment<byte>? payload = await reader.ReadFrameAsync(_cancel.Token).ConfigureAwait(false);
                // Null means the stream ended between frames; an end inside one throws
                // EndOfStreamException, an IOException handled below.
                if (payload == null)
                {
                    Closed("closed by server", byPeer: true);
                    return;
                }
                // Decoded before the loop continues, because the next read gives the payload's
                // buffer back to the pool.
                _events.Enqueue(new TransportEvent(TransportEventKind.Message, FrameCodec.Decode(payload.Value)));
            }
        }
        catch (ProtocolException e)
        {
            _events.Enqueue(new TransportEvent(TransportEventKind.Closed, Error: e.Message, IsProtocolError: true));
            Close(flush: false);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.NetworkUnreachable or SocketError.NetworkDown or SocketError.HostUnreachable)
        {
            Closed(e.Message, noNetwork: true);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Cancelling and disposing the client can surface as different exceptions, so the
            // token decides whether this side ended the connection.
            Closed(_cancel.IsCancellationRequested ? "closed" : e.Message);
        }
    }

    private async Task WriteAsync(Stream stream)
    {
        try
        {
            await foreach (byte[] frame in _outgoing.Reader.ReadAllAsync(_cancel.Token).ConfigureAwait(false))
                await FrameStream.WriteFrameAsync(stream, frame, _cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The reader sees the same failure and reports it.
        }
    }

    private void Closed(string reason, bool byPeer = false, bool noNetwork = false, bool tlsFailed = false)
    {
        _events.Enqueue(new TransportEvent(TransportEventKind.Closed, Error: reason, ClosedByPeer: byPeer, NoNetwork: noNetwork, TlsFailed: tlsFailed));
        // From here Send returns false and a later Close returns at once.
        Interlocked.Exchange(ref _state, 2);
        _outgoing.Writer.TryComplete();
        _client?.Dispose();
    }
}

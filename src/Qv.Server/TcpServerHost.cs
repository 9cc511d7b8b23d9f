using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Qv.Backend.Protocol;
using Qv.Backend.Transport;

namespace Qv.Server;

/// <summary>
/// Serves a <see cref="GameServer"/> over TCP, on loopback unless told otherwise. Each connection
/// has a reader (frames are checked before decoding; a bad one closes only that connection) and a
/// writer with its own queue, so a slow client never blocks the server's lock. The server's
/// <see cref="ConnectionLimits"/> bound what connections hold: how many there are (never so many
/// that the descriptor table fills), how long they take to log in, how long a session may stay
/// silent or a frame take to arrive, and the bytes of frames still arriving on all of them.
/// </summary>
public sealed class TcpServerHost : IAsyncDisposable
{
    public const int DefaultPort = 9339;

    /// <summary>Descriptors left free beside the sockets, for the runtime's own files and the server's stores.</summary>
    public const int DescriptorHeadroom = 64;

    // After an accept fails for want of descriptors or buffers, the loop waits this long and tries again.
    private static readonly TimeSpan AcceptBackoff = TimeSpan.FromMilliseconds(100);

    private readonly GameServer _server;
    private readonly ConnectionLimits _limits;
    private readonly FrameBudget _frameBudget;
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _connections = new();
    private readonly Lock _connectionsGate = new();
    private Task? _acceptLoop;
    private SessionScheduler? _turns;
    private int _open;
    private long _refused;
    private long _evicted;

    // Connections not yet logged in, oldest first, per address (loopback as one).
    private readonly Dictionary<IPAddress, LinkedList<PendingLogin>> _pendingLogins = new();
    private readonly Lock _pendingGate = new();
    private Timer? _trimTimer;

    public TcpServerHost(GameServer server, IPAddress address, int port)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
        _limits = server.Options.Connections;
        _frameBudget = new FrameBudget(_limits.MaxBufferedFrameBytes);
        _listener = new TcpListener(address, port);
        MaxConnections = _limits.MaxConnections;
    }

    /// <summary>The port actually listened on (useful with port 0).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Connections being served now.</summary>
    public int ConnectionCount => Volatile.Read(ref _open);

    /// <summary>The connections served at once: the configured limit, lowered at start when the descriptor limit leaves less room.</summary>
    public int MaxConnections { get; private set; }

    /// <summary>Connections closed at once because the server was full.</summary>
    public long RefusedConnections => Interlocked.Read(ref _refused);

    /// <summary>Connections closed before their login because a newer one from the same address came while it held its most.</summary>
    public long EvictedConnections => Interlocked.Read(ref _evicted);

    /// <summary>Bytes held right now by frames still arriving, on all connections together.</summary>
    public long BufferedFrameBytes => _frameBudget.Reserved;

    public void Start()
    {
        _listener.Start();
        _turns = new SessionScheduler(SessionWorkers(Environment.ProcessorCount), _server.Options.Log);
        MaxConnections = FitToDescriptorLimit(_limits.MaxConnections);
        _acceptLoop = Task.Run(AcceptAsync);
        // A quarter of the grace: connections let in over the cap are closed soon after it ends.
        _trimTimer = new Timer(_ => TrimPendingLogins(), null, HelloGrace / 4, HelloGrace / 4);
        _server.Crews.StartClock(CrewClockPeriod);
        _server.Options.Log($"#TcpServerHost - Listening on {_listener.LocalEndpoint}, at most {MaxConnections} connections");
    }

    /// <summary>
    /// Threads that run the sessions' frames: two cores fewer than the machine's (one at least), so
    /// that while floods keep them all busy the store's writer and the sockets' reads and writes,
    /// which every reply passes through, still find a core.
    /// </summary>
    public static int SessionWorkers(int cores) => Math.Max(1, cores - 2);

    /// <summary>How often the crews of members in session advance and send their ticks.</summary>
    public static readonly TimeSpan CrewClockPeriod = TimeSpan.FromMilliseconds(200);

    public async ValueTask DisposeAsync()
    {
        _server.Crews.StopClock();
        if (_trimTimer != null)
            await _trimTimer.DisposeAsync().ConfigureAwait(false);
        _stop.Cancel();
        _listener.Stop();
        if (_acceptLoop != null)
            await _acceptLoop.ConfigureAwait(false);
        Task[] running;
        lock (_connectionsGate)
            running = _connections.ToArray();
        await Task.WhenAll(running).ConfigureAwait(false);
        // Every connection has seen its frames handled by now.
        _turns?.Dispose();
        _stop.Dispose();
    }

    // Every connection is a descriptor: the limit is kept below what the process may open, so
    // that accept never fails for want of one and the runtime always has some for itself.
    private int FitToDescriptorLimit(int wanted)
    {
        if (OpenFileLimit.Soft() is not long limit || OpenFileLimit.Open() is not int open)
            return wanted;
        long room = limit - open - DescriptorHeadroom;
        if (room >= wanted)
            return wanted;
        int fitted = (int)Math.Max(1, room);
        _server.Options.Log($"#TcpServerHost - {open} of {limit} descriptors in use: serving at most {fitted} connections instead of {wanted}");
        return fitted;
    }

    private async Task AcceptAsync()
    {
        bool failing = false;
        bool full = false;
        long refusedWhenFull = 0;
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (_stop.IsCancellationRequested && e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionAborted or SocketError.ConnectionReset or SocketError.Interrupted)
            {
                // The peer gave up while waiting in the backlog; the listener is fine.
                continue;
            }
            catch (SocketException e)
            {
                // Out of descriptors or buffers: the listener still works, so the loop waits and
                // goes on; connections that end give their descriptors back.
                if (!failing)
                    _server.Options.Log($"#TcpServerHost - Accept failed ({e.SocketErrorCode}): {e.Message}; trying again");
                failing = true;
                try
                {
                    await Task.Delay(AcceptBackoff, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                continue;
            }
            failing = false;

            // Only this loop adds to the count, so the check cannot be overtaken.
            if (Volatile.Read(ref _open) >= MaxConnections)
            {
                Interlocked.Increment(ref _refused);
                if (!full)
                    _server.Options.Log($"#TcpServerHost - {MaxConnections} connections, the limit: refusing new ones");
                full = true;
                refusedWhenFull++;
                client.Dispose();
                continue;
            }
            if (full)
                _server.Options.Log($"#TcpServerHost - Below the limit again after refusing {refusedWhenFull} connections");
            full = false;
            refusedWhenFull = 0;

            Interlocked.Increment(ref _open);
            client.NoDelay = true;
            PendingLogin pending = AddPendingLogin(client);
            lock (_connectionsGate)
            {
                _connections.RemoveAll(task => task.IsCompleted);
                _connections.Add(Task.Run(() => ServeAsync(client, pending)));
            }
        }
    }

    // Counts the new connection under its address; at the address's most, its connection idle
    // longest before its login is closed: a squatter's idle connections then give way to a client
    // that logs in, whatever address they share. A connection whose hello or login the server has
    // not yet answered (still unread in its socket, or being handled) is the server's to answer,
    // not idle, and is never the one closed, nor one within its grace (below); while every one is
    // either, the newcomer is let in and the timer closes the idle ones past the cap later.
    private PendingLogin AddPendingLogin(TcpClient client)
    {
        IPAddress key = NetworkAddress.KeyOf((client.Client.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None);
        var pending = new PendingLogin(key, client.Client);
        List<PendingLogin>? closing = null;
        lock (_pendingGate)
        {
            if (!_pendingLogins.TryGetValue(key, out LinkedList<PendingLogin>? waiting))
                _pendingLogins[key] = waiting = new LinkedList<PendingLogin>();
            while (waiting.Count >= _limits.MaxPendingLoginsPerAddress && IdlestOf(waiting, Stopwatch.GetTimestamp(), waiting.Count >= PendingCeiling) is { } idlest)
            {
                waiting.Remove(idlest.Node!);
                idlest.Node = null;
                (closing ??= []).Add(idlest);
            }
            pending.Node = waiting.AddLast(pending);
        }
        if (closing == null)
            return pending;
        // The first time and then every thousandth: a squatter is not to fill the log.
        long total = Interlocked.Add(ref _evicted, closing.Count);
        if ((total - closing.Count) / 1000 != total / 1000 || total == closing.Count)
            _server.Options.Log($"#TcpServerHost - {key} holds {_limits.MaxPendingLoginsPerAddress} connections waiting to log in: closing the one idle longest as new ones come ({total} so far)");
        foreach (PendingLogin idle in closing)
            idle.Evict();
        return pending;
    }

    /// <summary>
    /// A connection that connected, or was answered, this recently is a client busy with its login (a
    /// loaded machine may take a while between its connect and its hello, or between the server's
    /// answer and its login), not an idle one: it is closed for the address's cap only once the
    /// address holds <see cref="PendingCeiling"/> connections before their login.
    /// </summary>
    public static readonly TimeSpan HelloGrace = TimeSpan.FromSeconds(1);

    // Half the connections the server serves (twice the cap at least): one address cannot take more
    // than that, however fast its connections come.
    private int PendingCeiling => Math.Max(2 * _limits.MaxPendingLoginsPerAddress, MaxConnections / 2);

    // Connections let in beyond the cap while younger than the grace are closed once they pass it.
    private void TrimPendingLogins()
    {
        List<PendingLogin>? closing = null;
        lock (_pendingGate)
        {
            long now = Stopwatch.GetTimestamp();
            foreach (LinkedList<PendingLogin> waiting in _pendingLogins.Values)
            {
                while (waiting.Count > _limits.MaxPendingLoginsPerAddress && IdlestOf(waiting, now, ignoreGrace: false) is { } idlest)
                {
                    waiting.Remove(idlest.Node!);
                    idlest.Node = null;
                    (closing ??= []).Add(idlest);
                }
            }
        }
        if (closing == null)
            return;
        Interlocked.Add(ref _evicted, closing.Count);
        foreach (PendingLogin idle in closing)
            idle.Evict();
    }

    // The connection of the list that has waited longest for its client, or none when every one
    // waits for the server (or, unless told to ignore it, is within its grace for the hello).
    // Logged-in ones left in the list on their way out are dropped from it.
    private static PendingLogin? IdlestOf(LinkedList<PendingLogin> waiting, long now, bool ignoreGrace)
    {
        long graceTicks = (long)(HelloGrace.TotalSeconds * Stopwatch.Frequency);
        PendingLogin? idlest = null;
        for (LinkedListNode<PendingLogin>? node = waiting.First; node != null;)
        {
            LinkedListNode<PendingLogin>? next = node.Next;
            PendingLogin candidate = node.Value;
            if (candidate.Session?.HasStarted == true)
            {
                waiting.Remove(node);
                candidate.Node = null;
            }
            else if (!candidate.WaitsForAnswer && (ignoreGrace || now - candidate.IdleSince >= graceTicks)
                && (idlest == null || candidate.IdleSince < idlest.IdleSince))
                idlest = candidate;
            node = next;
        }
        return idlest;
    }

    private void RemovePendingLogin(PendingLogin pending)
    {
        lock (_pendingGate)
        {
            if (pending.Node == null)
                return;
            LinkedList<PendingLogin> waiting = pending.Node.List!;
            waiting.Remove(pending.Node);
            pending.Node = null;
            if (waiting.Count == 0)
                _pendingLogins.Remove(pending.Address);
        }
    }

    private async Task ServeAsync(TcpClient client, PendingLogin pending)
    {
        try
        {
            using (client)
                await ReadFramesAsync(client, pending).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or ObjectDisposedException)
        {
            // The peer was gone before its connection was set up.
        }
        finally
        {
            RemovePendingLogin(pending);
            pending.Dispose();
            Interlocked.Decrement(ref _open);
        }
    }

    private async Task ReadFramesAsync(TcpClient client, PendingLogin pending)
    {
        EndPoint? endPoint = client.Client.RemoteEndPoint;
        var peer = new Peer(client.GetStream(), (endPoint as IPEndPoint)?.Address, _stop.Token);
        ServerSession session = _server.Accept(peer);
        pending.Session = session;
        // Hello and login are handled as they come; a running session's frames take their turns
        // with every other session's, a few at a time, the rest left in the socket meanwhile.
        SessionScheduler.Turns turns = _turns!.Open(session.OnPayload, () => session.HasWritesInFlight);
        bool takingTurns = false;
        Task writer = peer.RunWriterAsync();
        long acceptedAt = Stopwatch.GetTimestamp();
        // One timer per connection, moved for each wait: the login deadline until the session
        // starts, then the idle timeout between frames, and the frame deadline inside one.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(peer.Token, pending.Evicted);
        using var reader = new FrameReader(client.GetStream(), _frameBudget);
        // What the connection was waiting for, named only if the wait runs out.
        bool inFrame = false;
        bool started = false;
        int length = 0;
        try
        {
            while (!peer.IsClosed)
            {
                started = session.HasStarted;
                if (started && pending.Node != null)
                    RemovePendingLogin(pending);
                inFrame = false;
                TimeSpan wait = started ? _limits.IdleTimeout : _limits.LoginDeadline - Stopwatch.GetElapsedTime(acceptedAt);
                if (wait <= TimeSpan.Zero)
                    throw new TimeoutException();
                deadline.CancelAfter(wait);
                int? announced = await reader.ReadLengthAsync(deadline.Token).ConfigureAwait(false);
                if (announced == null)
                    break;
                length = announced.Value;

                // Before the session the login deadline stays the later limit of the two.
                TimeSpan frameWait = _limits.FrameReadDeadline;
                if (!started)
                {
                    TimeSpan left = _limits.LoginDeadline - Stopwatch.GetElapsedTime(acceptedAt);
                    if (left <= TimeSpan.Zero)
                        throw new TimeoutException();
                    frameWait = left < frameWait ? left : frameWait;
                }
                inFrame = frameWait == _limits.FrameReadDeadline;
                deadline.CancelAfter(frameWait);
                ArraySegment<byte> payload = await reader.ReadPayloadAsync(length, deadline.Token).ConfigureAwait(false);
                takingTurns |= started;
                if (!takingTurns)
                {
                    // Handling the hello or the login is the server's time (a busy store, a cluster
                    // call), not the client's: the deadline stands still meanwhile, or a slow login
                    // would close the session it has just started.
                    deadline.CancelAfter(Timeout.InfiniteTimeSpan);
                    long handling = Stopwatch.GetTimestamp();
                    pending.Handling = true;
                    try
                    {
                        session.OnPayload(payload);
                    }
                    finally
                    {
                        // Answered: from here the client's turn, idle until it sends again.
                        pending.IdleSince = Stopwatch.GetTimestamp();
                        pending.Handling = false;
                    }
                    acceptedAt += Stopwatch.GetTimestamp() - handling;
                    reader.ReleasePayload();
                    continue;
                }
                if (_server.Stages is { } stages && session.PlayerId == stages.Watched)
                {
                    stages.Note(ReplyStages.Stage.Read);
                    peer.Stages = stages;
                }
                Task room = turns.EnqueueAsync(payload);
                reader.ReleasePayload();
                if (!room.IsCompleted)
                {
                    // Waiting for the session's turns is the server's time, not the client's silence.
                    deadline.CancelAfter(Timeout.InfiniteTimeSpan);
                    await room.ConfigureAwait(false);
                }
            }
        }
        catch (ProtocolException e)
        {
            _server.Options.Log($"#TcpServerHost - Closing {endPoint}: {e.Message}");
        }
        catch (OperationCanceledException) when (pending.Evicted.IsCancellationRequested && !peer.Token.IsCancellationRequested)
        {
            // Closed for a newer connection from its address; the accept loop counts and logs these.
        }
        catch (Exception e) when (e is TimeoutException || (e is OperationCanceledException && deadline.IsCancellationRequested && !peer.Token.IsCancellationRequested))
        {
            string overdue = inFrame ? string.Create(CultureInfo.InvariantCulture, $"a frame of {length} bytes not complete within {Seconds(_limits.FrameReadDeadline)}")
                : started ? $"no frame for {Seconds(_limits.IdleTimeout)}"
                : $"no hello and login within {Seconds(_limits.LoginDeadline)}";
            _server.Options.Log($"#TcpServerHost - Closing {endPoint}: {overdue}");
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Every action read is handled before the session ends, as it would have been inline.
            await turns.DrainAsync().ConfigureAwait(false);
            session.OnDisconnected();
            peer.Close();
            await writer.ConfigureAwait(false);
        }
    }

    /// <summary>A connection counted under its address until it logs in.</summary>
    private sealed class PendingLogin(IPAddress address, Socket socket) : IDisposable
    {
        private readonly CancellationTokenSource _evict = new();
        private long _idleSince = Stopwatch.GetTimestamp();
        private volatile bool _handling;

        public IPAddress Address { get; } = address;

        /// <summary>When the client last had nothing of its own waiting for the server: its accept, or the answer to its last frame.</summary>
        public long IdleSince
        {
            get => Volatile.Read(ref _idleSince);
            set => Volatile.Write(ref _idleSince, value);
        }

        /// <summary>Its hello or login is being handled.</summary>
        public bool Handling
        {
            get => _handling;
            set => _handling = value;
        }

        /// <summary>The client has sent what the server has not yet answered: a frame being handled, or bytes not yet read.</summary>
        public bool WaitsForAnswer
        {
            get
            {
                if (_handling)
                    return true;
                try
                {
                    return socket.Available > 0;
                }
                catch (Exception e) when (e is ObjectDisposedException or SocketException)
                {
                    // Closing already: nothing of it waits.
                    return false;
                }
            }
        }

        /// <summary>Where it waits in its address's list; null once out of it. Under the pending gate.</summary>
        public LinkedListNode<PendingLogin>? Node { get; set; }

        /// <summary>Set once the connection has its session, so a started one is never closed for this.</summary>
        public volatile ServerSession? Session;

        public CancellationToken Evicted => _evict.Token;

        public void Evict()
        {
            try
            {
                _evict.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The connection ended meanwhile.
            }
        }

        public void Dispose() => _evict.Dispose();
    }

    private static string Seconds(TimeSpan span) => string.Create(CultureInfo.InvariantCulture, $"{span.TotalSeconds:0.###} s");

    // Frames go out in order, one write at a time. On a light path's thread the first write of an
    // idle connection starts at once; elsewhere the thread pool takes it. A write the socket cannot
    // take at once goes on asynchronously, so a slow client never holds the thread that sent.
    private sealed class Peer : IServerPeer
    {
        private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(2);

        private readonly NetworkStream _stream;
        private readonly CancellationTokenSource _closed;
        // One flush deadline for the connection, moved for each frame: only one write loop runs at a
        // time, and once it runs out the connection ends.
        private CancellationTokenSource _flushDeadline;
        private readonly CancellationTokenRegistration _stopping;
        private readonly Lock _gate = new();
        private readonly Queue<byte[]> _outgoing = new();
        private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // A write loop runs; under the gate.
        private bool _writing;
        private int _ended;

        public Peer(NetworkStream stream, IPAddress? remoteAddress, CancellationToken stop)
        {
            _stream = stream;
            RemoteAddress = remoteAddress;
            _closed = CancellationTokenSource.CreateLinkedTokenSource(stop);
            _flushDeadline = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
            // The server stopping ends the connection at once, queued frames or not.
            _stopping = stop.Register(static peer => ((Peer)peer!).End(), this);
        }

        public IPAddress? RemoteAddress { get; }

        /// <summary>Set once the connection is known to be the watched player's.</summary>
        public ReplyStages? Stages { get; set; }

        public CancellationToken Token => _closed.Token;

        public bool IsClosed { get; private set; }

        public void Send(MetaMessage message)
        {
            if (IsClosed)
                return;
            byte[] frame = FrameCodec.EncodeFrame(message);
            lock (_gate)
            {
                if (IsClosed || Volatile.Read(ref _ended) != 0)
                    return;
                _outgoing.Enqueue(frame);
                if (_writing)
                    return;
                _writing = true;
            }
            if (LightPath.IsCurrentThread)
                _ = WriteQueuedAsync();
            else
                ThreadPool.UnsafeQueueUserWorkItem(static peer => _ = peer.WriteQueuedAsync(), this, preferLocal: false);
        }

        public void Close()
        {
            bool idle;
            lock (_gate)
            {
                if (IsClosed)
                    return;
                IsClosed = true;
                idle = !_writing;
            }
            // The writer sends what is queued, then the reader is stopped.
            if (idle)
                End();
        }

        /// <summary>Completes once the connection's writes are over: all sent after a close, or one failed, or the server stopped.</summary>
        public Task RunWriterAsync() => _finished.Task;

        private async Task WriteQueuedAsync()
        {
            try
            {
                while (true)
                {
                    byte[] frame;
                    lock (_gate)
                    {
                        if (_outgoing.Count == 0)
                        {
                            _writing = false;
                            if (!IsClosed)
                                return;
                            break;
                        }
                        frame = _outgoing.Dequeue();
                    }
                    _flushDeadline.CancelAfter(FlushWait);
                    await FrameStream.WriteFrameAsync(_stream, frame, _flushDeadline.Token).ConfigureAwait(false);
                    _flushDeadline.CancelAfter(Timeout.InfiniteTimeSpan);
                    // Run out just after the frame went: the next frame gets a deadline of its own.
                    if (_flushDeadline.IsCancellationRequested && !_closed.IsCancellationRequested)
                        _flushDeadline = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
                    Stages?.Note(ReplyStages.Stage.Written);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
            End();
        }

        // No more writes: the socket is shut, which ends the reader too.
        private void End()
        {
            if (Interlocked.Exchange(ref _ended, 1) != 0)
                return;
            try
            {
                _stream.Socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
            _closed.Cancel();
            _stopping.Unregister();
            _finished.TrySetResult();
        }
    }
}

using System.Buffers;

namespace Qv.Server;

/// <summary>
/// Runs the sessions' frames on worker threads of its own, one frame of a session per turn, so a
/// session with a deep backlog never holds the others up behind it. A light session (nothing of
/// its own in flight when its frame came: no frame waiting, no write not yet stored, as a player
/// sending now and then) takes its turn on threads that only light sessions use, at the process's
/// priority; every other turn runs on threads of a lower OS priority, so on busy cores a light
/// player's turn neither queues behind a flood's nor waits long for a core. Among those, a session
/// that had nothing waiting when its frame came goes before the sessions with a backlog, as a fair
/// queue serves new flows first; the two take turns while both wait, so a backlog still moves, and
/// light sessions never take the backlog's threads, so none of it starves behind them. Each
/// session's frames stay in order, and only a few wait here at once: the rest of a flooding
/// client's backlog waits in its own socket, which slows it and no one else.
/// </summary>
public sealed class SessionScheduler : IDisposable
{
    /// <summary>Frames of one session waiting for their turn, at most; its reader waits while it has this many.</summary>
    public const int MaxQueuedFrames = 4;

    /// <summary>Bytes of one session's frames waiting for their turn, at most (a larger frame waits until the session's queue is empty).</summary>
    public const int MaxQueuedBytes = 64 * 1024;

    /// <summary>Workers there may be at most in each of the two pools, those added while others wait on a call included.</summary>
    public const int MaxWorkers = 512;

    // How often the scheduler checks that frames still get handled while some wait.
    private static readonly TimeSpan StallCheck = TimeSpan.FromMilliseconds(100);

    private readonly Pool _light;
    private readonly Pool _backlog;
    private readonly Timer _stallTimer;

    /// <param name="workers">
    /// Threads that handle frames, in each pool (light sessions', everyone else's). A frame's
    /// handling may wait on a call (a database, another server); when a pool has handled no frame
    /// for a while and none of its threads is free, one more is added, and it leaves again once
    /// there is nothing to do.
    /// </param>
    public SessionScheduler(int workers, Action<string> log)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(workers);
        ArgumentNullException.ThrowIfNull(log);
        _light = new Pool(this, "Light turns", Math.Min(workers, MaxWorkers), lowered: false, log);
        _backlog = new Pool(this, "Session turns", Math.Min(workers, MaxWorkers), lowered: true, log);
        _stallTimer = new Timer(_ =>
        {
            _light.CheckStall();
            _backlog.CheckStall();
        }, null, StallCheck, StallCheck);
    }

    /// <summary>Worker threads now, both pools (for tests and figures).</summary>
    public int Workers => _light.Alive + _backlog.Alive;

    /// <summary>
    /// A queue of frames for one session, handled by <paramref name="handle"/> in order; its flag
    /// tells whether more frames wait behind the one handled. <paramref name="inFlight"/> tells
    /// whether the session still has work of its own under way (a write not yet stored) when a
    /// frame comes to an empty queue: without, the frame's turn is a light one.
    /// </summary>
    public Turns Open(Action<ArraySegment<byte>, bool> handle, Func<bool>? inFlight = null) =>
        new(this, handle ?? throw new ArgumentNullException(nameof(handle)), inFlight ?? (static () => false));

    /// <summary>Stops the workers once every frame queued so far has been handled.</summary>
    public void Dispose()
    {
        _stallTimer.Dispose();
        // Light turns hand sessions with more waiting to the backlog's pool: it stops last.
        _light.Stop();
        _backlog.Stop();
    }

    private void Ready(Turns turns, bool light, bool sparse)
    {
        if (light)
            _light.Ready(turns, sparse: true);
        else
            _backlog.Ready(turns, sparse);
    }

    // One kind of worker thread and the sessions waiting for one.
    private sealed class Pool
    {
        private readonly SessionScheduler _scheduler;
        private readonly string _name;
        private readonly bool _lowered;
        private readonly Action<string> _log;
        private readonly object _gate = new();
        private readonly Queue<Turns> _sparse = new();
        private readonly Queue<Turns> _backlogged = new();
        private readonly List<Thread> _workers = new();
        private readonly int _baseWorkers;
        private int _alive;
        private int _idle;
        private long _handled;
        private long _handledAtLastCheck;
        private bool _lastWasSparse;
        private bool _stopping;

        public Pool(SessionScheduler scheduler, string name, int workers, bool lowered, Action<string> log)
        {
            _scheduler = scheduler;
            _name = name;
            _lowered = lowered;
            _log = log;
            _baseWorkers = workers;
            lock (_gate)
            {
                for (int i = 0; i < _baseWorkers; i++)
                    StartWorker();
            }
        }

        public int Alive
        {
            get
            {
                lock (_gate)
                    return _alive;
            }
        }

        // Under the gate.
        private void StartWorker()
        {
            _alive++;
            var worker = new Thread(Work) { IsBackground = true, Name = $"{_name} {_workers.Count + 1}" };
            _workers.Add(worker);
            worker.Start();
        }

        public void CheckStall()
        {
            lock (_gate)
            {
                long handled = Interlocked.Read(ref _handled);
                bool stalled = handled == _handledAtLastCheck && _idle == 0 && (_sparse.Count > 0 || _backlogged.Count > 0);
                _handledAtLastCheck = handled;
                if (!stalled || _stopping || _alive >= MaxWorkers)
                    return;
                _workers.RemoveAll(t => !t.IsAlive);
                StartWorker();
            }
        }

        public void Stop()
        {
            Thread[] workers;
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
                workers = _workers.ToArray();
            }
            foreach (Thread worker in workers)
                worker.Join();
        }

        public void Ready(Turns turns, bool sparse)
        {
            lock (_gate)
            {
                (sparse ? _sparse : _backlogged).Enqueue(turns);
                Monitor.Pulse(_gate);
            }
        }

        private void Work()
        {
            if (_lowered)
                OsPriority.LowerCurrentThread(OsPriority.BacklogNice);
            else
                LightPath.MarkCurrentThread();
            while (true)
            {
                Turns next;
                bool sparse;
                lock (_gate)
                {
                    while (_sparse.Count == 0 && _backlogged.Count == 0)
                    {
                        // A worker added for a stall leaves once there is nothing to do.
                        if (_stopping || _alive > _baseWorkers)
                        {
                            _alive--;
                            return;
                        }
                        _idle++;
                        Monitor.Wait(_gate);
                        _idle--;
                    }
                    // New arrivals first, but never two in a row while a backlog waits.
                    sparse = _sparse.Count > 0 && (_backlogged.Count == 0 || !_lastWasSparse);
                    next = sparse ? _sparse.Dequeue() : _backlogged.Dequeue();
                    _lastWasSparse = sparse;
                }
                bool more;
                try
                {
                    more = next.RunOne();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The session handles its own faults; one that escapes ends that session's turns only.
                    _log($"#SessionScheduler - A session's frame failed: {e}");
                    more = next.Fail();
                }
                Interlocked.Increment(ref _handled);
                // A session with more waiting has work in flight: the backlog's pool takes it on.
                if (more)
                    _scheduler.Ready(next, light: false, sparse: false);
            }
        }
    }

    /// <summary>One session's frames waiting for their turn, in the order they came.</summary>
    public sealed class Turns
    {
        private readonly SessionScheduler _scheduler;
        private readonly Action<ArraySegment<byte>, bool> _handle;
        private readonly Func<bool> _inFlight;
        private readonly Queue<(byte[] Buffer, int Length)> _frames = new();
        private readonly Lock _gate = new();
        private int _bytes;
        // In one of the scheduler's queues or on a worker now.
        private bool _scheduled;
        private bool _failed;
        private TaskCompletionSource? _room;
        private TaskCompletionSource? _drained;

        internal Turns(SessionScheduler scheduler, Action<ArraySegment<byte>, bool> handle, Func<bool> inFlight)
        {
            _scheduler = scheduler;
            _handle = handle;
            _inFlight = inFlight;
        }

        /// <summary>Frames waiting now (for tests and figures).</summary>
        public int Queued
        {
            get
            {
                lock (_gate)
                    return _frames.Count;
            }
        }

        /// <summary>
        /// Queues a copy of the frame's payload for the session's next turn; completes once there is
        /// room for another, so the caller reads no further ahead than that.
        /// </summary>
        public Task EnqueueAsync(ArraySegment<byte> payload)
        {
            byte[] copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, payload.Count));
            payload.AsSpan().CopyTo(copy);
            bool schedule;
            lock (_gate)
            {
                if (_failed)
                {
                    ArrayPool<byte>.Shared.Return(copy);
                    return Task.CompletedTask;
                }
                _frames.Enqueue((copy, payload.Count));
                _bytes += payload.Count;
                schedule = !_scheduled;
                _scheduled = true;
                if (schedule)
                    _scheduler.Ready(this, light: !_inFlight(), sparse: true);
                if (!IsFull)
                    return Task.CompletedTask;
                // The reader goes on on the worker that made room (its next frames are most often
                // read already), not through the thread pool, where light players' reads wait.
                _room = new TaskCompletionSource();
                return _room.Task;
            }
        }

        /// <summary>Completes once every frame queued so far has been handled.</summary>
        public Task DrainAsync()
        {
            lock (_gate)
            {
                if (!_scheduled)
                    return Task.CompletedTask;
                _drained ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                return _drained.Task;
            }
        }

        private bool IsFull => _frames.Count >= MaxQueuedFrames || (_frames.Count > 0 && _bytes >= MaxQueuedBytes);

        // Handles the oldest frame; true when more wait, so the session goes back in line.
        internal bool RunOne()
        {
            (byte[] Buffer, int Length) frame;
            bool moreComing;
            lock (_gate)
            {
                frame = _frames.Dequeue();
                moreComing = _frames.Count > 0;
            }
            try
            {
                _handle(new ArraySegment<byte>(frame.Buffer, 0, frame.Length), moreComing);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(frame.Buffer);
            }
            return AfterTurn(frame.Length);
        }

        // The session's handler threw past its own guard: what waits is dropped with the session.
        internal bool Fail()
        {
            lock (_gate)
            {
                _failed = true;
                while (_frames.Count > 0)
                    ArrayPool<byte>.Shared.Return(_frames.Dequeue().Buffer);
                _bytes = 0;
            }
            return AfterTurn(0);
        }

        // The handled frame's bytes count against the session until its turn is over.
        private bool AfterTurn(int handledBytes)
        {
            TaskCompletionSource? room = null;
            TaskCompletionSource? drained = null;
            bool more;
            lock (_gate)
            {
                _bytes -= handledBytes;
                if (!IsFull)
                    (room, _room) = (_room, null);
                more = _frames.Count > 0;
                if (!more)
                {
                    _scheduled = false;
                    (drained, _drained) = (_drained, null);
                }
            }
            room?.TrySetResult();
            drained?.TrySetResult();
            return more;
        }
    }
}

namespace Qv.Engine.Time;

/// <summary>
/// The synchronization context of the main thread: work posted from any thread (an <c>await</c>'s
/// continuation, a network callback) runs on the main thread when the frame loop pumps it, once a frame
/// after the updates. Work posted while pumping runs in the next frame, and so does work that another
/// thread posts while a frame runs: whether it arrived before or after this frame's pump would depend on
/// that thread's speed, so the frame it runs in would too.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly object _gate = new();
    List<(SendOrPostCallback Callback, object? State)> _queued = new();
    List<(SendOrPostCallback Callback, object? State)> _running = new();
    // Posted by other threads; due from the start of the next frame.
    readonly List<(SendOrPostCallback Callback, object? State)> _arriving = new();
    int _frameThreadId = -1;
    readonly Action<Exception> _onError;
    readonly int _mainThreadId;

    /// <summary>Made on the main thread: the thread that creates it is the one that pumps it.</summary>
    internal MainThreadContext(Action<Exception> onError)
    {
        _onError = onError;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            if (Environment.CurrentManagedThreadId == _frameThreadId)
                _queued.Add((d, state));
            else
                _arriving.Add((d, state));
        }
    }

    /// <summary>A frame starts on the calling thread: what other threads posted until now is due in it.</summary>
    internal void BeginFrame()
    {
        lock (_gate)
        {
            _frameThreadId = Environment.CurrentManagedThreadId;
            _queued.AddRange(_arriving);
            _arriving.Clear();
        }
    }

    internal void EndFrame()
    {
        lock (_gate)
        {
            _frameThreadId = -1;
        }
    }

    /// <summary>Runs <paramref name="d"/> on the main thread and waits for it; runs it at once on the main thread itself.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null)
        {
            throw new InvalidOperationException("Work sent to the main thread failed", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued before this call.</summary>
    internal void Pump()
    {
        lock (_gate)
        {
            if (_queued.Count == 0)
            {
                return;
            }
            (_queued, _running) = (_running, _queued);
        }
        for (int i = 0; i < _running.Count; i++)
        {
            try
            {
                _running[i].Callback(_running[i].State);
            }
            catch (Exception e)
            {
                _onError(e);
            }
        }
        _running.Clear();
    }
}

using System.Collections;

namespace Qv.Client.App;

/// <summary>
/// Work on a worker thread whose finishing step runs on the main thread. Threads cannot be aborted:
/// <see cref="Abort"/> asks the job to stop, and <see cref="ThreadFunction"/> ends early when it sees
/// <see cref="Cancellation"/> set.
/// </summary>
public abstract class ThreadedJob
{
    readonly object _lockHandle = new();
    readonly CancellationTokenSource _cancel = new();
    Thread? _thread;
    bool _jobDone;

    public bool JobDone
    {
        get
        {
            lock (_lockHandle)
                return _jobDone;
        }
        set
        {
            lock (_lockHandle)
                _jobDone = value;
        }
    }

    /// <summary>Set once <see cref="Abort"/> has been called.</summary>
    protected CancellationToken Cancellation => _cancel.Token;

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
        _thread.Start();
    }

    /// <summary>Asks the job to stop and waits up to <paramref name="timeout"/> for its thread to end; false when it did not.</summary>
    public bool Abort(TimeSpan timeout)
    {
        _cancel.Cancel();
        return _thread == null || _thread.Join(timeout);
    }

    /// <summary>Runs the finishing step on the calling thread once the job is done; true then.</summary>
    public virtual bool Update()
    {
        if (!JobDone)
            return false;
        OnFinished();
        return true;
    }

    /// <summary>A routine that checks <see cref="Update"/> every frame until it answers true.</summary>
    public IEnumerator WaitFor()
    {
        while (!Update())
            yield return null;
    }

    protected virtual void ThreadFunction()
    {
    }

    protected virtual void OnFinished()
    {
    }

    void Run()
    {
        try
        {
            ThreadFunction();
        }
        finally
        {
            JobDone = true;
        }
    }
}

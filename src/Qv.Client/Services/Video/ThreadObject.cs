using System.Collections;

namespace Qv.Client.Services.Video;

/// <summary>One job run once on a thread of its own; its done flag is read and written under its lock.</summary>
public class ThreadObject
{
    public delegate void AsyncDelegate();

    public readonly object lockObject = new();
    bool _done;
    Thread? _thread;
    volatile bool _aborted;

    public event AsyncDelegate? AsyncCall;

    public bool IsDone
    {
        get
        {
            lock (lockObject)
                return _done;
        }
        private set
        {
            lock (lockObject)
                _done = value;
        }
    }

    /// <summary>Set once <see cref="Abort"/> was asked; a job that can stop early looks at it.</summary>
    public bool IsAborted => _aborted;

    public virtual void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = nameof(ThreadObject) };
        // A run that must repeat its frames has the job done now, so its result is there on the same frame each run.
        if (App.RepeatableRun.LoadsWithinFrame)
            Run();
        else
            _thread.Start();
    }

    /// <summary>Asks the worker to stop; threads cannot be killed, so its result is dropped instead.</summary>
    public virtual void Abort()
    {
        if (_thread != null)
            _aborted = true;
    }

    protected virtual void OnFinished()
    {
    }

    public virtual bool Update()
    {
        if (!IsDone)
            return false;
        OnFinished();
        return true;
    }

    /// <summary>A per-frame routine: calls <see cref="Update"/> once a frame, the first time at once, until it answers true.</summary>
    public IEnumerator WaitFor()
    {
        while (!Update())
            yield return null;
    }

    void Run()
    {
        AsyncCall?.Invoke();
        IsDone = true;
    }
}

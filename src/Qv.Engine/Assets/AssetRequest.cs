using System.Runtime.CompilerServices;

namespace Qv.Engine.Assets;

/// <summary>
/// An asset loading in the background. It completes on the main thread, while the frame loop pumps
/// its main-thread work: <see cref="Completed"/> handlers and <c>await</c> continuations run there,
/// so they may touch scene objects. <see cref="Result"/> is null when the asset could not be loaded.
/// </summary>
public sealed class AssetRequest<T> where T : class
{
    private readonly TaskCompletionSource<T?> _completion = new();
    private Action<AssetRequest<T>>? _completed;
    private Action? _continuations;

    /// <summary>A load that completes when its maker calls <see cref="Finish"/> (on the main thread).</summary>
    public AssetRequest(string key) => Key = key;

    internal AssetRequest(string key, T? result)
        : this(key) => Finish(result);

    public string Key { get; }

    public bool IsDone { get; private set; }

    public T? Result { get; private set; }

    public Task<T?> Task => _completion.Task;

    /// <summary>Called once when the load is done; a handler added after that is called at once.</summary>
    public event Action<AssetRequest<T>> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>
    /// <c>await</c> continues inside <see cref="Finish"/>, on the thread that finishes the load (the main
    /// thread), whatever context was current when awaiting began: a task awaiter would go through that
    /// context or the thread pool instead, and run the continuation beside the frame loop.
    /// </summary>
    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly AssetRequest<T> _request;

        internal Awaiter(AssetRequest<T> request) => _request = request;

        public bool IsCompleted => _request.IsDone;

        public T? GetResult() => _request.Result;

        public void OnCompleted(Action continuation)
        {
            ExecutionContext? flow = ExecutionContext.Capture();
            _request.ContinueWith(flow == null ? continuation : () => ExecutionContext.Run(flow, static c => ((Action)c!)(), continuation));
        }

        // The async method builder restores the awaiting flow's context itself.
        public void UnsafeOnCompleted(Action continuation) => _request.ContinueWith(continuation);
    }

    private void ContinueWith(Action continuation)
    {
        if (IsDone)
            continuation();
        else
            _continuations += continuation;
    }

    /// <summary>Completes the load with <paramref name="result"/> (null: not found); only once.</summary>
    public void Finish(T? result)
    {
        if (IsDone)
            throw new InvalidOperationException($"#AssetRequest - The load of \"{Key}\" is already done");
        Result = result;
        IsDone = true;
        Action<AssetRequest<T>>? handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        finally
        {
            // A failing handler must not leave awaiting code hanging.
            _completion.SetResult(result);
            Action? continuations = _continuations;
            _continuations = null;
            continuations?.Invoke();
        }
    }
}

namespace Qv.Backend.Session;

/// <summary>
/// Hands received messages (and the connection's own notices such as <see cref="DisconnectedFromServer"/>)
/// to handlers registered by type, on the main thread. While suspended, messages wait in order.
/// </summary>
public sealed class MessageDispatcher
{
    private readonly Dictionary<Type, List<(Delegate Key, Action<object> Call)>> _handlers = new();
    private readonly Queue<object> _pending = new();
    private int _suspendCount;

    public bool IsSuspended => _suspendCount > 0;

    public void AddHandler<T>(Action<T> handler) where T : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(typeof(T), out var list))
            _handlers[typeof(T)] = list = new();
        list.Add((handler, message => handler((T)message)));
    }

    public void RemoveHandler<T>(Action<T> handler) where T : class
    {
        if (_handlers.TryGetValue(typeof(T), out var list))
        {
            int index = list.FindIndex(entry => entry.Key.Equals(handler));
            if (index >= 0)
                list.RemoveAt(index);
        }
    }

    public void Suspend() => _suspendCount++;

    public void Resume()
    {
        if (_suspendCount > 0)
            _suspendCount--;
    }

    public void Enqueue(object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _pending.Enqueue(message);
    }

    /// <summary>Forgets messages that were received and not yet handled.</summary>
    public void DropPending() => _pending.Clear();

    /// <summary>Runs the handlers of the waiting messages, in order, until suspended.</summary>
    public void Dispatch()
    {
        while (!IsSuspended && _pending.TryDequeue(out object? message))
        {
            if (!_handlers.TryGetValue(message.GetType(), out var list))
                continue;
            // A handler may register or remove handlers.
            foreach (var entry in list.ToArray())
                entry.Call(message);
        }
    }
}

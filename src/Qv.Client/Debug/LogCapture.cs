using System.Collections.Concurrent;
using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Debug;

/// <summary>The five kinds of log line, in the platform's order; Error, Assert and Exception are the error kinds.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

[Flags]
public enum LogSeverity
{
    Log = 1,
    Warning = 2,
    Error = 4,
}

[Flags]
public enum LogContext
{
    Normal = 1,
    Battle = 2,
}

/// <summary>One captured line.</summary>
public sealed record DebugLogItem(string message, string stacktrace, LogKind logType)
{
    public bool IsError => logType is LogKind.Error or LogKind.Assert or LogKind.Exception;
}

/// <summary>The log's two settings, held for the tools; nothing filters by them yet.</summary>
public sealed class LogManager : SingletonBase<LogManager>
{
    public LogSeverity logSeverity;
    public LogContext logContext;

    protected override void OnAwake()
    {
        if (!DevelopmentBuild.Enabled)
            Object.Destroy();
    }
}

/// <summary>The logging facade with a context; every line goes to the engine's log of its kind.</summary>
public static class Logger
{
    public static void Log(string message, object? context = null, LogContext logContext = LogContext.Normal) => Qv.Engine.Log.Info(message);
    public static void LogWarning(string message, object? context = null, LogContext logContext = LogContext.Normal) => Qv.Engine.Log.Warning(message);
    public static void LogError(string message, object? context = null, LogContext logContext = LogContext.Normal) => Qv.Engine.Log.Error(message);
    public static void LogException(Exception exception, object? context = null, LogContext logContext = LogContext.Normal) =>
        Qv.Engine.Log.Error(exception?.ToString() ?? "");
    public static void LogFormat(string format, LogContext logContext, params object?[] args) => Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarningFormat(string format, LogContext logContext, params object?[] args) => LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, LogContext logContext, params object?[] args) => LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static bool IsSeverityEnabled(LogSeverity severity) => true;
    public static bool IsContextEnabled(LogContext context) => true;
    public static bool isDebugBuild => DevelopmentBuild.Enabled;

    /// <summary>Stops in an attached debugger.</summary>
    public static void Break()
    {
        if (System.Diagnostics.Debugger.IsAttached)
            System.Diagnostics.Debugger.Break();
    }
}

/// <summary>
/// The log capture of a developer build: the latest 500 lines of every kind and the latest 50 errors,
/// each in a ring that overwrites its oldest entry, and an event for every new line. Lines arrive from
/// any thread (the offline server logs on its own); they are queued and taken into the rings on the
/// main thread, so the rings and the event's handlers are only ever touched there.
/// </summary>
public sealed class DebugManager : SingletonBase<DebugManager>
{
    public const int MaxLogMessagesToKeep = 500;
    public const int MaxErrorLogMessagesToKeep = 50;

    public event Action<DebugLogItem>? OnNewDebugLogMessage;

    public DebugLogItem?[] logMessages = new DebugLogItem?[MaxLogMessagesToKeep];
    public int currentLogIndex;
    public DebugLogItem?[] errorMessages = new DebugLogItem?[MaxErrorLogMessagesToKeep];
    public int currentErrorLogIndex;

    readonly ConcurrentQueue<DebugLogItem> _arrived = new();
    Action<string>? _previousSink;
    Action<string>? _sink;
    volatile bool _paused;

    /// <summary>While true, new lines are dropped, not kept for later.</summary>
    public bool PrintingPaused
    {
        get => _paused;
        set => _paused = value;
    }

    protected override void OnAwake()
    {
        if (!DevelopmentBuild.Enabled)
        {
            Object.Destroy();
            return;
        }
        _previousSink = Log.Sink;
        Action<string> previous = _previousSink;
        _sink = line =>
        {
            previous(line);
            Capture(line);
        };
        Log.Sink = _sink;
    }

    protected override void OnDestroy()
    {
        // Only our own sink is taken back; one set after ours stays.
        if (_sink != null && Log.Sink == _sink && _previousSink != null)
            Log.Sink = _previousSink;
    }

    // From any thread: the engine's lines carry their kind as a prefix.
    void Capture(string line)
    {
        if (_paused)
            return;
        if (line.StartsWith("ERROR ", StringComparison.Ordinal))
            _arrived.Enqueue(new DebugLogItem(line[6..], "", LogKind.Error));
        else if (line.StartsWith("WARNING ", StringComparison.Ordinal))
            _arrived.Enqueue(new DebugLogItem(line[8..], "", LogKind.Warning));
        else
            _arrived.Enqueue(new DebugLogItem(line, "", LogKind.Log));
    }

    protected override void Update() => TakeArrived();

    /// <summary>Takes the lines that arrived since the last frame into the rings.</summary>
    public void TakeArrived()
    {
        while (_arrived.TryDequeue(out DebugLogItem? item))
            HandleNewLogMessage(item.message, item.stacktrace, item.logType);
    }

    /// <summary>Keeps one line: in the line ring, in the error ring too for an error kind, then tells the listeners.</summary>
    public void HandleNewLogMessage(string logMessage, string stacktrace, LogKind type)
    {
        if (_paused)
            return;
        var item = new DebugLogItem(logMessage ?? "", stacktrace ?? "", type);
        logMessages[currentLogIndex] = item;
        if (item.IsError)
        {
            errorMessages[currentErrorLogIndex] = item;
            currentErrorLogIndex = (currentErrorLogIndex + 1) % errorMessages.Length;
        }
        OnNewDebugLogMessage?.Invoke(item);
        currentLogIndex = (currentLogIndex + 1) % logMessages.Length;
    }

    public void ClearLog()
    {
        Array.Clear(logMessages);
        Array.Clear(errorMessages);
        currentLogIndex = 0;
        currentErrorLogIndex = 0;
    }

    /// <summary>The ring's lines, oldest first: from the write position to the end, then from the start.</summary>
    public static IEnumerable<DebugLogItem> OldestFirst(DebugLogItem?[] ring, int writeIndex)
    {
        ArgumentNullException.ThrowIfNull(ring);
        for (int i = 0; i < ring.Length; i++)
        {
            if (ring[(writeIndex + i) % ring.Length] is { } item)
                yield return item;
        }
    }
}

using System.Diagnostics;

namespace Qv.Client.Tests.Content;

/// <summary>Records the log lines written on the current thread while it is alive.</summary>
sealed class LogCapture : TraceListener
{
    readonly int _thread = Environment.CurrentManagedThreadId;

    public LogCapture() => Trace.Listeners.Add(this);

    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();
    public List<string> Infos { get; } = new();

    public override void TraceEvent(TraceEventCache? eventCache, string source, TraceEventType eventType, int id, string? message)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (this)
        {
            (eventType switch
            {
                TraceEventType.Error or TraceEventType.Critical => Errors,
                TraceEventType.Warning => Warnings,
                _ => Infos,
            }).Add(message ?? "");
        }
    }

    public override void TraceEvent(TraceEventCache? eventCache, string source, TraceEventType eventType, int id, string? format, params object?[]? args) =>
        TraceEvent(eventCache, source, eventType, id, args == null ? format : string.Format(format ?? "", args));

    public override void Write(string? message) { }

    public override void WriteLine(string? message) { }

    protected override void Dispose(bool disposing)
    {
        Trace.Listeners.Remove(this);
        base.Dispose(disposing);
    }
}

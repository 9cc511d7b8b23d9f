using System.Diagnostics.Tracing;

namespace Qv.Bench.Startup;

/// <summary>
/// Counts the runtime's type loads and names the methods it compiles while <see cref="On"/> is set,
/// from the runtime's own events in this process: what a first import pays for besides its work.
/// </summary>
sealed class RuntimeListener : EventListener
{
    const EventKeywords Compiling = (EventKeywords)0x10;
    const EventKeywords TypeLoading = (EventKeywords)0x8000000000;

    readonly Lock _lock = new();
    readonly List<string> _compiled = [];
    readonly List<string> _loaded = [];
    int _typeLoads;

    public volatile bool On;

    public int TypeLoads
    {
        get { lock (_lock) return _typeLoads; }
    }

    /// <summary>The names of the types loaded, one entry a load.</summary>
    public string[] Loaded()
    {
        lock (_lock)
            return [.. _loaded];
    }

    public string[] Compiled()
    {
        lock (_lock)
            return [.. _compiled];
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, Compiling | TypeLoading);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.Payload is not { } payload)
            return;
        lock (_lock)
        {
            // Payload: method id, module id, token, IL size, namespace (the type), name, signature.
            if (e.EventName == "MethodJittingStarted_V1")
                _compiled.Add($"{payload[4]}::{payload[5]} {payload[6]}");
            else if (e.EventName == "TypeLoadStop")
            {
                _typeLoads++;
                if (e.PayloadNames is { } names && names.IndexOf("TypeName") is var at and >= 0)
                    _loaded.Add(payload[at]?.ToString() ?? "");
            }
        }
    }
}

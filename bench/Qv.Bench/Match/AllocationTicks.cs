namespace Qv.Bench.Match;

/// <summary>
/// The runtime's sampled allocations (one about every 100 KB) by type, for the plain probes run with
/// QV_PROBE_TYPES=1: where the bytes of a frame come from.
/// </summary>
sealed class AllocationTicks : System.Diagnostics.Tracing.EventListener
{
    readonly Dictionary<string, int> _types = new();

    /// <summary>When set, only this operating-system thread's allocations are counted.</summary>
    public long OnlyThread { get; set; }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null || (OnlyThread != 0 && e.OSThreadId != OnlyThread))
            return;
        int at = e.PayloadNames!.IndexOf("TypeName");
        string type = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        lock (_types)
            _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (_types)
            foreach (var pair in _types.OrderByDescending(p => p.Value).Take(15))
                Console.WriteLine(FormattableString.Invariant($"    {pair.Value,5} {pair.Key}"));
    }
}

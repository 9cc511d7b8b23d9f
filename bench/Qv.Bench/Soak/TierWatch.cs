using System.Diagnostics.Tracing;
using System.Globalization;

namespace Qv.Bench.Soak;

/// <summary>
/// Which code a match ran on, from the runtime's own events in this process: the methods compiled
/// since the last <see cref="Take"/>, by the tier the runtime compiled them at, and how many
/// precompiled methods ran for the first time. A host whose later matches are slow shows here whether
/// it still runs quick or precompiled code then, and in which match the optimised code arrives.
/// </summary>
sealed class TierWatch : EventListener
{
    const EventKeywords Compiling = (EventKeywords)0x10;
    // Carries the first use of each precompiled method.
    const EventKeywords CompilationDiagnostic = (EventKeywords)0x2000000000;
    // The load event's flags: the tier in bits 7 to 9, and whether precompiled code was turned down.
    const int TierShift = 7;
    const uint TierMask = 0x7;
    const uint PrecompiledRejected = 0x40;

    static readonly string[] s_tiers = ["unknown", "minimal", "optimised at once", "quick (tier 0)", "optimised (tier 1)", "optimised inside a loop", "quick instrumented", "tier 1 instrumented"];

    readonly Lock _lock = new();
    readonly int[] _compiled = new int[s_tiers.Length];
    int _rejected;
    int _precompiledFirstUses;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, Compiling | CompilationDiagnostic);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload is not { } payload || e.PayloadNames is not { } names)
            return;
        if (e.EventName is not null && e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) && names.IndexOf("MethodFlags") is var at and >= 0)
        {
            uint flags = Convert.ToUInt32(payload[at], CultureInfo.InvariantCulture);
            uint tier = (flags >> TierShift) & TierMask;
            lock (_lock)
            {
                _compiled[tier]++;
                if ((flags & PrecompiledRejected) != 0)
                    _rejected++;
            }
        }
        else if (e.EventName == "R2RGetEntryPoint")
        {
            lock (_lock)
                _precompiledFirstUses++;
        }
    }

    /// <summary>What was compiled and first run since the last call, as one line; the counts start again.</summary>
    public string Take()
    {
        lock (_lock)
        {
            var parts = new List<string>();
            for (int tier = 0; tier < _compiled.Length; tier++)
                if (_compiled[tier] > 0)
                    parts.Add(string.Create(CultureInfo.InvariantCulture, $"{_compiled[tier]} {s_tiers[tier]}"));
            string line = string.Create(CultureInfo.InvariantCulture,
                $"compiled {(parts.Count == 0 ? "nothing" : string.Join(", ", parts))}{(_rejected > 0 ? $" ({_rejected} turning precompiled code down)" : "")}; precompiled code first run {_precompiledFirstUses}");
            Array.Clear(_compiled);
            _rejected = 0;
            _precompiledFirstUses = 0;
            return line;
        }
    }
}

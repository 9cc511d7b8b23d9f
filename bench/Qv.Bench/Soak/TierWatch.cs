using System.Diagnostics.Tracing;
using System.Globalization;

namespace Qv.Bench.Soak;

/// <summary>
/// Which code a match ran on, from the runtime's own events in this process: the methods compiled
/// since the last <see cref="Take"/>, by the tier the runtime compiled them at, and how many
/// precompiled methods ran for the first time. A host whose later matches are slow shows here whether
/// it still runs quick or precompiled code then, and in which match the optimised code arrives.
/// With names on, <see cref="Take"/> also lists each of those methods and what it got: a method first run
/// late keeps the runtime's call-counting delay going, which holds every method's optimised code back.
/// </summary>
sealed class TierWatch(bool withNames = false) : EventListener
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
    readonly List<string> _names = [];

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
                if (withNames)
                    _names.Add(s_tiers[tier] + " " + MethodName(payload, e.PayloadNames) + ((flags & PrecompiledRejected) != 0 ? " (precompiled code turned down)" : ""));
            }
        }
        else if (e.EventName == "R2RGetEntryPoint")
        {
            lock (_lock)
            {
                _precompiledFirstUses++;
                if (withNames)
                    _names.Add("precompiled " + MethodName(payload, e.PayloadNames));
            }
        }
    }

    static string MethodName(System.Collections.ObjectModel.ReadOnlyCollection<object?> payload, System.Collections.ObjectModel.ReadOnlyCollection<string> names)
    {
        int type = names.IndexOf("MethodNamespace"), method = names.IndexOf("MethodName");
        return (type >= 0 ? payload[type] + "::" : "") + (method >= 0 ? payload[method] : "?");
    }

    /// <summary>What was compiled and first run since the last call, as one line (and a line a method with names on); the counts start again.</summary>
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
            if (_names.Count > 0)
                line += Environment.NewLine + string.Join(Environment.NewLine, _names.Select(n => "         " + n));
            _names.Clear();
            Array.Clear(_compiled);
            _rejected = 0;
            _precompiledFirstUses = 0;
            return line;
        }
    }
}

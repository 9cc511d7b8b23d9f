namespace Qv.Engine.Scenes;

/// <summary>
/// Bytes allocated on the main thread by each component type's frame callbacks and by each routine,
/// while a probe is set on the world; for the benchmarks' hunts of per-frame allocations. A world
/// without a probe pays one null check per call.
/// </summary>
public sealed class AllocationProbe
{
    readonly Dictionary<(string What, Type Type), (long Bytes, long Calls)> _bytes = new();

    /// <summary>Bytes and calls so far, by the kind of call ("Update", "routine") and the component or routine type.</summary>
    public IReadOnlyDictionary<(string What, Type Type), (long Bytes, long Calls)> Bytes => _bytes;

    public void Clear() => _bytes.Clear();

    internal static long Now() => GC.GetAllocatedBytesForCurrentThread();

    // Reads the clock first, so that the probe's own bookkeeping is never counted.
    internal void Add(string what, Type type, long since)
    {
        long bytes = Now() - since;
        (long Bytes, long Calls) sum = _bytes.GetValueOrDefault((what, type));
        _bytes[(what, type)] = (sum.Bytes + bytes, sum.Calls + 1);
    }

    internal static string Name(CallbackKind kind) => kind switch
    {
        CallbackKind.Update => "Update",
        CallbackKind.FixedUpdate => "FixedUpdate",
        CallbackKind.LateUpdate => "LateUpdate",
        _ => "other",
    };
}

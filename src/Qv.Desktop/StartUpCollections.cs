using System.Runtime;

namespace Qv.Desktop;

/// <summary>
/// Holds the garbage collector off while the window's start-up runs. Nearly everything the start-up
/// allocates (the configuration, the content, the managers, the first scenes) lives on, so a
/// collection there only copies it: the one that came during the splash paused its frames for
/// 12 to 17 ms on a 4-core machine, and an earlier background one took a core from the start.
/// </summary>
public static class StartUpCollections
{
    // Room for what the start to the first battle allocates (about 45 MB), with as much again to spare.
    // Past it the collector runs as it always does; nothing waits for the room.
    const long Budget = 128L << 20;
    const long LargeObjects = 48L << 20;

    /// <summary>Starts holding collections off; false when the runtime would not (the start then runs as before).</summary>
    public static bool Hold()
    {
        // Asking again would end the region already held (the runtime refuses and drops it).
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            return false;
        try
        {
            return GC.TryStartNoGCRegion(Budget, LargeObjects);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Lets the collector run again; nothing when it already does.</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
            return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The room ran out on another thread meanwhile: the collector already runs.
        }
    }
}

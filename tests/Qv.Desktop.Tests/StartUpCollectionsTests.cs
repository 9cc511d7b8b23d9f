/*
 * Covers holding garbage collection off during start-up and letting it resume, judged by the
 * latency mode and the generation 0 count. Both belong to the whole process, so each test ends
 * with a Release to keep its hold from reaching later tests.
 */
using System.Runtime;

namespace Qv.Desktop.Tests;

public class StartUpCollectionsTests
{
    [Fact]
    public void Collections_held_for_the_start_up_run_again_once_released_and_a_second_hold_or_release_is_harmless()
    {
        Assert.True(StartUpCollections.Hold());
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        int before = GC.CollectionCount(0);
        // What a start allocates, and it stays.
        var kept = new List<byte[]>();
        for (int i = 0; i < 256; i++)
            kept.Add(new byte[64 * 1024]);
        Assert.Equal(before, GC.CollectionCount(0));
        // A second hold is refused and keeps the first.
        Assert.False(StartUpCollections.Hold());
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        StartUpCollections.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        StartUpCollections.Release();
        GC.Collect(0);
        Assert.True(GC.CollectionCount(0) > before);
        // Keeps the arrays reachable up to here, so they count as live memory throughout.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_start_that_outgrows_the_room_is_collected_as_usual_and_its_release_does_not_throw()
    {
        Assert.True(StartUpCollections.Hold());
        int before = GC.CollectionCount(0);
        // Four times the room, dropped as it goes: the collector steps in.
        for (int i = 0; i < 8192; i++)
            GC.KeepAlive(new byte[64 * 1024]);
        // 8192 arrays of 64 KiB make 512 MiB. Outgrowing the room ends the no-collection region by
        // itself, so the Release below finds none to end.
        Assert.True(GC.CollectionCount(0) > before);
        StartUpCollections.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}

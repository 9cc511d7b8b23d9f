/*
 * Runs two components under an AllocationProbe, one allocating in Update and one only in its
 * routine, to show that bytes are booked under the callback and component type that caused them.
 */
using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Scenes;

public sealed class AllocationProbeTests
{
    sealed class Allocating : Component
    {
        public object? Last;

        protected override void Update() => Last = new byte[1000];
    }

    sealed class Quiet : Component
    {
        public int Frames;

        protected override void Update() => Frames++;

        protected override void Start() => StartRoutine(Ticking());

        IEnumerator Ticking()
        {
            while (true)
            {
                Last = new int[100];
                yield return null;
            }
        }

        public object? Last;
    }

    [Fact]
    public void The_probe_counts_each_callback_and_routine_apart_and_only_while_it_is_set()
    {
        using var host = new HeadlessHost();
        host.World.CreateObject("A").AddComponent<Allocating>();
        host.World.CreateObject("Q").AddComponent<Quiet>();
        // These frames run before the probe is set, so they must not appear in its counts.
        host.StepFrames(2);
        var probe = new AllocationProbe();
        host.World.Allocations = probe;
        host.StepFrames(10);
        host.World.Allocations = null;
        // Were the probe still counting after being taken off, the calls below would come to 20
        // instead of 10.
        host.StepFrames(10);

        (long bytes, long calls) = probe.Bytes[("Update", typeof(Allocating))];
        Assert.Equal(10, calls);
        // The array's 1000 bytes plus its object header, with some room.
        Assert.InRange(bytes / calls, 1000, 1100);
        Assert.Equal(0, probe.Bytes[("Update", typeof(Quiet))].Bytes);
        var routine = Assert.Single(probe.Bytes, p => p.Key.What == "routine");
        Assert.Equal(10, routine.Value.Calls);
        // 100 ints are 400 bytes, plus the array's header.
        Assert.InRange(routine.Value.Bytes / routine.Value.Calls, 400, 500);
    }
}

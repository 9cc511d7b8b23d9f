using System.Runtime;
using Qv.Engine.Physics;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Modes;

/// <summary>
/// Counts this thread's bytes over frames of a game. The physics engine's solver makes small arrays
/// while bodies touch, which our code cannot pool: those bytes are counted apart.
/// </summary>
static class FrameAllocations
{
    // Far more than the measured frames and the process's other threads allocate meanwhile.
    const long NoCollectionBudget = 16 * 1024 * 1024;

    /// <summary>Steps <paramref name="frames"/> frames; each frame that allocated bytes of ours, and the solver's bytes over all.</summary>
    /// <remarks>
    /// A collection run by another thread during a frame can add most of an allocation quantum
    /// (seen: 1–8 KB) to this thread's count though the frame allocated nothing, so no collection
    /// may run while frames are counted. Should one run anyway (another thread collecting
    /// explicitly, or allocating past the budget), the count is void and the frames are counted again.
    /// </remarks>
    public static (List<string> AllocatingFrames, long SolverBytes) Measure(ClassicWorld world, int frames) => Measure(world.Host, frames);

    /// <summary>As above, for any stepped game; <paramref name="afterFrame"/> runs after each frame, outside the count.</summary>
    public static (List<string> AllocatingFrames, long SolverBytes) Measure(HeadlessHost host, int frames, Action? afterFrame = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            Assert.True(GC.TryStartNoGCRegion(NoCollectionBudget), "no collection-free region could be started");
            (List<string> allocatingFrames, long solverBytes) = MeasureFrames(host, frames, afterFrame);
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
                return (allocatingFrames, solverBytes);
            }
            Assert.True(attempt < 3, "a collection ran during every count of the frames");
        }
    }

    static (List<string> AllocatingFrames, long SolverBytes) MeasureFrames(HeadlessHost host, int frames, Action? afterFrame)
    {
        PhysicsWorld physics = host.World.GetSystem<PhysicsSystem>()!.Simulation;
        long solverAtStart = physics.NativeStepAllocatedBytes;
        var allocatingFrames = new List<string>(frames);
        for (int frame = 0; frame < frames; frame++)
        {
            long solverBefore = physics.NativeStepAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            long ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.NativeStepAllocatedBytes - solverBefore);
            if (ours != 0)
                allocatingFrames.Add($"frame {frame}: {ours} B");
            afterFrame?.Invoke();
        }
        return (allocatingFrames, physics.NativeStepAllocatedBytes - solverAtStart);
    }
}

using Qv.Engine.Physics;

namespace Qv.Client.Tests.Modes;

/// <summary>
/// Counts this thread's bytes over frames of a game. The physics engine's solver makes small arrays
/// while bodies touch, which our code cannot pool: those bytes are counted apart.
/// </summary>
static class FrameAllocations
{
    /// <summary>Steps <paramref name="frames"/> frames; each frame that allocated bytes of ours, and the solver's bytes over all.</summary>
    public static (List<string> AllocatingFrames, long SolverBytes) Measure(ClassicWorld world, int frames)
    {
        PhysicsWorld physics = world.World.GetSystem<PhysicsSystem>()!.Simulation;
        long solverAtStart = physics.NativeStepAllocatedBytes;
        var allocatingFrames = new List<string>();
        for (int frame = 0; frame < frames; frame++)
        {
            long solverBefore = physics.NativeStepAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.StepFrame();
            long ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.NativeStepAllocatedBytes - solverBefore);
            if (ours != 0)
                allocatingFrames.Add($"frame {frame}: {ours} B");
        }
        return (allocatingFrames, physics.NativeStepAllocatedBytes - solverAtStart);
    }
}

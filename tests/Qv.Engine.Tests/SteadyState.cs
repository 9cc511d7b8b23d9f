namespace Qv.Engine.Tests;

/// <summary>Measures what a steady-state loop allocates on the test's thread.</summary>
static class SteadyState
{
    /// <summary>
    /// Runs <paramref name="window"/> up to <paramref name="windows"/> times and returns the fewest bytes one
    /// run allocated. A loop that allocates every frame allocates in every window; a one-off (the runtime
    /// promoting a method to optimised code while the machine is busy) does not repeat, so it cannot fail a
    /// test of the loop itself.
    /// </summary>
    public static long AllocatedBytes(Action window, int windows = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < windows && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}

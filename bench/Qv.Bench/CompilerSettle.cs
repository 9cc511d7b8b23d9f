using System.Diagnostics;

namespace Qv.Bench;

/// <summary>
/// After a warm-up match (<see cref="MatchWarmUp"/>): the methods it ran are being compiled again,
/// optimised, in the background, and the next match would otherwise run its first seconds on the
/// quick code (and beside the compiler, on a run pinned to one core).
/// </summary>
static class CompilerSettle
{
    /// <summary>Waits (5 s at most) until no method has been compiled for a tenth of a second; returns the seconds waited.</summary>
    public static double Wait()
    {
        long start = Stopwatch.GetTimestamp();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 5)
        {
            Thread.Sleep(100);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == compiled)
                break;
            compiled = now;
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}

using System.Runtime.InteropServices;

namespace Qv.Bench.Match;

/// <summary>
/// This thread's own processor time (Linux), for probes on a loaded machine: the time the thread
/// waited for a core does not count, as it does in the wall clock.
/// </summary>
static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    const int ThreadCpuTime = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Microseconds of processor time this thread has used, or NaN where it cannot be read.</summary>
    public static double Microseconds()
    {
        try
        {
            return ClockGetTime(ThreadCpuTime, out TimeSpec t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }
}

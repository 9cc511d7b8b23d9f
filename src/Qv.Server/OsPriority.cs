using System.Runtime.InteropServices;

namespace Qv.Server;

/// <summary>
/// Lowers the scheduling priority (the nice value) of a thread of this process, or of a process
/// beside it, where the system has one per thread and lets it be lowered without a privilege
/// (Linux). Threads that carry a backlog run lowered, so that on busy cores a light player's reply,
/// on threads left as they are, takes a core as soon as it needs one. A priority is only ever
/// lowered: raising it again would take a privilege.
/// </summary>
public static class OsPriority
{
    /// <summary>The nice value threads and database backends carrying backlogs run at (0 is the default, 19 the lowest).</summary>
    public const int BacklogNice = 10;

    /// <summary>Lowers the calling thread to <paramref name="nice"/>; false where it could not (another system, a refusal).</summary>
    public static bool LowerCurrentThread(int nice) => OperatingSystem.IsLinux() && Lower(0, nice);

    /// <summary>
    /// Lowers the process <paramref name="pid"/> (on Linux its main thread, which is the whole of a
    /// single-threaded process) to <paramref name="nice"/>; false where it could not: another
    /// system, no such process here, or one of another user's without the privilege to change it.
    /// </summary>
    public static bool LowerProcess(int pid, int nice) => OperatingSystem.IsLinux() && pid > 0 && Lower(pid, nice);

    /// <summary>The nice value of the calling thread, or null where there is none to read.</summary>
    public static int? CurrentThreadNice()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            Marshal.SetLastPInvokeError(0);
            int nice = getpriority(PrioProcess, gettid());
            return nice == -1 && Marshal.GetLastPInvokeError() != 0 ? null : nice;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool Lower(int id, int nice)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(nice, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(nice, 19);
        try
        {
            // -1 is also a valid nice value: only the error number tells a failure.
            // 0 is the calling thread.
            id = id == 0 ? gettid() : id;
            Marshal.SetLastPInvokeError(0);
            int now = getpriority(PrioProcess, id);
            if (now == -1 && Marshal.GetLastPInvokeError() != 0)
                return false;
            return now >= nice || setpriority(PrioProcess, id, nice) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // On Linux a thread id names one thread here: nice values are per thread.
    private const int PrioProcess = 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int getpriority(int which, int who);

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);

    [DllImport("libc")]
    private static extern int gettid();
}

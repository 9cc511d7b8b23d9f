using System.Runtime.InteropServices;

namespace Qv.Server;

/// <summary>
/// Whether the operator's console may be read now. A server started with <c>&amp;</c> from an
/// interactive shell has the terminal as its input but runs in the background of it: reading it
/// (which sets the terminal's modes) stops the whole process ("Stopped (tty output)"), and a
/// stopped server still holds its port and, on a cluster, its membership, serving nobody.
/// </summary>
public static class ConsoleInput
{
    /// <summary>The input is a terminal whose foreground is another process group (this one runs behind it).</summary>
    public static bool IsBackground()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || Console.IsInputRedirected)
            return false;
        try
        {
            int foreground = tcgetpgrp(0);
            return foreground > 0 && foreground != getpgrp();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int tcgetpgrp(int fd);

    [DllImport("libc")]
    private static extern int getpgrp();
}

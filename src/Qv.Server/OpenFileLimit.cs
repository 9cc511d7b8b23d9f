using System.Globalization;

namespace Qv.Server;

/// <summary>
/// The process's limit on open file descriptors and how many are open now, where the system tells
/// (Linux's /proc); a server that fills the table cannot accept, and the runtime itself then fails
/// to open the files it needs.
/// </summary>
public static class OpenFileLimit
{
    /// <summary>The soft limit on open descriptors, or null when unknown or unlimited.</summary>
    public static long? Soft()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                string[] words = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return words.Length > 0 && long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>Descriptors open in this process now, or null when unknown.</summary>
    public static int? Open()
    {
        try
        {
            return Directory.EnumerateFileSystemEntries("/proc/self/fd").Count();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

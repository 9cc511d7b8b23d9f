namespace Qv.Shared.IO;

/// <summary>
/// The per-user data folder and the one way the game and the server write files into it:
/// write a temporary file beside the target, flush it to disk, then move it over the target,
/// so that a crash leaves either the old file or the new one, never a torn one.
/// </summary>
public static class DataFiles
{
    public const string DataDirOption = "--data-dir";
    public const string DataDirVariable = "QV_DATA_DIR";
    public const string AppFolderName = "qv";

    /// <summary>
    /// The data folder: the <c>--data-dir DIR</c> option, else <c>QV_DATA_DIR</c>, else
    /// <c>$XDG_DATA_HOME/qv</c>, else <c>~/.local/share/qv</c>. The folder is not created here.
    /// </summary>
    public static string ResolveDataFolder(IReadOnlyList<string> args, Func<string, string?> getVariable)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == DataDirOption)
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException($"{DataDirOption} needs a folder");
                return Path.GetFullPath(args[i + 1]);
            }
            if (arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                string value = arg[(DataDirOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                    throw new ArgumentException($"{DataDirOption} needs a folder");
                return Path.GetFullPath(value);
            }
        }

        string? fromVariable = getVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
            return Path.GetFullPath(fromVariable);

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = getVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);

        string? home = getVariable("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException("#DataFiles - No home folder and no data folder given");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The data folder for this process's arguments and environment.</summary>
    public static string ResolveDataFolder(IReadOnlyList<string> args) =>
        ResolveDataFolder(args, Environment.GetEnvironmentVariable);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="contents"/> atomically.</summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> contents) =>
        WriteAllBytesAtomic(path, contents, unixMode: null);

    /// <summary>
    /// Replaces <paramref name="path"/> atomically with a file that has <paramref name="unixMode"/> on
    /// Unix from the moment it exists (a secret is never readable by others, not even briefly).
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> contents, UnixFileMode? unixMode)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException($"#DataFiles - No folder in path {path}");
        Directory.CreateDirectory(folder);

        // Same folder as the target: a rename within one file system is atomic.
        string temporary = Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (unixMode is UnixFileMode mode && !OperatingSystem.IsWindows())
                options.UnixCreateMode = mode;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        // The rename lives in the folder's entry table: until that reaches the disk a power cut
        // can bring the old file back.
        FlushFolder(folder);
    }

    /// <summary>
    /// Deletes the temporary files that writes killed half way left in <paramref name="folder"/>
    /// (those of <paramref name="fileName"/> only, when given). The files they were replacing are
    /// whole. Returns how many were removed; one that cannot be removed is logged and left.
    /// </summary>
    public static int RemoveLeftoverTemporaryFiles(string folder, Action<string>? log = null, string? fileName = null)
    {
        if (!Directory.Exists(folder))
            return 0;
        int removed = 0;
        foreach (string path in Directory.EnumerateFiles(folder, "." + (fileName ?? "*") + ".*.tmp"))
        {
            if (!IsTemporaryName(Path.GetFileName(path), fileName))
                continue;
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Invoke($"#DataFiles - Could not remove {path}: {e.Message}");
            }
        }
        return removed;
    }

    // ".<target>.<hex digits>.tmp", as WriteAllBytesAtomic names them; nothing else is touched.
    private static bool IsTemporaryName(string name, string? fileName)
    {
        const string Suffix = ".tmp";
        if (name.Length < 2 || name[0] != '.' || !name.EndsWith(Suffix, StringComparison.Ordinal))
            return false;
        string middle = name[1..^Suffix.Length];
        int dot = middle.LastIndexOf('.');
        if (dot <= 0 || dot == middle.Length - 1 || middle.AsSpan(dot + 1).ContainsAnyExcept("0123456789abcdef"))
            return false;
        return fileName == null || middle[..dot] == fileName;
    }

    private static void FlushFolder(string folder)
    {
        // Windows commits directory entries with the file system's own journal; there is no handle to sync.
        if (OperatingSystem.IsWindows())
            return;
        int descriptor = NativeMethods.open(folder, NativeMethods.ReadOnly);
        if (descriptor < 0)
            return;
        try
        {
            NativeMethods.fsync(descriptor);
        }
        finally
        {
            NativeMethods.close(descriptor);
        }
    }

    private static class NativeMethods
    {
        public const int ReadOnly = 0;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int descriptor);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int descriptor);
    }

    /// <summary>Replaces <paramref name="path"/> with UTF-8 <paramref name="text"/> atomically.</summary>
    public static void WriteAllTextAtomic(string path, string text) =>
        WriteAllBytesAtomic(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

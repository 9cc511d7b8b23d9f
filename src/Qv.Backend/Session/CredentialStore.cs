using System.Globalization;
using System.Text;
using Qv.Shared.IO;
using Qv.Shared.Values;

namespace Qv.Backend.Session;

/// <summary>
/// Keeps the device credentials in one file that only the user can read (mode 0600 on Unix):
/// three lines, device id, token, player id (raw, decimal).
/// </summary>
public sealed class CredentialStore
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly BackgroundFileWriter _writer;
    private readonly Action<string>? _log;

    public CredentialStore(string path, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _log = log;
        _writer = BackgroundFileWriter.For(path);
    }

    public string Path { get; }

    /// <summary>The stored credentials, or null when there are none or the file is not ours.</summary>
    public DeviceCredentials? Load()
    {
        // The last credentials saved may still be on their way to the disk.
        _writer.WaitForPendingWrites(BackgroundFileWriter.ExitWait);
        if (!File.Exists(Path))
            return null;
        // A file others can read is tightened before its secret is read.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & ~FileMode) != 0)
            File.SetUnixFileMode(Path, FileMode);
        string[] lines = File.ReadAllText(Path, Encoding.UTF8).Split('\n');
        if (lines.Length < 3 || lines[0].Length == 0 || lines[1].Length == 0
            || !ulong.TryParse(lines[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out ulong playerId))
            return null;
        return new DeviceCredentials(lines[0].Trim(), lines[1].Trim(), EntityId.FromRaw(playerId));
    }

    /// <summary>
    /// Replaces the stored credentials, atomically and synced, on the file's own writer thread (the
    /// newest saved wins; <see cref="Load"/>, <see cref="Flush"/> and the process's exit wait for it).
    /// A write the disk refuses is logged and the next save tries again.
    /// </summary>
    public void Save(DeviceCredentials credentials)
    {
        ArgumentNullException.ThrowIfNull(credentials);
        string text = string.Create(CultureInfo.InvariantCulture, $"{credentials.DeviceId}\n{credentials.AuthToken}\n{credentials.PlayerId.Raw}\n");
        byte[] contents = Encoding.UTF8.GetBytes(text);
        string path = Path;
        Action<string> log = _log ?? Console.Error.WriteLine;
        _writer.Post(() => DataFiles.WriteAllBytesAtomic(path, contents, FileMode),
            e => log($"#CredentialStore - Could not save the credentials in {path}: {e.Message}"));
    }

    /// <summary>Waits until every save made so far has run; false when the wait timed out.</summary>
    public bool Flush() => _writer.WaitForPendingWrites(BackgroundFileWriter.ExitWait);
}

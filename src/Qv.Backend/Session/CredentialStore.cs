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

    public CredentialStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    public string Path { get; }

    /// <summary>The stored credentials, or null when there are none or the file is not ours.</summary>
    public DeviceCredentials? Load()
    {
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

    public void Save(DeviceCredentials credentials)
    {
        ArgumentNullException.ThrowIfNull(credentials);
        string text = string.Create(CultureInfo.InvariantCulture, $"{credentials.DeviceId}\n{credentials.AuthToken}\n{credentials.PlayerId.Raw}\n");
        DataFiles.WriteAllBytesAtomic(Path, Encoding.UTF8.GetBytes(text), FileMode);
    }
}

/*
 * Collects player models and device accounts from the data folder's two subfolders into memory,
 * without writing them to any store itself. Read takes each folder in turn, clears leftover
 * temporary files before listing it, and skips a file with a bad name or content after logging it,
 * so one damaged file does not stop the rest. An exception while reading a file is not caught here
 * and ends the import.
 */
using System.Globalization;
using System.Text;
using Qv.Shared.IO;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// What the earlier file store left in the data folder: "players/&lt;16 hex digits&gt;.model" with a
/// ".bak" copy each, and "accounts/&lt;device id&gt;.account" holding the player id and the token's
/// hash on two lines. Read once, when the database is made.
/// </summary>
internal sealed class FileStoreImport
{
    public const string PlayersFolder = "players";
    public const string AccountsFolder = "accounts";
    public const string ModelExtension = ".model";
    public const string BackupSuffix = ".bak";
    public const string AccountExtension = ".account";

    /// <summary>
    /// Keyed by the raw player id from the file name; the bytes are kept as read, checked but not
    /// decoded here.
    /// </summary>
    public Dictionary<ulong, byte[]> Players { get; } = new();

    public List<StoredAccount> Accounts { get; } = new();

    /// <summary>
    /// Set as soon as either folder exists, even when it is empty or its files were all skipped.
    /// </summary>
    public bool FoundAny { get; private set; }

    public static FileStoreImport Read(string dataFolder, Func<byte[], bool> isReadableModel, Action<string> log)
    {
        var import = new FileStoreImport();
        string players = Path.Combine(dataFolder, PlayersFolder);
        if (Directory.Exists(players))
        {
            import.FoundAny = true;
            DataFiles.RemoveLeftoverTemporaryFiles(players, log);
            foreach (string path in Directory.EnumerateFiles(players, "*" + ModelExtension))
            {
                string name = Path.GetFileNameWithoutExtension(path);
                if (!TryParsePlayerFileName(name, out ulong raw))
                {
                    log($"#FileStoreImport - {Path.GetFileName(path)} is not named by a player id; not imported");
                    continue;
                }
                // The backup is read only when the main file is gone or fails the readability
                // check, so a good main file wins.
                byte[]? model = ReadReadable(path, isReadableModel) ?? ReadReadable(path + BackupSuffix, isReadableModel);
                if (model == null)
                {
                    log($"#FileStoreImport - No readable copy of {Path.GetFileName(path)}; not imported, the files stay");
                    continue;
                }
                import.Players[raw] = model;
            }
        }

        string accounts = Path.Combine(dataFolder, AccountsFolder);
        if (Directory.Exists(accounts))
        {
            import.FoundAny = true;
            DataFiles.RemoveLeftoverTemporaryFiles(accounts, log);
            foreach (string path in Directory.EnumerateFiles(accounts, "*" + AccountExtension))
            {
                string deviceId = Path.GetFileNameWithoutExtension(path);
                // Only ids of the form the server gives out: anything else could not have come from it.
                if (!AccountStore.IsDeviceId(deviceId))
                {
                    log($"#FileStoreImport - {Path.GetFileName(path)} is not named by a device id; not imported");
                    continue;
                }
                string[] lines = File.ReadAllText(path, Encoding.UTF8).Split('\n');
                // The id is in decimal here, unlike the hex of the player file names.
                // NumberStyles.None takes digits only, so "42" passes while "42" followed by a
                // carriage return counts as damaged; the hash line is trimmed instead.
                if (lines.Length < 2 || !ulong.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out ulong raw) || lines[1].Trim().Length == 0)
                {
                    log($"#FileStoreImport - {Path.GetFileName(path)} is damaged; not imported");
                    continue;
                }
                import.Accounts.Add(new StoredAccount(deviceId, EntityId.FromRaw(raw), lines[1].Trim()));
            }
        }
        return import;
    }

    /// <summary>
    /// Takes exactly 16 lowercase hex digits and refuses zero: "000000000000002a" gives 42, while
    /// "2a" or uppercase digits fail. With one spelling per id, two files cannot claim the same
    /// player.
    /// </summary>
    private static bool TryParsePlayerFileName(string name, out ulong raw)
    {
        raw = 0;
        return name.Length == 16 && name.All(char.IsAsciiHexDigitLower)
            && ulong.TryParse(name, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out raw) && raw != 0;
    }

    /// <summary>
    /// Null stands for both a missing and an unreadable file, which lets the caller fall through to
    /// the next copy.
    /// </summary>
    private static byte[]? ReadReadable(string path, Func<byte[], bool> isReadableModel)
    {
        if (!File.Exists(path))
            return null;
        byte[] bytes = File.ReadAllBytes(path);
        return isReadableModel(bytes) ? bytes : null;
    }
}

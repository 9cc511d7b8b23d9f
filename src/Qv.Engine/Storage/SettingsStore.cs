using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Qv.Engine.Scenes;
using Qv.Shared.IO;

namespace Qv.Engine.Storage;

/// <summary>
/// The device's key-value settings store: integers, floats and texts by key, kept in one text file
/// in the data folder. Changes stay in memory until <see cref="Save"/>; added to the world, the store is
/// found with <c>World.GetSystem&lt;SettingsStore&gt;()</c> and saves what is unsaved when the world ends.
/// </summary>
/// <remarks>
/// File format, one entry per line, UTF-8:
/// <code>
/// qv-settings 1
/// i	MusicEnabled	1
/// f	Volume	0.75
/// s	LastGameMode	battle
/// end	3	0123456789abcdef
/// </code>
/// Keys and texts escape backslash, tab, line feed and carriage return as \\, \t, \n, \r. The end line
/// carries the entry count and the first 8 bytes of the SHA-256 of everything above it, so a
/// truncated or damaged file is recognised as such. Every save writes the same content to a backup
/// file first and then to the main file, each atomically, on the file's own writer thread (the
/// frame never waits for the disk; opening the store and quitting wait for it); a damaged main file is set aside as
/// "settings.txt.corrupt" and the backup is used, and when both are damaged the store starts empty.
/// A value read with another type than it was stored with answers the default.
/// </remarks>
public sealed class SettingsStore : IEngineSystem, IDisposable
{
    public const string FileName = "settings.txt";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";

    private const string Header = "qv-settings 1";
    private const string EndMarker = "end";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly Action<string> _log;

    private readonly BackgroundFileWriter _writer;
    private volatile bool _writeFailed;

    private SettingsStore(string path, Action<string> log)
    {
        FilePath = path;
        _log = log;
        _writer = BackgroundFileWriter.For(path);
    }

    /// <summary>The main settings file.</summary>
    public string FilePath { get; }

    public string BackupPath => FilePath + BackupSuffix;

    /// <summary>The data folder the store lives in, where the game's other files go too.</summary>
    public string DataFolder => Path.GetDirectoryName(FilePath)!;

    /// <summary>True when there are changes that <see cref="Save"/> has not handed to the disk yet, or the disk refused the last save.</summary>
    public bool IsDirty
    {
        get => _dirty || _writeFailed;
        private set => _dirty = value;
    }

    private bool _dirty;

    public int Count => _values.Count;

    /// <summary>
    /// Opens the store of <paramref name="dataFolder"/>, reading its file when there is one. A damaged
    /// file never throws: the backup or an empty store takes its place and it is logged (to
    /// <paramref name="log"/> when given, else as a warning in the engine's log).
    /// </summary>
    public static SettingsStore Open(string dataFolder, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var store = new SettingsStore(Path.Combine(Path.GetFullPath(dataFolder), FileName), log ?? Log.Warning);
        // A store of the same folder may still be writing its last save.
        store._writer.WaitForPendingWrites(BackgroundFileWriter.ExitWait);
        store.Load();
        return store;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out SettingValue value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out SettingValue value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out SettingValue value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new SettingValue(SettingKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new SettingValue(SettingKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new SettingValue(SettingKind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to disk off the caller's thread (backup first, then the main file, each
    /// atomically and synced), in place of any earlier save still waiting. Returns false when the
    /// disk refused the store's last write (it is logged; the values stay in memory, the store counts
    /// as unsaved and a later save tries again). <see cref="Flush"/> waits for the disk.
    /// </summary>
    public bool Save()
    {
        byte[] contents = Encoding.UTF8.GetBytes(Serialize());
        bool lastWriteHeld = !_writeFailed;
        _writer.Post(() => WriteBoth(contents), e =>
        {
            _writeFailed = true;
            _log($"#SettingsStore - Could not save {FilePath}: {e.Message}");
        });
        IsDirty = false;
        return lastWriteHeld;
    }

    /// <summary>Waits until every save made so far is on disk; false when the last one was refused or the wait timed out.</summary>
    public bool Flush() => _writer.WaitForPendingWrites(BackgroundFileWriter.ExitWait) && !_writeFailed;

    /// <summary>
    /// Saves unsaved changes and waits for the disk, as the game does when it quits. The store is the
    /// data folder's system, disposed after every object of the world: it also waits for the other
    /// files' writes queued while the world ended (the save, the notification schedule).
    /// </summary>
    public void Dispose()
    {
        if (IsDirty)
            Save();
        if (!_writer.WaitForPendingWrites(BackgroundFileWriter.ExitWait) || !BackgroundFileWriter.WaitForAllPendingWrites(BackgroundFileWriter.ExitWait))
            _log($"#SettingsStore - Files in {DataFolder} were still being written after {BackgroundFileWriter.ExitWait.TotalSeconds} s");
    }

    private void WriteBoth(byte[] contents)
    {
        DataFiles.WriteAllBytesAtomic(BackupPath, contents);
        DataFiles.WriteAllBytesAtomic(FilePath, contents);
        _writeFailed = false;
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out SettingValue old) && old == value)
            return;
        _values[key] = value;
        IsDirty = true;
    }

    private void Load()
    {
        // A save killed half way leaves its temporary file; the files it was replacing are whole.
        DataFiles.RemoveLeftoverTemporaryFiles(DataFolder, _log, FileName);
        DataFiles.RemoveLeftoverTemporaryFiles(DataFolder, _log, FileName + BackupSuffix);
        string? mainError = TryLoadFile(FilePath, out bool mainExists);
        if (mainError == null)
            return;

        if (mainExists)
        {
            _log($"#SettingsStore - {FilePath} is damaged ({mainError}); keeping it as {FilePath + CorruptSuffix}");
            SetAsideCorrupt();
        }

        string? backupError = TryLoadFile(BackupPath, out bool backupExists);
        if (backupError == null)
        {
            _log($"#SettingsStore - Settings restored from {BackupPath}");
            IsDirty = true;
            return;
        }
        if (backupExists)
            _log($"#SettingsStore - Backup {BackupPath} is damaged too ({backupError}); starting with empty settings");
        else if (mainExists)
            _log("#SettingsStore - No backup; starting with empty settings");
    }

    // Returns null when the file was read into the store, else why not. A missing file counts as
    // an error without existing, so the caller can tell "never saved" from "damaged".
    private string? TryLoadFile(string path, out bool exists)
    {
        exists = File.Exists(path);
        if (!exists)
            return "missing";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }

        var parsed = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        string? error = Parse(bytes, parsed);
        if (error != null)
            return error;
        _values.Clear();
        foreach (var pair in parsed)
            _values[pair.Key] = pair.Value;
        return null;
    }

    private void SetAsideCorrupt()
    {
        try
        {
            File.Move(FilePath, FilePath + CorruptSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"#SettingsStore - Could not keep the damaged file aside: {e.Message}");
        }
    }

    private string Serialize()
    {
        var body = new StringBuilder();
        body.Append(Header).Append('\n');
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            SettingValue value = _values[key];
            body.Append(value.KindCode).Append('\t');
            AppendEscaped(body, key);
            body.Append('\t');
            switch (value.Kind)
            {
                case SettingKind.Int:
                    body.Append(value.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case SettingKind.Float:
                    body.Append(value.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    AppendEscaped(body, value.Text!);
                    break;
            }
            body.Append('\n');
        }
        string text = body.ToString();
        return $"{text}{EndMarker}\t{keys.Count.ToString(CultureInfo.InvariantCulture)}\t{Checksum(text)}\n";
    }

    private static string? Parse(byte[] bytes, Dictionary<string, SettingValue> into)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "not UTF-8 text";
        }

        int endLine = text.LastIndexOf("\n" + EndMarker + "\t", StringComparison.Ordinal);
        if (endLine < 0)
            return "no end line, the file is cut short";
        string body = text[..(endLine + 1)];
        string[] end = text[(endLine + 1)..].TrimEnd('\n').Split('\t');
        if (end.Length != 3 || !int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
            return "malformed end line";
        if (end[2] != Checksum(body))
            return "checksum mismatch";

        string[] lines = body.Split('\n');
        if (lines[0] != Header)
            return $"unknown header \"{lines[0]}\"";
        // The body ends with a line feed, so the last split part is empty.
        for (int i = 1; i < lines.Length - 1; i++)
        {
            string[] fields = lines[i].Split('\t');
            if (fields.Length != 3 || fields[0].Length != 1)
                return $"malformed line {i + 1}";
            string? key = Unescape(fields[1]);
            if (key == null)
                return $"bad escape in line {i + 1}";
            SettingValue? value = ParseValue(fields[0][0], fields[2]);
            if (value == null)
                return $"bad value in line {i + 1}";
            into[key] = value.Value;
        }
        if (into.Count != count)
            return $"{into.Count} entries where the end line says {count}";
        return null;
    }

    private static SettingValue? ParseValue(char kind, string field)
    {
        switch (kind)
        {
            case 'i':
                return int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)
                    ? new SettingValue(SettingKind.Int, i, 0f, null)
                    : null;
            case 'f':
                return float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    ? new SettingValue(SettingKind.Float, 0, f, null)
                    : null;
            case 's':
                string? s = Unescape(field);
                return s == null ? null : new SettingValue(SettingKind.String, 0, 0f, s);
            default:
                return null;
        }
    }

    private static string Checksum(string body) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)).AsSpan(0, 8));

    private static void AppendEscaped(StringBuilder builder, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': builder.Append(@"\\"); break;
                case '\t': builder.Append(@"\t"); break;
                case '\n': builder.Append(@"\n"); break;
                case '\r': builder.Append(@"\r"); break;
                default: builder.Append(c); break;
            }
        }
    }

    private static string? Unescape(string field)
    {
        if (!field.Contains('\\'))
            return field;
        var builder = new StringBuilder(field.Length);
        for (int i = 0; i < field.Length; i++)
        {
            char c = field[i];
            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }
            if (++i >= field.Length)
                return null;
            switch (field[i])
            {
                case '\\': builder.Append('\\'); break;
                case 't': builder.Append('\t'); break;
                case 'n': builder.Append('\n'); break;
                case 'r': builder.Append('\r'); break;
                default: return null;
            }
        }
        return builder.ToString();
    }

    private enum SettingKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? Text)
    {
        public char KindCode => Kind switch
        {
            SettingKind.Int => 'i',
            SettingKind.Float => 'f',
            _ => 's',
        };
    }
}

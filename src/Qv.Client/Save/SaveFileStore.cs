using Qv.Client.App;
using Qv.Client.Save.Binary;
using Qv.Client.Save.Legacy;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.IO;

namespace Qv.Client.Save;

/// <summary>
/// The client's own save file and its one-time backup in the data folder. Every write replaces the
/// file atomically, so a crash leaves the old save or the new one. A save that cannot be decoded is
/// kept aside and the backup, or else a fresh record, takes its place: the start never ends on it.
/// The player data manager makes one and holds it; the record itself stays with the manager.
/// </summary>
public sealed class SaveFileStore
{
    readonly Func<string?> _defaultFolder;
    readonly Func<PlayerDataObject?> _getRecord;
    readonly Action<PlayerDataObject?> _setRecord;
    readonly Func<float> _time;

    /// <param name="defaultFolder">The data folder when <see cref="DataFolder"/> is not set: the world's settings store's.</param>
    /// <param name="getRecord">The save record as it stands.</param>
    /// <param name="setRecord">Takes the record that was read, or null when none could be.</param>
    /// <param name="time">The game's engine time, from which each save adds the play time since the last.</param>
    public SaveFileStore(Func<string?> defaultFolder, Func<PlayerDataObject?> getRecord, Action<PlayerDataObject?> setRecord, Func<float> time)
    {
        ArgumentNullException.ThrowIfNull(defaultFolder);
        ArgumentNullException.ThrowIfNull(getRecord);
        ArgumentNullException.ThrowIfNull(setRecord);
        ArgumentNullException.ThrowIfNull(time);
        _defaultFolder = defaultFolder;
        _getRecord = getRecord;
        _setRecord = setRecord;
        _time = time;
    }

    PlayerDataObject? PlayerData
    {
        get => _getRecord();
        set => _setRecord(value);
    }

    public const string saveFileName = "gamedatau";
    public const string BackupFileName = "backup1";
    public const string CorruptSuffix = ".corrupt";

    /// <summary>The older release's keyed-archive save is kept under this suffix once it has been read and saved anew.</summary>
    public const string KeyedArchiveSuffix = ".keyedarchive";

    // Far above any real save; a larger file is not read into memory.
    const long MaxSaveFileBytes = 64L << 20;

    /// <summary>Where the save lives: the folder of the world's settings store; set by hosts that have none.</summary>
    public string? DataFolder { get; set; }

    string Folder => DataFolder ?? _defaultFolder()
        ?? throw new InvalidOperationException("#PlayerDataManager - No data folder: the world has no settings store");

    public string SavePath => Path.Combine(Folder, saveFileName);

    public string BackupPath => Path.Combine(Folder, BackupFileName);

    public bool SaveFileExists()
    {
        WaitForSaves();
        return File.Exists(SavePath);
    }

    /// <summary>Writes the save record, adding the play time since the last save; failures are reported, never thrown.</summary>
    public void SaveGame()
    {
        if (PlayerData == null)
        {
            AnalyticsController.AnalyticsErrorEvent(AnalyticsController.ErrorSeverity.Error, "Playerdata was null when trying to save");
            return;
        }
        if (PlayerData.MissionSaves == null)
        {
            AnalyticsController.AnalyticsErrorEvent(AnalyticsController.ErrorSeverity.Error, "PlayerData.MissionSaves was null when trying to save, saving is stopped");
            return;
        }
        if (GameManager.Instance is { } game)
        {
            float now = _time();
            (PlayerData.statistics ??= new Statistics()).totalPlayTimeHours += (now - game.lastPlaySessionTimeUpdate) / 3600f;
            game.lastPlaySessionTimeUpdate = now;
        }
        // The record is encoded now, as it stands; the file is replaced on its own writer thread, so
        // the frame does not wait for the disk. The newest save wins; reading the save and the game's
        // end wait for it.
        byte[] contents = new NrbfSaveWriter().Serialize(PlayerData);
        string path = SavePath;
        _saveWriter = BackgroundFileWriter.For(path);
        _saveWriter.Post(() =>
        {
            DataFiles.WriteAllBytesAtomic(path, contents);
            Log.Info("Game saved to disk");
        }, e => Log.Error((e is IOException ? "Save I/O error: " : "Save error: ") + e.Message));
    }

    BackgroundFileWriter? _saveWriter;

    /// <summary>Waits until every save handed to the disk so far is written; false when the wait timed out.</summary>
    public bool WaitForSaves() => (_saveWriter ?? BackgroundFileWriter.For(SavePath)).WaitForPendingWrites(BackgroundFileWriter.ExitWait);

    /// <summary>At the game's end: waits for a save still being written, and says so when the wait ran out.</summary>
    public void WaitAtExit()
    {
        if (_saveWriter != null && !WaitForSaves())
            Log.Error("#PlayerDataManager - The save was still being written when the game ended");
    }

    /// <summary>
    /// Reads the save into the record it was handed. Without a save the record stays absent. A save that
    /// cannot be read is kept as "gamedatau.corrupt" and the backup is read instead; when that fails too
    /// the record stays absent, so start-up makes a fresh one. The first save read becomes the backup.
    /// </summary>
    public void LoadGame()
    {
        WaitForSaves();
        RemoveLeftoverTemporaryFiles();
        if (!File.Exists(SavePath))
        {
            Log.Info("No save file found at: " + Folder + "/");
            return;
        }
        Log.Info("Save file exists at " + SavePath);
        if (TryRead(SavePath, out PlayerDataObject? record, out string? error, out bool keyedArchive))
        {
            PlayerData = record;
            if (keyedArchive)
                KeepKeyedArchiveAndSaveAnew();
            MakeBackupOnce();
            return;
        }

        Log.Error($"#PlayerDataManager - The save {SavePath} cannot be read ({error}); keeping it as {saveFileName}{CorruptSuffix}");
        KeepAside();
        if (File.Exists(BackupPath) && TryRead(BackupPath, out record, out error, out _))
        {
            Log.Warning("#PlayerDataManager - Save restored from " + BackupFileName);
            PlayerData = record;
            SaveGame();
            return;
        }
        if (File.Exists(BackupPath))
            Log.Error($"#PlayerDataManager - The backup {BackupPath} cannot be read either ({error}); starting with a new save");
        PlayerData = null;
    }

    /// <summary>A fresh record with its defaults, stamped with the app's version and saved at once.</summary>
    public void CreateEmptyPlayerData()
    {
        PlayerData = new PlayerDataObject { saveVersion = GameManager.CurrentBundleVersionWithoutBuildNumber };
        SaveGame();
    }

    static bool TryRead(string path, out PlayerDataObject? record, out string? error, out bool keyedArchive)
    {
        record = null;
        error = null;
        keyedArchive = false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> start = stackalloc byte[8];
            int got = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            stream.Position = 0;
            object? root;
            if (PlayerDataDeserializer.LooksLikeKeyedArchive(start[..got]))
            {
                // The older release's save: a keyed archive in a binary property list.
                keyedArchive = true;
                if (stream.Length > MaxSaveFileBytes)
                    throw new LegacySaveFormatException($"a keyed archive of {stream.Length} bytes is larger than {MaxSaveFileBytes}");
                byte[] bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                // The member-by-member trace stays out of the log; what the import skipped goes in.
                root = new PlayerDataDeserializer { AppLog = ImportProblem }.DeserializeBytes(bytes);
                if (root == null)
                    error = "the keyed archive holds no player data";
            }
            else
            {
                root = new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(stream);
            }
            record = root as PlayerDataObject;
            if (record == null)
                error ??= root == null ? "no root record" : "the root is a " + root.GetType().Name;
        }
        // The reader fails with its format error; anything else it lets through is still a damaged
        // save, never a reason to end the start. Only running out of memory is not about the file.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.GetType().Name + ": " + e.Message;
        }
        return record != null;
    }

    static void ImportProblem(string line)
    {
        if (line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("ArrayItem", StringComparison.Ordinal) || line.StartsWith("Object is", StringComparison.Ordinal))
            Log.Warning("#PlayerDataManager - Older save: " + line);
    }

    // The older file stays beside the save, so a mistake of the import loses nothing; the save is then
    // written in the current format, which is what every later start reads.
    void KeepKeyedArchiveAndSaveAnew()
    {
        Log.Info("#PlayerDataManager - Save imported from the older keyed archive; keeping it as " + saveFileName + KeyedArchiveSuffix);
        try
        {
            string kept = SavePath + KeyedArchiveSuffix;
            if (!File.Exists(kept))
                DataFiles.WriteAllBytesAtomic(kept, File.ReadAllBytes(SavePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("#PlayerDataManager - Could not keep the older save: " + e.Message);
            return;
        }
        SaveGame();
    }

    /// <summary>Logs every stored member of the save whose type the save format must not hold.</summary>
    public void ValidateSaveFile() => SaveFileValidator.CheckSaveFileForUnsupportedFields(PlayerData);

    // The backup is a copy of the first good save start-up ever found; it is never refreshed.
    void MakeBackupOnce()
    {
        if (File.Exists(BackupPath))
            return;
        try
        {
            DataFiles.WriteAllBytesAtomic(BackupPath, File.ReadAllBytes(SavePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file backup failed: " + e.Message);
        }
    }

    void KeepAside()
    {
        try
        {
            File.Move(SavePath, SavePath + CorruptSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("#PlayerDataManager - Could not keep the unreadable save aside: " + e.Message);
        }
    }

    // A write killed half way leaves its temporary file beside the save; the save itself is whole.
    void RemoveLeftoverTemporaryFiles()
    {
        foreach (string name in new[] { saveFileName, BackupFileName })
            DataFiles.RemoveLeftoverTemporaryFiles(Folder, line => Log.Warning("#PlayerDataManager - " + line), name);
    }
}

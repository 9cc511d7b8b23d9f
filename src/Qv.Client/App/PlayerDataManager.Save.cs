using Qv.Client.Save;
using Qv.Engine.Storage;

namespace Qv.Client.App;

public sealed partial class PlayerDataManager
{
    public const string saveFileName = SaveFileStore.saveFileName;
    public const string BackupFileName = SaveFileStore.BackupFileName;
    public const string CorruptSuffix = SaveFileStore.CorruptSuffix;
    public const string KeyedArchiveSuffix = SaveFileStore.KeyedArchiveSuffix;

    SaveFileStore? _saveFile;

    /// <summary>The save file and its backup, made with the manager; the record read goes to <see cref="PlayerData"/>.</summary>
    public SaveFileStore SaveFile => _saveFile ??= new SaveFileStore(() => World.GetSystem<SettingsStore>()?.DataFolder, () => PlayerData, record => PlayerData = record, () => Clock.Time);

    /// <summary>The device's identifier, read when the manager wakes.</summary>
    public string DeviceID { get; private set; } = "";

    public DateTime PreviousCloudSyncTime { get; } = DateTime.MinValue;

    public bool FirstRun;

    /// <summary>Coins of the last mission waiting for the flying-coins effect; the lifetime manager clears it after a scene load.</summary>
    public int coinsAwardedFromMission;

    /// <summary>Where the save lives: the folder of the world's settings store; set by hosts that have none.</summary>
    public string? DataFolder
    {
        get => SaveFile.DataFolder;
        set => SaveFile.DataFolder = value;
    }

    public string SavePath => SaveFile.SavePath;

    public string BackupPath => SaveFile.BackupPath;

    protected override void OnAwake() => DeviceID = DeviceIdentity.UniqueIdentifier;

    protected override void OnDestroy()
    {
        _saveFile?.WaitAtExit();
        base.OnDestroy();
    }

    public bool SaveFileExists() => SaveFile.SaveFileExists();

    public void SaveGame() => SaveFile.SaveGame();

    public bool WaitForSaves() => SaveFile.WaitForSaves();

    public void LoadGame() => SaveFile.LoadGame();

    public void CreateEmptyPlayerData() => SaveFile.CreateEmptyPlayerData();

    public void ValidateSaveFile() => SaveFile.ValidateSaveFile();
}

using Qv.Client.App.Notices;

namespace Qv.Client.App;

public sealed partial class GameManager
{
    StoreVersionCheck? _storeVersion;

    /// <summary>The store version check and the maintenance notices, made with the manager; its routines run on the manager.</summary>
    public StoreVersionCheck StoreVersion => _storeVersion ??= new StoreVersionCheck(StartRoutine, GetServerOrDeviceTime);

    /// <summary>The store version state: filled by <see cref="CheckStoreForUpdates"/>.</summary>
    public QVStoreInfo qvStoreInfo
    {
        get => StoreVersion.qvStoreInfo;
        set => StoreVersion.qvStoreInfo = value;
    }

    public Task CheckStoreForUpdates() => StoreVersion.CheckStoreForUpdates();

    public bool CheckIsVersionUpToDate() => StoreVersion.CheckIsVersionUpToDate();

    public void ShowMaintenanceNotice() => StoreVersion.ShowMaintenanceNotice();
}

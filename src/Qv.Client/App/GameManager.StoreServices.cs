using System.Collections;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Time;

namespace Qv.Client.App;

/// <summary>The lifetime manager's store version check and the maintenance notices it raises in the menus.</summary>
public sealed partial class GameManager
{
    /// <summary>The store version state: filled by <see cref="CheckStoreForUpdates"/>.</summary>
    public QVStoreInfo qvStoreInfo;

    static readonly Wait s_oneRealSecond = Wait.RealSeconds(1f);

    MaintenanceNotice? _shownMaintenance;
    MaintenanceMode _shownMaintenanceMode;

    /// <summary>
    /// Once the tutorial is completed, takes the versions our server told at login (the remote
    /// settings' forced version when the server named none), works out where this build stands and
    /// opens the update dialog when the update is forced.
    /// </summary>
    public Task CheckStoreForUpdates()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        StartRoutine(CheckStoreForUpdatesRoutine(done));
        return done.Task;
    }

    IEnumerator CheckStoreForUpdatesRoutine(TaskCompletionSource done)
    {
        while (!PlayerDataManager.IsTutorialCompleted())
            yield return null;
        OnlineManager? online = OnlineManager.Instance;
        string forced = online is { ServerForceUpdateVersion.Length: > 0 } ? online.ServerForceUpdateVersion : RemoteSettingsManager.Instance?.ForcedUpdateVersion ?? "";
        string store = online?.ServerStoreVersion ?? "";
        string current = CurrentBundleVersionWithoutBuildNumber;
        qvStoreInfo = new QVStoreInfo
        {
            currentStoreVersion = store,
            forcedUpdateVersion = forced,
            versionStatus = QVStoreInfo.StatusOf(current, forced, store),
        };
        Log.Info($"Version: {current}, Forced version: {forced}, VersionStatus: {qvStoreInfo.versionStatus}");
        CheckIsVersionUpToDate();
        done.TrySetResult();
    }

    /// <summary>True unless the update is forced; then the update dialog opens and the answer is false.</summary>
    public bool CheckIsVersionUpToDate()
    {
        if (qvStoreInfo.versionStatus != VersionStatus.ForceUpdate)
            return true;
        string title = CurrentBundleVersionWithoutBuildNumber + " → " + qvStoreInfo.forcedUpdateVersion + "\n \n" + Text("download_the_latest_update_for_content");
        if (ServiceNotices.Presenter is { } notices)
            notices.ShowUpdateRequired(title, "update_required");
        else
            Log.Warning("#GameManager - An update is required and no screen can say so");
        return false;
    }

    // Each change of the announced maintenance's mode shows the banner once, on a lobby menu.
    IEnumerator WatchMaintenance()
    {
        while (true)
        {
            ShowMaintenanceNotice();
            yield return s_oneRealSecond;
        }
    }

    /// <summary>Queues the maintenance banner when the announcement's mode changed since it was last shown and a lobby menu is up.</summary>
    public void ShowMaintenanceNotice()
    {
        MaintenanceNotice? notice = OnlineManager.Instance?.Maintenance;
        MaintenanceMode mode = notice?.ModeAt(GetServerOrDeviceTime()) ?? MaintenanceMode.None;
        if (mode == MaintenanceMode.None)
        {
            _shownMaintenance = null;
            _shownMaintenanceMode = MaintenanceMode.None;
            return;
        }
        if (Equals(notice, _shownMaintenance) && mode == _shownMaintenanceMode)
            return;
        if (Presenters.Menus is not { IsMenuShown: true } || ServiceNotices.Presenter is not { } notices)
            return;
        _shownMaintenance = notice;
        _shownMaintenanceMode = mode;
        notices.ShowMaintenance(notice!, mode);
    }
}

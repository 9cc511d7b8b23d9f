using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Time;

namespace Qv.Client.App.Notices;

/// <summary>
/// The store version check and the maintenance notices it raises in the menus. The lifetime manager
/// makes one and holds it; its routines run on the manager.
/// </summary>
public sealed class StoreVersionCheck
{
    /// <summary>The store version state: filled by <see cref="CheckStoreForUpdates"/>.</summary>
    public QVStoreInfo qvStoreInfo;

    static readonly Wait s_oneRealSecond = Wait.RealSeconds(1f);

    readonly Func<IEnumerator, Routine> _startRoutine;
    readonly Func<DateTime> _now;

    /// <param name="startRoutine">Runs the check on the owner, so it ends with the owner.</param>
    /// <param name="now">The server's time, or the device's, against which the maintenance is read.</param>
    public StoreVersionCheck(Func<IEnumerator, Routine> startRoutine, Func<DateTime> now)
    {
        ArgumentNullException.ThrowIfNull(startRoutine);
        ArgumentNullException.ThrowIfNull(now);
        _startRoutine = startRoutine;
        _now = now;
    }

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
        _startRoutine(CheckStoreForUpdatesRoutine(done));
        return done.Task;
    }

    IEnumerator CheckStoreForUpdatesRoutine(TaskCompletionSource done)
    {
        while (!PlayerDataManager.IsTutorialCompleted())
            yield return null;
        OnlineManager? online = OnlineManager.Instance;
        string forced = online is { ServerForceUpdateVersion.Length: > 0 } ? online.ServerForceUpdateVersion : RemoteSettingsManager.Instance?.ForcedUpdateVersion ?? "";
        string store = online?.ServerStoreVersion ?? "";
        string current = GameManager.CurrentBundleVersionWithoutBuildNumber;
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
        string title = GameManager.CurrentBundleVersionWithoutBuildNumber + " → " + qvStoreInfo.forcedUpdateVersion + "\n \n" + Text("download_the_latest_update_for_content");
        if (ServiceNotices.Presenter is { } notices)
            notices.ShowUpdateRequired(title, "update_required");
        else
            Log.Warning("#GameManager - An update is required and no screen can say so");
        return false;
    }

    /// <summary>The watch the owner runs: each change of the announced maintenance's mode shows the banner once, on a lobby menu.</summary>
    public IEnumerator WatchMaintenance()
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
        MaintenanceMode mode = notice?.ModeAt(_now()) ?? MaintenanceMode.None;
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

    // A text of the player's language; the key itself while no localization runs.
    static string Text(string key) => LocalizationManager.Instance?.GetString(key) ?? key;
}

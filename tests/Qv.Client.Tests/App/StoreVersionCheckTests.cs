/*
 * Drives a store version check frame by frame on a headless host, with a tutorial stub that holds
 * it back and a notice recorder in place of the real dialogs. The check starts its routine through
 * a component in the host's world, so it only advances while the test steps frames. Its stored
 * result is then swapped by hand to reach the forced-update branch.
 */
using Qv.Client.App;
using Qv.Client.App.Notices;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

/// <summary>The store version check on its own, run on an owner's routines as the lifetime manager runs it.</summary>
public sealed class StoreVersionCheckTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    sealed class Tutorial : ITutorialGuide
    {
        public bool IsTutorialCompleted { get; set; }
        public bool GoToStep(LogicTutorialStep step, int phase, bool save) => false;
        public void OnGachaResultClaimed() { }
    }

    sealed class RecordedNotices : IServiceNoticePresenter
    {
        public readonly List<string> Updates = [];
        public int Maintenance;

        public void ShowMaintenance(MaintenanceNotice notice, MaintenanceMode mode) => Maintenance++;

        /// <summary>
        /// Keeps the title and drops the description, so the text asserted below is the notice's
        /// title.
        /// </summary>
        public void ShowUpdateRequired(string title, string description) => Updates.Add(title);
    }

    [Fact]
    public void The_check_waits_for_the_tutorials_end_and_only_a_forced_update_stops_play()
    {
        var tutorial = new Tutorial();
        Presenters.Tutorial = tutorial;
        var notices = new RecordedNotices();
        ServiceNotices.Presenter = notices;
        RoutineOwner owner = _host.World.CreateObject("Owner").AddComponent<RoutineOwner>();
        var check = new StoreVersionCheck(owner.StartRoutine, () => DateTime.UnixEpoch);

        // Ten frames pass with the tutorial still open; a task completed by then would mean the
        // check had not waited.
        Task done = check.CheckStoreForUpdates();
        _host.StepFrames(10);
        Assert.False(done.IsCompleted);
        tutorial.IsTutorialCompleted = true;
        Assert.True(_host.StepUntil(() => done.IsCompleted, 10), "the check ends once the tutorial has");

        // Without a session or remote settings no version is known: this build is up to date.
        Assert.Equal(VersionStatus.UpToDate, check.qvStoreInfo.versionStatus);
        Assert.True(check.CheckIsVersionUpToDate());
        check.qvStoreInfo = new QVStoreInfo { forcedUpdateVersion = "9.0", versionStatus = VersionStatus.ForceUpdate };
        Assert.False(check.CheckIsVersionUpToDate());
        // The list also covers the earlier up-to-date call: Assert.Single fails if that one had
        // shown a notice too. EndsWith leaves the text before the arrow unchecked.
        Assert.EndsWith(" → 9.0\n \n" + "download_the_latest_update_for_content", Assert.Single(notices.Updates), StringComparison.Ordinal);
        // No announcement without a session: no banner.
        check.ShowMaintenanceNotice();
        Assert.Equal(0, notices.Maintenance);
    }
}

/*
 * Runs a headless game against a GameServer in the same process and checks how maintenance
 * announcements, required versions, the push token, the language, connection analytics and a
 * silent server are handled. The constructor installs the options, the shipped configuration and
 * presenters that report an open menu and a finished tutorial. Most server tests go through
 * StartOverTcp, which starts the server on a loopback port and connects the game, and then wait
 * with StepUntilRealTime. Client and server read the same clock, Now, so their times can be
 * compared exactly. Other tests check the notice and version rules without a server.
 */
using Qv.Backend.Transport;
using Qv.Client.Tests.Content;
using Qv.Engine.Time;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Screens.Dialogs;
using Qv.Client.UI;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>
/// The service notices from our server: the maintenance banner over TCP, the store version check,
/// and the session's push token and language, each through a real game server.
/// </summary>
[Collection(nameof(AloneTests))]
public sealed class ServiceNoticeTests : IDisposable
{
    /// <summary>
    /// A fixed origin for the tests' clock, so that results do not depend on the day they run.
    /// </summary>
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly string _folder = Directory.CreateTempSubdirectory("qv-notices-").FullName;
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the configuration as it
    /// was before the constructor replaces it; Dispose puts it back.
    /// </summary>
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;
    readonly List<OnlineStatus> _statuses = [];
    TcpServerHost? _tcp;

    public ServiceNoticeTests()
    {
        GlobalOptions.Install();
        SharedGameConfig.Current = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        // Together these two put the game in the state of a player sitting in the open menu with
        // the tutorial done, without playing up to that point.
        Presenters.Menus = new ShownMenu();
        Presenters.Tutorial = new CompletedTutorial();
    }

    /// <summary>
    /// The order runs from the user of a thing to the thing itself: the client's state and host,
    /// then the TCP host, then the server it was built on, and last the folder where client and
    /// server keep their data.
    /// </summary>
    public void Dispose()
    {
        UserStateManager.Instance?.Dispose();
        _host.Dispose();
        // Dispose is synchronous, so it blocks until the TCP host has finished its asynchronous
        // shutdown; the server may be disposed only after that.
        if (_tcp != null)
            _tcp.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Server?.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        SharedGameConfig.Current = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Follows the host's clock in whole milliseconds: 90.5 seconds after startup it reads Start
    /// plus 90,500 ms.
    /// </summary>
    MetaTime Now => Start + MetaDuration.FromMilliseconds((long)(_host.World.Clock.RealTimeSinceStartup * 1000));

    /// <summary>
    /// Stays null in tests that start no server, which is why Dispose checks for it.
    /// </summary>
    GameServer? Server { get; set; }

    sealed class ShownMenu : IMenuPresenter
    {
        public bool IsMenuShown => true;
        public void OpenMenu(LogicMenuType menu) { }
        public bool ShowNextEventPrize(string name, Qv.Engine.Rendering.Sprite? thumb) => false;
        public bool ShowBoltsOffer(string bolts, string price, Action buy) => false;
        public void ShowNotEnoughCurrency(InAppCurrencyType currency) { }
    }

    sealed class CompletedTutorial : ITutorialGuide
    {
        public bool IsTutorialCompleted => true;
        public bool GoToStep(LogicTutorialStep step, int phase, bool save) => false;
        public void OnGachaResultClaimed() { }
    }

    /// <summary>
    /// Keeps the calls in order, so that a test can check what was said and also how many times.
    /// </summary>
    sealed class RecordedNotices : IServiceNoticePresenter
    {
        public readonly List<(MaintenanceNotice Notice, MaintenanceMode Mode)> Maintenance = [];
        public readonly List<(string Title, string Description)> Updates = [];
        public void ShowMaintenance(MaintenanceNotice notice, MaintenanceMode mode) => Maintenance.Add((notice, mode));
        public void ShowUpdateRequired(string title, string description) => Updates.Add((title, description));
    }

    /// <summary>A game server on a loopback port, and the game's session manager connected to it over TCP.</summary>
    OnlineManager StartOverTcp(Action<GameServer>? before = null)
    {
        // The server takes its magic and logic version range from the options installed for the
        // game, so both ends agree on them at login.
        GlobalOptions options = GlobalOptions.Install();
        Server = new GameServer(new ServerOptions
        {
            GameConfig = SharedGameConfig.Current!,
            DataFolder = Path.Combine(_folder, "server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => Now,
        });
        // Runs before the listener starts, so whatever it sets on the server is already there for
        // the first login answer.
        before?.Invoke(Server);
        _tcp = new TcpServerHost(Server, System.Net.IPAddress.Loopback, 0);
        _tcp.Start();
        // The host was given port 0, so the real port is known only after Start.
        int port = _tcp.Port;
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.LocalhostSpecId };
        OnlineManager manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        manager.DataFolder = _folder;
        manager.Now = () => Now;
        // Keeps the outcome independent of the network of the machine the tests run on.
        manager.IsNetworkReachable = () => true;
        // The statuses are gathered for the failure message of StepUntilRealTime, which shows how
        // far the connection got.
        manager.OnlineStatusChanged += _statuses.Add;
        // The factory ignores the deployment it is handed and dials the test server's own port, so
        // the localhost deployment can stay selected with its standard values.
        manager.TransportFactory = (_, config) => new TcpClientTransport("127.0.0.1", port, config.ConnectTimeout);
        StepUntilRealTime(() => UserStateManager.Instance?.IsStateInitialized() == true, "the session start over TCP");
        return manager;
    }

    /// <summary>
    /// Steps frames until the condition holds, and fails after 30 seconds of real time. A real
    /// clock is needed because the TCP server answers on its own threads, however fast the frames
    /// go by. A frame is stepped before the first check, so even a condition that already holds
    /// costs one frame.
    /// </summary>
    void StepUntilRealTime(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            _host.StepFrame();
            if (condition())
                return;
            Thread.Sleep(2);
        }
        Assert.Fail(what + " did not happen; statuses " + string.Join(", ", _statuses));
    }

    /// <summary>
    /// Throws while no session has been started, so a test that asks too early fails with a clear
    /// message and not with a null reference.
    /// </summary>
    static UserStateManager Users => UserStateManager.Instance ?? throw new InvalidOperationException("no facade");

    [Fact]
    public void A_maintenance_the_server_announces_over_tcp_shows_the_upcoming_banner_in_the_menu_once_and_a_tap_opens_its_dialog()
    {
        QVDialogManager dialogs = _host.World.CreateObject("Dialogs").AddComponent<QVDialogManager>();
        GameManager game = _host.World.CreateObject("GameManager").AddComponent<GameManager>();
        OnlineManager manager = StartOverTcp();
        Assert.Null(manager.Maintenance);

        // Two hours ahead of the shared clock, so the notice is still to come and the banner's
        // mode must be Upcoming.
        MetaTime startsAt = Now + MetaDuration.FromHours(2);
        // The return value tells whether the server took the schedule; the later call with a start
        // one minute in the past returns false.
        Assert.True(Server!.ScheduleMaintenance(startsAt, startsAt + MetaDuration.FromHours(1)));
        StepUntilRealTime(() => manager.Maintenance != null, "the announcement over TCP");
        Assert.Equal(startsAt.ToDateTime(), manager.Maintenance!.StartUtc);

        game.ShowMaintenanceNotice();
        StepUntilRealTime(() => dialogs.GetCurrentBanner is MaintenanceNotification, "the banner");
        var banner = (MaintenanceNotification)dialogs.GetCurrentBanner!;
        Assert.Equal(MaintenanceMode.Upcoming, banner.Mode);
        Assert.Equal(MaintenanceNotification.UpcomingKey, banner.statusText!.localizationKey);
        Assert.Equal(MaintenanceNotice.TimeText(startsAt.ToDateTime()), banner.TimeShown);
        // The same word in the same mode is not said twice.
        game.ShowMaintenanceNotice();
        Assert.Empty(dialogs.GetQueuedBanners);

        // A second announcement whose time has passed changes nothing the player sees.
        Assert.False(Server.ScheduleMaintenance(Now - MetaDuration.FromMinutes(1), MetaTime.Epoch));
        Assert.NotNull(manager.Maintenance);

        // The tap's effect is read from the log line that names the dialog, so the capture covers
        // just the tap.
        using (var log = new LogCapture())
        {
            banner.OnClick();
            Assert.Contains("OpenDialogAsync: " + QVDialogManager.QVDialogType.OfflineDialog, log.Infos);
        }

        // Calling the maintenance off reaches the client as well, where the stored notice must go
        // back to null.
        Server.CancelScheduledMaintenance();
        StepUntilRealTime(() => manager.Maintenance == null, "the announcement called off");
    }

    [Fact]
    public void The_banner_turns_ongoing_at_the_start_and_shows_the_end_only_when_known()
    {
        MaintenanceNotice notice = new(new DateTime(2030, 1, 1, 10, 0, 0, DateTimeKind.Utc), null);
        // The start belongs to the maintenance and the end does not. With a start at 10:00:00 and
        // an end at 11:00:00, 09:59:59 is Upcoming, 10:00:00 is Ongoing and 11:00:00 is None.
        Assert.Equal(MaintenanceMode.Upcoming, notice.ModeAt(notice.StartUtc.AddSeconds(-1)));
        Assert.Equal(MaintenanceMode.Ongoing, notice.ModeAt(notice.StartUtc));
        MaintenanceNotice ending = notice with { EndUtc = notice.StartUtc.AddHours(1) };
        Assert.Equal(MaintenanceMode.None, ending.ModeAt(notice.StartUtc.AddHours(1)));

        var holder = _host.World.CreateObject("Holder");
        MaintenanceNotification banner = MaintenanceNotification.CreatePrototype(holder);
        banner.SetUp(notice, MaintenanceMode.Ongoing);
        Assert.Equal(MaintenanceNotification.OngoingKey, banner.statusText!.localizationKey);
        // An ongoing maintenance has no use for its start time, so without a known end no time is
        // shown; once the end is known, that is the time given.
        Assert.Null(banner.TimeShown);
        banner.SetUp(ending, MaintenanceMode.Ongoing);
        Assert.Equal(MaintenanceNotice.TimeText(ending.EndUtc!.Value), banner.TimeShown);
    }

    /// <summary>
    /// A missing start, a start five minutes ago and one 400 days ahead (60 * 24 * 400 = 576,000
    /// minutes) are refused outright. An end that lies before the start, 60 against 120, costs only
    /// the end: the notice itself is kept and treated as open-ended.
    /// </summary>
    public static TheoryData<long, long, bool, bool> Announcements => new()
    {
        // start (minutes from now; 0 = none), end (minutes from now; 0 = none), kept, end kept
        { 0, 0, false, false },
        { -5, 0, false, false },
        { 120, 180, true, true },
        { 120, 60, true, false },
        { 60L * 24 * 400, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Announcements))]
    public void An_announcement_is_checked_as_outside_input(long startMinutes, long endMinutes, bool kept, bool endKept)
    {
        MetaTime now = Start;
        // Zero in a row becomes the epoch, the value that FromServer reads as no time given.
        MetaTime startsAt = startMinutes == 0 ? MetaTime.Epoch : now + MetaDuration.FromMinutes(startMinutes);
        MetaTime endsAt = endMinutes == 0 ? MetaTime.Epoch : now + MetaDuration.FromMinutes(endMinutes);
        MaintenanceNotice? notice = MaintenanceNotice.FromServer(startsAt, endsAt, now);
        Assert.Equal(kept, notice != null);
        // The null-conditional makes this false for a refused notice too, so refused rows must
        // expect no end.
        Assert.Equal(endKept, notice?.EndUtc != null);
    }

    [Theory]
    [InlineData("3.15.0", "", VersionStatus.ForceUpdate)]
    [InlineData("3.14.2.1", "", VersionStatus.ForceUpdate)]
    [InlineData("3.14.2", "3.15", VersionStatus.UpdateAvailable)]
    [InlineData("3.14.1", "3.14.2", VersionStatus.UpToDate)]
    [InlineData("3.x", "", VersionStatus.UpToDate)]
    [InlineData("", "not a version", VersionStatus.UpToDate)]
    [InlineData("99999999999.0", "", VersionStatus.UpToDate)]
    public void The_store_version_status_follows_the_versions_and_a_bad_one_counts_for_nothing(string forced, string store, VersionStatus expected) =>
        Assert.Equal(expected, QVStoreInfo.StatusOf("3.14.2", forced, store));

    [Fact]
    public void A_force_update_version_above_ours_in_the_login_answer_opens_the_update_dialog_and_play_does_not_proceed()
    {
        var notices = new RecordedNotices();
        ServiceNotices.Presenter = notices;
        GameManager game = _host.World.CreateObject("GameManager").AddComponent<GameManager>();
        // The two versions differ on purpose: the title checked below must name the forced 3.15.0
        // and not the store's 3.15.2.
        OnlineManager manager = StartOverTcp(server =>
        {
            server.ForceUpdateVersion = "3.15.0";
            server.StoreVersion = "3.15.2";
        });
        Assert.Equal("3.15.0", manager.ServerForceUpdateVersion);

        // The task is kept and not awaited, because this thread has to go on stepping frames while
        // the check runs.
        Task check = game.CheckStoreForUpdates();
        StepUntilRealTime(() => check.IsCompleted, "the store check");
        Assert.Equal(VersionStatus.ForceUpdate, game.qvStoreInfo.versionStatus);
        (string title, string description) = Assert.Single(notices.Updates);
        Assert.StartsWith("3.14.2 → 3.15.0\n \n", title, StringComparison.Ordinal);
        Assert.Equal("update_required", description);
        // The gate before play refuses and also tells the player again, hence the second entry in
        // Updates.
        Assert.False(game.CheckIsVersionUpToDate());
        Assert.Equal(2, notices.Updates.Count);
    }

    [Fact]
    public void The_push_token_is_filed_under_the_sessions_device_once_and_the_language_reaches_the_server()
    {
        _host.World.CreateObject("Localization").AddComponent<LocalizationManager>();
        OnlineManager manager = StartOverTcp();
        PlayerModel client = Users.PlayerModel!;
        Assert.False(string.IsNullOrEmpty(client.SessionDeviceId));

        // Tokens are filed by the session's device id. The wait below reads the server's own
        // model, where the collections may still be null until the token arrives, so each step of
        // the lookup is null-conditional.
        manager.OnFirebaseTokenReceived("0123456789abcdef0123456789abcdef");
        StepUntilRealTime(() => Server!.ReadSessionModel(client.PlayerId, server =>
            server.PushNotifications?.TokensByDevice?.GetValueOrDefault(client.SessionDeviceId!) == "0123456789abcdef0123456789abcdef"
            && server.Language?.LanguageId?.ToString() == "ChineseSimplified"), "the token and the language on the server");
        // A new token of the same device replaces the old one rather than adding a second.
        manager.OnFirebaseTokenReceived("fedcba9876543210fedcba9876543210");
        // Read under the session's lock: the server's thread swaps the entry (remove, then set) while the token arrives.
        StepUntilRealTime(() => Server!.ReadSessionModel(client.PlayerId, server => server.PushNotifications?.TokensByDevice?.GetValueOrDefault(client.SessionDeviceId!)) == "fedcba9876543210fedcba9876543210",
            "the new token on the server");
        // Both tokens came under the same device id, so one entry must remain.
        Assert.Single(client.PushNotifications!.TokensByDevice!);
        // Takes the index of the client's last operation, then waits until the server has
        // confirmed at least that far. Only then does the desynchronization check cover the token
        // changes; before that it could pass merely because nothing had been compared.
        int confirmed = Users.PlayerContext!.Journal.LastOperationIndex;
        StepUntilRealTime(() => Users.PlayerContext.Journal.ConfirmedOperationIndex >= confirmed, "both sides agree");
        Assert.False(Users.PlayerContext.IsDesynchronized);
        Assert.Equal("ChineseSimplified", client.Language?.LanguageId?.ToString());
    }

    /// <summary>An in-process server that can stop answering, as during an advert that holds the frames.</summary>
    sealed class SilentServer(IInProcessServer inner) : IInProcessServer
    {
        public bool Silent { get; set; }

        public IInProcessServerConnection Connect(Action<byte[]> toClient, Action closedByServer) => inner.Connect(toClient, closedByServer);

        /// <summary>
        /// Silence is made by not pumping the inner server. The connection stays open and nobody
        /// reports it closed, so the client has just the absence of messages to go by.
        /// </summary>
        public void Pump()
        {
            if (!Silent)
                inner.Pump();
        }
    }

    [Fact]
    public void An_announced_advert_keeps_a_silent_session_online_until_the_server_is_heard_again()
    {
        GlobalOptions options = GlobalOptions.Install();
        Server = new GameServer(new ServerOptions
        {
            GameConfig = SharedGameConfig.Current!,
            DataFolder = Path.Combine(_folder, "server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => Now,
        });
        // The server runs in process here and not over TCP, so that the wrapper can stop its
        // answers at a chosen moment.
        var silent = new SilentServer(new InProcessServerHost(Server));
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.LocalhostSpecId };
        OnlineManager manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        manager.DataFolder = _folder;
        manager.Now = () => Now;
        manager.IsNetworkReachable = () => true;
        manager.TransportFactory = (_, _) => new InProcessTransport(silent);
        Assert.True(_host.StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, 2000), "the session start");

        // Must come before the silence: it announces the advert, and with it a full minute without
        // a word from the server leaves the status Online.
        manager.OnJustBeforeAdShow();
        silent.Silent = true;
        _host.StepSeconds(60);
        Assert.Equal(OnlineStatus.Online, manager.StateStatus);

        // Heard from again, the allowance is over: the next silence is taken as it comes.
        silent.Silent = false;
        // One second with the pump running lets the server be heard, which ends the allowance
        // granted for the advert.
        _host.StepSeconds(1);
        silent.Silent = true;
        // The same silence without a new announcement must now turn the connection unstable within
        // the 900 steps allowed.
        Assert.True(_host.StepUntil(() => manager.StateStatus == OnlineStatus.ConnectionUnstable, 60 * 15), "the unstable connection after the advert");
    }

    [Fact]
    public void The_connection_analytics_go_once_per_run_with_the_servers_endpoint_and_what_the_player_holds()
    {
        var events = new List<(string Id, Dictionary<string, string> Values)>();
        // The values are copied into a new dictionary, so the record stays as it was when the
        // event was raised.
        Qv.Client.Services.AnalyticsController.EventRecorded += (id, values) => events.Add((id, values.ToDictionary(p => p.Key, p => p.Value)));
        OnlineManager manager = StartOverTcp();
        // Asks for the event explicitly; Assert.Single below then requires that this and anything
        // the session start sent add up to one.
        manager.SendConnectionStatusEventToFirebase();

        var status = Assert.Single(events, e => e.Id == "server_connection_status").Values;
        Assert.Equal(("Online", "True", "1", "none"), (status["connection_state"], status["got_online"], status["connection_attempts"], status["connection_error"]));
        // The port reported is the selected deployment's, not the loopback port that the transport
        // really dials.
        Assert.Equal((DeploymentConfig.LocalhostSpecId, "9339", "False"), (status["server_id"], status["server_port"], status["enable_tls"]));
        Assert.True(double.Parse(status["player_data_received_latency"], System.Globalization.CultureInfo.InvariantCulture) >= 0);
        // What the player holds goes once the crew client has heard whether there is a crew to name.
        StepUntilRealTime(() => events.Any(e => e.Id == "user_state_tick"), "the player's state");
        var tick = Assert.Single(events, e => e.Id == "user_state_tick").Values;
        Assert.StartsWith("gems,", tick["currency_balance"], StringComparison.Ordinal);
        // A player without a crew is reported with empty values; the keys must still be there, or
        // the lookup would throw.
        Assert.Equal(("", ""), (tick["crew_name"], tick["crew_id"]));
        Assert.Equal(Users.PlayerModel!.Stats.CreatedAt.ToDateTime().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), tick["install_date"]);
    }
}

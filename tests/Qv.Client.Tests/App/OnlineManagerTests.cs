/*
 * Runs an OnlineManager in a headless world against a GameServer, reached in-process or over
 * loopback TCP, and checks the statuses, player models and reconnects that follow. The constructor
 * installs the global options and configuration, then StartManager or the test itself wires the
 * manager before the first frame, and the test steps the host until a condition holds. Manager and
 * server read the same time, derived from the world's clock. In-process waits are counted in
 * frames, waits on sockets in real time. The deployment, the configuration and the user-state
 * facade are process-wide statics, so Dispose has to put them back. The tests of version labels,
 * command line and address rotation start no session.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Transport;
using Qv.Client.App;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>
/// xUnit creates a new instance for each test case, so host, folder and status list are never
/// shared between tests; only the statics that Dispose resets could carry over.
/// </summary>
public sealed class OnlineManagerTests : IDisposable
{
    /// <summary>
    /// The time at which the world's clock reads zero. A fixed value keeps the runs independent of
    /// the machine's date.
    /// </summary>
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly HeadlessHost _host = FreshGame.Host();
    /// <summary>
    /// Holds the client's credentials and, in subfolders, the servers' stores. The unique name
    /// makes every test start as a new player with nothing saved.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-online-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this catches the configuration that
    /// was current before the constructor replaces it.
    /// </summary>
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;
    /// <summary>
    /// The announced statuses in order. They serve the check that no status is announced twice in a
    /// row, and they show in a failed wait's message how far the connection got.
    /// </summary>
    readonly List<OnlineStatus> _statuses = new();
    /// <summary>
    /// Set by StartManager for the localhost deployment alone; a test that uses it must start with
    /// that one.
    /// </summary>
    GameServer? _localServer;

    public OnlineManagerTests()
    {
        GlobalOptions.Install();
        // An empty configuration, not the shipped one. It must be in place before NewServer runs,
        // which hands this same object to the server.
        SharedGameConfig.Current = new SharedGameConfig();
    }

    public void Dispose()
    {
        // The facade and the world go first, while the configuration they ran on is still current;
        // the folder goes last, once the world that used it is gone.
        UserStateManager.Instance?.Dispose();
        _host.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        SharedGameConfig.Current = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Computed anew at each call, so it moves only as frames are stepped: a clock at 2.5 s gives
    /// Start plus 2500 ms. The cast drops fractions of a millisecond.
    /// </summary>
    MetaTime Now => Start + MetaDuration.FromMilliseconds((long)(_host.World.Clock.RealTimeSinceStartup * 1000));

    /// <summary>The session manager as the start-up makes it; "localhost" runs against a server of the test's own, in-process.</summary>
    OnlineManager StartManager(string specId, bool maintenance = false)
    {
        // Selected before the component exists, so the manager cannot come up under another test's
        // deployment.
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = specId };
        OnlineManager manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        // Setting these after AddComponent is early enough because the session starts in the first
        // frame; a frame stepped before this point would run with the defaults.
        manager.DataFolder = _folder;
        manager.Now = () => Now;
        manager.IsNetworkReachable = () => true;
        manager.OnlineStatusChanged += _statuses.Add;
        if (specId == DeploymentConfig.LocalhostSpecId)
        {
            // The offline deployment skips this branch and uses the server the manager makes
            // itself, so the maintenance argument has an effect for localhost only. It is set
            // before any connection, so the very first attempt meets it.
            _localServer = NewServer("local-server");
            _localServer.SetMaintenance(maintenance);
            var host = new InProcessServerHost(_localServer);
            // Each attempt gets a new transport onto the same host, so a reconnect finds the same
            // server with the same players.
            manager.TransportFactory = (_, _) => new InProcessTransport(host);
        }
        return manager;
    }

    /// <summary>A game server of the test's own, on the test's clock and configuration.</summary>
    GameServer NewServer(string folderName)
    {
        // The magic and the logic versions come from the client's own options, so both ends of the
        // handshake agree. The folder name keeps this server's store apart from the client's
        // files.
        GlobalOptions options = GlobalOptions.Install();
        return new GameServer(new ServerOptions
        {
            GameConfig = SharedGameConfig.Current!,
            DataFolder = Path.Combine(_folder, folderName),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => Now,
        });
    }

    /// <summary>
    /// Fits in-process servers, which answer as frames are stepped and need no real time. The
    /// default of 2000 frames is about 33 game seconds at a sixtieth of a second each.
    /// </summary>
    void StepUntil(Func<bool> condition, string what, int maxFrames = 2000) =>
        Assert.True(_host.StepUntil(condition, maxFrames), what + " did not happen; statuses " + string.Join(", ", _statuses));

    /// <summary>
    /// Looked up at each use, because a reconnect puts a new facade in place. A test that compares
    /// the two sessions must keep the old one in a local first.
    /// </summary>
    static UserStateManager Users => UserStateManager.Instance ?? throw new InvalidOperationException("no facade");

    [Fact]
    public void The_offline_deployment_plays_against_the_in_process_server_and_both_models_agree()
    {
        // Steps to a session, runs two actions on the client and waits for the confirmation, then
        // compares the client's model with the in-process server's copy.
        OnlineManager manager = StartManager(DeploymentConfig.OfflineSpecId);
        StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, "the session start");

        Assert.Equal(OnlineStatus.Online, manager.StateStatus);
        Assert.False(manager.InOfflineMode);
        Assert.NotNull(Users.PlayerContext);
        Assert.True(Users.DryExecuteAction(new ModifyPlayerSkillAction(5), out MetaActionResult dry));
        Assert.Same(ActionResult.Success, dry);
        int skillBefore = Users.PlayerModel!.Avatar.PlayerSkill;
        Assert.Equal(skillBefore, Users.PlayerModel.Avatar.PlayerSkill); // a dry run changes nothing

        // ExecuteAction applies the action to the client's model at once and returns its operation
        // index, or null when it was not run. Two calls in a row give consecutive indexes.
        int? first = Users.ExecuteAction(new ModifyPlayerSkillAction(5));
        int? second = Users.ExecuteAction(new ModifyPlayerSkillAction(5));
        Assert.NotNull(first);
        Assert.Equal(first + 1, second);
        _host.StepSeconds(3);
        // Confirmation is a single rising index, so reaching the second action's index covers the
        // first as well.
        StepUntil(() => Users.PlayerContext!.Journal.ConfirmedOperationIndex >= second, "the server confirms both actions");

        PlayerModel server = manager.OfflineServer!.PlayerModel!;
        // Two actions of 5 each make 10: the earlier dry run added nothing, and neither action was
        // applied twice.
        Assert.Equal(skillBefore + 10, Users.PlayerModel.Avatar.PlayerSkill);
        Assert.Equal(Users.PlayerModel.Avatar.PlayerSkill, server.Avatar.PlayerSkill);
        Assert.False(Users.PlayerContext!.IsDesynchronized);
        Assert.IsType<ServerPlayerListener>(server.ServerListener);
        // The credentials are written off the frame: a loaded machine may not have written them yet.
        Assert.True(Qv.Shared.IO.BackgroundFileWriter.WaitForAllPendingWrites(TimeSpan.FromSeconds(30)), "the queued writes");
        Assert.True(File.Exists(Path.Combine(_folder, OnlineManager.CredentialsFileName(DeploymentConfig.Instance.Selected))));
        OnlineManager.DebugDiagnostics counters = manager.GetDebugDiagnostics();
        // The three seconds stepped above are about 180 frames on their own, so 100 is a low bar
        // that proves the updates ran. The equal counts then show that each one also ended
        // normally.
        Assert.True(counters.UpdatesStarted > 100);
        Assert.Equal(counters.UpdatesStarted, counters.UpdatesEndedNormally);
    }

    [Fact]
    public void An_offline_server_whose_store_cannot_be_opened_fails_the_connect_like_an_unreachable_server()
    {
        // Not damage in the store's files (those are kept aside and rebuilt) but no place to keep them:
        // a file stands where the store's folder goes.
        File.WriteAllText(Path.Combine(_folder, "offline-server"), "not a folder");

        OnlineManager manager = StartManager(DeploymentConfig.OfflineSpecId);
        _host.StepFrames(100);

        // The blocking file must have the very name the manager uses for its store under
        // DataFolder. Under another name the server would open and this would not be null.
        Assert.Null(manager.OfflineServer);
        Assert.DoesNotContain(OnlineStatus.Online, _statuses);
    }

    [Fact]
    public void Session_work_waits_for_the_facade_and_notifications_that_must_not_run_inside_an_action_wait_for_the_next_frame()
    {
        OnlineManager manager = StartManager(DeploymentConfig.OfflineSpecId);
        var ran = new List<string>();
        // No frame has run yet, so there is no facade and the function is held. Once the session
        // has started, the same call runs its function before returning.
        manager.EnqueueFuncToExecuteDuringSession(() => ran.Add("queued before the session"));
        Assert.Empty(ran);
        StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, "the session start");
        Assert.Equal(["queued before the session"], ran);
        manager.EnqueueFuncToExecuteDuringSession(() => ran.Add("at once"));
        Assert.Equal(2, ran.Count);

        var shops = new List<LogicShopId>();
        var coins = new List<int>();
        Users.ShopGeneratorResultReceived += shops.Add;
        // Kept in a variable so that the finally block removes the same handler. The event is
        // static and would otherwise go on calling into this test's list.
        PlayerDataManager.ValueChanged onCoins = coins.Add;
        PlayerDataManager.CoinsChanged += onCoins;
        try
        {
            // What the rules call from inside an action: the claim waits, the currency event does not.
            LogicShopId shop = LogicShopId.FromString("kiosk")!;
            Users.OnShopGeneratorResultReceived(shop);
            // Queued ahead of another function on purpose: the next frame has to survive the
            // exception and still run the one behind it.
            Users.DelayPlayerListenerFunc("failing", () => throw new InvalidOperationException("boom"));
            Users.DelayPlayerListenerFunc("after the failure", () => ran.Add("after the failure"));
            // The event carries the change, not the new total: from 10 to 25 coins the listener
            // gets 15. It has already arrived when the call returns, while the shop result still
            // waits.
            Users.OnNumCoinsChanged(10, 25);
            Assert.Empty(shops);
            Assert.Equal([15], coins);

            _host.StepFrame();
            Assert.Equal([shop], shops);
            Assert.Equal("after the failure", ran[^1]);
        }
        finally
        {
            PlayerDataManager.CoinsChanged -= onCoins;
        }
        // A status is announced once per change.
        for (int i = 1; i < _statuses.Count; i++)
            Assert.NotEqual(_statuses[i - 1], _statuses[i]);
    }

    [Fact]
    public void A_desync_drops_the_session_with_its_error_code_and_the_reconnect_by_reload_starts_from_the_servers_model()
    {
        OnlineManager manager = StartManager(DeploymentConfig.OfflineSpecId);
        StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, "the session start");
        // Kept to tell the sessions apart: the facade must stay this one through the background
        // reconnect and be another one after the reload.
        UserStateManager firstFacade = Users;
        Users.ExecuteAction(new ModifyPlayerSkillAction(5));
        // The facade holds a developer tool back; sent past it, an ordinary player's forced desync is
        // refused by the server, so the two models part.
        Assert.Null(Users.ExecuteAction(new PlayerForceDesync()));
        // Going through the player context passes by the facade's check. The returned operation
        // index is what the error code ends in, so an action at index 2 would give
        // playerchecksummismatcherror_2.
        int desync = Users.PlayerContext!.ExecuteAction(new PlayerForceDesync());

        StepUntil(() => manager.StateStatus == OnlineStatus.ConnectionLost, "the mismatch drops the session");
        Assert.Equal($"playerchecksummismatcherror_{desync}", manager.LatestConnectionError);
        Assert.True(firstFacade.PlayerContext!.IsDesynchronized);

        // The background reconnect finds the server again; the game waits for the reload.
        StepUntil(() => manager.StateStatus == OnlineStatus.Reconnected, "the reconnect");
        // Reconnected means only that the server can be reached again. The player stays on the old
        // facade and its diverged model until Reconnect is called.
        Assert.Same(firstFacade, UserStateManager.Instance);
        manager.Reconnect();
        // The status alone is not enough, since the old facade also counts as initialized; the
        // wait needs a different facade that has its state.
        StepUntil(() => manager.StateStatus == OnlineStatus.Online && UserStateManager.Instance is { } users && users != firstFacade && users.IsStateInitialized(),
            "the new session after the reload");

        // Agreement in random state and skill shows that the new client model came from the server
        // and was not carried over from the diverged session.
        Assert.Equal(manager.OfflineServer!.PlayerModel!.Random.State, Users.PlayerModel!.Random.State);
        Assert.Equal(manager.OfflineServer.PlayerModel.Avatar.PlayerSkill, Users.PlayerModel.Avatar.PlayerSkill);
        Assert.NotNull(Users.ExecuteAction(new ModifyPlayerSkillAction(5)));
        _host.StepSeconds(1);
        Assert.False(Users.PlayerContext!.IsDesynchronized);
    }

    [Fact]
    public void Maintenance_offers_offline_play_which_drops_actions_until_the_server_is_back()
    {
        // The server refuses play from the first attempt, so no online session exists before the
        // offline one.
        OnlineManager manager = StartManager(DeploymentConfig.LocalhostSpecId, maintenance: true);
        StepUntil(() => manager.StateStatus == OnlineStatus.MaintenanceActive, "the maintenance status");

        // The start-up's "play offline" answer.
        manager.SetOfflineState(null);
        // Offline play gives the facade a guest model but no player context. State is therefore
        // initialized while nothing can be sent, and the status reads as a lost connection, not as
        // maintenance.
        Assert.True(manager.InOfflineMode);
        Assert.Equal(OnlineStatus.ConnectionLost, manager.StateStatus);
        Assert.True(Users.IsStateInitialized());
        Assert.Null(Users.PlayerContext);
        PlayerModel guest = Users.PlayerModel!;
        Assert.Equal(EntityId.Create(Qv.Backend.Session.EntityKinds.Player, 2), guest.PlayerId);
        Assert.Matches(@"^Guest \d{1,5}$", guest.PlayerName);
        Assert.True(guest.GameModes.AvailableGameModesContains(LogicGameMode.Classic2P));
        int skill = guest.Avatar.PlayerSkill;
        // Without a context the action is dropped, not queued: null comes back, the guest's skill
        // stays as it was, and a dry run gives NoConnectivity as the reason.
        Assert.Null(Users.ExecuteAction(new ModifyPlayerSkillAction(5)));
        Assert.Equal(skill, guest.Avatar.PlayerSkill);
        Assert.False(Users.DryExecuteAction(new ModifyPlayerSkillAction(5), out MetaActionResult result));
        Assert.Same(ActionResult.NoConnectivity, result);
        Assert.False(Users.DryExecuteAction(new ModifyPlayerSkillAction(5)));

        _host.StepSeconds(5);
        Assert.Equal(OnlineStatus.ConnectionLost, manager.StateStatus);
        // Five game seconds are enough for at least two attempts. They leave the displayed status
        // alone while maintenance lasts.
        Assert.True(manager.ReconnectionAttemptCount >= 2, "it keeps trying in the background");

        _localServer!.SetMaintenance(false);
        StepUntil(() => manager.StateStatus == OnlineStatus.Reconnected, "the server answers again");
        // The server's return does not interrupt the guest's game; only the reload moves on to the
        // online player, whose different id shows that the guest was not carried over.
        Assert.Same(guest, Users.PlayerModel);
        manager.ReloadFromSplash();
        StepUntil(() => manager.StateStatus == OnlineStatus.Online && Users.PlayerContext != null, "the online game after going back online");
        Assert.False(manager.InOfflineMode);
        Assert.NotEqual(guest.PlayerId, Users.PlayerModel!.PlayerId);
    }

    [Fact]
    public void A_ban_during_the_session_shows_the_banned_status_and_does_not_retry()
    {
        OnlineManager manager = StartManager(DeploymentConfig.LocalhostSpecId);
        StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, "the session start");
        // The ban is set on the server while the session is running, so the client has to learn of
        // it from the server and not from a refused login.
        _localServer!.SetBanned(Users.PlayerModel!.PlayerId, true);
        StepUntil(() => manager.StateStatus == OnlineStatus.PlayerIsBanned, "the banned status");
        _host.StepSeconds(5);
        Assert.Equal(OnlineStatus.PlayerIsBanned, manager.StateStatus);
        // The maintenance test sees two or more attempts in the same five seconds, so zero here
        // means that a ban stops the retries.
        Assert.Equal(0, manager.ReconnectionAttemptCount);
    }

    [Fact]
    public void A_server_lost_over_tcp_shows_connection_lost_and_the_background_reconnect_finds_it_again()
    {
        GameServer server = NewServer("tcp-server");
        // Port 0 lets the system pick a free port, which can be read only after Start. It is kept
        // because the transport factory and the restarted host both need the same one.
        var tcp = new TcpServerHost(server, System.Net.IPAddress.Loopback, 0);
        tcp.Start();
        int port = tcp.Port;
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.LocalhostSpecId };
        OnlineManager manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        manager.DataFolder = _folder;
        manager.Now = () => Now;
        manager.IsNetworkReachable = () => true;
        manager.OnlineStatusChanged += _statuses.Add;
        manager.TransportFactory = (_, config) => new TcpClientTransport("127.0.0.1", port, config.ConnectTimeout);
        try
        {
            StepUntilRealTime(() => UserStateManager.Instance?.IsStateInitialized() == true, "the session start over TCP");
            Assert.Equal(OnlineStatus.Online, manager.StateStatus);
            UserStateManager first = Users;
            Assert.NotNull(first.ExecuteAction(new ModifyPlayerSkillAction(5)));
            // The action must have reached the server before the host is stopped; otherwise the
            // skill comparison at the end would depend on whether it got across in time.
            StepUntilRealTime(() => first.PlayerContext!.Journal.ConfirmedOperationIndex >= 1, "the action confirmed");

            Stop(tcp);
            StepUntilRealTime(() => manager.StateStatus == OnlineStatus.ConnectionLost, "the lost connection");
            // A connection that ends is reported as closed, unlike the silent one in the
            // hanging-server test, which is reported as unstable first.
            Assert.Equal("closed", manager.LatestConnectionError);

            // Only the TCP host is new. The GameServer behind it lived on with its players, and
            // the old port is where the client keeps trying. Reassigning the variable lets the
            // finally block stop the host now running.
            tcp = new TcpServerHost(server, System.Net.IPAddress.Loopback, port);
            tcp.Start();
            StepUntilRealTime(() => manager.StateStatus == OnlineStatus.Reconnected, "the background reconnect");
            manager.Reconnect();
            StepUntilRealTime(() => manager.StateStatus == OnlineStatus.Online && UserStateManager.Instance is { } users && users != first && users.IsStateInitialized(),
                "the game restarted on the new session");
            Assert.Equal(first.PlayerModel!.PlayerId, Users.PlayerModel!.PlayerId);
            Assert.Equal(first.PlayerModel.Avatar.PlayerSkill, Users.PlayerModel.Avatar.PlayerSkill);
        }
        finally
        {
            // The manager is destroyed and a frame stepped before the host stops, so the client is
            // gone first and does not begin another reconnect.
            _host.World.Destroy(manager.Object);
            _host.StepFrame();
            Stop(tcp);
        }
    }

    /// <summary>An in-process server that can stop answering, like a server that hangs.</summary>
    sealed class HangingServer(IInProcessServer inner) : IInProcessServer
    {
        /// <summary>
        /// Changed between frames on the test's own thread, which also steps the world.
        /// </summary>
        public bool Hanging { get; set; }

        public IInProcessServerConnection Connect(Action<byte[]> toClient, Action closedByServer) => inner.Connect(toClient, closedByServer);

        /// <summary>
        /// Skipping the pump withholds the answers without reporting a close, so the client meets
        /// silence and not a lost connection. Connecting is passed on even while hanging.
        /// </summary>
        public void Pump()
        {
            if (!Hanging)
                inner.Pump();
        }
    }

    [Fact]
    public void A_silent_server_makes_the_connection_unstable_and_after_thirty_seconds_lost_and_an_answer_before_that_makes_it_online_again()
    {
        OnlineManager manager = StartManager(DeploymentConfig.LocalhostSpecId);
        var hanging = new HangingServer(new InProcessServerHost(_localServer!));
        // Replaces the factory set by StartManager before any frame has run, so the first
        // connection already goes through the wrapper. The server behind it is the same one.
        manager.TransportFactory = (_, _) => new InProcessTransport(hanging);
        StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, "the session start");
        Assert.Equal(OnlineStatus.Online, manager.StateStatus);

        hanging.Hanging = true;
        // Limits are written as frames per second times seconds: 60 * 15 is 900 frames, or 15 game
        // seconds.
        StepUntil(() => manager.StateStatus == OnlineStatus.ConnectionUnstable, "the unstable connection", maxFrames: 60 * 15);
        Assert.Equal("connectionunstable", manager.LatestConnectionError);
        hanging.Hanging = false;
        StepUntil(() => manager.StateStatus == OnlineStatus.Online, "the answer that ends the instability", maxFrames: 60 * 10);

        // The second silence follows a recovery, so the thirty seconds measured below must count
        // afresh and not include the first silence.
        hanging.Hanging = true;
        StepUntil(() => manager.StateStatus == OnlineStatus.ConnectionUnstable, "the unstable connection again", maxFrames: 60 * 15);
        double unstableAt = _host.World.Clock.RealTimeSinceStartup;
        // 35 seconds of frames leave five to spare over the expected thirty, so a late drop fails
        // on the measured range below and not on this wait.
        StepUntil(() => manager.StateStatus == OnlineStatus.ConnectionLost, "the lost connection", maxFrames: 60 * 35);
        double unstableFor = _host.World.Clock.RealTimeSinceStartup - unstableAt;
        // Measured on the world's clock from the unstable status, not from the start of the
        // silence. The 0.2 s above thirty is about 12 frames of tolerance.
        Assert.InRange(unstableFor, 29.9, 30.2);
    }

    // The world runs on the test's thread, so the server is stopped here rather than awaited.
    static void Stop(TcpServerHost host) => host.DisposeAsync().AsTask().GetAwaiter().GetResult();

    // Frames of the world's own length, each waiting a little real time for the sockets.
    void StepUntilRealTime(Func<bool> condition, string what)
    {
        // Each round adds a sixtieth of a second to the game's clock but sleeps only 2 ms, so game
        // time can run about eight times faster than real time. Timings in game seconds need
        // StepGameSecondsUntil instead.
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

    [Fact]
    public void The_version_labels_show_the_builds_version()
    {
        var visible = _host.World.CreateObject("Version");
        var text = visible.AddComponent<Qv.Engine.UI.UIText>();
        visible.AddComponent<VisibleVersionNumber>();
        var label = _host.World.CreateObject("Label");
        var labelText = label.AddComponent<Qv.Engine.UI.UIText>();
        label.AddComponent<VersionNumberLabel>();
        // One frame is enough for both components to fill in their texts. The expected strings are
        // literal, so a change of the build's version has to be made here too.
        _host.StepFrame();
        Assert.Equal("3.14.2", text.Text);
        Assert.Equal("v3.14.2 25-07-2022 09:03", labelText.Text);
    }

    [Theory]
    [InlineData("offline", "offline")]
    [InlineData("localhost", "localhost")]
    [InlineData(null, "offline")]
    public void The_deployment_comes_from_the_command_line_and_offline_is_the_default(string? option, string expected)
    {
        // A config of its own, so the static instance stays untouched. Options it does not know,
        // such as --scene, are passed over, and an unknown deployment id throws instead of falling
        // back to offline.
        var config = new DeploymentConfig();
        config.SelectFromCommandLine(option == null ? ["--scene", "x"] : ["--deployment", option]);
        Assert.Equal(expected, config.Selected.Id);
        Assert.Equal(expected == "offline", config.Selected.IsOfflineMode);
        Assert.Throws<ArgumentException>(() => config.SelectFromCommandLine(["--deployment", "../elsewhere"]));
    }

    [Theory]
    [InlineData(new[] { "--server", "127.0.0.1:9400", "--server=[::1]:9401", "--server", "silo-3.example:9402" }, "localhost", "127.0.0.1:9400, [::1]:9401, silo-3.example:9402")]
    [InlineData(new[] { "--deployment", "localhost", "--server", "10.0.0.2:9339" }, "localhost", "10.0.0.2:9339")]
    [InlineData(new string[0], "offline", "")]
    [InlineData(new[] { "--server", "127.0.0.1" }, null, "")]
    [InlineData(new[] { "--server", "127.0.0.1:0" }, null, "")]
    [InlineData(new[] { "--server", "127.0.0.1:65536" }, null, "")]
    [InlineData(new[] { "--server", "bad host:9339" }, null, "")]
    [InlineData(new[] { "--server" }, null, "")]
    [InlineData(new[] { "--deployment", "offline", "--server", "127.0.0.1:9339" }, null, "")]
    public void The_server_addresses_come_from_the_command_line_in_the_order_given(string[] args, string? deployment, string servers)
    {
        // A null deployment marks the rows that must be refused: no port, port 0, port 65536 (one
        // above the highest), a space in the host, no value at all, and servers combined with the
        // offline deployment.
        if (deployment == null)
        {
            Assert.Throws<ArgumentException>(() => DeploymentConfig.FromCommandLine(args, null));
            return;
        }
        // Giving servers without a deployment selects localhost. Both the spaced and the equals
        // form are read, and the joined text checks the order and the brackets around an IPv6
        // host.
        DeploymentSpec selected = DeploymentConfig.FromCommandLine(args, null).Selected;
        Assert.Equal(deployment, selected.Id);
        Assert.Equal(servers, string.Join(", ", selected.Servers));
    }

    [Fact]
    public void The_addresses_are_tried_in_a_random_order_one_step_on_at_each_attempt()
    {
        ServerAddress[] silos = [new("127.0.0.1", 9400), new("127.0.0.1", 9401), new("127.0.0.1", 9402)];
        var firsts = new HashSet<ServerAddress>();
        // The seeds are fixed, so the outcome is the same at each run; forty of them give each
        // address the chance to come first.
        for (int seed = 0; seed < 40; seed++)
        {
            var rotation = new ServerRotation(silos, new Random(seed));
            // Four draws from three addresses: the first three must be a permutation, which
            // sorting by port checks, and the fourth wraps round to the first. Current is the
            // address drawn last, hence equal to both.
            ServerAddress[] tried = [rotation.Next(), rotation.Next(), rotation.Next(), rotation.Next()];
            Assert.Equal(silos.OrderBy(s => s.Port), tried[..3].OrderBy(s => s.Port));
            Assert.Equal(tried[0], tried[3]);
            Assert.Equal(tried[0], rotation.Current);
            firsts.Add(tried[0]);
        }
        // Players spread over the silos rather than all starting on the first.
        Assert.Equal(3, firsts.Count);
    }

    // Three front doors of one server stand in for three silos: the game's session goes on through
    // the loss of the door it is on, by the reconnect players see, on another door.
    [Fact]
    public void A_game_given_three_servers_goes_on_through_the_loss_of_its_own_on_another()
    {
        GameServer server = NewServer("three-doors");
        var doors = new List<TcpServerHost>();
        for (int i = 0; i < 3; i++)
        {
            var door = new TcpServerHost(server, System.Net.IPAddress.Loopback, 0);
            door.Start();
            doors.Add(door);
        }
        // Builds one --server pair for each door. No transport factory is set here, so the manager
        // connects by itself to the addresses of the selected deployment.
        DeploymentConfig.Instance = DeploymentConfig.FromCommandLine([.. doors.SelectMany(d => new[] { "--server", $"127.0.0.1:{d.Port}" })], null);
        OnlineManager manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        manager.DataFolder = _folder;
        manager.Now = () => Now;
        manager.IsNetworkReachable = () => true;
        manager.OnlineStatusChanged += _statuses.Add;
        try
        {
            StepUntilRealTime(() => UserStateManager.Instance?.IsStateInitialized() == true, "the session start over TCP");
            UserStateManager first = Users;
            Assert.NotNull(first.ExecuteAction(new ModifyPlayerSkillAction(5)));
            StepUntilRealTime(() => first.PlayerContext!.Journal.ConfirmedOperationIndex >= 1, "the action confirmed");

            // Single also checks that the game holds a connection to exactly one door; it throws
            // on none or on several.
            TcpServerHost own = doors.Single(d => d.ConnectionCount > 0);
            Stop(own);
            // Taken off the list so that the finally block does not stop it again and the last
            // check looks at the remaining doors only.
            doors.Remove(own);
            StepUntilRealTime(() => manager.StateStatus == OnlineStatus.Reconnected, "the background reconnect on another server");
            manager.Reconnect();
            StepUntilRealTime(() => manager.StateStatus == OnlineStatus.Online && UserStateManager.Instance is { } users && users != first && users.IsStateInitialized(),
                "the game restarted on the new session");
            Assert.Equal(first.PlayerModel!.PlayerId, Users.PlayerModel!.PlayerId);
            Assert.Equal(first.PlayerModel.Avatar.PlayerSkill, Users.PlayerModel.Avatar.PlayerSkill);
            Assert.Single(doors, d => d.ConnectionCount > 0);
        }
        finally
        {
            _host.World.Destroy(manager.Object);
            _host.StepFrame();
            foreach (TcpServerHost door in doors)
                Stop(door);
        }
    }

    // Frames a sixtieth of a second long, each given that much real time for the sockets; answers the game
    // seconds that passed, the clock the lobby's connection corner looks by (a busy machine makes real frames
    // longer, not more).
    double StepGameSecondsUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double start = _host.World.Clock.TimeAsDouble;
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            _host.StepFrame();
            if (condition())
                return _host.World.Clock.TimeAsDouble - start;
            // The sleep is about one frame long, so game time and real time keep roughly in step
            // and sockets do not seem slow on the game's clock.
            Thread.Sleep(16);
        }
        Assert.Fail(what + " did not happen; statuses " + string.Join(", ", _statuses));
        // Never reached, since Assert.Fail throws; the language still asks for a return value
        // here.
        return 0;
    }

    [Fact]
    public void Offline_the_lobby_says_so_within_a_second_of_the_server_going_away_and_offers_going_back_once_it_is_back()
    {
        GameServer server = NewServer("lobby-server");
        // Started and stopped only to learn a free port. The first connection then finds nobody
        // there, and the real host can open later at the address the client already knows.
        var probe = new TcpServerHost(server, System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = probe.Port;
        Stop(probe);
        // Null whenever no host is running, which is how the finally block knows whether there is
        // one to stop.
        TcpServerHost? tcp = null;
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.LocalhostSpecId };
        OnlineManager manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        manager.DataFolder = _folder;
        manager.Now = () => Now;
        manager.IsNetworkReachable = () => true;
        manager.TransportFactory = (_, config) => new TcpClientTransport("127.0.0.1", port, config.ConnectTimeout);
        // The click at the end opens a dialog, which needs this manager in the world.
        _host.World.CreateObject("Dialogs").AddComponent<Qv.Client.UI.QVDialogManager>();
        SceneObject sidebar = _host.World.CreateObject("Sidebar");
        sidebar.AddComponent<Qv.Engine.UI.RectLayout>();
        SidebarConnectionStatus.Create(sidebar, new System.Numerics.Vector2(0f, 1f), System.Numerics.Vector2.Zero);
        SceneObject offlineHalf = sidebar.Transform.Find("ConnectionStatus/" + SidebarConnectionStatus.OfflineName)!.Object;
        SceneObject onlineHalf = sidebar.Transform.Find("ConnectionStatus/" + SidebarConnectionStatus.WeakName)!.Object;
        OfflineStateIndicator state = offlineHalf.GetComponent<OfflineStateIndicator>()!;
        // Gives the label's localization key while the offline half is visible and a marker
        // otherwise, so waiting for a change also ends if the whole half disappears.
        string Shown() => offlineHalf.ActiveInHierarchy ? state.statusText!.localizationKey : "(online half)";
        try
        {
            // No server: the start-up's "play offline" answer.
            StepGameSecondsUntil(() => manager.StateStatus == OnlineStatus.ConnectionLost, "the failed first connection");
            manager.SetOfflineState(null);
            StepGameSecondsUntil(() => offlineHalf.ActiveInHierarchy, "the offline half shown");
            Assert.False(onlineHalf.ActiveSelf);
            Assert.Equal("youre_offline", Shown());

            tcp = new TcpServerHost(server, System.Net.IPAddress.Loopback, port);
            tcp.Start();
            StepGameSecondsUntil(() => manager.StateStatus == OnlineStatus.Reconnected, "the background reconnect");
            double back = StepGameSecondsUntil(() => Shown() != "youre_offline", "the offline label going");
            // Counted from the frame in which the reconnect was seen: one second for the indicator
            // to look again, plus 0.2 s, about 12 frames, of tolerance.
            Assert.InRange(back, 0, 1.2);
            Assert.Equal("offl_go_back_online_button", Shown());

            Stop(tcp);
            tcp = null;
            double gone = StepGameSecondsUntil(() => Shown() == "youre_offline", "the offline label after the server went away");
            Assert.InRange(gone, 0, 1.2);

            // The label of a lost server reminds what offline play means.
            using (var log = new LogCapture())
            {
                offlineHalf.GetComponent<Qv.Engine.UI.Button>()!.Click();
                // The opening is recognized by its log line, so the capture must begin before the
                // click.
                Assert.Contains("OpenDialogAsync: " + Qv.Client.UI.QVDialogManager.QVDialogType.OfflineReminder, log.Infos);
            }
        }
        finally
        {
            _host.World.Destroy(manager.Object);
            _host.StepFrame();
            if (tcp != null)
                Stop(tcp);
        }
    }
}

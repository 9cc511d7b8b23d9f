/*
 * Runs an OnlineManager and the sidebar's connection status against a GameServer on a loopback
 * port, and checks how soon the label follows the server. The test takes the server through
 * absent, present and absent again by starting and stopping TcpServerHost instances around one
 * GameServer. StepUntil advances frames until a condition holds and returns the game time this
 * took, which is what the time limits are checked against. Server and client read the same clock,
 * derived from the headless world.
 */
using Qv.Backend.Transport;
using Qv.Client.App;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>The lobbies' connection corner against a real server over TCP that goes away and comes back.</summary>
public sealed class LobbyConnectionStatusTests : IDisposable
{
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly string _folder = Directory.CreateTempSubdirectory("qv-lobby-status-").FullName;
    /// <summary>
    /// SharedGameConfig.Current is static; the value found here is put back in Dispose so that
    /// other tests do not inherit this one's empty config.
    /// </summary>
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;

    public LobbyConnectionStatusTests()
    {
        GlobalOptions.Install();
        SharedGameConfig.Current = new SharedGameConfig();
    }

    /// <summary>
    /// The session and the host go first, while the config and the folder they work with still
    /// exist; the static deployment and config are then reset, and the folder is deleted last.
    /// </summary>
    public void Dispose()
    {
        UserStateManager.Instance?.Dispose();
        _host.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        SharedGameConfig.Current = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Moves with the world's real-time clock, not the machine's date: 2.5 seconds after start-up
    /// it is Start plus 2500 milliseconds.
    /// </summary>
    MetaTime Now => Start + MetaDuration.FromMilliseconds((long)(_host.World.Clock.RealTimeSinceStartup * 1000));

    GameServer NewServer()
    {
        // The magic and the logic version range come from the same options the client has
        // installed, so the two sides agree when they connect.
        GlobalOptions options = GlobalOptions.Install();
        return new GameServer(new ServerOptions
        {
            GameConfig = SharedGameConfig.Current!,
            DataFolder = Path.Combine(_folder, "server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => Now,
        });
    }

    /// <summary>
    /// Blocks until the listener is fully down, so the steps after it can rely on the server being
    /// gone.
    /// </summary>
    static void Stop(TcpServerHost host) => host.DisposeAsync().AsTask().GetAwaiter().GetResult();

    // Frames a sixtieth of a second long, each given that much real time for the sockets; answers the game
    // seconds that passed, the clock the corner looks by (a busy machine makes real frames longer, not more).
    double StepUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double start = _host.World.Clock.TimeAsDouble;
        // The limit is in real time, unlike the result, so a condition that never comes true fails
        // the test instead of hanging it.
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            _host.StepFrame();
            if (condition())
                return _host.World.Clock.TimeAsDouble - start;
            Thread.Sleep(16);
        }
        Assert.Fail(what + " did not happen; status " + OnlineManager.Instance?.StateStatus);
        // Assert.Fail throws, so this line is not reached; the compiler still demands a return
        // value.
        return 0;
    }

    [Fact]
    public void Offline_the_lobby_says_so_within_a_second_of_the_server_going_away_and_offers_going_back_once_it_is_back()
    {
        GameServer server = NewServer();
        // Port 0 lets the system pick a free port. The probe is stopped at once, which leaves a
        // known port with nobody listening: the first connection fails, and the real host can open
        // on the same number later.
        var probe = new TcpServerHost(server, System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = probe.Port;
        Stop(probe);
        TcpServerHost? tcp = null;
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.LocalhostSpecId };
        OnlineManager manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        manager.DataFolder = _folder;
        manager.Now = () => Now;
        manager.IsNetworkReachable = () => true;
        // Ignores the address the manager would pass and dials the probed port, keeping only the
        // configured connect timeout.
        manager.TransportFactory = (_, config) => new TcpClientTransport("127.0.0.1", port, config.ConnectTimeout);
        _host.World.CreateObject("Dialogs").AddComponent<Qv.Client.UI.QVDialogManager>();
        SceneObject sidebar = _host.World.CreateObject("Sidebar");
        sidebar.AddComponent<Qv.Engine.UI.RectLayout>();
        SidebarConnectionStatus.Create(sidebar, new System.Numerics.Vector2(0f, 1f), System.Numerics.Vector2.Zero);
        SceneObject offlineHalf = sidebar.Transform.Find("ConnectionStatus/" + SidebarConnectionStatus.OfflineName)!.Object;
        SceneObject onlineHalf = sidebar.Transform.Find("ConnectionStatus/" + SidebarConnectionStatus.WeakName)!.Object;
        OfflineStateIndicator state = offlineHalf.GetComponent<OfflineStateIndicator>()!;
        // The label's key is only meaningful while the offline half is visible; otherwise a fixed
        // text is returned that equals neither key.
        string Shown() => offlineHalf.ActiveInHierarchy ? state.statusText!.localizationKey : "(online half)";
        try
        {
            // No server: the start-up's "play offline" answer.
            StepUntil(() => manager.StateStatus == OnlineStatus.ConnectionLost, "the failed first connection");
            // Takes the place of the player's answer to play offline; the manager still goes on to
            // reconnect in the background, as the steps below require.
            manager.SetOfflineState(null);
            StepUntil(() => offlineHalf.ActiveInHierarchy, "the offline half shown");
            Assert.False(onlineHalf.ActiveSelf);
            Assert.Equal("youre_offline", Shown());

            tcp = new TcpServerHost(server, System.Net.IPAddress.Loopback, port);
            tcp.Start();
            StepUntil(() => manager.StateStatus == OnlineStatus.Reconnected, "the background reconnect");
            // Timing starts when the status turns to Reconnected, so only the label's own delay is
            // measured, not the time the connection took. The limit of 1.2 leaves a little room
            // above the promised second.
            double back = StepUntil(() => Shown() != "youre_offline", "the offline label going");
            Assert.InRange(back, 0, 1.2);
            Assert.Equal("offl_go_back_online_button", Shown());

            Stop(tcp);
            // Cleared so that the finally block does not stop the same host a second time.
            tcp = null;
            double gone = StepUntil(() => Shown() == "youre_offline", "the offline label after the server went away");
            Assert.InRange(gone, 0, 1.2);

            // The label of a lost server reminds what offline play means.
            using (var log = new LogCapture())
            {
                offlineHalf.GetComponent<Qv.Engine.UI.Button>()!.Click();
                Assert.Contains("OpenDialogAsync: " + Qv.Client.UI.QVDialogManager.QVDialogType.OfflineReminder, log.Infos);
            }
        }
        finally
        {
            // The manager is destroyed and a frame is run before the server stops, so the client
            // is taken down ahead of the host it may be connected to.
            _host.World.Destroy(manager.Object);
            _host.StepFrame();
            if (tcp != null)
                Stop(tcp);
        }
    }
}

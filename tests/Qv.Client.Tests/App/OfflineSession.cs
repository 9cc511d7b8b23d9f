using Qv.Backend.Transport;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Server;
using Qv.Shared.Model;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>
/// A headless world with a started session and the shipped configuration: on the offline
/// deployment's in-process server, or over TCP on a loopback server of the test's own.
/// </summary>
sealed class OfflineSession : IDisposable
{
    public static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly string _folder = Directory.CreateTempSubdirectory("qv-session-").FullName;
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;

    readonly TcpServerHost? _tcp;
    readonly GameServer? _tcpServer;

    /// <param name="developer">A developer's start: the offline server lets the player run the debug tools' actions.</param>
    /// <param name="scenes">The game's scenes, a headless screen and input as well, for a test that plays through them.</param>
    public OfflineSession(bool tcp = false, bool developer = false, bool scenes = false)
    {
        Host = scenes ? new HeadlessHost(drawing: false) : new HeadlessHost();
        // The session and the content, no other engine system: the tests on it add the few they drive.
        GameAssembly.Assemble(Host.World, new GameOptions
        {
            Input = scenes,
            InputBackend = scenes ? Keys : null,
            Render = scenes,
            Screen = scenes ? Screen : null,
            Physics = scenes,
            Audio = false,
            Scenes = scenes,
            DataFolder = scenes ? Path.Combine(_folder, "settings") : null,
            Managers = GameManagers.Online,
            Deployment = new DeploymentConfig { SelectedSpecId = tcp ? DeploymentConfig.LocalhostSpecId : DeploymentConfig.OfflineSpecId },
            Developer = developer ? true : null,
        });
        GlobalOptions options = GlobalOptions.Install();
        SharedGameConfig.Current = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        // Set before the first frame, when the manager starts its session.
        Manager = OnlineManager.Require();
        Manager.DataFolder = _folder;
        Manager.Now = () => Start + MetaDuration.FromMilliseconds((long)(Host.World.Clock.RealTimeSinceStartup * 1000));
        Manager.IsNetworkReachable = () => true;
        if (tcp)
        {
            _tcpServer = new GameServer(new ServerOptions
            {
                GameConfig = SharedGameConfig.Current!,
                DataFolder = Path.Combine(_folder, "tcp-server"),
                GameMagic = options.GameMagic,
                MinLogicVersion = options.MinLogicVersion,
                MaxLogicVersion = options.MaxLogicVersion,
                Now = Manager.Now,
            });
            _tcp = new TcpServerHost(_tcpServer, System.Net.IPAddress.Loopback, 0);
            _tcp.Start();
            int port = _tcp.Port;
            Manager.TransportFactory = (_, config) => new TcpClientTransport("127.0.0.1", port, config.ConnectTimeout);
        }
        // Over TCP the answers come from other threads: on a loaded machine the frames alone can run
        // out first, so the wait also lasts twenty real seconds.
        var real = System.Diagnostics.Stopwatch.StartNew();
        bool started = false;
        for (int round = 0; !started && (round == 0 || real.Elapsed < TimeSpan.FromSeconds(20)); round++)
        {
            started = Host.StepUntil(() =>
            {
                Thread.Sleep(1);
                return UserStateManager.Instance?.IsStateInitialized() == true;
            }, 3000);
        }
        Assert.True(started, "the session start");
    }

    /// <summary>The server the session runs on.</summary>
    public GameServer Server => _tcpServer ?? Manager.OfflineServer!.Server;

    /// <summary>The server's copy of the player.</summary>
    public PlayerModel ServerModel => _tcpServer?.GetSessionModel(Users.PlayerModel!.PlayerId) ?? Manager.OfflineServer!.PlayerModel!;

    /// <summary>The server copy's checksum, read under its session's lock (the TCP server applies messages on its own threads).</summary>
    public uint ServerChecksum() => _tcpServer is { } tcp
        ? tcp.ReadSessionModel(Users.PlayerModel!.PlayerId, WireProtocol.ComputeChecksum)
        : WireProtocol.ComputeChecksum(Manager.OfflineServer!.PlayerModel!);

    public HeadlessHost Host { get; }

    public Qv.Engine.Input.HeadlessInputBackend Keys { get; } = new();

    public Qv.Engine.Rendering.HeadlessRenderBackend Screen { get; } = new();

    public OnlineManager Manager { get; }

    public UserStateManager Users => UserStateManager.Require();

    /// <summary>Steps until the server confirmed every action so far, and checks that both sides agree.</summary>
    public void Settle()
    {
        int last = Users.PlayerContext!.Journal.LastOperationIndex;
        // Bounded by real time, not frames: the socket's server thread may be slow on a loaded machine.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        bool confirmed = false;
        while (!confirmed && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            Host.StepFrame();
            confirmed = Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last;
            if (!confirmed)
                Thread.Sleep(1);
        }
        Assert.True(confirmed, "the server confirms");
        Assert.False(Users.PlayerContext!.IsDesynchronized);
    }

    /// <summary>
    /// Steps frames until <paramref name="answered"/> holds, for at most 20 s of real time, and says whether it did:
    /// a server's answer over the socket may land late on a busy machine, so a test waits for it, not for a time.
    /// </summary>
    public bool StepUntilAnswered(Func<bool> answered)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (!answered() && real.Elapsed < TimeSpan.FromSeconds(20))
        {
            Host.StepFrame();
            Thread.Sleep(1);
        }
        return answered();
    }

    /// <summary>Ends the session and waits for the next one to start and settle (on the same server).</summary>
    public void Reconnect()
    {
        UserStateManager before = Users;
        Manager.Reconnect();
        Assert.True(Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return UserStateManager.Instance is { } users && users != before && users.IsStateInitialized() && users.PlayerContext != null;
        }, 10000), "the next session");
        Host.StepFrames(5);
        Settle();
    }

    public void Dispose()
    {
        UserStateManager.Instance?.Dispose();
        Host.Dispose();
        _tcp?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        DeploymentConfig.Instance = new DeploymentConfig();
        SharedGameConfig.Current = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }
}

using Qv.Backend.Protocol;
using Qv.Backend.Transport;
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Values;
using Qv.Client.Screens.Splash;
using Qv.Client.Composition;

namespace Qv.Client.Tests.App;

/// <summary>A transport whose every attempt fails at once: a server that cannot be reached.</summary>
sealed class UnreachableTransport : IMessageTransport
{
    readonly Queue<TransportEvent> _events = new();

    // Counted per game: another test's attempts must not stand for this one's.
    static readonly Qv.Engine.StateSlot<System.Runtime.CompilerServices.StrongBox<int>> s_opened = new(() => new());

    public static int Opened => Volatile.Read(ref s_opened.Value.Value);

    public void Open()
    {
        Interlocked.Increment(ref s_opened.Value.Value);
        _events.Enqueue(new TransportEvent(TransportEventKind.Closed, Error: "connection refused"));
    }

    public bool Send(MetaMessage message) => false;

    public void Update()
    {
    }

    public bool TryDequeue(out TransportEvent transportEvent) => _events.TryDequeue(out transportEvent);

    public void Close(bool flush)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// A headless game as the desktop starts it: the settings store of a data folder, the shipped content
/// and configuration, UI and a screen, and the splash scene with its managers; "Menu" and "tutorial"
/// are empty stand-in scenes. Each start is a new world over the same data folder, like a new run.
/// </summary>
sealed class StartupWorld : IDisposable
{
    readonly bool _ownsFolder;

    public StartupWorld(string? folder = null, string deployment = DeploymentConfig.OfflineSpecId, bool unreachable = false, bool firstBattle = false, bool network = true,
        ShippedConfigImport? shippedConfig = null, Task<Qv.Client.Content.ReadContent?>? content = null, bool termsAccepted = true,
        bool windowStart = false, Func<MetaTime>? clock = null, int? newPlayerSeed = null)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("qv-startup-").FullName;
        Host = new HeadlessHost();
        World world = Host.World;
        GameAssembly.Assemble(world, new GameOptions
        {
            Screen = Screen,
            Physics = false,
            Audio = false,
            DataFolder = Folder,
            Scenes = false,
            Deployment = new DeploymentConfig { SelectedSpecId = deployment },
            ShippedConfig = shippedConfig,
            Content = content,
            // As the window starts: the server made on a worker (begun beside the assembly when a
            // prepared import is given), the handshake within a frame, the splash before its managers.
            OfflineServerOnWorker = windowStart,
            HandshakeWithinFrame = windowStart,
            SplashBeforeManagers = windowStart,
            Clock = clock,
            NewPlayerSeed = newPlayerSeed,
        });
        // A returning player: the terms question of a first start is tested on its own.
        if (termsAccepted)
            world.GetSystem<SettingsStore>()!.SetInt(SplashScreen.TosPlayerPrefKey, 1);
        Qv.Client.Composition.ClientScenes.Register(world.SceneRegistry, SplashScene.Register);
        world.SceneRegistry.Register("Menu", scene => scene.CreateObject("Menu stand-in"));
        if (firstBattle)
        {
            Qv.Client.Composition.ClientScenes.Register(world.SceneRegistry, Qv.Client.Modes.Battle.BattleMode.Register);
            Qv.Client.Composition.ClientScenes.Register(world.SceneRegistry, Qv.Client.Tutorial.TutorialScene.Register);
        }
        else
            world.SceneRegistry.Register(SplashScreen.TutorialSceneName, scene => scene.CreateObject("Tutorial stand-in"));
        world.LoadScene(SplashScene.Name);
        Splash = SplashScreen.Instance!;
        if (windowStart)
        {
            // The splash draws its first frame before the start-up managers, which come the frame after, before they start.
            Assert.Null(OnlineManager.Instance);
            Host.StepFrame();
            Assert.Null(OnlineManager.Instance);
            FramesBeforeManagers = Screen.FrameCount;
            Host.StepFrame();
        }
        Online = OnlineManager.Instance!;
        Online.IsNetworkReachable = () => network;
        // A clock the game was assembled with stays; otherwise the frames' real time from a fixed start.
        if (clock == null)
            Online.Now = () => Start + MetaDuration.FromMilliseconds((long)(world.Clock.RealTimeSinceStartup * 1000));
        if (unreachable)
            Online.TransportFactory = (_, _) => new UnreachableTransport();
    }

    /// <summary>With the window's start-up, the frames drawn before the start-up managers were made.</summary>
    public int FramesBeforeManagers { get; }

    public static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public HeadlessRenderBackend Screen { get; } = new();
    public OnlineManager Online { get; }
    public SplashScreen Splash { get; }

    public SettingsStore Settings => Host.World.GetSystem<SettingsStore>()!;

    public PlayerDataManager Data => PlayerDataManager.Instance!;

    public UserStateManager Users => UserStateManager.Instance!;

    /// <summary>
    /// Steps until <paramref name="condition"/> holds. The connection work runs on transport and
    /// thread-pool threads in real time, so each frame that does not yet see it gives them a
    /// millisecond: on a busy machine frames must not pass before those threads report.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 3000) =>
        Assert.True(Host.StepUntil(() =>
        {
            if (condition())
                return true;
            Thread.Sleep(1);
            return false;
        }, maxFrames), what + " did not happen; steps " + string.Join(", ", Splash.Steps) + "; " + Qv.Client.Tests.UI.UiState.Describe());

    /// <summary>Runs the start-up to its end and one frame more, so the opened scene is in place.</summary>
    public void RunStartup()
    {
        StepUntil(() => Splash.Finished, "the start-up");
        Host.StepFrames(2);
    }

    public void Dispose()
    {
        UserStateManager.Instance?.Dispose();
        Host.Dispose();
        if (_ownsFolder)
            Directory.Delete(Folder, recursive: true);
    }
}

using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Composition;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Modes;

/// <summary>
/// The game as the desktop runs it, headless: the client's scenes, a settings store in a temporary
/// folder, and (unless told otherwise) a session with the in-process offline server on the shipped
/// configuration, started and awaited here; without one, no online manager runs at all, whatever
/// scene is loaded. The engine's random generator is seeded. Frames are not drawn unless asked: the
/// tests built on it check rules and flow, not pictures.
/// </summary>
sealed class ClassicWorld : IDisposable
{
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly string _folder = Directory.CreateTempSubdirectory("qv-classic-").FullName;
    readonly List<SceneObject> _managers = new();

    public ClassicWorld(int seed = 1, bool session = true, bool drawing = false, GameManagers managers = GameManagers.None, MetaTime? start = null, HeadlessRenderBackend? screen = null)
        : this(seed, session, drawing, managers, start, screen, warmUp: session)
    {
    }

    /// <summary>A game with a session that does not wait for the host's warm-up: the warm-up's own.</summary>
    internal static ClassicWorld WithoutWarmUp(int seed) => new(seed, session: true, drawing: false, GameManagers.None, start: null, screen: null, warmUp: false);

    ClassicWorld(int seed, bool session, bool drawing, GameManagers managers, MetaTime? start, HeadlessRenderBackend? screen, bool warmUp)
    {
        // A game with a session can reach a match's end and its offer: the host's warm-up comes first.
        if (warmUp)
            MatchHostWarmUp.EnsureRun();
        Screen = screen ?? new HeadlessRenderBackend();
        MetaTime clockStart = start ?? Start;
        Host = new HeadlessHost(drawing: drawing);
        World world = Host.World;
        AssembledGame game = GameAssembly.Assemble(world, new GameOptions
        {
            InputBackend = Keys,
            Screen = Screen,
            Audio = false,
            DataFolder = _folder,
            Managers = managers | (session ? GameManagers.Online : GameManagers.None),
            LeaveOut = session ? GameManagers.None : GameManagers.Online,
            Seed = seed,
            Deployment = session ? new DeploymentConfig { SelectedSpecId = DeploymentConfig.OfflineSpecId } : null,
        });
        Input = game.Input!;
        Store = game.Settings!;
        if (!session)
            return;
        OnlineManager online = OnlineManager.Instance!;
        _managers.Add(online.Object);
        online.Now = () => clockStart + MetaDuration.FromMilliseconds((long)(world.Clock.RealTimeSinceStartup * 1000));
        online.IsNetworkReachable = () => true;
        Assert.True(Host.StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, 2000), "the session did not start");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public HeadlessInputBackend Keys { get; } = new();
    public HeadlessRenderBackend Screen { get; }
    public InputSystem Input { get; }
    public SettingsStore Store { get; }

    public PlayerModel Player => UserStateManager.Instance?.PlayerModel ?? throw new InvalidOperationException("no player model");

    public MatchSettings Settings => MatchSettings.Instance ?? throw new InvalidOperationException("no match settings");

    public ClassicScene Scene => BaseScene.instance as ClassicScene ?? throw new InvalidOperationException("no classic match");

    public GameUI Ui => World.FindComponent<GameUI>() ?? throw new InvalidOperationException("no match screen");

    /// <summary>Fills the settings for a classic match and loads the match scene; steps until the start view waits.</summary>
    public void LoadMatch(int p1Car, int p2Car, bool p1Ai, bool p2Ai, int arena = 1, Action? inMenu = null)
    {
        // The lobby's first-visit dialog, were the lobby quick to open, would stay over the match.
        Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Host.StepFrames(2);
        // What the player chose in the menus before the match (a mission, say).
        inMenu?.Invoke();
        MatchSettings settings = Settings;
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = p2Ai ? "classic-1p" : "classic-2p";
        settings.SetP1Cars([p1Car]);
        settings.SetP2Cars([p2Car]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 2;
        settings.p1AIOn = p1Ai;
        settings.p2AIOn = p2Ai;
        settings.level = arena;
        settings.ClassicModePowerUpsEnabled = false;
        // As the lobby does: the menus' background match left the settings in demo mode.
        settings.demoMode = false;
        World.LoadScene(GameScene.Name);
        Assert.True(StepUntilLoaded(() => BaseScene.instance is ClassicScene { cars.Count: 2 } && World.FindComponent<GameUI>() != null),
            "the classic match did not load");
        Host.StepFrames(2);
        CollectLoadGarbage();
    }

    /// <summary>
    /// A game's set-up (session, menus, the match's scene) leaves megabytes of young objects that live
    /// on, and the collector's next young collection copies them: 10 to 25 ms, landing in whichever
    /// match's frames happen to fill the young budget, about one match in six. Collected here, while the
    /// match waits at its start view, the match starts on an empty young generation whose budget a whole
    /// match's allocations (2 to 3 MB) do not fill. The host's collections are not concurrent (see the
    /// project file), so none of them can still be running when the match starts.
    /// </summary>
    public static void CollectLoadGarbage() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);

    public bool StepUntil(Func<bool> condition, int maxFrames) => Host.StepUntil(condition, maxFrames);

    /// <summary>
    /// Plays <paramref name="points"/> rounds, each decided by a hit on <paramref name="loser"/>'s head
    /// <paramref name="driveSeconds"/> after both cars are in play (the drive to the head a player takes);
    /// <paramref name="ai"/> is passed on as the hit's computer flag.
    /// </summary>
    public void HitHeadEachRound(int loser, int points = 5, int maxFrames = 600, bool ai = false, float driveSeconds = 0f)
    {
        ClassicScene scene = Scene;
        for (int point = 0; point < points; point++)
        {
            Assert.True(StepUntil(() => scene.cars.Count == 2 && !scene.roundOver, maxFrames), "no round to play");
            for (int frame = 0; frame < (int)(driveSeconds * 60f) && !scene.roundOver; frame++)
                Host.StepFrame();
            scene.HelmetHit(loser, ai, scene.GetPlayerCar(loser)!.Helmet!.Object);
            Host.StepFrame();
        }
    }

    /// <summary>Presses <paramref name="key"/> for one frame, then lets it go.</summary>
    public void PressForOneFrame(Key key)
    {
        Keys.Press(key);
        Host.StepFrame();
        Keys.Release(key);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, giving loads on worker threads (menu templates)
    /// real time between frames: on a busy machine they take real time, not frames.
    /// </summary>
    public bool StepUntilLoaded(Func<bool> condition, int maxFrames = 3000) => Host.StepUntil(() =>
    {
        if (condition())
            return true;
        Thread.Sleep(1);
        return false;
    }, maxFrames);

    /// <summary>As <see cref="StepUntilLoaded"/>, and fails naming <paramref name="what"/> and the dialog, menu and session of the moment.</summary>
    public void WaitUntilLoaded(Func<bool> condition, string what, int maxFrames = 3000) =>
        Assert.True(StepUntilLoaded(condition, maxFrames), $"{what} did not happen; {Qv.Client.Tests.UI.UiState.Describe()}");

    /// <summary>Steps at most <paramref name="maxFrames"/> frames until <paramref name="condition"/> holds, and fails naming what the screen shows.</summary>
    public void WaitUntil(Func<bool> condition, int maxFrames, string what) =>
        Assert.True(StepUntil(condition, maxFrames), $"{what} did not happen; {Qv.Client.Tests.UI.UiState.Describe()}");

    public void Dispose()
    {
        UserStateManager.Instance?.Dispose();
        foreach (SceneObject manager in _managers)
        {
            if (!manager.IsDestroyed)
                manager.Destroy();
        }
        Host.Dispose();
        Store.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the closing session is left to the temporary folder's cleanup.
        }
    }
}

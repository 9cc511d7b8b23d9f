using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Audio;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;

using Qv.Client.Services;
using Qv.Client.App;

namespace Qv.Client.Composition;

/// <summary>
/// The managers the game runs with. The composition root makes them: those of <see cref="GameOptions.Managers"/>
/// at assembly, and each scene's own set (see <see cref="ClientScenes"/>) before that scene's objects.
/// </summary>
[Flags]
public enum GameManagers
{
    None = 0,
    Registry = 1 << 0,
    Localization = 1 << 1,
    Audio = 1 << 2,
    MatchSettings = 1 << 3,
    BackKeys = 1 << 4,
    Dialogs = 1 << 5,
    Game = 1 << 6,
    PlayerData = 1 << 7,
    /// <summary>The menu tutorial's steps.</summary>
    Tutorial = 1 << 8,
    Recharge = 1 << 9,
    Rewards = 1 << 10,
    RuntimeSettings = 1 << 11,
    Ticks = 1 << 12,
    /// <summary>The server connection: the online manager, with the data folder of the settings store, and the publisher's login.</summary>
    Online = 1 << 13,
    /// <summary>The billing bridge.</summary>
    Payments = 1 << 14,
    Analytics = 1 << 15,
    /// <summary>The first battle's tutorial.</summary>
    BattleTutorial = 1 << 16,
    /// <summary>The mission state the match reads.</summary>
    Missions = 1 << 17,
    Ads = 1 << 18,
    Matchmaking = 1 << 19,
    /// <summary>Records each match's quest progress for the end of the match.</summary>
    StuntProgress = 1 << 20,
    /// <summary>Links from outside: the deep-link service and the manager that opens what they ask for.</summary>
    DeepLinks = 1 << 21,
    /// <summary>The crew chat over the menus.</summary>
    CrewChat = 1 << 22,

    /// <summary>What the splash scene's start-up runs with: the managers that live for the whole run.</summary>
    Startup = Registry | Localization | Audio | MatchSettings | BackKeys | Dialogs | Game | Payments | Analytics | PlayerData
        | Tutorial | BattleTutorial | Recharge | Rewards | RuntimeSettings | Ticks | Online | Missions | DeepLinks,
    /// <summary>What a match opened on its own runs with.</summary>
    Match = Registry | Localization | Audio | MatchSettings | Game | BackKeys,
    /// <summary>What the menu side runs with (the menu scene and the screens built on it).</summary>
    Menu = Match | Missions | Ads | Dialogs | Online | Matchmaking | Tutorial | StuntProgress | PlayerData | RuntimeSettings | CrewChat,
    All = (1 << 23) - 1,
}

/// <summary>What a game is assembled from; the defaults are the whole game with headless backends and no data folder.</summary>
public sealed record GameOptions
{
    /// <summary>Keys, pointer and controllers; headless when not given.</summary>
    public IInputBackend? InputBackend { get; init; }

    /// <summary>The screen that the UI lays out on and the renderer draws to; headless when not given.</summary>
    public IRenderBackend? Screen { get; init; }

    /// <summary>The sound device; silent when not given.</summary>
    public IAudioBackend? Sound { get; init; }

    public bool Input { get; init; } = true;
    public bool Ui { get; init; } = true;
    public bool Render { get; init; } = true;
    public bool Physics { get; init; } = true;
    public bool Audio { get; init; } = true;

    /// <summary>The folder of the device settings and the save; no settings store when not given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where the settings store reports lines it could not read.</summary>
    public Action<string>? SettingsWarning { get; init; }

    /// <summary>
    /// The store of <see cref="DataFolder"/> already being opened (the desktop reads it while its window
    /// opens), taken instead of opening it again; its failure is raised here as an open of its own would be.
    /// </summary>
    public Task<SettingsStore>? OpeningSettings { get; init; }

    /// <summary>The content folder of the asset store; no asset store when null (or when <see cref="Templates"/> replaces it).</summary>
    public string? ContentRoot { get; init; } = AssetStore.DefaultContentRoot;

    /// <summary>A template source that takes the asset store's place (a test's templates held in memory).</summary>
    public IEngineSystem? Templates { get; init; }

    /// <summary>Register the client's scenes by name.</summary>
    public bool Scenes { get; init; } = true;

    /// <summary>Managers made at once, in the world's active scene; each scene of <see cref="ClientScenes"/> gets its own set made before its objects.</summary>
    public GameManagers Managers { get; init; } = GameManagers.None;

    /// <summary>
    /// Managers this game never makes, whatever its scenes run with: a test world without a session
    /// leaves out <see cref="GameManagers.Online"/>, so no session starts behind its back.
    /// </summary>
    public GameManagers LeaveOut { get; init; } = GameManagers.None;

    /// <summary>Seeds the game's random generator, so that a match replays.</summary>
    public int? Seed { get; init; }

    /// <summary>The game's time (the server's clock and the player's model); the real UTC time when null. A run that must draw the same frames pins it.</summary>
    public Func<Qv.Shared.Values.MetaTime>? Clock { get; init; }

    /// <summary>New players' random values (the offline server's player ids, the models' seeds) come in turn from a generator of this seed; fresh ones when null.</summary>
    public int? NewPlayerSeed { get; init; }

    /// <summary>The deployment the server connection uses; the default one when not given.</summary>
    public DeploymentConfig? Deployment { get; init; }

    /// <summary>An import of the shipped configuration already under way, which the server connection takes instead of reading the archive itself.</summary>
    public ShippedConfigImport? ShippedConfig { get; init; }

    /// <summary>A read of the content records already under way, which the registry manager takes instead of reading the files itself.</summary>
    public Task<ReadContent?>? Content { get; init; }

    /// <summary>The first language's file already being read, which the text service takes instead of reading it itself.</summary>
    public Task<Localization.PreparedLanguage?>? Language { get; init; }

    /// <summary>The offline deployment's substitute server is made on a worker thread instead of within a frame (the window's start-up); off where runs count frames.</summary>
    public bool OfflineServerOnWorker { get; init; }

    /// <summary>The session's handshake is not held to one step a frame (the window's start-up); off where runs count frames.</summary>
    public bool HandshakeWithinFrame { get; init; }

    /// <summary>Loads that would finish on a worker at any frame (pictures, video answers, thumbnails) finish within the frame that asks; on where runs must draw the same frames.</summary>
    public bool LoadsWithinFrame { get; init; }

    /// <summary>
    /// The splash scene's first frame is drawn before the start-up managers it does not draw with are
    /// made, and with <see cref="OfflineServerOnWorker"/> and <see cref="ShippedConfig"/> the offline
    /// server's start begins at assembly (the window's start-up from the splash); off where runs count frames.
    /// </summary>
    public bool SplashBeforeManagers { get; init; }

    /// <summary>
    /// A developer's start (true: the debug tools are attached and answer their keys), a release start
    /// (false: no debug tool exists), or the build configuration's own flag with no tools attached (null, a test world).
    /// </summary>
    public bool? Developer { get; init; }

    /// <summary>The link the game was started with (the desktop's <c>--link</c>); null when none.</summary>
    public string? LaunchLink { get; init; }
}

/// <summary>The engine systems a game was assembled with (null where its options left one out).</summary>
public sealed record AssembledGame(
    World World,
    InputSystem? Input,
    IRenderBackend Screen,
    RenderSystem? Render,
    AudioSystem? Audio,
    SettingsStore? Settings,
    AssetStore? Assets);

/// <summary>
/// The one place the game is put together: engine systems in their frame order, the settings store,
/// the content, the client's component types and scenes, and its managers. The desktop host, the
/// test worlds and the benchmarks all assemble their game here.
/// </summary>
public static class GameAssembly
{
    public static AssembledGame Assemble(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ResetState();
        if (options.Developer is { } developer)
        {
            DevelopmentBuild.Enabled = developer;
            DevelopmentBuild.DeveloperStart = developer;
        }
        AttachManagerScreens(world);
        AttachScreens();
        // The serializers' type tables are made before the first frame, not inside one. A host that
        // imports its configuration on a worker makes them itself (the desktop, once its start-up is
        // over): waiting here for that worker to let go of the tables cost the window its first frame.
        if (options.ShippedConfig is null)
            Qv.Shared.Serialization.MetaSerializerTypeRegistry.RegisterEnlisted();
        s_shippedConfig.Value = options.ShippedConfig;
        ResourceManagerMono.OfferReadContent(options.Content);
        Localization.LocalizationManager.OfferPreparedLanguage(options.Language);
        s_offlineServerOnWorker.Value = options.OfflineServerOnWorker;
        s_handshakeWithinFrame.Value = options.HandshakeWithinFrame;
        s_leaveOut.Value = options.LeaveOut;
        s_splashBeforeManagers.Value = options.SplashBeforeManagers;
        s_clock.Value = options.Clock;
        s_seed.Value = options.Seed;
        s_newPlayerRandom.Value = options.NewPlayerSeed is { } playerSeed ? SeedSequence(playerSeed) : null;
        App.RepeatableRun.Configure(options.Seed, options.LoadsWithinFrame);
        if (options.Deployment is { } deployment)
            DeploymentConfig.Instance = deployment;
        Services.DeepLinkService.Configure(options.LaunchLink, options.DataFolder);
        // Templates name the client's components by class name.
        ComponentTypes.RegisterAssembly(typeof(GameAssembly).Assembly);
        if (options.Seed is { } seed)
        {
            GameRandom.InitState(seed);
            // The scenery's flickers and blinks replay too, so a seeded game draws the same frames.
            UI.Effects.EffectRandom.InitState(seed);
        }
        GameLayers.Apply(world);
        ProvideManagers(world.Dependencies);

        IRenderBackend screen = options.Screen ?? new HeadlessRenderBackend();
        InputSystem? input = null;
        // Input first: the UI and every component read this frame's input.
        if (options.Input)
        {
            input = InputBindings.CreateInput(options.InputBackend ?? new HeadlessInputBackend(), world.Clock);
            world.AddSystem(input);
            if (options.Ui)
                world.AddSystem(new UISystem(input, screen));
        }
        if (options.Physics)
            world.AddSystem(new PhysicsSystem(world));
        AudioSystem? audio = null;
        if (options.Audio)
        {
            audio = new AudioSystem(options.Sound ?? new SilentAudioBackend(), world.Clock);
            world.AddSystem(audio);
        }
        RenderSystem? render = null;
        if (options.Render)
        {
            render = new RenderSystem(screen);
            world.AddSystem(render);
        }
        SettingsStore? settings = null;
        if (options.DataFolder is { } folder)
        {
            // The device's key-value settings (lobby switches, last lobby, the unlock cache), kept in the data folder.
            settings = options.OpeningSettings?.GetAwaiter().GetResult() ?? SettingsStore.Open(folder, options.SettingsWarning);
            if (!string.Equals(settings.FilePath, Path.Combine(Path.GetFullPath(folder), SettingsStore.FileName), StringComparison.Ordinal))
                throw new ArgumentException($"The settings store opened for {settings.DataFolder} is not the data folder's, {folder}", nameof(options));
            world.AddSystem(settings);
            // The offline server's start overlaps the splash's first frames.
            if (options.SplashBeforeManagers && options.OfflineServerOnWorker && options.ShippedConfig is { } import
                && DeploymentConfig.Instance.Selected is { IsOfflineMode: true } offline)
                s_preparedServer.Value = PreparedOfflineServer.Begin(settings.DataFolder, offline, OnlineManager.KnownOfflinePlayer(settings), import,
                    s_clock.Value, s_newPlayerRandom.Value);
        }
        AssetStore? assets = null;
        if (options.Templates is { } templates)
            world.AddSystem(templates);
        else if (options.ContentRoot is { } root)
        {
            assets = new AssetStore(world, root);
            world.AddSystem(assets);
        }
        if (options.Scenes)
            ClientScenes.Register(world.SceneRegistry);
        // No screen may leave the player without a way out: whatever scene loads, a back press
        // reaches its own back action or, with none, the quit question.
        if (input != null)
            world.SceneLoaded += EnsureBackKey;
        Provide(world.ActiveScene, options.Managers);
        if (options.Developer == true)
            Debug.DeveloperTools.Attach(world);
        return new AssembledGame(world, input, screen, render, audio, settings, assets);
    }

    // Held from assembly until the splash scene makes the managers that take them.
    static readonly StateSlot<ShippedConfigImport?> s_shippedConfig = new();
    static readonly StateSlot<bool> s_offlineServerOnWorker = new();
    static readonly StateSlot<bool> s_handshakeWithinFrame = new();
    static readonly StateSlot<GameManagers> s_leaveOut = new();
    static readonly StateSlot<bool> s_splashBeforeManagers = new();
    static readonly StateSlot<PreparedOfflineServer?> s_preparedServer = new();
    static readonly StateSlot<Func<Qv.Shared.Values.MetaTime>?> s_clock = new();
    static readonly StateSlot<int?> s_seed = new();
    static readonly StateSlot<Func<ulong>?> s_newPlayerRandom = new();

    // One generator for every new player of the game, read from the main thread and the offline server's worker.
    static Func<ulong> SeedSequence(int seed)
    {
        var random = new Random(seed);
        return () =>
        {
            lock (random)
                return (ulong)random.NextInt64();
        };
    }


    /// <summary>The screens the managers show through (rewards, banners, lobby menus and popups, offers, the connection's dialogs, the tutorial's steps) and the server answers only a screen waits for.</summary>
    public static void AttachManagerScreens(World world)
    {
        Presenters.Rewards = new Screens.RewardDialogs();
        Presenters.Banners = new Screens.LobbyBanners();
        Presenters.Menus = new Screens.LobbyMenus();
        Presenters.Offers = new Shop.ContextualOfferPresenter(world);
        Presenters.OnlineStatus = new Screens.OnlineStatusDialogs();
        Presenters.Tutorial = new Tutorial.TutorialGuide();
        Presenters.Receipts = Services.Payments.IAPManager.Current;
        Presenters.RateUs = new Social.RateUsPresenter();
        Presenters.SaveFileConflict = new Screens.Dialogs.SaveFileConflictDialogs();
        Presenters.LegacyMainMenu = new Screens.MainMenu.LegacyMainMenus(world);
        ServiceNotices.Presenter = new Screens.ServiceNoticeScreens();
        ScreenAnswers.Add<Qv.Backend.Protocol.DataProtectionResponse>(Screens.Dialogs.GDPRDataRequest.OnDataProtectionResponse);
        ScreenAnswers.Add<Qv.Backend.Protocol.AchievementProgressAnswer>(Screens.Dialogs.AchievementsScreen.OnAchievementProgressAnswer);
        ScreenAnswers.Add<Qv.Backend.Protocol.VideoUploadAnswer>(Services.Video.VideoUploader.OnUploadAnswer);
        ScreenAnswers.Add<Qv.Backend.Protocol.VideoSearchAnswer>(Services.Video.VideoServerRequests.OnSearchAnswer);
        ScreenAnswers.Add<Qv.Backend.Protocol.VideoThumbnailAnswer>(Services.Video.VideoServerRequests.OnThumbnailAnswer);
        ScreenAnswers.Add<Qv.Backend.Protocol.VideoClipChunk>(Services.Video.VideoServerRequests.OnClipChunk);
    }

    // The screens that the platform layer and the match ask for through their own interfaces.
    static void AttachScreens()
    {
        PlatformPrompts.Current = new Screens.PlatformScreens();
        PayWindows.Current = new Screens.Dialogs.JadeportPayWindows();
        Services.Payments.PurchaseScreens.Current = new Shop.PurchaseScreensOfGame();
        RidPrompts.Current = new Screens.Dialogs.ChinaRidPrompts();
        HouseAdScreens.Current = new Screens.HouseAdScreensOfGame();
        PromoCodeDialogs.Current = new Screens.PromoCodeDialogsOfGame();
        MatchScreenParts.Current = new Screens.MatchScreenPartsOfGame();
        Match.Background.BattleEvents.Current = new Modes.Battle.BattleEventFeed();
        Modes.Battle.BattleMode.Screens = new Screens.BattleScreens();
    }

    // Components take the managers they name in [Dependency] fields once, when they are created.
    static void ProvideManagers(ComponentDependencies dependencies)
    {
        dependencies.Provide(() => ResourceManagerMono.Instance);
        dependencies.Provide(() => AudioManager.Instance);
        dependencies.Provide(() => LocalizationManager.Instance);
        dependencies.Provide(() => GameManager.Instance);
        dependencies.Provide(() => UserStateManager.Instance);
        dependencies.Provide(() => App.Missions.MissionManager.Instance);
        dependencies.Provide(() => InputManager.Instance);
    }

    static void EnsureBackKey(Scene scene, SceneLoadMode mode) => SingletonBase<InputManager>.Ensure(scene);

    /// <summary>
    /// The one reset point: from here on the calling thread (and what it starts) runs on a fresh game
    /// state, with no manager registered, no static event subscribed, every static of the client at
    /// its initial value, an unseeded random generator and no current configuration.
    /// </summary>
    public static void ResetState()
    {
        GameState.Reset();
        Qv.Shared.Config.SharedGameConfig.ResetCurrent();
    }

    /// <summary>
    /// Makes each manager of <paramref name="which"/> that does not run yet and that the game did not
    /// leave out, in <paramref name="scene"/>, in the order they depend on each other. The assembly and
    /// the scenes' registration call it; nothing else makes a manager.
    /// </summary>
    internal static void Provide(Scene scene, GameManagers which)
    {
        ArgumentNullException.ThrowIfNull(scene);
        which &= ~s_leaveOut.Value;
        if (s_splashBeforeManagers.Value)
            which = LaterStartupManagers.DeferFromSplash(scene, which);
        if (which == GameManagers.None)
            return;
        World world = scene.World;
        if (which.HasFlag(GameManagers.Registry))
            SingletonBase<ResourceManagerMono>.Ensure(scene);
        if (which.HasFlag(GameManagers.Localization))
            SingletonBase<LocalizationManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.Audio))
            SingletonBase<AudioManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.MatchSettings))
            SingletonBase<MatchSettings>.Ensure(scene);
        if (which.HasFlag(GameManagers.BackKeys))
            SingletonBase<InputManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.Dialogs))
            SingletonBase<QVDialogManager>.Ensure(scene);
        GameManager? game = which.HasFlag(GameManagers.Game) ? SingletonBase<GameManager>.Ensure(scene) : null;
        if (which.HasFlag(GameManagers.Payments))
            SingletonBase<Services.Payments.IAPJadeportManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.Analytics))
            SingletonBase<AnalyticsController>.Ensure(scene);
        if (which.HasFlag(GameManagers.PlayerData))
            SingletonBase<PlayerDataManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.Tutorial))
            SingletonBase<TutorialSteps>.Ensure(scene);
        if (which.HasFlag(GameManagers.BattleTutorial))
            SingletonBase<BattleTutorial>.Ensure(scene);
        if (which.HasFlag(GameManagers.Recharge))
            SingletonBase<RechargeManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.Rewards))
            SingletonBase<RewardManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.RuntimeSettings))
            SingletonBase<RuntimeSettings>.Ensure(scene);
        if (which.HasFlag(GameManagers.Ticks))
            SingletonBase<InGameTickManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.Online) && OnlineManager.Instance == null)
        {
            OnlineManager online = scene.CreateObject(nameof(OnlineManager)).AddComponent<OnlineManager>();
            if (world.GetSystem<SettingsStore>() is { } store)
                online.DataFolder = store.DataFolder;
            online.ApplyLocalUnlockCache = model => PlayerDataManager.Instance?.ApplyLocalCacheToPlayerModel(model);
            online.PreparedShippedConfig = s_shippedConfig.Value;
            online.StartOfflineServerOnWorker = s_offlineServerOnWorker.Value;
            online.PreparedOfflineServer = s_preparedServer.Value;
            s_preparedServer.Value = null;
            online.HandshakeWithinFrame = s_handshakeWithinFrame.Value;
            if (s_clock.Value is { } clock)
                online.Now = clock;
            online.NewPlayerRandom = s_newPlayerRandom.Value;
            s_shippedConfig.Value = null;
        }
        if (which.HasFlag(GameManagers.Online) && SocialPlatformManager.Instance == null && world.GetSystem<SettingsStore>() is { } settings)
        {
            SingletonBase<SocialPlatformManager>.Ensure(scene).Login = new PublisherAccountLogin(settings.DataFolder);
            ChinaRIDManager.Sdk ??= new DesktopJadeportIdentity(settings);
        }
        if (which.HasFlag(GameManagers.Missions))
            SingletonBase<App.Missions.MissionManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.Ads))
            SingletonBase<AdsHelper>.Ensure(scene);
        if (which.HasFlag(GameManagers.Matchmaking))
            SingletonBase<Modes.Battle.MatchmakingManager>.Ensure(scene);
        if (which.HasFlag(GameManagers.StuntProgress))
            SingletonBase<Progression.StuntProgressRecorder>.Ensure(scene);
        if (which.HasFlag(GameManagers.DeepLinks))
        {
            SingletonBase<Services.DeepLinkService>.Ensure(scene);
            SingletonBase<Social.ProcessDeepLinkManager>.Ensure(scene);
        }
        if (which.HasFlag(GameManagers.CrewChat))
            SingletonBase<Social.Crew.Chat.CrewChatManager>.Ensure(scene);
        if (game != null)
            InstallRecorder(game, world);
        if (game is { opponentNamePool: null } && world.GetSystem<AssetStore>() is { } assets)
        {
            game.opponentNamePool = Content.OpponentNamePool.Load(assets);
            // A seeded game names its new player and its opponents alike on every run.
            if (s_seed.Value is { } seed)
                game.opponentNamePool.Random = new Random(seed);
        }
    }

    // The desktop records what it draws: one recorder for the game, writing under the data folder and
    // opening its clips in the replay scene over the match.
    static void InstallRecorder(GameManager game, World world)
    {
        Services.Video.VideoRecordingManager recording = game.VideoRecordingManager;
        if (recording.PlatformRecorder != null)
            return;
        SettingsStore? settings = world.GetSystem<SettingsStore>();
        recording.Settings = settings;
        Services.Video.DesktopRecorder? recorder = null;
        if (world.GetSystem<Qv.Engine.Rendering.RenderSystem>() is { } render && settings != null)
        {
            recorder = new Services.Video.DesktopRecorder(render, world.Clock,
                Path.Combine(settings.DataFolder, Social.Replays.CommunityVideoLinks.RecordingsFolderName),
                () => recording.metadata.ToDictionary())
            {
                OpenReplay = path => Social.Replays.ReplayScene.OpenRecording(world, path),
            };
            Services.Video.RecorderConfig medium = Services.Video.RecorderConfigByReplayQuality.Shipped.For(Services.Video.ReplayQuality.Medium)
                ?? new Services.Video.RecorderConfig();
            recorder.Initialize(new Services.Video.RecorderConfig(medium.MotionFactor, medium.TargetFrameRate, medium.VideoScale,
                render.Backend.ScreenWidth, render.Backend.ScreenHeight));
        }
        recording.PlatformRecorder = () => recorder;
        recording.Initialize();
    }
}

using System.Diagnostics;
using System.Globalization;
using Qv.Client.App;
using Qv.Desktop.Showcase;
using Qv.Engine;
using Qv.Engine.Audio;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;
using Qv.Engine.Scenes;
using Raylib_cs;
using Qv.Client.Composition;

namespace Qv.Desktop;

/// <summary>
/// The game in a window: opens it, wires the Raylib backends into one world, registers the scenes,
/// opens the first one and runs frames at up to 60 per second until the window closes or the game quits.
/// F11 switches full screen, F12 saves a screenshot into the data folder.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    const int TargetFps = 60;

    // How long the start-up's frames may run unthrottled at most.
    const double UncappedStartSeconds = 3;

    // How often the splash is redrawn at least while the start-up's steps run.
    static readonly TimeSpan StartUpRedrawWithin = TimeSpan.FromSeconds(0.1);

    // The game starts in its splash scene, which logs in, loads the save and opens the first playable screen.
    const string DefaultScene = Qv.Client.Screens.Splash.SplashScene.Name;

    // The seed of a fixed clock's runs.
    const int FixedClockSeed = 1;

    // Where a fixed clock's game time starts; it moves on by the frames' fixed steps.
    static readonly long FixedClockStartMs = new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    readonly HostOptions _options;
    readonly string _dataFolder;
    readonly World _world;
    readonly InputSystem _input;
    readonly RenderSystem _render;
    readonly DesktopAutoplay? _autoplay;
    // The frames' clock, from the first frame on; read by the game's clock on a fixed clock.
    HostClock? _clock;
    bool _windowOpen;

    public DesktopHost(HostOptions options, string dataFolder)
    {
        _options = options;
        _dataFolder = dataFolder;
        // The start-up from the splash allocates what the game keeps; collections wait until it has opened the first screen.
        if ((options.Scene ?? DefaultScene) == DefaultScene && !StartUpCollections.Hold())
            Log.Info("#DesktopHost - The runtime would not hold collections off for the start-up");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens beside the window (it needs no window, and finding none takes tens of
        // milliseconds); the assembly joins it before anything plays. On a thread of its own: queued on
        // the pool behind the warm-ups below, it began only after the window had opened, and the
        // assembly waited for it.
        Task<IAudioBackend> sound = Task.Factory.StartNew(RaylibAudioBackend.OpenDevice, CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // Beside the window's opening, which is mostly waiting on the display. Started from a worker:
        // loading the classes they name kept the window from starting to open by tens of milliseconds.
        Task<StartUpWork> startUp = Task.Run(() => StartUpWork.Begin(dataFolder));
        RaylibInputBackend.PrepareBeforeWindow();

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        long opening = Stopwatch.GetTimestamp();
        Raylib.InitWindow(options.Width, options.Height, "物理车斗 Qv");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("#DesktopHost - The window did not open (no display?)");
        _windowOpen = true;
        // The start-up's phases, for the start-up trace: what the window cost, then what the game adds.
        Log.Info($"#DesktopHost - Window opened in {Stopwatch.GetElapsedTime(opening).TotalMilliseconds:0} ms");
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(TargetFps);

        _world = new World();
        _world.Clock.TargetFrameRate = TargetFps;
        // The assembly resets the game's state; the deployment the command line chose goes in with it.
        DeploymentConfig deployment = DeploymentConfig.Instance;
        StartUpWork started = startUp.GetAwaiter().GetResult();
        AssembledGame game = GameAssembly.Assemble(_world, new GameOptions
        {
            Deployment = deployment,
            // A fixed clock's runs draw the same frames: the scenery's random looks replay too.
            Seed = options.FixedClock ? FixedClockSeed : null,
            // Its date and new player too: the server's clock is the frames' time from a fixed instant.
            Clock = options.FixedClock ? FixedGameTime : null,
            NewPlayerSeed = options.FixedClock ? FixedClockSeed : null,
            InputBackend = DesktopAutoplay.Wrap(new RaylibInputBackend(), options, _world, out _autoplay),
            Screen = new RaylibRenderBackend { BakesGlyphsWithinFrame = options.FixedClock },
            Sound = sound.GetAwaiter().GetResult(),
            DataFolder = dataFolder,
            SettingsWarning = LogSettingsWarning,
            OpeningSettings = started.Settings,
            ShippedConfig = started.ShippedConfig,
            Content = started.Content,
            Language = started.Language,
            // A fixed clock's runs count frames: the session then arrives on the same frame each run, not at a worker's pace.
            OfflineServerOnWorker = !options.FixedClock,
            HandshakeWithinFrame = !options.FixedClock,
            LoadsWithinFrame = options.FixedClock,
            SplashBeforeManagers = (options.Scene ?? DefaultScene) == DefaultScene,
            Developer = options.Developer,
            LaunchLink = options.Link,
        });
        _input = game.Input!;
        _render = game.Render!;
        _autoplay?.Start(_world, _render);

        RegisterDesktopScenes(_world.SceneRegistry);
        Log.Info($"#DesktopHost - Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, scenes: {string.Join(", ", _world.SceneRegistry.Names)}");
    }

    static void LogSettingsWarning(string line) => Log.Warning(line);

    // What the start-up reads and prepares while the window opens; the assembly takes the first four.
    sealed record StartUpWork(
        Task<Qv.Client.Content.ReadContent?> Content,
        Task<Qv.Client.Localization.PreparedLanguage?> Language,
        ShippedConfigImport ShippedConfig,
        Task<Qv.Engine.Storage.SettingsStore> Settings)
    {
        public static StartUpWork Begin(string dataFolder)
        {
            var work = new StartUpWork(
                Qv.Client.Content.ContentWarmUp.Start(Qv.Engine.Assets.AssetStore.DefaultContentRoot),
                Qv.Client.Localization.LanguageWarmUp.Start(Qv.Engine.Assets.AssetStore.DefaultContentRoot),
                ShippedConfigImport.Start(OnlineManager.DefaultShippedConfigPath),
                // The device settings' file, read here rather than between the window's opening and its first frame.
                Task.Run(() => Qv.Engine.Storage.SettingsStore.Open(dataFolder, LogSettingsWarning)));
            if (DeploymentConfig.Instance.Selected.IsOfflineMode)
                _ = OfflineServer.WarmUpStore();
            // Meanwhile too: the component types the game's templates name, its scene classes (loaded by a
            // registration of its own) and its sequence tracks, which the assembly registers; the text font the
            // splash draws with; the hash the settings file is checked with; the framework code the first frame
            // would compile.
            _ = Task.Run(() => ComponentTypes.RegisterAssembly(typeof(GameAssembly).Assembly));
            _ = Task.Run(ClientScenes.WarmUp);
            _ = Task.Run(() => Qv.Engine.Time.SequenceTypes.RegisterAssembly(typeof(GameAssembly).Assembly));
            _ = Task.Run(() => Qv.Engine.Rendering.Text.Font.Default);
            _ = Task.Run(() => System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty));
            _ = Task.Run(FirstFrameWarmUp.Run);
            _ = Task.Run(ClientFirstFrameWarmUp.Run);
            // A throwaway physics world: loading the physics library's classes made the world's physics
            // system cost the assembly 5 to 15 ms after the window had opened.
            _ = Task.Run(() => new Qv.Engine.Physics.PhysicsWorld());
            // The save file's class table, which the splash's save step built in its frame.
            _ = Task.Run(() => Qv.Client.Save.SaveClasses.Registry);
            return work;
        }
    }

    // The assembly leaves the serializers' tables to this host (it imports the configuration itself). The
    // import and the start make the ones they meet, each by its own key; the rest are made on a worker
    // once the start-up is over: beside it, they took a core from the work the splash waits for. A lookup
    // that misses meanwhile waits for them.
    static void RegisterSerializers() =>
        _ = Task.Run(Qv.Shared.Serialization.MetaSerializerTypeRegistry.RegisterEnlisted);

    /// <summary>The scenes the desktop adds to the game's own.</summary>
    public static void RegisterDesktopScenes(SceneRegistry registry) => ShowcaseScene.Register(registry);

    /// <summary>Runs until the window closes or the quit time passes; the exit code.</summary>
    public int Run()
    {
        string scene = _options.Scene ?? DefaultScene;
        if (!_world.SceneRegistry.Contains(scene))
        {
            Log.Error($"#DesktopHost - No scene named \"{scene}\"; registered: {string.Join(", ", _world.SceneRegistry.Names)}");
            return 2;
        }
        // What the first scene compiles on this thread before its first frame is drawn (the process-wide count
        // includes the workers of the start-up).
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _world.LoadScene(scene);
        Log.Info($"#DesktopHost - Opened scene {scene}");

        // Until the start-up has opened the first playable screen, frames are not held to the frame rate:
        // each step of the splash's sequence takes a frame, and waiting out the rest of 1/60 s after each
        // would only keep the player waiting. A start-up that waits on the player (the terms question, a
        // connection dialog) is held to the frame rate again after a few seconds.
        bool uncapped = scene == DefaultScene;
        if (uncapped)
        {
            Raylib.SetTargetFPS(0);
            // Meanwhile the splash is drawn at least ten times a second, not after every step: a frame
            // that only moved the start on need not be shown. A fixed clock's runs draw every frame.
            if (!_options.FixedClock)
                _render.SkipBusyFramesWithin = StartUpRedrawWithin;
        }
        else
            RegisterSerializers();
        var clock = _clock = new HostClock(_options.FixedClock);
        double? screenshotAt = _options.ScreenshotPath is null ? null : _options.QuitAfterSeconds ?? 1.0;
        bool screenshotRequested = false;
        bool screenshotSaved = false;
        bool firstFrame = true;
        using var quit = new QuitSignal();
        while (!Raylib.WindowShouldClose() && !quit.Requested)
        {
            double wallAtFirstFrame = firstFrame ? clock.WallSeconds : 0;
            if (!clock.AwaitReads(_world.GetSystem<Qv.Engine.Assets.AssetStore>()))
                Log.Error("#DesktopHost - A content read outlasted the fixed clock's wait: this frame may differ between runs");
            double delta = clock.BeginFrame();
            double now = clock.Now;
            _world.RunFrame(delta);
            if (uncapped && (TimeManager.LoadingSeconds is not null || now >= UncappedStartSeconds))
            {
                uncapped = false;
                Raylib.SetTargetFPS(TargetFps);
                _render.SkipBusyFramesWithin = null;
                StartUpCollections.Release();
                RegisterSerializers();
            }
            if (firstFrame)
            {
                firstFrame = false;
                Log.Info($"#DesktopHost - First frame in {(clock.WallSeconds - wallAtFirstFrame) * 1000:0} ms; "
                    + $"{System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore} methods compiled on this thread "
                    + $"for the first scene, {System.Runtime.JitInfo.GetCompiledMethodCount()} at run time so far");
            }

            if (_input.GetKeyDown(Key.F11))
                ToggleFullScreen();
            if (_input.GetKeyDown(Key.F12))
                _render.RequestScreenshot(NewScreenshotPath());

            if (_autoplay is { Finished: true })
            {
                Log.Info($"#DesktopHost - The scripted player is done after {now:0.0} s");
                break;
            }
            if (screenshotAt is { } at && !screenshotRequested && now >= at)
            {
                screenshotRequested = true;
                _render.RequestScreenshot(_options.ScreenshotPath!, _ => screenshotSaved = true);
            }
            if (_options.QuitAfterSeconds is { } quitAt && now >= quitAt && (!screenshotRequested || screenshotSaved || now >= quitAt + 5))
            {
                Log.Info($"#DesktopHost - Quitting after {now:0.0} s, {_world.Clock.FrameCount} frames");
                break;
            }
        }
        if (_options.ScreenshotPath is not null && !screenshotSaved)
        {
            Log.Error($"#DesktopHost - The screenshot {_options.ScreenshotPath} was not saved");
            return 1;
        }
        return 0;
    }

    // Whole milliseconds of the frames' time, read by the offline server's worker too.
    Qv.Shared.Values.MetaTime FixedGameTime() =>
        Qv.Shared.Values.MetaTime.FromMillisecondsSinceEpoch(FixedClockStartMs + (long)((_clock?.Now ?? 0) * 1000));

    string NewScreenshotPath() => Path.Combine(_dataFolder, "screenshots",
        "qv-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");

    static void ToggleFullScreen()
    {
        // Borderless full screen keeps the desktop's video mode, so switching is quick and safe.
        Raylib.ToggleBorderlessWindowed();
        Log.Info($"#DesktopHost - Full screen {(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off")}");
    }

    public void Dispose()
    {
        StartUpCollections.Release();
        _world.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}

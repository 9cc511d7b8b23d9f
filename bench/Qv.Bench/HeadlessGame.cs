using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Composition;

namespace Qv.Bench;

/// <summary>
/// The game as the desktop assembles it (<see cref="GameAssembly"/>), with the headless backends and a
/// data folder of its own, stepped at 60 frames a second. A drawing backend may be given instead of the
/// headless recorder (the window's, to time real drawing); with <c>drawing</c> off the render system
/// makes no pictures.
/// </summary>
sealed class HeadlessGame : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-bench-").FullName;

    /// <summary>A game of no engine system, no content and no scenes, for a benchmark that adds back only what it times.</summary>
    public static readonly GameOptions Bare = new()
    {
        Input = false,
        Ui = false,
        Render = false,
        Physics = false,
        Audio = false,
        ContentRoot = null,
        Scenes = false,
        LeaveOut = GameManagers.Online,
    };

    public HeadlessGame(int seed, bool drawing = true, IRenderBackend? backend = null, bool session = false, GameManagers managers = GameManagers.None, Qv.Engine.Input.IInputBackend? input = null)
    {
        Backend = backend ?? new HeadlessRenderBackend();
        // The desktop writes its log to a file; here the lines are dropped so the console stays the report's.
        Log.Sink = _ => { };
        Host = new HeadlessHost(drawing: drawing);
        // With a session, the managers come at once and the offline server starts in-process; without one, none starts.
        GameAssembly.Assemble(Host.World, new GameOptions
        {
            Screen = Backend,
            InputBackend = input,
            DataFolder = _folder,
            Seed = seed,
            Managers = managers | (session ? GameManagers.Online : GameManagers.None),
            LeaveOut = session ? GameManagers.None : GameManagers.Online,
            Deployment = session ? new DeploymentConfig { SelectedSpecId = DeploymentConfig.OfflineSpecId } : null,
        });
    }

    public HeadlessHost Host { get; }

    /// <summary>Loads a match scene that <paramref name="seed"/> replays (<see cref="Qv.Client.Match.SeededMatch"/>).</summary>
    public void StartMatch(string scene, int seed) => Qv.Client.Match.SeededMatch.Start(Host.World, scene, seed);

    /// <summary>Runs the offline session on a clock starting at <see cref="ShippedBenchConfig.Start"/> until the player's state is in.</summary>
    public void StartSession()
    {
        World world = Host.World;
        OnlineManager online = OnlineManager.Instance!;
        online.Now = () => ShippedBenchConfig.Start + Qv.Shared.Values.MetaDuration.FromMilliseconds((long)(world.Clock.RealTimeSinceStartup * 1000));
        online.IsNetworkReachable = () => true;
        Host.StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, 2000);
    }

    public IRenderBackend Backend { get; }

    /// <summary>The headless recorder, when no other backend was given.</summary>
    public HeadlessRenderBackend? Screen => Backend as HeadlessRenderBackend;

    public void Dispose()
    {
        // The world disposes its systems, the settings store among them.
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Audio;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Bench;

/// <summary>
/// The game as the desktop wires it (input, UI, physics, audio, rendering, settings, the client's
/// scenes), with the headless backends and a data folder of its own, stepped at 60 frames a second.
/// </summary>
sealed class HeadlessGame : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-bench-").FullName;

    public HeadlessGame(int seed)
    {
        // The desktop writes its log to a file; here the lines are dropped so the console stays the report's.
        Log.Sink = _ => { };
        GameRandom.InitState(seed);
        Host = new HeadlessHost();
        var world = Host.World;
        var input = InputBindings.CreateInput(new HeadlessInputBackend(), world.Clock);
        world.AddSystem(input);
        world.AddSystem(new UISystem(input, Screen));
        world.AddSystem(new PhysicsSystem(world));
        world.AddSystem(new AudioSystem(new SilentAudioBackend(), world.Clock));
        world.AddSystem(new RenderSystem(Screen));
        world.AddSystem(SettingsStore.Open(_folder));
        world.AddSystem(new AssetStore(world, AssetStore.DefaultContentRoot));
        ClientScenes.Register(world.SceneRegistry);
    }

    public HeadlessHost Host { get; }

    public HeadlessRenderBackend Screen { get; } = new();

    public void Dispose()
    {
        // The world disposes its systems, the settings store among them.
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

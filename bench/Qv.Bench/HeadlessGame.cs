using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Time;

namespace Qv.Bench;

/// <summary>
/// The game as the desktop assembles it (<see cref="GameAssembly"/>), with the headless backends and a
/// data folder of its own, stepped at 60 frames a second.
/// </summary>
sealed class HeadlessGame : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-bench-").FullName;

    public HeadlessGame(int seed)
    {
        // The desktop writes its log to a file; here the lines are dropped so the console stays the report's.
        Log.Sink = _ => { };
        Host = new HeadlessHost();
        GameAssembly.Assemble(Host.World, new GameOptions { Screen = Screen, DataFolder = _folder, Seed = seed });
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

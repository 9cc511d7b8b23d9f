using BenchmarkDotNet.Attributes;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Bench.Rendering;

/// <summary>
/// Drawing one frame of a classic round in play (two computer drivers, the full game scene and its
/// match screen), the world held still so every invocation draws the same picture: through the
/// headless recorder as the tests and the headless host draw, and through the window's backend.
/// </summary>
/// <remarks>
/// The window variant needs a display; run it under a virtual one:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Qv.Bench -- --filter '*MatchDraw*'</c>.
/// It opens its window without vsync and without a frame-rate cap, so a frame costs what drawing costs.
/// Vertices handed to the GPU per frame are printed once the window variant is set up.
/// </remarks>
[MemoryDiagnoser]
[ShortRunJob]
public class MatchDrawBenchmark
{
    const int Seed = 7;

    HeadlessGame _game = null!;
    RenderSystem _render = null!;
    bool _window;

    [Params(false, true)]
    public bool Window { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _window = Window;
        IRenderBackend? backend = null;
        if (_window)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Raylib_cs.Raylib.InitWindow(1280, 720, "bench");
            if (!Raylib_cs.Raylib.IsWindowReady())
                throw new InvalidOperationException("No window: run the window variant under a (virtual) display");
            Raylib_cs.Raylib.SetTargetFPS(0);
            backend = new RaylibRenderBackend();
        }
        _game = new HeadlessGame(Seed, backend);
        _game.Host.World.LoadScene(ClassicMode.DemoSceneName);
        if (!_game.Host.StepUntil(() => BaseScene.instance is ClassicScene { Paused: false, cars.Count: 2 }, 600))
            throw new InvalidOperationException("The classic match did not start");
        ((ClassicScene)BaseScene.instance!).winLimit = int.MaxValue;
        // Into the round: the cars have landed and are fighting.
        _game.Host.StepFrames(60 * 4);
        _render = _game.Host.World.GetSystem<RenderSystem>()
            ?? throw new InvalidOperationException("The game has no render system");
        _render.DrawFrame();
        if (backend is RaylibRenderBackend raylib)
            Console.WriteLine($"// Vertices per frame: {raylib.VerticesLastFrame}");
        else if (_game.Screen is { } screen)
            Console.WriteLine($"// Draws per frame: {screen.Draws.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        BaseScene.instance = null;
        if (_window)
            Raylib_cs.Raylib.CloseWindow();
    }

    [Benchmark(Description = "draw a frame of a round in play")]
    public void DrawFrame() => _render.DrawFrame();
}

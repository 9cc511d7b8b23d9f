using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Composition.Showcase;
using Qv.Engine.Rendering;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Engine.Input;

namespace Qv.Bench.UI;

/// <summary>
/// One frame (updates, layout and the headless draw) of the effects showcase's components: a spinning
/// prop with depth layers, a worm, a wobbling gradient line, swings, after-images, glows and a shaker.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EffectComponentsBenchmark
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var backend = new HeadlessInputBackend();
        InputSystem input = InputBindings.CreateInput(backend, _host.World.Clock);
        _host.World.AddSystem(input);
        var screen = new HeadlessRenderBackend();
        _host.World.AddSystem(new UISystem(input, screen));
        _host.World.AddSystem(new RenderSystem(screen));
        _host.World.ActiveScene.CreateObject("Camera").AddComponent<Camera>().OrthographicSize = 180f;
        EffectsShowcasePage.BuildEffects(_host.World.ActiveScene);
        // Past the start-up: pools, histories and layers are made.
        _host.StepFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.StepFrame();
}

using BenchmarkDotNet.Attributes;
using Qv.Client.Composition;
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
        GameAssembly.Assemble(_host.World, HeadlessGame.Bare with { Input = true, Ui = true, Render = true });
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

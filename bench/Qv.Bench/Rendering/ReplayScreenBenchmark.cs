using BenchmarkDotNet.Attributes;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Bench.Rendering;

/// <summary>
/// The stadium screen's two frame kinds, each a pair of rendered frames of a lone screen over a
/// backdrop: recording one tile into the atlas, and playing one tile back. The headless recorder draws
/// (no rasterizing), so the figure is the screen's own bookkeeping; allocations should be none.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ReplayScreenBenchmark
{
    HeadlessHost _host = null!;
    BgScreen _screen = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameAssembly.Assemble(_host.World, HeadlessGame.Bare with { Render = true, Screen = new HeadlessRenderBackend(320, 180) });
        SceneObject root = _host.World.CreateObject("BgScreen");
        SceneObject holder = _host.World.CreateObject("BgScreenCamera", root.Transform);
        holder.SetActive(false);
        holder.AddComponent<Camera>();
        Camera recorder = _host.World.CreateObject("RecordCamera", root.Transform).AddComponent<Camera>();
        _screen = holder.AddComponent<BgScreen>();
        _screen.recordCamera = recorder;
        holder.SetActive(true);
        _host.World.CreateObject("backdrop").AddComponent<SpriteRenderer>().Sprite = Sprite.Rectangle(400f, 300f, Color.White);
        _host.StepFrames(700);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int RecordTile()
    {
        _host.StepFrames(2);
        return _screen.RecordingHead;
    }

    [Benchmark]
    public int PlayTile()
    {
        if (!_screen.IsPlayingBack)
        {
            // A full ring lasts 300 tiles; between plays it fills again without being timed here.
            _host.StepFrames(600);
            _screen.StartPlayback();
        }
        _host.StepFrames(2);
        return _screen.ShownSlot;
    }
}

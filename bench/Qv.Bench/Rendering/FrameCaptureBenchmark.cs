using BenchmarkDotNet.Attributes;
using Qv.Client.Composition;
using Qv.Client.Services.Video;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Bench.Rendering;

/// <summary>
/// Capture and encode one 1280x720 frame at scale 0.5: what the match recorder does for each frame it
/// keeps (the screen copied into its buffer on the frame thread, then halved and made a PNG on its
/// worker). The screen shows a drawn arena picture, so the PNG compresses as a match frame does.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*FrameCaptureBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameCaptureBenchmark
{
    HeadlessHost _host = null!;
    IRenderBackend _backend = null!;
    Image _screen = null!;
    readonly FrameEncoder _encoder = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var backend = new HeadlessRenderBackend(1280, 720) { Rasterize = true };
        GameAssembly.Assemble(_host.World, HeadlessGame.Bare with { Render = true, Screen = backend });
        Camera camera = _host.World.CreateObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Parse("#1E63C4");
        camera.OrthographicSize = 5f;
        // The drawn picture over the whole screen (16:9 like it).
        Texture picture = Qv.Client.Content.DrawnPictures.Draw("video", "bench", 0.5f);
        SpriteRenderer sprite = _host.World.CreateObject("Arena").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromTexture(picture, new System.Numerics.Vector2(10f * 16f / 9f, 10f));
        _host.StepFrames(2);
        _backend = backend;
        _screen = new Image(backend.ScreenWidth, backend.ScreenHeight);
        Capture();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Capture()
    {
        _backend.CaptureScreen(_screen);
        return _encoder.Encode(_screen, 0.5f).Length;
    }
}

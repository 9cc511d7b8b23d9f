using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// The screen is cleared once where a clear can show and not at all where something opaque covers it,
/// and every frame shows what a fresh screen would, whatever the frame before left on it.
/// </summary>
public sealed class ScreenClearTests : IDisposable
{
    const int Width = 160, Height = 90;
    readonly List<HeadlessHost> _hosts = [];

    public void Dispose()
    {
        foreach (HeadlessHost host in _hosts)
            host.Dispose();
    }

    public static TheoryData<string, int> Cases => new()
    {
        // The camera's own clear replaces the frame's.
        { "camera clears", 1 },
        // A camera that keeps what is there needs the frame's clear.
        { "camera keeps", 1 },
        // An opaque sky over the whole view, opaque stands over its hole: no clear shows.
        { "sky covers", 0 },
        // A camera over part of the screen: the frame's clear, then its own in its part.
        { "camera in part", 2 },
        // A canvas that starts with an opaque full-screen backdrop hides every camera.
        { "opaque backdrop", 0 },
        // A translucent backdrop hides nothing.
        { "translucent backdrop", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_clears_only_what_can_show_and_shows_what_a_fresh_screen_shows(string setup, int clears)
    {
        // Frame one with a white square over everything that is then taken away: what it left must not show.
        (HeadlessHost host, HeadlessRenderBackend screen, SceneObject cover) = Build(setup, withLeftover: true);
        host.StepFrame();
        cover.SetActive(false);
        host.StepFrame();
        Image reused = screen.CaptureScreen();

        (HeadlessHost freshHost, HeadlessRenderBackend fresh, _) = Build(setup, withLeftover: false);
        freshHost.StepFrame();

        Assert.Equal(clears, screen.ScreenClears);
        Assert.Equal(fresh.CaptureScreen().Pixels, reused.Pixels);
        bool hidden = setup == "opaque backdrop";
        Assert.Equal(hidden, !screen.Draws.Any(d => d.Source == "Car"));
    }

    (HeadlessHost, HeadlessRenderBackend, SceneObject) Build(string setup, bool withLeftover)
    {
        var host = new HeadlessHost();
        _hosts.Add(host);
        // A screen that starts grey, so a clear that never happened shows.
        var screen = new HeadlessRenderBackend(Width, Height) { Rasterize = true };
        var render = new RenderSystem(screen) { ScreenClearColor = Color.Parse("#102030") };
        host.World.AddSystem(render);
        Camera camera = host.World.CreateObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 45f;
        camera.BackgroundColor = Color.Parse("#603010");
        if (setup is "camera keeps" or "opaque backdrop" or "translucent backdrop")
            camera.ClearFlags = CameraClearFlags.Nothing;
        if (setup == "camera in part")
            camera.PixelRect = new Rect(20f, 10f, 80f, 50f);
        if (setup == "sky covers")
        {
            Shape(host, "Sky", Vector2.Zero, Sprite.Rectangle(200f, 100f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") }, -40);
            Shape(host, "Stand", new Vector2(0f, 10f), Sprite.Rectangle(120f, 40f, Color.Parse("#7C8AA8"), 0f), -32);
        }
        Shape(host, "Car", new Vector2(10f, -5f), Sprite.Rectangle(20f, 10f, Color.Parse("#E04040"), 0f), 0);
        SceneObject leftover = Shape(host, "Leftover", Vector2.Zero, Sprite.Rectangle(400f, 400f, Color.White, 0f), 50).Object;
        leftover.SetActive(withLeftover);
        if (setup is "opaque backdrop" or "translucent backdrop")
        {
            Canvas canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(Width, Height);
            SceneObject back = host.World.CreateObject("Back", canvas.Transform);
            back.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(Width, Height), Vector2.Zero);
            UIImage image = back.AddComponent<UIImage>();
            image.Sprite = Sprite.Rectangle(1f, 1f, Color.White, 0f);
            image.Color = setup == "opaque backdrop" ? Color.Parse("#301860") : Color.Parse("#30186080");
        }
        return (host, screen, leftover);
    }

    static SpriteRenderer Shape(HeadlessHost host, string name, Vector2 at, Sprite sprite, int order)
    {
        SceneObject obj = host.World.CreateObject(name);
        obj.Transform.Position = at;
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }
}

using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

/// <summary>A sky under an opaque stand is drawn only around it, and the picture stays the same.</summary>
public sealed class OpaqueCoverTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _backend = new(320, 180) { Rasterize = true };
    readonly RenderSystem _render;

    public OpaqueCoverTests()
    {
        _render = new RenderSystem(_backend);
        _host.World.AddSystem(_render);
        Camera camera = _host.World.CreateObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 90f;
        Shape("Sky", Vector2.Zero, Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") }, -40);
        // Drawn between the sky and the stand, partly under the stand.
        Shape("Sun", new Vector2(60f, 30f), Sprite.Ellipse(60f, 60f, Color.Parse("#FFF1A8CC")), -38);
    }

    public void Dispose() => _host.Dispose();

    SpriteRenderer Shape(string name, Vector2 at, Sprite sprite, int order)
    {
        SceneObject obj = _host.World.CreateObject(name);
        obj.Transform.Position = at;
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    public static TheoryData<string, bool> Stands => new()
    {
        { "opaque square", true },
        { "opaque rounded", true },
        { "translucent", false },
        { "small", false },
    };

    [Theory]
    [MemberData(nameof(Stands))]
    public void The_sky_is_cut_only_under_a_large_opaque_stand_and_the_picture_is_the_same(string stand, bool cut)
    {
        Sprite look = stand switch
        {
            "opaque square" => Sprite.Rectangle(240f, 60f, Color.Parse("#7C8AA8"), 0f),
            "opaque rounded" => Sprite.Rectangle(240f, 60f, Color.Parse("#7C8AA8"), 12f) with { GradientEnd = Color.Parse("#5A6684") },
            "translucent" => Sprite.Rectangle(240f, 60f, Color.Parse("#7C8AA8C0"), 0f),
            _ => Sprite.Rectangle(20f, 20f, Color.Parse("#7C8AA8"), 0f),
        };
        Shape("Stand", new Vector2(0f, 20f), look, -32);

        _render.CutHidden = false;
        _host.StepFrame();
        Image whole = _backend.CaptureScreen();
        Assert.Single(_backend.Draws, d => d.Source == "Sky");

        _render.CutHidden = true;
        _host.StepFrame();
        Assert.Equal(cut ? 4 : 1, _backend.Draws.Count(d => d.Source == "Sky"));
        Assert.Equal(whole.Pixels, _backend.CaptureScreen().Pixels);
    }
}

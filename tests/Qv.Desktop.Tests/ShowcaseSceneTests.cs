/*
 * Runs the showcase scene without a window and judges it by object positions and recorded draws.
 * The constructor adds physics and a render system that draws into a headless backend, then
 * registers the scene, which has to happen before the test can load it by name.
 */
using Qv.Desktop.Showcase;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Desktop.Tests;

public sealed class ShowcaseSceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _backend = new();

    public ShowcaseSceneTests()
    {
        _host.World.AddSystem(new PhysicsSystem(_host.World));
        _host.World.AddSystem(new RenderSystem(_backend));
        ShowcaseScene.Register(_host.World.SceneRegistry);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_showcase_shows_jointed_cars_particles_a_screen_and_chinese_and_english_text()
    {
        _host.World.LoadScene("SHOWCASE");
        SceneObject blue = _host.World.FindObject("Blue Car")!.Transform.Find("Body")!.Object;
        SceneObject red = _host.World.FindObject("Red Car")!.Transform.Find("Body")!.Object;
        // Measured before any step; the distance must later have shrunk by more than 20 units.
        float gap = red.Transform.Position.X - blue.Transform.Position.X;

        _host.StepSeconds(1.5);

        // The cars stand on their wheels and drive at each other.
        Assert.True(red.Transform.Position.X - blue.Transform.Position.X < gap - 20f);
        Assert.InRange(blue.Transform.Position.Y, -110f, -60f);
        Assert.Contains(_backend.Draws, d => d.Kind == DrawKind.Particles);
        Assert.Contains(_backend.Draws, d => d.Kind == DrawKind.Trail);
        Assert.Contains(_backend.Draws, d => d.Kind == DrawKind.Line);
        Assert.Contains(_backend.Draws, d => d.Target is not null); // the stadium screen's camera
        // Draws without text are filtered out, and the separator keeps the texts of two
        // neighbouring draws from forming a match together.
        string texts = string.Join(" | ", _backend.Draws.Where(d => d.Text is not null).Select(d => d.Text));
        Assert.Contains("物理车斗", texts);
        Assert.Contains("Car battle", texts);
    }
}

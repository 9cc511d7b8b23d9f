/*
 * Builds one world holding many kinds of renderer plus UI, then measures the memory its frames
 * allocate on a headless backend. A local step function moves one object and advances the host by
 * a frame. It runs 300 times to let buffers grow, then again inside the measured block. Both runs
 * share the world and the frame counter, so the measured frames continue the same motion.
 */
using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

public sealed class RenderAllocationTests
{
    [Fact]
    public void Drawing_a_busy_scene_allocates_nothing_per_frame_once_warm()
    {
        using var host = new HeadlessHost();
        var backend = new HeadlessRenderBackend();
        var input = new InputSystem(new HeadlessInputBackend(), host.World.Clock, Input.TestBindings.Axes, Input.TestBindings.Buttons);
        host.World.AddSystem(input);
        // The UI system is given the input system and the backend, so both must exist before it.
        host.World.AddSystem(new UISystem(input, backend));
        host.World.AddSystem(new RenderSystem(backend));
        World world = host.World;

        world.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 20f;
        for (int i = 0; i < 20; i++)
        {
            var sprite = world.CreateObject("box").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Rectangle(1f, 1f, Color.White, 0.2f) with { OutlineWidth = 0.05f };
            // Orders fall from 20 to 1, so each new box belongs behind the ones made before it and
            // creation order is not draw order.
            sprite.SortingOrder = 20 - i;
        }
        var text = world.CreateObject("title").AddComponent<TextRenderer>();
        text.Text = "物理车斗 Car battle";
        var sparks = world.CreateObject("sparks").AddComponent<ParticleSystem>();
        sparks.EmissionRate = 100f;
        sparks.SimulationSpace = ParticleSpace.World;
        SceneObject mover = world.CreateObject("mover");
        mover.AddComponent<TrailRenderer>();
        var line = world.CreateObject("line").AddComponent<LineRenderer>();
        line.Points.AddRange([Vector2.Zero, Vector2.One, new Vector2(2f, 0f)]);
        var revealed = world.CreateObject("revealed line").AddComponent<LineRenderer>();
        revealed.Points.AddRange([Vector2.Zero, new Vector2(3f, 1f)]);
        revealed.ColorGradient = new Qv.Engine.Time.Gradient([(0f, Color.White), (1f, Color.White)], [(0.4f, 0f), (0.5f, 1f)]);
        var glow = world.CreateObject("glow").AddComponent<SpriteRenderer>();
        glow.Sprite = Sprite.Circle(1f, Color.White);
        glow.OwnMaterial().SetFloat("_CurrentTime", 1f);
        SceneObject canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        SceneObject button = world.CreateObject("button", canvas.Transform);
        button.AddComponent<UIImage>().Sprite = Sprite.Rectangle(1f, 1f, Color.White, 10f);
        button.AddComponent<Button>();
        world.CreateObject("label", button.Transform).AddComponent<UIText>().Text = "开始 Start";

        int frame = 0;
        void Step()
        {
            // Swinging between -5 and 5 keeps the trail laying new points while memory is
            // measured.
            mover.Transform.LocalPosition = new Vector2(MathF.Sin(frame * 0.1f) * 5f, 0f);
            frame++;
            host.StepFrame();
        }
        for (int i = 0; i < 300; i++)
            Step(); // particle and trail buffers reach their steady size
        // The total over 120 steps is divided in whole numbers, so the result is an average per
        // frame, not a peak.
        long perFrame = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 120; i++)
                Step();
        }) / 120;

        // Guards the zero below: a scene that failed to draw could pass it too.
        Assert.True(backend.Draws.Count >= 25);
        Assert.Equal(0, perFrame);
    }
}

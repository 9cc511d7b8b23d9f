/*
 * Checks the gacha background's colour blend on a headless host, where nothing advances until a
 * test steps frames or seconds. Build wires a controller to a camera and a glow image whose
 * gradients both run from black to white, so a colour channel reads directly as the blend's
 * progress. Each test starts the gradient routine itself and disposes the host that Build hands
 * back.
 */
using Qv.Client.Shop;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Shop;

public sealed class GachaBackgroundControllerTests
{
    static (HeadlessHost Host, GachaBackgroundController Background) Build()
    {
        var host = FreshGame.Host();
        SceneObject o = host.World.CreateObject("Gacha");
        var background = o.AddComponent<GachaBackgroundController>();
        background._camera = o.AddComponent<Camera>();
        background._glow = host.World.CreateObject("Glow", o.Transform).AddComponent<UIImage>();
        background._cameraGradient = Gradient.Between(Color.Black, Color.White);
        background._glowGradient = Gradient.Between(Color.Black, Color.White);
        return (host, background);
    }

    [Fact]
    public void A_blend_of_no_duration_reaches_its_target_on_the_first_frame_and_ends_on_the_next()
    {
        (HeadlessHost host, GachaBackgroundController background) = Build();
        using (host)
        {
            Routine routine = background.StartRoutine(background.GetGachaBackgroundGradientRoutine(1f, 0f));
            host.StepFrames(1);
            Assert.Equal(Color.White, background._glow!.Color);
            Assert.Equal(Color.White, background._camera!.BackgroundColor);
            // The colours are already at the target, but the routine is only expected to have
            // ended, with the value stored, after further frames.
            host.StepFrames(2);
            Assert.False(routine.IsRunning);
            Assert.Equal(1f, background.GradientValue);
        }
    }

    [Fact]
    public void A_blend_moves_with_frame_time_and_keeps_its_value_only_at_the_end()
    {
        (HeadlessHost host, GachaBackgroundController background) = Build();
        using (host)
        {
            background.StartRoutine(background.GetGachaBackgroundGradientRoutine(1f, 1f));
            host.StepSeconds(0.5);
            // Half of a one-second blend should give roughly 0.5; the band from 0.3 to 0.7 leaves
            // the exact curve open.
            Assert.InRange(background._glow!.Color.R, 0.3f, 0.7f);
            // GradientValue still holds the starting value in mid-blend, so it cannot be read as
            // progress.
            Assert.Equal(0f, background.GradientValue);
            host.StepSeconds(1);
            Assert.Equal(1f, background.GradientValue);
            Assert.Equal(Color.White, background._glow.Color);
        }
    }
}

/*
 * Steps a headless game frame by frame to check when small timed components act: one destroys its
 * object after a number of frames, one cross-fades a row of lights, one fades a text and hides its
 * object, and one switches a target on and off at a click. The tests build their objects in the
 * world of the _host field, step that host and read the objects back. xUnit makes a new instance
 * for each case, so every case has its own host, which Dispose ends.
 */
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI;

public sealed class LifetimeHelperTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    SceneObject Create(string name, Transform? parent = null) => _host.World.CreateObject(name, parent);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void Destroy_after_frame_waits_its_frames_after_the_first(int frames, int framesUntilGone)
    {
        SceneObject target = Create("spark");
        target.AddComponent<DestroyAfterFrame>()._frameCount = frames;
        // Runs framesUntilGone - 1 frames with the target alive; the step after the loop must
        // remove it. With 3 and 4 it lives through frames 1 to 3 and goes at 4; with 0 and 1 the
        // loop is skipped.
        for (int i = 1; i < framesUntilGone; i++)
        {
            _host.StepFrame();
            Assert.False(target.IsDestroyed, $"gone after {i} frames");
        }
        _host.StepFrame();
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void A_sprite_marquee_cross_fades_one_light_to_the_next_up_to_its_opacity()
    {
        SceneObject marquee = Create("marquee");
        marquee.SetActive(false);
        SpriteRenderer[] lights = [.. Enumerable.Range(0, 3).Select(i => Create("light" + i, marquee.Transform).AddComponent<SpriteRenderer>())];
        var blinker = marquee.AddComponent<ChildSpriteBlinker>();
        blinker.blinkTime = 0.5f;
        blinker.fadeTime = 0.1f;
        blinker.maxOpacity = 0.5f;
        marquee.SetActive(true);
        _host.StepFrame();
        // The first step comes at once: light 1 fades in, light 0 out; the old light goes off at the next step.
        _host.StepSeconds(0.2);
        // 0.2 s is past the 0.1 s fade but short of the 0.5 s blink, so light 0 is already
        // transparent yet still enabled.
        Assert.Equal([true, true, false], lights.Select(light => light.Enabled));
        Assert.Equal(0.5f, lights[1].Color.A, 0.001f);
        Assert.Equal(0f, lights[0].Color.A, 0.001f);

        // About 0.55 s have now passed, so the second change has begun; its fade is over only
        // after the further 0.15 s.
        _host.StepSeconds(0.35);
        Assert.Equal([false, true, true], lights.Select(light => light.Enabled));
        _host.StepSeconds(0.15);
        Assert.Equal(0.5f, lights[2].Color.A, 0.001f);
        Assert.Equal(0f, lights[1].Color.A, 0.001f);
    }

    [Fact]
    public void A_floating_text_hides_after_its_life_in_real_time_even_in_slow_motion_and_resets_when_reused()
    {
        SceneObject floating = Create("score");
        floating.SetActive(false);
        var text = floating.AddComponent<UIText>();
        var life = floating.AddComponent<InactivateAfterDelay>();
        life.lifeTime = 1f;
        floating.SetActive(true);
        _host.World.Clock.TimeScale = 0.25f;
        floating.Transform.Position = new System.Numerics.Vector2(5, 5);

        // At a quarter speed a life in game time would be only 0.125 s old here, and the text
        // still nearly opaque.
        _host.StepSeconds(0.5);
        Assert.InRange(text.Color.A, 0.4f, 0.6f);
        _host.StepSeconds(0.55);
        Assert.False(floating.ActiveSelf);

        // No frame is stepped before the checks below, so the reset has to happen in the
        // activation itself.
        floating.SetActive(true);
        Assert.Equal(1f, text.Color.A);
        Assert.Equal(System.Numerics.Vector2.Zero, floating.Transform.Position);
    }

    [Fact]
    public void A_toggle_button_shows_a_hidden_target_and_hides_a_shown_one()
    {
        SceneObject target = Create("panel");
        SceneObject buttonObject = Create("button");
        var button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<SceneObjectToggle>()._target = target;
        button.Click();
        Assert.False(target.ActiveSelf);
        button.Click();
        Assert.True(target.ActiveSelf);
    }
}

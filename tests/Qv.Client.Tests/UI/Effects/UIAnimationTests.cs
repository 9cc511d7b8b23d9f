/*
 * Runs the UI effect components in a headless world, steps it by frames or seconds, and reads back
 * the position, sprite, scale or colour they leave on their element. Where an effect must find its
 * settings on waking, the object is built inactive, filled in and only then switched on. Expected
 * values are sampled between the effect's turning points, so a frame more or less does not change
 * the outcome. Each test case gets its own host, released by Dispose.
 */
using System.Numerics;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Effects;

public sealed class UIAnimationTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_shake_goes_every_way_within_its_strength_and_comes_back_to_rest()
    {
        // A fixed seed makes draws from GameRandom repeat from run to run; whether all four
        // directions turn up within 55 frames would otherwise be left to chance.
        GameRandom.InitState(11);
        SceneObject element = _host.World.CreateObject("Badge");
        var rect = element.AddComponent<RectLayout>();
        rect.AnchoredPosition = new Vector2(30f, 40f);
        var shaker = element.AddComponent<UIShaker>();
        _host.StepFrame();
        shaker.Shake();
        bool left = false, right = false, up = false, down = false;
        for (int f = 0; f < 55; f++)
        {
            _host.StepFrame();
            Vector2 offset = rect.AnchoredPosition - new Vector2(30f, 40f);
            // The extra 0.001 allows for float rounding at a strength of 10.
            Assert.True(offset.Length() <= 10.001f, $"offset {offset} beyond the strength");
            // Offsets under 0.1 count as no direction, so rounding around the rest position cannot
            // set a flag.
            left |= offset.X < -0.1f;
            right |= offset.X > 0.1f;
            down |= offset.Y < -0.1f;
            up |= offset.Y > 0.1f;
            if (f == 10)
                shaker.Shake(); // a shake in progress goes on; it is not restarted
        }
        Assert.True(left && right && up && down, $"left {left} right {right} up {up} down {down}");
        _host.StepSeconds(0.2);
        // The comparison is exact: the element has to be put back on its rest position, not merely
        // come near it.
        Assert.Equal(new Vector2(30f, 40f), rect.AnchoredPosition);
        Assert.True(shaker.InOriginalPosition);
    }

    /// <summary>
    /// An expected -1 stands for a disabled image. With three frames the looping case wraps from 2
    /// to 0, while the other one switches the image off after frame 2.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(true, new[] { 0, 1, 2, -1, -1 })]
    public void A_simple_image_animation_shows_its_first_frame_first_for_a_full_beat(bool disableAtEnd, int[] shownEachBeat)
    {
        Sprite[] frames = [Sprite.Circle(1f, Color.White), Sprite.Circle(2f, Color.White), Sprite.Circle(3f, Color.White)];
        SceneObject badge = _host.World.CreateObject("Badge");
        // Inactive until the frames and the end mode are set, so that switching the badge on
        // starts the animation with both in place.
        badge.SetActive(false);
        var image = badge.AddComponent<UIImage>();
        var animation = badge.AddComponent<SimpleImageAnimation>();
        animation.animationFrames = [.. frames];
        animation._disableAtTheEndOfAnimation = disableAtEnd;
        badge.SetActive(true);
        // With this offset and steps of 0.2 s the samples fall at 0.1, 0.3, 0.5, 0.7 and 0.9 s,
        // the middle of each 0.2 s beat.
        _host.StepSeconds(0.1); // mid-beat
        foreach (int expected in shownEachBeat)
        {
            if (expected < 0)
                Assert.False(image.Enabled);
            else
                Assert.Same(frames[expected], image.Sprite);
            _host.StepSeconds(0.2);
        }
    }

    [Fact]
    public void Sparkles_come_from_one_pool_however_often_the_effect_is_switched_on()
    {
        GameRandom.InitState(5);
        SceneObject holder = _host.World.CreateObject("Sparkles");
        holder.SetActive(false);
        var sparkles = holder.AddComponent<MenuSparkleEffect>();
        sparkles.sparklePrefab = TemplateLoader.Parse("""{ "name": "Sparkle", "components": [ { "type": "UIImage" } ] }""", "sparkle");
        sparkles.sparkleIntervalSeconds = 0.1f;
        sparkles.horizontalOffsetLeft = -50f;
        sparkles.horizontalOffsetRight = 50f;
        holder.SetActive(true);
        DynamicGameObjectPoolCheck(sparkles, 5);
        var first = sparkles.Pool;
        // Switching the holder off and on again must neither replace the pool nor add children;
        // the child count would show a second set of sparkles left beside the first.
        for (int i = 0; i < 3; i++)
        {
            holder.SetActive(false);
            holder.SetActive(true);
        }
        DynamicGameObjectPoolCheck(sparkles, 5);
        Assert.Same(first, sparkles.Pool);
        Assert.Equal(5, holder.Transform.ChildCount);
        _host.StepSeconds(0.75); // six sparkles stay active: the pool grows by two, once
        Assert.Equal(7, sparkles.Pool!.Count);
        // Only active sparkles are checked against the offsets of -50 and 50, since an idle one
        // need not have been placed yet.
        foreach (SceneObject sparkle in sparkles.Pool.Objects.Where(o => o.ActiveSelf))
            Assert.InRange(sparkle.GetComponent<RectLayout>()!.AnchoredPosition.X, -50f, 50f);
    }

    static void DynamicGameObjectPoolCheck(MenuSparkleEffect sparkles, int count)
    {
        Assert.NotNull(sparkles.Pool);
        Assert.Equal(count, sparkles.Pool!.Count);
    }

    [Fact]
    public void A_delayed_element_waits_in_real_time_then_grows_to_its_own_scale()
    {
        SceneObject element = _host.World.CreateObject("Reward");
        element.SetActive(false);
        // A scale other than 1 shows that the effect grows back to the element's own scale and not
        // to a fixed one.
        element.Transform.LocalScale = new Vector2(2f, 2f);
        element.AddComponent<DelayElement>();
        element.SetActive(true);
        // With the game clock stopped, only real time can bring the element out. The samples fall
        // at 1.9 s (still hidden), 2.2 s (growing) and 2.5 s (full size).
        _host.World.Clock.TimeScale = 0f;
        _host.StepSeconds(1.9);
        Assert.Equal(Vector2.Zero, element.Transform.LocalScale);
        _host.StepSeconds(0.3);
        Assert.InRange(element.Transform.LocalScale.X, 0.5f, 1.6f);
        _host.StepSeconds(0.3);
        Assert.Equal(new Vector2(2f, 2f), element.Transform.LocalScale);
    }

    [Fact]
    public void An_image_fading_out_keeps_its_colour_waits_then_reaches_zero_and_says_so()
    {
        SceneObject o = _host.World.CreateObject("Dailies");
        var image = o.AddComponent<UIImage>();
        // Four different channel values let a fade that touches anything but alpha show up.
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var fade = o.AddComponent<ImageAlphafade>();
        fade.FadeMode = ImageAlphafade.Mode.FadeOut;
        _host.StepSeconds(0.9);
        Assert.Equal(0.8f, image.Color.A);
        // The samples fall at 0.9, 1.5 and 2.1 s. At 1.5 s about half of the starting 0.8 should
        // be left, so 0.4 give or take 0.1.
        _host.StepSeconds(0.6);
        Assert.InRange(image.Color.A, 0.3f, 0.5f);
        Assert.False(fade.FadeFinished);
        _host.StepSeconds(0.6);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), image.Color);
        Assert.True(fade.FadeFinished);
    }
}

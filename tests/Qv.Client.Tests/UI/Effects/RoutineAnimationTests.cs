/*
 * Checks the routine-driven effects: RoutineController groups with delays and a queue, the appear
 * animation, punch, eye blink and card flip. Each test has its own headless host, starts an effect
 * by a call or by its settings, and steps frames. For groups, Element makes switched-off objects,
 * Group wires them to a controller, and StartTimes records when each one is switched on. Ranges
 * allow for effects that take hold on a frame boundary.
 */
using System.Numerics;
using Qv.Client.UI.Effects;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Effects;

public sealed class RoutineAnimationTests : IDisposable
{
    /// <summary>
    /// Length of one step in seconds, used to turn a lateness in frames into a time tolerance.
    /// </summary>
    const float Frame = 1f / 60f;
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    RoutineAnimation Element(string name)
    {
        SceneObject o = _host.World.CreateObject(name);
        var animation = o.AddComponent<RoutineAnimation>();
        // The object is left switched off so that its ActiveSelf turning true marks the moment the
        // controller starts it.
        o.SetActive(false);
        return animation;
    }

    (RoutineController Controller, RoutineAnimation[] Elements) Group(string name, float[] delays, bool runAtStart = false)
    {
        RoutineAnimation[] elements = [.. delays.Select((_, i) => Element($"{name}{i}"))];
        var controller = _host.World.CreateObject("Controller").AddComponent<RoutineController>();
        // Elements and delays are matched by index, so both lists are built from the same array
        // and have equal length.
        controller.animations.Add(new RoutineGroup { name = name, animatedElements = [.. elements], Delays = [.. delays], runAtStart = runAtStart });
        return (controller, elements);
    }

    // When each element's object was switched on, in seconds after the group started.
    float[] StartTimes(RoutineAnimation[] elements, float seconds)
    {
        var started = new float[elements.Length];
        // NaN stands for an element that has not started, so a group that never runs cannot pass
        // for one that started at 0.
        Array.Fill(started, float.NaN);
        float begin = _host.World.Clock.Time;
        for (int f = 0; f < seconds * 60f; f++)
        {
            _host.StepFrame();
            for (int i = 0; i < elements.Length; i++)
            {
                // The first sighting is kept; later frames do not overwrite it.
                if (float.IsNaN(started[i]) && elements[i].Object.ActiveSelf)
                    started[i] = _host.World.Clock.Time - begin;
            }
        }
        return started;
    }

    [Theory]
    [InlineData(new[] { 0.2f, 0.2f, 0.2f }, new[] { 0.2f, 0.4f, 0.6f })]
    [InlineData(new[] { 0.5f, 0f, 0.1f }, new[] { 0.5f, 0.5f, 0.6f })]
    public void Group_elements_start_each_after_its_own_delay_from_the_one_before(float[] delays, float[] expected)
    {
        // Delays add up along the group: 0.5, 0 and 0.1 give starts at 0.5, 0.5 and 0.6. A zero
        // delay means starting together with the element before.
        var (controller, elements) = Group("appear", delays);
        _host.StepFrame();
        controller.RunAnimations("appear", bypassQueue: false, runSameTime: false);
        float[] started = StartTimes(elements, 1.2f);
        for (int i = 0; i < expected.Length; i++)
        {
            // Each waits for the frame after its delay has passed: at most a frame or two per element late.
            Assert.InRange(started[i], expected[i] - 0.001f, expected[i] + (i + 2) * Frame + 0.001f);
        }
        Assert.False(controller.IsRunning);
    }

    [Fact]
    public void A_group_run_at_the_same_time_starts_at_once_and_is_not_queued_as_well()
    {
        var (controller, elements) = Group("appear", [0.1f]);
        _host.StepFrame();
        controller.RunAnimations("appear", bypassQueue: false, runSameTime: true);
        Assert.True(controller.IsRunning);
        // Running at once and also staying in the queue would play the group twice, which the
        // second half of the test looks for by switching the element off again.
        Assert.Empty(controller.Queue);

        _host.StepSeconds(0.5);
        Assert.True(elements[0].Object.ActiveSelf);
        Assert.False(controller.IsRunning);
        elements[0].Object.SetActive(false);
        _host.StepSeconds(0.5);
        Assert.False(elements[0].Object.ActiveSelf); // it did not run a second time from the queue
    }

    [Fact]
    public void Queued_groups_run_in_turn_and_an_unknown_name_does_nothing()
    {
        SceneObject host = _host.World.CreateObject("Controller");
        var controller = host.AddComponent<RoutineController>();
        RoutineAnimation a0 = Element("a0"), a1 = Element("a1"), b0 = Element("b0");
        controller.animations.Add(new RoutineGroup { name = "first", animatedElements = [a0, a1], Delays = [0.1f, 0.3f], runAtStart = true });
        controller.animations.Add(new RoutineGroup { name = "second", animatedElements = [b0], Delays = [0f] });
        // This frame lets the runAtStart group begin, so "second" finds the controller busy and
        // has to queue.
        _host.StepFrame();
        controller.RunAnimations("second", false, false);
        controller.RunAnimations("missing", false, false);
        Assert.Single(controller.Queue);

        float[] started = StartTimes([a0, a1, b0], 1f);
        // The second group has no delay, while a1 waits 0.1 + 0.3 = 0.4 seconds. Had the second
        // group not waited its turn, b0 would have come on before a1.
        Assert.True(started[2] > started[1], $"second group at {started[2]} before the first finished at {started[1]}");
    }

    [Fact]
    public void A_group_cut_short_by_its_controller_going_inactive_does_not_hold_up_the_next_one()
    {
        var (controller, elements) = Group("appear", [0.5f, 0.5f]);
        foreach (RoutineAnimation element in elements)
            element.Object.SetActive(false);
        _host.StepFrame();
        controller.RunAnimations("appear", false, false);
        // 0.2 seconds falls inside the first 0.5 second delay, so the group is cut off while
        // waiting and no element has started.
        _host.StepSeconds(0.2);
        Assert.True(controller.IsRunning);
        controller.Object.SetActive(false);
        _host.StepFrame();
        controller.Object.SetActive(true);
        // Going inactive ends the run, and the controller must notice. If it still counted as
        // running, the next group would sit in the queue for good.
        Assert.False(controller.IsRunning);
        controller.RunAnimations("appear", false, false);
        // Both elements are due by 0.5 + 0.5 = 1 second, so 1.5 seconds leaves room for late
        // frames.
        float[] started = StartTimes(elements, 1.5f);
        Assert.All(started, at => Assert.False(float.IsNaN(at)));
    }

    [Fact]
    public void An_appear_animation_runs_in_real_time_while_paused_and_plays_backwards_on_request()
    {
        SceneObject popup = _host.World.CreateObject("Popup");
        var group = popup.AddComponent<CanvasGroup>();
        var animation = popup.AddComponent<RoutineAnimation>();
        animation.useAlphaCurve = true;
        animation.useScaleCurve = true;
        _host.World.Clock.TimeScale = 0f;
        _host.StepFrame();

        animation.RunAnimation(reversed: false);
        // No frame has run since the call, so RunAnimation itself must apply the start of the
        // curve. Otherwise the popup would show at full alpha for a moment.
        Assert.InRange(group.Alpha, 0f, 0.05f);
        _host.StepSeconds(0.25);
        // With world time stopped, reaching about one half after 0.25 seconds shows the animation
        // follows real time and lasts about half a second.
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        _host.StepSeconds(0.3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.One, popup.Transform.LocalScale);

        animation.RunAnimation(reversed: true);
        Assert.InRange(group.Alpha, 0.95f, 1f);
        _host.StepSeconds(0.55);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void An_appear_animation_on_an_inactive_object_does_nothing_and_a_slide_ends_at_rest()
    {
        SceneObject card = _host.World.CreateObject("Card");
        card.Transform.LocalPosition = new Vector2(100f, 50f);
        var animation = card.AddComponent<RoutineAnimation>();
        animation.horizontalMovement = 40f;
        card.SetActive(false);
        animation.RunAnimation(false);
        // The refused call must leave nothing pending: once the card is active again it has to
        // stay at its place.
        card.SetActive(true);
        _host.StepFrame();
        Assert.Equal(new Vector2(100f, 50f), card.Transform.LocalPosition);

        animation.RunAnimation(false);
        // The slide starts at 100 - 40 = 60 as soon as it is called and ends at the card's own
        // position, with Y untouched.
        Assert.InRange(card.Transform.LocalPosition.X, 60f, 62f);
        _host.StepSeconds(0.6);
        Assert.Equal(new Vector2(100f, 50f), card.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_punch_restarts_from_the_curves_start_and_a_blink_takes_about_half_a_second()
    {
        SceneObject helmet = _host.World.CreateObject("Helmet");
        var punch = helmet.AddComponent<PunchableItem>();
        // The curve runs from 0.5 to 1 over one second, so the scale is about 0.75 half way
        // through. The second punch must drop it back to 0.5 at once instead of carrying on.
        punch._punchScale = Curve.Linear(0f, 0.5f, 1f, 1f);
        punch.PunchItem();
        _host.StepSeconds(0.5);
        Assert.InRange(helmet.Transform.LocalScale.X, 0.7f, 0.8f);
        punch.PunchItem();
        Assert.InRange(helmet.Transform.LocalScale.X, 0.5f, 0.52f);
        _host.StepSeconds(1.1);
        Assert.Equal(1f, helmet.Transform.LocalScale.X);

        SceneObject eye = _host.World.CreateObject("Eye");
        var blinker = _host.World.CreateObject("Face").AddComponent<EyeBlinker>();
        blinker._eyes = [eye.Transform];
        blinker._timeBetween = 100f;
        // A fixed seed makes the wait before the blink the same on each run.
        Qv.Engine.GameRandom.InitState(3);
        int squashed = 0;
        // Searches up to 400 seconds of frames for the first squashed one. Zero doubles as "not
        // seen yet", so the assertion below fails if no blink comes.
        for (int f = 0; f < 60 * 400 && squashed == 0; f++)
        {
            _host.StepFrame();
            if (eye.Transform.LocalScale.Y < 1f)
                squashed = f;
        }
        Assert.True(squashed > 0);
        int frames = 0;
        while (eye.Transform.LocalScale.Y != 1f && frames < 100)
        {
            _host.StepFrame();
            frames++;
        }
        // 27 to 32 frames at 60 a second is 0.45 to 0.53 seconds. The cap of 100 in the loop keeps
        // an eye that never reopens from hanging the test.
        Assert.InRange(frames, 27, 32);
    }

    [Fact]
    public void A_face_keeps_blinking_without_garbage_and_every_eye_opens_back_to_its_scale()
    {
        var eyes = new List<SceneObject>();
        var blinker = _host.World.CreateObject("Face").AddComponent<EyeBlinker>();
        for (int i = 0; i < 200; i++)
        {
            SceneObject eye = _host.World.CreateObject("Eye" + i);
            eye.Transform.LocalScale = new Vector2(1f, 2f);
            eyes.Add(eye);
            blinker._eyes.Add(eye.Transform);
        }
        blinker._timeBetween = 0.5f;
        // Two seconds of blinking first, so that the cost of getting started stays out of the
        // measurement.
        _host.StepSeconds(2);
        int squashed = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            _host.StepFrame();
            // Counts frames on which at least one eye is below its scale of 2, not single blinks,
            // so 600 is the most it can reach.
            squashed += eyes.Count(e => e.Transform.LocalScale.Y < 2f) > 0 ? 1 : 0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 200 eyes blinking every 0.5-1 s make about 1,600 blinks in these ten seconds.
        Assert.True(squashed > 300, $"blinking on {squashed} frames");
        // The budget is 32 bytes a blink, 51,200 in all. The counter covers the whole thread, so
        // whatever the loop itself allocates comes out of it too.
        Assert.True(allocated < 1600 * 32, $"{allocated} bytes over ten seconds of blinking");
        // New waits become very long, while waits of up to a second and blinks already begun have
        // three seconds to finish. No eye should then be caught half shut.
        blinker._timeBetween = 1000f;
        _host.StepSeconds(3);
        Assert.All(eyes, e => Assert.Equal(new Vector2(1f, 2f), e.Transform.LocalScale));
    }

    [Fact]
    public void A_flip_shrinks_then_grows_and_a_newer_flip_ends_the_one_handed_out_before()
    {
        SceneObject card = _host.World.CreateObject("Card");
        var flip = card.AddComponent<FlipEffect>();
        _host.StepFrame();
        int shrunk = 0, grown = 0;
        var first = flip.GetScaleAnimationShrink(() => shrunk++);
        flip.StartRoutine(first);
        _host.StepFrames(3);
        // The first flip is still under way after three frames and nothing here stops it by hand.
        // Its callback must never fire, or the caller would act on a flip that was replaced.
        var second = flip.GetScaleAnimationExpand(() => grown++);
        flip.StartRoutine(second);
        _host.StepSeconds(0.3);
        Assert.Equal(0, shrunk);
        Assert.Equal(1, grown);
        Assert.Equal(Vector2.One, card.Transform.LocalScale);
    }
}

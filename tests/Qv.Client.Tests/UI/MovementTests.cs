/*
 * Checks the movement components by building small scenes on a headless host and stepping its
 * clock by hand, so that no result depends on real time. xUnit makes a new instance of the class
 * for each test case, which gives each case its own host and world, and Dispose ends them
 * afterwards. Tests create objects through Make, set the component's fields, and only then step,
 * because the first step is where a component takes its starting values. Expected positions follow
 * from the numbers set in the test and from frames of 1/60 second.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI;

public sealed class MovementTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the local position before the caller adds a component, so a component that remembers
    /// its start sees this place and not the origin.
    /// </summary>
    SceneObject Make(string name, Vector2 at = default)
    {
        SceneObject made = _host.World.CreateObject(name);
        made.Transform.LocalPosition = at;
        return made;
    }

    [Fact]
    public void Floaters_rest_through_their_delay_and_stay_put_sideways_towards_a_target()
    {
        SceneObject item = Make("Crystal", new Vector2(10f, 20f));
        SceneObject sideways = Make("Side", new Vector2(-30f, 5f));
        var floater = Make("Floater").AddComponent<CrystalFloater>();
        // The null entry checks that a gap in the list neither throws nor keeps the crystal beside
        // it from floating.
        floater._transforms = [item.Transform, null];
        // Equal minimum and maximum leave nothing to chance in speed or amount.
        floater._minSpeed = floater._maxSpeed = 0.7f;
        floater._minAmount = floater._maxAmount = 8f;
        floater._delay = 2f;
        var towards = Make("Towards").AddComponent<CrystalFloater>();
        towards._transforms = [sideways.Transform];
        towards._minSpeed = towards._maxSpeed = 0.7f;
        towards._minAmount = towards._maxAmount = 8f;
        towards._sideways = true;
        towards._target = Make("Target", new Vector2(100f, 100f)).Transform;

        // 1.9 s is still inside the 2 s delay. The next step brings the total to 2.4 s, so the
        // crystal has then been floating for about 0.4 s.
        _host.StepSeconds(1.9);
        Assert.Equal(new Vector2(10f, 20f), item.Transform.LocalPosition);
        _host.StepSeconds(0.5);
        Assert.Equal(10f, item.Transform.LocalPosition.X);
        Assert.NotEqual(20f, item.Transform.LocalPosition.Y);
        // The sideways floater has a target at (100, 100), yet its transform must hold its exact
        // start even after 2.4 s.
        Assert.Equal(new Vector2(-30f, 5f), sideways.Transform.LocalPosition);

        // Switching the floater off must put the crystal back where it began, so a later
        // activation does not start from a displaced position.
        floater.Object.SetActive(false);
        Assert.Equal(new Vector2(10f, 20f), item.Transform.LocalPosition);
    }

    [Fact]
    public void A_wiggle_rocks_within_its_range_and_drifts_inside_its_square()
    {
        SceneObject bubble = Make("Bubble");
        bubble.AddComponent<RectLayout>().AnchoredPosition = new Vector2(50f, 50f);
        var wiggle = bubble.AddComponent<ConstantWiggleMovement>();
        wiggle.curve = Curve.Linear(0f, 0f, 1f, 1f);
        // Starting from the opposite extremes makes the first frame replace both values, so low
        // and high come only from measured rotations.
        float low = float.MaxValue, high = float.MinValue;
        // 600 frames are ten seconds, time enough for the rocking to come near both ends of its
        // range.
        for (int i = 0; i < 600; i++)
        {
            _host.StepFrame();
            low = MathF.Min(low, bubble.Transform.LocalRotation);
            high = MathF.Max(high, bubble.Transform.LocalRotation);
            Vector2 at = bubble.GetComponent<RectLayout>()!.AnchoredPosition;
            // The drift is checked only after the first 201 frames. From then on the position may
            // be at most 5 units from the starting 50.
            if (i > 200)
                Assert.InRange(at.X, 45f, 55f);
        }
        // The two narrow bands prove both that the swing reaches nearly 3 either way and that it
        // does not pass 3 by more than 0.01.
        Assert.InRange(low, -3.01f, -2.9f);
        Assert.InRange(high, 2.9f, 3.01f);
    }

    [Fact]
    public void A_distance_mover_doubles_its_distance_when_its_target_doubles_its_own()
    {
        SceneObject target = Make("Target", new Vector2(0f, 0f));
        var mover = Make("Mover", new Vector2(100f, 0f)).AddComponent<DistanceMover>();
        mover.anchor = new Vector2(-10f, 0f);
        mover.targetAnchor = new Vector2(5f, 0f);
        mover.target = target;
        // This step must come before the target moves: it fixes the distances that later count as
        // the normal ones, 10 for the mover and 5 for the target. With nothing moved yet, the
        // mover must stay put.
        _host.StepFrame();
        Assert.Equal(new Vector2(100f, 0f), mover.Transform.LocalPosition);

        // The target's anchor point stays at 5, so moving the target from 0 to -5 takes its
        // distance from 5 to 10, a ratio of 2.
        target.Transform.LocalPosition = new Vector2(-5f, 0f);
        _host.StepFrame();
        // Anchor point at 90; its default distance 10 becomes 20 along +x.
        Assert.Equal(new Vector2(110f, 0f), mover.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 1f)]
    public void A_one_shot_slide_plays_one_cycle_and_rests(bool playOnce, bool reset, float restValue)
    {
        SceneObject element = Make("Offer");
        element.AddComponent<RectLayout>().AnchoredPosition = new Vector2(0f, 100f);
        var slide = element.AddComponent<SmoothPositionAnimation>();
        slide.movementCurve = Curve.Linear(0f, 0f, 1f, 1f);
        slide.movementMagnitude = 40f;
        slide.movementSpeed = 1f;
        slide.playOnce = playOnce;
        slide.resetAfterPlayedOnce = reset;
        // With playOnce set, the slide must wait for Play, so half a second changes nothing.
        _host.StepSeconds(0.5);
        Assert.Equal(100f, element.GetComponent<RectLayout>()!.AnchoredPosition.Y);

        slide.Play();
        // Half of a one-second cycle on a linear curve gives 100 + 0.5 * 40 = 120. The range
        // around it leaves room for a frame or two.
        _host.StepSeconds(0.5);
        Assert.InRange(element.GetComponent<RectLayout>()!.AnchoredPosition.Y, 115f, 125f);
        _host.StepSeconds(1.0);
        Assert.False(slide.singlePlaying);
        // With the reset the element returns to 100; without it the element rests at the end of
        // the curve, 100 + 1 * 40 = 140.
        Assert.Equal(100f + restValue * 40f, element.GetComponent<RectLayout>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void Followers_walkers_and_drifters_keep_their_rules()
    {
        SceneObject target = Make("Target");
        var trail = Make("Trail", new Vector2(-1f, -1f)).AddComponent<DelayedFollow>();
        trail._target = target.Transform;
        // One frame at speed 6 adds 6 / 60 = 0.1, which takes the walker from 19.9 to the turning
        // point at 20.
        var walker = Make("Walker", new Vector2(19.9f, 0f)).AddComponent<SineMovement>();
        walker.direction = 1f;
        walker.speed = 6f;
        walker.amplitude = 0f;
        var drift = Make("Drift").AddComponent<PositionOffset>();
        drift._offsetLimit = 0.05f;
        drift._speed = 1f;

        var seen = new List<Vector2>();
        for (int frame = 1; frame <= 4; frame++)
        {
            // The target moves before the step, so the follower sees the new place in the same
            // frame. The list then shows a lag of two frames: nothing for two frames, then in
            // frame 3 the target's place from frame 1.
            target.Transform.Position = new Vector2(frame, 0f);
            _host.StepFrame();
            seen.Add(trail.Transform.Position);
        }
        Assert.Equal([new Vector2(-1f, -1f), new Vector2(-1f, -1f), new Vector2(1f, 0f), new Vector2(2f, 0f)], seen);
        // It reached 20 on its first frame and turned round, facing the old way.
        Assert.Equal(-1f, walker.direction);
        Assert.Equal(new Vector2(1f, 1f), walker.Transform.LocalScale);
        // Three frames of 1/60 s reach 0.05 exactly and start again from the origin.
        Assert.True(drift.Transform.Position.X < 0.05f);
    }

    [Fact]
    public void Scale_to_parent_fills_the_parent_at_scale_one()
    {
        SceneObject element = Make("Reward");
        var rect = element.AddComponent<RectLayout>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(7f, 9f));
        // Scale, anchors, size and position all start away from the expected values, so the test
        // fails if ScaleToParent leaves one of them alone.
        element.Transform.LocalScale = new Vector2(2f, 2f);

        rect.ScaleToParent();

        // Anchors from zero to one with no size difference and no offset make the rectangle
        // exactly as large as its parent.
        Assert.Equal((Vector2.One, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            (element.Transform.LocalScale, rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition));
    }
}

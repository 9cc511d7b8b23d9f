using Qv.Client.UI.Scrolling;

namespace Qv.Client.Tests.UI.Scrolling;

/// <summary>The one-finger drag both touch scrollers use, driven alone with axis positions.</summary>
public sealed class TouchSwipeTests
{
    readonly TouchSwipe _swipe = new();
    float _velocity;

    float? Move(int id, float at) => _swipe.Move(id, at, ref _velocity, out float list) ? list : null;

    [Fact]
    public void The_list_follows_the_finger_from_where_it_passed_the_start_distance()
    {
        Assert.True(_swipe.Begin(1, 100f, 500f));
        // Three units is still a tap: the list stays, though the finger's step is the velocity.
        Assert.Null(Move(1, 97f));
        Assert.Equal(3f, _velocity);
        // Past it the drag starts here with no travel, then follows one for one (finger left = list forward).
        Assert.Equal(500f, Move(1, 96f));
        Assert.Equal(510f, Move(1, 86f));
        Assert.Equal(10f, _velocity);
        Assert.Equal(10f, _swipe.DistanceFromStart);
    }

    [Fact]
    public void Only_the_first_finger_drags_until_it_lifts_or_is_cancelled()
    {
        Assert.True(_swipe.Begin(1, 0f, 0f));
        Assert.False(_swipe.Begin(2, 50f, 0f));
        Assert.Null(Move(2, 80f));
        Assert.Equal(TouchSwipe.Release.NotTracked, _swipe.End(2, ref _velocity, 60f));
        Assert.False(_swipe.Cancel(2));
        Assert.True(_swipe.FingerDown);
        Assert.True(_swipe.Cancel(1));
        Assert.False(_swipe.FingerDown);
        Assert.Null(Move(1, 80f));
        Assert.True(_swipe.Begin(2, 0f, 0f));
        _swipe.CancelAll();
        Assert.True(_swipe.Begin(3, 0f, 0f));
    }

    // Finger steps (each past the start distance), frames resting before the lift, the cap; release and velocity.
    public static TheoryData<float[], int, float, TouchSwipe.Release, float> Releases => new()
    {
        // One counted move is no fling, however fast.
        { [-30f], 0, 60f, TouchSwipe.Release.Rest, 0f },
        { [-5f, -8f], 0, 60f, TouchSwipe.Release.Fling, 8f },
        // The scroller's own cap: the item scroller lets a fling run faster than the ring.
        { [-50f, -90f], 0, 60f, TouchSwipe.Release.Fling, 60f },
        { [-50f, -90f], 0, 40f, TouchSwipe.Release.Fling, 40f },
        { [50f, 90f], 0, 40f, TouchSwipe.Release.Fling, -40f },
        // A finger resting six frames lets go without a fling; five still flings.
        { [-5f, -8f], 6, 60f, TouchSwipe.Release.Rest, 0f },
        { [-5f, -8f], 5, 60f, TouchSwipe.Release.Fling, 8f },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_lift_flings_with_the_last_step_capped_or_rests(float[] steps, int restFrames, float cap, TouchSwipe.Release release, float velocity)
    {
        float at = 0f;
        _swipe.Begin(1, at, 0f);
        foreach (float step in steps)
        {
            _swipe.Step(ref _velocity);
            Move(1, at += step);
        }
        for (int i = 0; i < restFrames; i++)
            _swipe.Step(ref _velocity);
        Assert.Equal(release, _swipe.End(1, ref _velocity, cap));
        Assert.Equal(velocity, _velocity);
        Assert.False(_swipe.FingerDown);
    }

    [Fact]
    public void After_a_lift_the_frames_no_longer_touch_the_velocity()
    {
        _swipe.Begin(1, 0f, 0f);
        Move(1, -4f);
        Move(1, -10f);
        Move(1, -20f);
        Assert.Equal(TouchSwipe.Release.Fling, _swipe.End(1, ref _velocity, 60f));
        for (int i = 0; i < 10; i++)
            _swipe.Step(ref _velocity);
        Assert.Equal(10f, _velocity);
    }
}

/*
 * Drives RoundStallWatch with made-up frames and checks the verdict each one returns. The watch
 * adds up time in StalledSeconds while the match cannot go on: in play it asks the function given
 * to its constructor, and after a round it waits for the pending next one. On reaching the bound
 * it gives its verdict, and the count starts again from 0. OneSideLeftWithoutLivingCar is tested
 * apart from the watch, on spawned cars.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match.Stall;
using Qv.Client.Tests.Car;
using static Qv.Client.Match.Stall.RoundStallWatch;

namespace Qv.Client.Tests.Match.Stall;

/// <summary>The round's watchdog on its own: frames of real time handed in, the verdicts read out.</summary>
public sealed class RoundStallWatchTests
{
    /// <summary>
    /// Halves add up exactly in floating point, so the frame counts expected below are free of
    /// rounding.
    /// </summary>
    const float Frame = 0.5f;

    /// <summary>
    /// Returns the number, counting from 1, of the first frame that gives the wanted verdict, or -1
    /// after max frames. A different verdict on the way, other than None, fails the test.
    /// </summary>
    static int FramesUntil(RoundStallWatch watch, Verdict wanted, bool roundOver = false, bool paused = false, float delay = 0f, int max = 200)
    {
        for (int frame = 1; frame <= max; frame++)
        {
            Verdict verdict = watch.Watch(Frame, roundOver, gameOver: false, paused, delay);
            if (verdict == wanted)
                return frame;
            Assert.Equal(Verdict.None, verdict);
        }
        return -1;
    }

    [Fact]
    public void A_stalled_round_in_play_is_ended_once_after_the_bound_and_the_count_starts_again()
    {
        var watch = new RoundStallWatch(() => true) { RoundInPlay = true };

        // The verdict falls on the very frame that reaches the bound, not the one after; at 0.5
        // seconds a frame, that is twice the bound in frames.
        Assert.Equal((int)(RoundStallSeconds / Frame), FramesUntil(watch, Verdict.EndStalledRound));
        Assert.Equal(0f, watch.StalledSeconds);
        Assert.Equal(Verdict.None, watch.Watch(Frame, false, false, false, 0f));
    }

    // Whatever lets the round advance (or holds it as it should) puts the count back to 0.
    [Theory]
    [InlineData(false, true, false, false, false)]  // nothing is stalled
    [InlineData(true, false, false, false, false)]  // before the match started
    [InlineData(true, true, true, false, false)]    // the round is over
    [InlineData(true, true, false, true, false)]    // the match is over
    [InlineData(true, true, false, false, true)]    // paused
    public void A_round_that_advances_or_may_wait_is_never_ended(bool stalled, bool inPlay, bool roundOver, bool gameOver, bool paused)
    {
        // The count starts at 19 so that the final 0 proves a reset; from 0 the test would also
        // pass on a watch that merely stopped counting.
        var watch = new RoundStallWatch(() => stalled) { RoundInPlay = inPlay, StalledSeconds = 19f };

        for (int frame = 0; frame < 100; frame++)
            Assert.Equal(Verdict.None, watch.Watch(Frame, roundOver, gameOver, paused, 0f));
        Assert.Equal(0f, watch.StalledSeconds);
    }

    [Fact]
    public void An_overdue_next_round_is_started_after_the_bound_and_its_delay_and_a_pause_does_not_count()
    {
        int asked = 0;
        var watch = new RoundStallWatch(() => { asked++; return false; }) { RoundInPlay = true, NextRoundPending = true };

        // Five paused seconds exceed the delay of 3 yet leave the count at 0, so the full wait
        // still lies ahead.
        Assert.Equal(Verdict.None, watch.Watch(5f, roundOver: true, gameOver: false, paused: true, 3f));
        Assert.Equal(0f, watch.StalledSeconds);
        // The delay is added to the bound: 3 seconds make 6 more frames.
        Assert.Equal((int)((RoundStallSeconds + 3f) / Frame), FramesUntil(watch, Verdict.StartNextRound, roundOver: true, delay: 3f));
        // While the round is over, the cars are not asked about.
        Assert.Equal(0, asked);
    }

    [Fact]
    public void A_round_is_stalled_when_a_wreck_leaves_its_side_without_a_living_car()
    {
        using var world = new CarWorld();
        // This is the scene's own list, so the cars spawned below show up in it. While it is
        // empty, no side counts as lost.
        List<CarBehavior> cars = world.Scene.cars;
        Assert.False(OneSideLeftWithoutLivingCar(cars));
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(60f, 16f));
        CarBehavior blue2 = world.SpawnCar(19, 3, new Vector2(0f, 16f));
        Assert.False(OneSideLeftWithoutLivingCar(cars));

        // Players 1 and 3 share a side, so blue2 still holds it when blue is wrecked.
        blue.alive = false;
        Assert.False(OneSideLeftWithoutLivingCar(cars));
        red.alive = false;
        Assert.True(OneSideLeftWithoutLivingCar(cars));
        // Now red lives and both blue cars are wrecks, so this time the other side is the one
        // without a living car.
        red.alive = true;
        blue2.alive = false;
        Assert.True(OneSideLeftWithoutLivingCar(cars));
    }
}

using System.Numerics;
using Qv.Client.Modes.TimeAttack;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The out-of-arena watch, driven alone with head positions.</summary>
public sealed class TimeAttackArenaWatchTests
{
    // Head position held for whole seconds, then whether the next second brings the car back.
    [Theory]
    [InlineData(0f, 151f, 8, true)]
    [InlineData(-201f, 0f, 8, true)]
    [InlineData(201f, 0f, 7, false)]
    // On the box's edge is inside.
    [InlineData(200f, 150f, 20, false)]
    public void Eight_seconds_in_a_row_outside_the_box_bring_the_car_back(float x, float y, int seconds, bool back)
    {
        var watch = new TimeAttackArenaWatch();
        for (int i = 0; i < seconds; i++)
            Assert.False(watch.Step(new Vector2(x, y), 1f));
        Assert.Equal(back, watch.Step(new Vector2(x, y), 0.5f));
        // Bringing it back starts the count again.
        if (back)
            Assert.Equal(0f, watch.TimeOutside);
    }

    [Fact]
    public void A_moment_back_inside_or_a_reset_starts_the_count_again()
    {
        var watch = new TimeAttackArenaWatch();
        var outside = new Vector2(0f, 300f);
        for (int i = 0; i < 7; i++)
            watch.Step(outside, 1f);
        Assert.False(watch.Step(Vector2.Zero, 0.02f));
        Assert.Equal(0f, watch.TimeOutside);
        for (int i = 0; i < 7; i++)
            Assert.False(watch.Step(outside, 1f));
        watch.Reset();
        Assert.False(watch.Step(outside, 1.5f));
        Assert.Equal(1.5f, watch.TimeOutside);
    }
}

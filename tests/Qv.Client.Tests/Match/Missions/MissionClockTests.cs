using Qv.Client.Match.Missions;

namespace Qv.Client.Tests.Match.Missions;

/// <summary>A mission's clock on its own: the game time handed in, the ticks and the time-up read out.</summary>
public sealed class MissionClockTests
{
    [Fact]
    public void A_timed_mission_announces_its_length_ticks_each_whole_second_and_is_up_at_its_end()
    {
        var ticks = new List<int>();
        var clock = new MissionClock(ticks.Add);

        clock.Start(winByTime: true, winTime: 3f);
        Assert.Equal([3], ticks);
        Assert.False(clock.Advance(0f, 0.5f));
        Assert.False(clock.Advance(0.5f, 0.9f));
        Assert.False(clock.Advance(0.9f, 1.2f));
        Assert.Equal([3, 2, 1], ticks);

        // A time pickup moves the end on.
        clock.AddTime(2f);
        Assert.Equal(5f, clock.EndTime);
        Assert.False(clock.Advance(1.2f, 3.5f));
        Assert.True(clock.Advance(3.5f, 5f));
        Assert.Equal([3, 2, 1, 1, 0], ticks);
    }

    [Fact]
    public void An_untimed_mission_never_ticks_nor_runs_out()
    {
        var ticks = new List<int>();
        var clock = new MissionClock(ticks.Add);

        clock.Start(winByTime: false, winTime: 1f);

        Assert.False(clock.Advance(0f, 10f));
        Assert.Empty(ticks);
    }
}

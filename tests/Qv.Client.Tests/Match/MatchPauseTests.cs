/*
 * Checks how MatchPause drives a clock's TimeScale and FixedDeltaTime through slow motion, pause,
 * resume and hold. The clock is passed into each call, while MatchPause keeps the paused and slow
 * motion flags. The wait in real seconds is the exception to the bare clock, since it needs a
 * world whose frames can be stepped.
 */
using Qv.Client.Match;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match;

// The pause and slow motion on a bare clock.
public sealed class MatchPauseTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the clock and the flags start fresh every time.
    /// </summary>
    readonly Clock _clock = new();
    readonly MatchPause _pause = new();

    [Fact]
    public void Slow_motion_shrinks_the_physics_step_with_time_and_stopping_it_brings_both_back()
    {
        _pause.StartSlowMotion(_clock, 0.25f);
        Assert.True(_pause.SlowMotionActive);
        Assert.Equal(0.25f, _clock.TimeScale);
        // The physics step shrinks by the same factor as time, which keeps the number of physics
        // steps per real second unchanged.
        Assert.Equal(Clock.DefaultFixedDeltaTime * 0.25f, _clock.FixedDeltaTime);

        _pause.StopSlowMotion(_clock);
        Assert.False(_pause.SlowMotionActive);
        Assert.Equal(1f, _clock.TimeScale);
        Assert.Equal(Clock.DefaultFixedDeltaTime, _clock.FixedDeltaTime);
    }

    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 1f)]
    public void A_pause_stops_time_and_resuming_brings_back_the_speed_that_ran_before(bool slowMotion, float resumedScale)
    {
        if (slowMotion)
            _pause.StartSlowMotion(_clock, 0.3f);

        _pause.Pause(_clock);
        Assert.True(_pause.Paused);
        Assert.Equal(0f, _clock.TimeScale);
        // Pausing leaves the slow motion flag alone; Resume relies on it to choose the speed.
        Assert.Equal(slowMotion, _pause.SlowMotionActive);

        _pause.Paused = false;
        // Both rows pass 0.3, but without slow motion it is ignored and the clock goes back to 1.
        _pause.Resume(_clock, 0.3f);
        Assert.Equal(resumedScale, _clock.TimeScale);
        Assert.Equal(Clock.DefaultFixedDeltaTime * resumedScale, _clock.FixedDeltaTime);
        Assert.Equal(slowMotion, _pause.SlowMotionActive);
    }

    [Fact]
    public void A_wait_in_real_seconds_runs_its_action_once_when_they_have_passed_with_time_stopped()
    {
        using var world = new Qv.Client.Tests.Car.CarWorld(withFloor: false);
        Clock clock = world.World.Clock;
        int ran = 0;
        System.Collections.IEnumerator wait = MatchPause.AfterRealSeconds(clock, 0.5f, () => ran++);
        _pause.Pause(clock);

        Assert.True(wait.MoveNext());
        // These 24 frames must fall short of the half second and the 12 after them must pass it.
        // At 60 frames a second that is 0.4 s, then up to 0.6 s.
        for (int frame = 0; frame < 24; frame++)
        {
            world.Step();
            Assert.True(wait.MoveNext());
        }
        Assert.Equal(0, ran);

        for (int frame = 0; frame < 12 && wait.MoveNext(); frame++)
            world.Step();
        Assert.Equal(1, ran);
        Assert.False(wait.MoveNext());
    }

    // Whatever sets time running behind the pause panel is stopped again; outside a pause time is left as set.
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void Holding_a_paused_clock_stops_time_set_running_only_while_paused(bool paused, float expectedScale)
    {
        _pause.Paused = paused;
        _clock.TimeScale = 0.5f;

        _pause.Hold(_clock);

        Assert.Equal(expectedScale, _clock.TimeScale);
    }
}

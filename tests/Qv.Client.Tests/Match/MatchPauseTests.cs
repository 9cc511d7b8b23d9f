using Qv.Client.Match;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match;

// The pause and slow motion on a bare clock.
public sealed class MatchPauseTests
{
    readonly Clock _clock = new();
    readonly MatchPause _pause = new();

    [Fact]
    public void Slow_motion_shrinks_the_physics_step_with_time_and_stopping_it_brings_both_back()
    {
        _pause.StartSlowMotion(_clock, 0.25f);
        Assert.True(_pause.SlowMotionActive);
        Assert.Equal(0.25f, _clock.TimeScale);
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
        Assert.Equal(slowMotion, _pause.SlowMotionActive);

        _pause.Paused = false;
        _pause.Resume(_clock, 0.3f);
        Assert.Equal(resumedScale, _clock.TimeScale);
        Assert.Equal(Clock.DefaultFixedDeltaTime * resumedScale, _clock.FixedDeltaTime);
        Assert.Equal(slowMotion, _pause.SlowMotionActive);
    }
}

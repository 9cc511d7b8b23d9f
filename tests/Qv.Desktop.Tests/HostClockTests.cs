namespace Qv.Desktop.Tests;

public class HostClockTests
{
    // However long the frames really take, a fixed clock's frame N ends at N/60 s exactly, so the
    // screenshot "after 4 s" is always of frame 240.
    [Fact]
    public void A_fixed_clock_steps_a_sixtieth_of_a_second_a_frame_whatever_the_wall_clock_does()
    {
        var clock = new HostClock(fixedStep: true);
        double sum = 0;
        for (int frame = 1; frame <= 240; frame++)
        {
            if (frame % 60 == 0)
                Thread.Sleep(30);
            double delta = clock.BeginFrame();
            Assert.InRange(delta, 1.0 / 60 - 1e-12, 1.0 / 60 + 1e-12);
            sum += delta;
            if (frame == 239)
                Assert.True(clock.Now < 4.0);
        }
        Assert.Equal(4.0, clock.Now);
        Assert.Equal(4.0, sum, 9);
        Assert.True(HostOptions.Parse(["--fixed-clock"]).FixedClock);
        Assert.False(HostOptions.Parse([]).FixedClock);
    }

    [Fact]
    public void The_wall_clock_hands_on_real_time_and_a_stall_as_a_quarter_second_at_most()
    {
        var clock = new HostClock(fixedStep: false);
        clock.BeginFrame();
        Thread.Sleep(20);
        double step = clock.BeginFrame();
        Assert.InRange(step, 0.015, 0.25);
        Thread.Sleep(300);
        Assert.Equal(0.25, clock.BeginFrame());
        Assert.True(clock.Now >= 0.32);
    }
}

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

    // A menu or a stadium read in the background must arrive on the same frame of every fixed-clock run:
    // the frame waits for the read (a named pipe holds it as long as a loaded disk would); a wall-clock frame does not.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fixed_clock_frame_waits_for_a_slow_background_read_a_wall_clock_frame_goes_on(bool fixedStep)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qv-reads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Assets"));
        string pipe = Path.Combine(folder, "Assets", "Slow.txt");
        try
        {
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
            {
                mkfifo.WaitForExit();
                Assert.Equal(0, mkfifo.ExitCode);
            }
            var world = new Qv.Engine.Scenes.World();
            var assets = new Qv.Engine.Assets.AssetStore(world, folder);
            world.AddSystem(assets);
            var clock = new HostClock(fixedStep);
            var request = assets.LoadTextAsync("Assets/Slow");
            var writer = new Thread(() =>
            {
                Thread.Sleep(300);
                File.WriteAllText(pipe, "slow");
            });
            writer.Start();

            Assert.True(clock.AwaitReads(assets));
            world.RunFrame(clock.BeginFrame());

            Assert.Equal(fixedStep, request.IsDone);
            if (fixedStep)
                Assert.Equal("slow", request.Result);
            writer.Join();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

using System.Diagnostics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// While busy frames may be skipped, a frame whose work took longer than a display refresh is not drawn
/// unless the last one drawn is old enough; the first frame, light frames and every frame once the
/// setting is cleared are drawn.
/// </summary>
public sealed class BusyFrameSkipTests
{
    sealed class Work : Component
    {
        public int SleepMs;

        protected override void Update()
        {
            if (SleepMs > 0)
                Thread.Sleep(SleepMs);
        }
    }

    [Fact]
    public void Busy_frames_are_drawn_at_the_interval_and_light_ones_always()
    {
        using var host = new HeadlessHost();
        var screen = new HeadlessRenderBackend(64, 36);
        var render = new RenderSystem(screen);
        host.World.AddSystem(render);
        Work work = host.World.CreateObject("work").AddComponent<Work>();

        // Within a long interval: the first busy frame is drawn, the next busy ones are not.
        render.SkipBusyFramesWithin = TimeSpan.FromSeconds(30);
        work.SleepMs = 25;
        host.StepFrames(3);
        Assert.Equal((1, 2), (screen.FrameCount, screen.SkippedFrames));

        // A light frame is drawn (unless this machine stalled it past a refresh: then nothing is shown either way).
        work.SleepMs = 0;
        long began = Stopwatch.GetTimestamp();
        host.StepFrame();
        if (Stopwatch.GetElapsedTime(began) < TimeSpan.FromMilliseconds(10))
            Assert.Equal((2, 2), (screen.FrameCount, screen.SkippedFrames));

        // Within a short interval, a busy frame after it has passed is drawn.
        render.SkipBusyFramesWithin = TimeSpan.FromMilliseconds(40);
        work.SleepMs = 25;
        int drawn = screen.FrameCount, skipped = screen.SkippedFrames;
        host.StepFrame();
        Thread.Sleep(50);
        host.StepFrame();
        Assert.Equal((drawn + 2, skipped), (screen.FrameCount, screen.SkippedFrames));

        // Cleared: every frame is drawn again.
        render.SkipBusyFramesWithin = null;
        host.StepFrames(2);
        Assert.Equal((drawn + 4, skipped), (screen.FrameCount, screen.SkippedFrames));
    }
}

using Qv.Engine.Time;

namespace Qv.Client.Tests.Services;

/// <summary>Steps frames until a condition holds, in wall time: reports from pool threads land whenever the machine lets them.</summary>
static class WallClock
{
    public static void StepUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(30), what);
            host.StepFrame();
            Thread.Sleep(1);
        }
    }
}

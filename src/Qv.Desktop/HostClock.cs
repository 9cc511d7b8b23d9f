using System.Diagnostics;

namespace Qv.Desktop;

/// <summary>
/// The time the host hands the world each frame: the wall clock, or with a fixed clock exactly 1/60 s a
/// frame however long the frames really take, so that a picture taken after N seconds is of frame N x 60
/// and two runs of one build draw the same frames.
/// </summary>
public sealed class HostClock
{
    public const int FixedFramesPerSecond = 60;

    // A long stall (a breakpoint, a dragged window) must not become one giant step.
    const double LongestWallFrame = 0.25;

    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly bool _fixed;
    long _frames;
    double _now;

    public HostClock(bool fixedStep) => _fixed = fixedStep;

    public bool IsFixed => _fixed;

    /// <summary>The host's seconds at the end of the frame last begun (the time the world has been handed so far).</summary>
    public double Now => _now;

    /// <summary>Wall seconds since the host began, whichever time the frames get.</summary>
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    // Far longer than any read takes; a read that never ends costs one late frame, not a hung window.
    static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// With a fixed clock, waits until the content reads started so far are handed to the main thread, so
    /// a menu or a stadium loaded in the background arrives on the same frame each run, not at the disk's
    /// pace; the wall clock's frames never wait. False when a read outlasted the wait.
    /// </summary>
    public bool AwaitReads(Qv.Engine.Assets.AssetStore? assets) => !_fixed || assets is null || assets.WaitForReads(ReadWait);

    /// <summary>Begins a frame: its length in seconds, which <see cref="Now"/> now includes.</summary>
    public double BeginFrame()
    {
        if (_fixed)
        {
            _frames++;
            // From the frame count, not a sum: 240 frames are exactly 4 s.
            double next = _frames / (double)FixedFramesPerSecond;
            double step = next - _now;
            _now = next;
            return step;
        }
        double wall = _wall.Elapsed.TotalSeconds;
        double delta = Math.Min(wall - _now, LongestWallFrame);
        _now = wall;
        return delta;
    }
}

using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>
/// Runs a world without a window, stepping frames of a fixed length only when asked, so that a test
/// plays the real scene frame by frame and gets the same result every run. Callback failures
/// propagate to the test instead of being logged. Content read in the background is waited for before
/// each frame, so it arrives in the first frame after it was asked for however loaded the machine is.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="frameSeconds">Real seconds per frame (1/60 by default, the game's target frame rate).</param>
    /// <param name="drawing">False to step without making pictures (see <see cref="Drawing"/>).</param>
    public HeadlessHost(double frameSeconds = 1.0 / 60.0, bool drawing = true)
    {
        if (!(frameSeconds > 0) || double.IsInfinity(frameSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame lasts a positive time");
        }
        FrameSeconds = frameSeconds;
        World = new World { RethrowErrors = true, Drawing = drawing };
    }

    public World World { get; }

    /// <summary>
    /// Whether frames are drawn. Off, the render system does no work at all while everything else runs
    /// as in the game: for whole-match runs and for tests of rules, physics and flow. Tests of what a
    /// scene shows keep it on and read the recording backend.
    /// </summary>
    public bool Drawing
    {
        get => World.Drawing;
        set => World.Drawing = value;
    }

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public double FrameSeconds { get; set; }

    // Far longer than any read takes; a read that never ends fails the run instead of hanging it.
    private static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(30);

    /// <summary>Runs one frame.</summary>
    public void StepFrame()
    {
        if (World.GetSystem<AssetStore>() is { } assets && !assets.WaitForReads(ReadWait))
        {
            throw new TimeoutException($"Content read in the background took longer than {ReadWait.TotalSeconds} s");
        }
        World.RunFrame(FrameSeconds);
    }

    public void StepFrames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (int i = 0; i < count; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Runs as many whole frames as fit in <paramref name="realSeconds"/> (rounded to the nearest frame).</summary>
    public void StepSeconds(double realSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(realSeconds);
        StepFrames((int)Math.Round(realSeconds / FrameSeconds));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            StepFrame();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => World.Dispose();
}

using System.Collections;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>
/// Sets the frame rate the game aims at and runs the frame-rate test: for <see cref="testTime"/>
/// seconds it measures frames per <see cref="measureInterval"/> and keeps the rates, and says whether
/// the device held the aimed rate (within <see cref="thresholdDelta"/> of <see cref="fpsThreshold"/>).
/// </summary>
public sealed class QualitySettingsManager : Component
{
    public const int TargetFrameRate = 60;

    public float measureInterval;
    public float testTime = 60f;
    public int fpsThreshold = 60;
    public int thresholdDelta = 5;

    bool _testIsRunning;
    readonly List<int> _rates = [];

    public bool TestIsRunning => _testIsRunning;

    /// <summary>The rates of the last test, one per interval.</summary>
    public IReadOnlyList<int> Rates => _rates;

    /// <summary>Raised when a test ended, with whether the device held the aimed rate.</summary>
    public event Action<bool>? TestFinished;

    protected override void OnCreate()
    {
        Clock.TargetFrameRate = TargetFrameRate;
        if (measureInterval <= 0f)
            measureInterval = 0.5f;
    }

    /// <summary>Starts the test; a second one while one runs is refused with a log line.</summary>
    public void RunFrameRateTest()
    {
        if (_testIsRunning)
        {
            Log.Error("ERROR! Framerate test already running!");
            return;
        }
        _testIsRunning = true;
        _rates.Clear();
        StartRoutine(FrameRateTest());
    }

    IEnumerator FrameRateTest()
    {
        float left = testTime;
        var counter = new FramesPerSecond(measureInterval);
        counter.UpdateFPS(Clock.RealTimeSinceStartup);
        counter.ResetFPSCounter();
        int measured = 0;
        while (left > 0f)
        {
            yield return null;
            left -= Clock.UnscaledDeltaTime;
            counter.UpdateFPS(Clock.RealTimeSinceStartup);
            if (counter.MeasureCount > measured)
            {
                measured = counter.MeasureCount;
                _rates.Add(counter.GetFPS());
            }
        }
        _testIsRunning = false;
        bool held = _rates.Count > 0 && counter.GetAverageFPS() >= fpsThreshold - thresholdDelta;
        Log.Info($"#QualitySettingsManager - Frame-rate test: average {counter.GetAverageFPS()}, lowest {counter.GetMinFPS()}, {(held ? "held" : "not held")}");
        TestFinished?.Invoke(held);
    }
}

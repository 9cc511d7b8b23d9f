/*
 * Measures the frame rate in real time and shows it on a small overlay. Update passes the clock to
 * Step, which counts frames until measureInterval has gone by, then works out the rate, the
 * extremes and the average and rewrites the labels. ResetFPSCounter starts all of these afresh.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Debug;

/// <summary>
/// The frame-rate counter of a developer build, a small block in the top-right corner: the last
/// interval's rate and the minimum, maximum and average since the last reset.
/// </summary>
public sealed class FpsCounter : SingletonBase<FpsCounter>
{
    public float measureInterval = 0.5f;
    public int frames;
    public int framesSinceLastReset;
    /// <summary>
    /// Zero until the first reset, so the average runs from start-up until then.
    /// </summary>
    float _resetTime;
    int _maxFPS;
    /// <summary>
    /// Starts at the top of the range so that the first measured rate replaces it; MinFps returns
    /// this value until then.
    /// </summary>
    int _minFPS = int.MaxValue;
    int _averageFPS;
    int _fps;
    readonly List<int> _fpsHistory = [];
    UIText? _minFPSLabel;
    UIText? _maxFPSLabel;
    UIText? _averageFPSLabel;
    UIText? _currentFPSLabel;
    public float accumulatedTime;
    public float previousMeasureTime;

    public int CurrentFps => _fps;
    public int MinFps => _minFPS;
    public int MaxFps => _maxFPS;
    public int AverageFps => _averageFPS;

    protected override void OnAwake()
    {
        if (!DevelopmentBuild.Enabled)
        {
            Object.Destroy();
            return;
        }
        SceneObject root = Object.World.CreateObject("FpsCanvas", Transform);
        DebugUI.Overlay(root, QVConsole.CanvasSortOrder - 1);
        // Top-left is (0, 1) in this layout, so (1, 0) is the bottom-right corner, and the offset
        // moves the block 6 left and 4 up.
        SceneObject box = Qv.Client.UI.UIBuild.Node(root, "Fps", new Vector2(1f, 0f), new Vector2(276f, 38f), new Vector2(-6f, 4f), new Vector2(1f, 0f));
        Qv.Client.UI.UIBuild.Image(box, Qv.Client.UI.UIBuild.Panel(Qv.Engine.Rendering.Color.Parse("#000000A0"), 6f, Qv.Engine.Rendering.Color.Parse("#000000A0"), 0f), Qv.Engine.Rendering.Color.White);
        _currentFPSLabel = DebugUI.Text(box, "Current", "CurrentFPS: ", new Vector2(130f, 17f), new Vector2(6f, 2f), 13f, DebugUI.Accent);
        _averageFPSLabel = DebugUI.Text(box, "Average", "Average FPS ", new Vector2(130f, 17f), new Vector2(140f, 2f), 13f);
        _minFPSLabel = DebugUI.Text(box, "Min", "Min FPS: ", new Vector2(130f, 17f), new Vector2(6f, 19f), 13f);
        _maxFPSLabel = DebugUI.Text(box, "Max", "Max FPS: ", new Vector2(130f, 17f), new Vector2(140f, 19f), 13f);
    }

    protected override void Start()
    {
        // An interval of zero or less would close on every frame, and one with no elapsed time
        // would divide by zero.
        if (measureInterval <= 0f)
            measureInterval = 0.5f;
    }

    protected override void Update() => Step((float)Clock.RealTimeSinceStartup);

    /// <summary>One frame at real time <paramref name="now"/> (seconds since start-up).</summary>
    public void Step(float now)
    {
        frames++;
        framesSinceLastReset++;
        accumulatedTime += now - previousMeasureTime;
        previousMeasureTime = now;
        if (accumulatedTime < measureInterval)
            return;
        // Divides by the time that really passed, as the last frame usually overshoots the
        // interval: 20 frames in 0.52 s give 38, the fraction being dropped.
        _fps = (int)(frames / accumulatedTime);
        _fpsHistory.Add(_fps);
        accumulatedTime = 0f;
        frames = 0;
        foreach (int rate in _fpsHistory)
        {
            _minFPS = Math.Min(_minFPS, rate);
            _maxFPS = Math.Max(_maxFPS, rate);
        }
        float since = now - _resetTime;
        // Frames over the whole time since the reset, not a mean of the interval rates: 550 frames
        // in 10 s give 55. With no time elapsed it takes the current rate.
        _averageFPS = since > 0f ? (int)(framesSinceLastReset / since) : _fps;
        Write(_minFPSLabel, "Min FPS: ", _minFPS);
        Write(_maxFPSLabel, "Max FPS: ", _maxFPS);
        Write(_averageFPSLabel, "Average FPS ", _averageFPS);
        Write(_currentFPSLabel, "CurrentFPS: ", _fps);
    }

    static void Write(UIText? label, string prefix, int value)
    {
        if (label != null)
            label.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }

    public void ResetFPSCounter()
    {
        float now = (float)Clock.RealTimeSinceStartup;
        frames = 0;
        framesSinceLastReset = 0;
        _resetTime = now;
        previousMeasureTime = now;
        accumulatedTime = 0f;
        _maxFPS = 0;
        _minFPS = int.MaxValue;
        // Must be cleared along with the extremes, since Step scans the whole history and would
        // bring the old ones back.
        _fpsHistory.Clear();
        // The labels show bare prefixes until the next interval closes.
        SetText(_minFPSLabel, "Min FPS: ");
        SetText(_maxFPSLabel, "Max FPS: ");
        SetText(_averageFPSLabel, "Average FPS ");
        SetText(_currentFPSLabel, "CurrentFPS: ");
    }

    static void SetText(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}

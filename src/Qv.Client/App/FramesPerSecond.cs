namespace Qv.Client.App;

/// <summary>
/// Frame-rate counter fed once per frame: every measure interval it takes one integer rate as a sample,
/// keeping the lowest, the average and the spread of the samples for the round's analytics.
/// </summary>
public sealed class FramesPerSecond
{
    readonly List<int> _samples = [];
    float _measureInterval;
    int _frames;
    double _accumulatedTime;
    double _previousMeasureTime;
    int _total;
    int _numberOfMeasures;
    int _fps;
    int _minFps = 1_000_000;

    public FramesPerSecond(float measureInterval = 0.1f) => _measureInterval = measureInterval;

    public IReadOnlyList<int> Samples => _samples;

    /// <summary>Counts one frame at <paramref name="realTimeNow"/> (real seconds since the app started).</summary>
    public void UpdateFPS(double realTimeNow)
    {
        _frames++;
        _accumulatedTime += realTimeNow - _previousMeasureTime;
        _previousMeasureTime = realTimeNow;
        if (_accumulatedTime < _measureInterval)
            return;
        int rate = (int)(_frames / _accumulatedTime);
        AddSample(rate);
        _frames = 0;
        _accumulatedTime = 0;
    }

    internal void AddSample(int rate)
    {
        _fps = rate;
        if (rate < _minFps && rate != 0)
            _minFps = rate;
        _total += rate;
        _samples.Add(rate);
        _numberOfMeasures++;
    }

    public int GetFPS() => _fps;

    public int GetMinFPS() => _minFps;

    public int GetAverageFPS() => _numberOfMeasures == 0 ? 0 : _total / _numberOfMeasures;

    /// <summary>The sample variance around the truncated mean; −1 with a single sample.</summary>
    public float GetVariance()
    {
        if (_samples.Count == 1)
            return -1f;
        if (_samples.Count == 0)
            return 0f;
        int mean = _total / _samples.Count;
        float sum = 0f;
        foreach (int sample in _samples)
            sum += (sample - mean) * (float)(sample - mean);
        return sum / (_samples.Count - 1);
    }

    public void ResetFPSCounter()
    {
        _total = 0;
        _numberOfMeasures = 0;
        _minFps = 1_000_000;
        _samples.Clear();
    }

    internal void SetMeasureInterval(float seconds) => _measureInterval = seconds;
}

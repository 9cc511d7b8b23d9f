namespace Qv.Client.App;

/// <summary>
/// Frame-rate counter fed once per frame: every measure interval it takes one integer rate as a sample,
/// keeping the lowest, the average and the spread of the samples for the round's analytics.
/// </summary>
public sealed class FramesPerSecond
{
    // Running sums instead of a list of samples: a long match neither grows a list nor allocates.
    long _sumOfSquares;
    float _measureInterval;
    int _frames;
    double _accumulatedTime;
    double _previousMeasureTime;
    int _total;
    int _numberOfMeasures;
    int _fps;
    int _minFps = 1_000_000;

    public FramesPerSecond(float measureInterval = 0.1f) => _measureInterval = measureInterval;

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
        _sumOfSquares += (long)rate * rate;
        _numberOfMeasures++;
    }

    /// <summary>How many rates have been taken since the counter was made or reset.</summary>
    public int MeasureCount => _numberOfMeasures;

    public int GetFPS() => _fps;

    public int GetMinFPS() => _minFps;

    public int GetAverageFPS() => _numberOfMeasures == 0 ? 0 : _total / _numberOfMeasures;

    /// <summary>The sample variance around the truncated mean; −1 with a single sample.</summary>
    public float GetVariance()
    {
        int count = _numberOfMeasures;
        if (count == 1)
            return -1f;
        if (count == 0)
            return 0f;
        long mean = _total / count;
        // The sum of (sample - mean)^2, expanded over the running sums; exact in integers.
        long sum = _sumOfSquares - 2 * mean * _total + count * mean * mean;
        return (float)sum / (count - 1);
    }

    public void ResetFPSCounter()
    {
        _total = 0;
        _numberOfMeasures = 0;
        _minFps = 1_000_000;
        _sumOfSquares = 0;
    }

    internal void SetMeasureInterval(float seconds) => _measureInterval = seconds;
}

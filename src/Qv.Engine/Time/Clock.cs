namespace Qv.Engine.Time;

/// <summary>
/// Game and real time of one world. Game time is real time scaled by <see cref="TimeScale"/> (0 while
/// paused); the fixed step runs on game time, so slow motion stretches it and pause stops it.
/// </summary>
public sealed class Clock
{
    /// <summary>The fixed physics step of the game, in seconds of game time.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>
    /// Times are compared with this slack so that a 0.1 s wait (a float) is over after five 0.02 s frames.
    /// </summary>
    internal const double TimeSlack = 1e-6;

    float _timeScale = 1f;
    float _fixedDeltaTime = DefaultFixedDeltaTime;
    float _maximumDeltaTime = 1f / 3f;
    int _maxFixedStepsPerFrame = 8;
    double _fixedAccumulator;
    double _time;
    double _unscaledTime;
    double _realTime;
    double _fixedTime;
    float _deltaTime;
    float _unscaledDeltaTime;

    /// <summary>The frames per second the host aims at; 0 when it sets none (headless runs as fast as it is stepped).</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Factor from real to game time; 0 pauses, 0.5 is half speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0");
            }
            _timeScale = value;
        }
    }

    /// <summary>Length of one fixed step in game seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is a positive number of seconds");
            }
            _fixedDeltaTime = value;
        }
    }

    /// <summary>A longer frame (a hitch) counts as this many real seconds for game time (1/3 s by default).</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time is positive");
            }
            _maximumDeltaTime = value;
        }
    }

    /// <summary>At most this many fixed steps run in one frame (8 by default); game time beyond them is dropped.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => _maxFixedStepsPerFrame;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "At least one fixed step per frame");
            }
            _maxFixedStepsPerFrame = value;
        }
    }

    /// <summary>Frame time in game seconds; inside a fixed step, the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Frame time in real seconds (not scaled, capped like game time).</summary>
    public float UnscaledDeltaTime => InFixedStep ? _fixedDeltaTime : _unscaledDeltaTime;

    /// <summary>Game seconds since start-up at the start of this frame; inside a fixed step, the step's time.</summary>
    public float Time => (float)(InFixedStep ? _fixedTime : _time);

    /// <summary>Game seconds since start-up, in double precision.</summary>
    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;

    /// <summary>Game seconds of the fixed steps run so far.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Unscaled seconds since start-up at the start of this frame (capped per frame like game time).</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Real seconds since start-up as reported by the host, never scaled nor capped.</summary>
    public double RealTimeSinceStartup => _realTime;

    /// <summary>Frames completed since start-up; the first frame has number 0.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps completed since start-up.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while the components' fixed updates and the physics step run.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>True from the start to the end of a frame.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The frame that is running, or for work done between frames, the one before the next.</summary>
    internal int CurrentFrame => InFrame ? FrameCount : FrameCount - 1;

    /// <summary>Starts a frame of <paramref name="realDeltaSeconds"/> real seconds and returns how many fixed steps it runs.</summary>
    internal int BeginFrame(double realDeltaSeconds)
    {
        if (!(realDeltaSeconds >= 0) || double.IsInfinity(realDeltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "A frame lasts a finite, non-negative time");
        }
        InFrame = true;
        _realTime += realDeltaSeconds;
        double unscaled = Math.Min(realDeltaSeconds, _maximumDeltaTime);
        double scaled = unscaled * _timeScale;
        _unscaledDeltaTime = (float)unscaled;
        _deltaTime = (float)scaled;
        _unscaledTime += unscaled;
        _time += scaled;

        _fixedAccumulator += scaled;
        // A little slack so that frames that add up to whole steps in exact arithmetic are not one short.
        double step = _fixedDeltaTime;
        double slack = step * 1e-6;
        int steps = 0;
        while (_fixedAccumulator + slack >= step && steps < _maxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
        }
        if (steps == _maxFixedStepsPerFrame && _fixedAccumulator >= step)
        {
            // The steps that do not fit are dropped from game time too, so that game time never runs
            // ahead of physics after a hitch.
            double dropped = _fixedAccumulator - _fixedAccumulator % step;
            _fixedAccumulator -= dropped;
            _time -= dropped;
            _deltaTime = (float)(scaled - dropped);
        }
        return steps;
    }

    /// <summary>Game, unscaled and fixed-step time start again from zero, with no part of a step carried over; real time and frames go on.</summary>
    internal void RestartGameTime()
    {
        _time = 0;
        _unscaledTime = 0;
        _fixedTime = 0;
        _fixedAccumulator = 0;
    }

    internal void BeginFixedStep()
    {
        _fixedTime += _fixedDeltaTime;
        InFixedStep = true;
    }

    internal void EndFixedStep()
    {
        InFixedStep = false;
        FixedStepCount++;
    }

    internal void EndFrame()
    {
        InFrame = false;
        FrameCount++;
    }
}

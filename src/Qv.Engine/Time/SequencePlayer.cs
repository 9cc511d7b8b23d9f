using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>
/// Plays a <see cref="Sequence"/> on its object: every frame the play head moves by the frame time
/// times the graph's root speed, each track's mixer receives its clips' weights at the play head, and
/// at the end the player stops, holds or loops. Tracks may move the play head (<see cref="time"/>)
/// and change the root speed while they run.
/// </summary>
public sealed class SequencePlayer : Component
{
    Sequence? _sequence;
    SequenceGraph? _graph;
    double _time;

    public bool PlayOnStart { get; set; }

    /// <summary>Run on real time, unaffected by pause and slow motion.</summary>
    public bool UnscaledTime { get; set; }

    public Sequence? Sequence
    {
        get => _sequence;
        set
        {
            Stop();
            _sequence = value;
        }
    }

    /// <summary>The play head, in seconds of sequence time.</summary>
    public double time
    {
        get => _time;
        set => _time = value;
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public SequenceGraph? Graph => _graph;

    public double Duration => _sequence?.Duration ?? 0.0;

    /// <summary>Raised once the sequence stops, by reaching its end or by <see cref="Stop"/>.</summary>
    public event Action<SequencePlayer>? Stopped;

    protected override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    /// <summary>Starts from the play head (0 after a stop), building the graph when none is live.</summary>
    public void Play()
    {
        if (_sequence is null)
        {
            Log.Warning($"#SequencePlayer - '{Object.Name}' has no sequence to play");
            return;
        }
        _graph ??= SequenceGraph.Build(this, _sequence);
        IsPlaying = true;
        IsPaused = false;
        _graph.Evaluate(_time);
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Ends the playback: every node is told the graph stops, and the play head returns to 0.</summary>
    public void Stop()
    {
        bool wasPlaying = IsPlaying;
        IsPlaying = false;
        IsPaused = false;
        SequenceGraph? graph = _graph;
        _graph = null;
        _time = 0.0;
        graph?.Stop();
        if (wasPlaying)
            Stopped?.Invoke(this);
    }

    /// <summary>Evaluates the tracks at the play head without moving it.</summary>
    public void Evaluate() => _graph?.Evaluate(_time);

    protected override void Update()
    {
        if (!IsPlaying || IsPaused || _graph is null)
            return;
        double delta = (UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime) * _graph.Root.Speed;
        _time += delta;
        double end = Duration;
        if (_time >= end)
        {
            switch (_sequence!.wrap)
            {
                case SequenceWrap.Loop when end > 0.0:
                    _time %= end;
                    break;
                case SequenceWrap.Hold:
                    _time = end;
                    break;
                default:
                    _graph.Evaluate(end);
                    Stop();
                    return;
            }
        }
        _graph.Evaluate(_time);
    }

    protected override void OnDestroy() => Stop();
}

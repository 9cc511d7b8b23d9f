using System.Collections;
using Qv.Client.Car.Gadgets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses;

/// <summary>Activates the first boss component on its object at start-up, once or on a loop.</summary>
public sealed class BossComponentAutoActivator : Component, ISpeedUp
{
    public float _activationDelay;
    public float _loopTime;
    public bool _loop;
    public bool _onEnable;

    Routine? _loopRoutine;
    float _defaultTime;
    int _speedUps = 1;
    bool _begunOnEnable;

    public float LoopTime => _loopTime;

    /// <summary>Whether the activation loop is running.</summary>
    public bool Looping => _loopRoutine is { IsRunning: true };

    protected override void OnEnable()
    {
        if (!_onEnable)
            return;
        StopRoutine(_loopRoutine);
        Begin();
        _begunOnEnable = true;
    }

    protected override void Start()
    {
        _defaultTime = _loopTime;
        // Enabling comes before the first start: an activator that began there must not begin twice.
        if (!_begunOnEnable)
            Begin();
    }

    void Begin()
    {
        if (_loop)
            _loopRoutine = StartRoutine(Loop());
        else
            Activate();
    }

    /// <summary>Activates the first boss component on this object, only while the object is active.</summary>
    public void Activate()
    {
        if (Object.ActiveInHierarchy)
            Object.GetComponent<BossComponent>()?.Activate();
    }

    IEnumerator Loop()
    {
        yield return Wait.Seconds(_activationDelay);
        while (_loop)
        {
            Activate();
            yield return Wait.Seconds(_loopTime);
        }
    }

    /// <summary>Restarts the loop so that the next activation comes after <paramref name="value"/> of a round.</summary>
    public void SetTimeForNextShot(float value)
    {
        StopRoutine(_loopRoutine);
        _activationDelay = _loopTime * value;
        if (Object.ActiveInHierarchy)
            _loopRoutine = StartRoutine(Loop());
    }

    /// <summary>Shortens the loop to 1/2, 1/3 ... of its start value, from the next round on.</summary>
    public void SpeedUp() => StartRoutine(SpeedUpRoutine());

    IEnumerator SpeedUpRoutine()
    {
        yield return null;
        _speedUps++;
        _loopTime = _defaultTime / _speedUps;
    }
}

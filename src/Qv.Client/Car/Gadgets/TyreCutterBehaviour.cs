using System.Collections;
using System.Numerics;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>Whether a tyre cutter's saw runs right now.</summary>
public sealed class TyreCutterActivation : Component
{
    public bool TyreCutterActive;
}

/// <summary>
/// A saw that rests, then runs for a while: the running saw object carries the tyre-cutting tag, so
/// the tyres and heads it touches judge the cut themselves.
/// </summary>
public sealed class TyreCutterBehaviour : Component
{
    public float _disabledDuration = 5f;
    public float _activeDuration = 2f;
    public ParticleSystem? _runningParticles;
    public SceneObject? _spinningSawObject;
    public TyreCutterActivation? _activationComponent;
    public Vector2 _ActivationForce;
    public RigidBody? _rigid;

    protected override void Start()
    {
        _rigid ??= GetComponent<RigidBody>();
        StartRoutine(ActiveRoutine());
    }

    IEnumerator ActiveRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(_disabledDuration);
            SetRunning(true);
            _rigid?.AddForce(_ActivationForce * _rigid.Mass);
            yield return Wait.Seconds(_activeDuration);
            SetRunning(false);
        }
    }

    void SetRunning(bool on)
    {
        if (_activationComponent != null)
            _activationComponent.TyreCutterActive = on;
        if (_runningParticles != null)
            CarEffects.SetEmitting(_runningParticles, on);
        _spinningSawObject?.SetActive(on);
    }
}

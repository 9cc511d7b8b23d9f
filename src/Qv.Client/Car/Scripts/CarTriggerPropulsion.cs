using System.Collections;
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>A timed push on one of the car's bodies, shaped by a curve; overlapping activations add up.</summary>
public sealed class CarTriggerPropulsion : CarTriggerScript
{
    public RigidBody? _forceSource;
    public Vector2 _force;
    public float _time = 5f;
    public Curve _forceCurve = Curve.Constant(1f);

    int _pushing;

    /// <summary>At least one push is under way.</summary>
    public bool Pushing => _pushing > 0;

    // Not counted: the push is the whole effect.
    public override void Activate() => StartRoutine(Push());

    IEnumerator Push()
    {
        _pushing++;
        for (float t = 0f; t < _time; t += Clock.DeltaTime)
        {
            if (_forceSource is { IsDestroyed: false } body)
                body.AddForce(_force * _forceCurve.Evaluate(t / _time) * Clock.DeltaTime * body.Mass);
            yield return null;
        }
        _pushing--;
    }
}

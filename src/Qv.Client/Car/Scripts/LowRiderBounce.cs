/*
 * Start scales the force and launches an endless coroutine that waits, pushes the body up, twists
 * it and flips dir for the next hop.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>Hops and rocks its body every couple of seconds, one way then the other.</summary>
public sealed class LowRiderBounce : Component
{
    public float _wiggleForce = 70000f;
    public float frequence = 2f;
    public RigidBody? _rb;
    public float dir = 1f;

    protected override void Start()
    {
        _rb ??= GetComponent<RigidBody>();
        if (_rb == null)
            return;
        // Scaled by mass once, so bodies of different weight hop alike; a value written to the
        // field later must already include the mass.
        _wiggleForce *= _rb.Mass;
        StartRoutine(Bounce());
    }

    IEnumerator Bounce()
    {
        while (_rb != null)
        {
            yield return Wait.Seconds(frequence + GameRandom.Range(0f, 0.1f));
            _rb.AddForce(new Vector2(0f, _wiggleForce));
            _rb.AddTorque(_wiggleForce * 8f * -dir);
            dir = -dir;
        }
    }
}

/*
 * Start scales the force by the body's mass and launches an endless routine that waits a random
 * time, then twists the body.
 */
using System.Collections;
using Qv.Client.Arena.Movers;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Fields;

/// <summary>Twists its body now and then, either way at even odds.</summary>
public sealed class RandomWiggle : Component
{
    /// <summary>Times the body's mass, once at start.</summary>
    public float _wiggleForce = 70000f;
    /// <summary>
    /// Width of the random wait in seconds, not a rate: 2 gives waits from 0.5 to 2.5, and 0 gives
    /// a steady 0.5.
    /// </summary>
    public float frequence = 2f;

    RigidBody? _rb;

    protected override void Start()
    {
        _rb = GetComponent<RigidBody>();
        if (_rb == null)
            return;
        // Overwrites the field, so a value written after start must already include the mass.
        _wiggleForce *= _rb.Mass;
        frequence = ArenaTuning.AtLeast(this, nameof(frequence), frequence, 0f);
        StartRoutine(Wiggle(_rb));
    }

    IEnumerator Wiggle(RigidBody body)
    {
        while (true)
        {
            yield return Wait.Seconds(GameRandom.Range(0.5f, frequence + 0.5f));
            body.AddTorque(GameRandom.Range(0, 2) == 0 ? _wiggleForce : -_wiggleForce);
        }
    }
}

using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Holds its body at an angular velocity every physics step after a start delay.</summary>
public sealed class Torquetor : Component
{
    /// <summary>Degrees per second.</summary>
    public float angularVelocity = 100f;
    public bool randomDirection = true;
    public float minAngularVelocity;
    public float maxAngularVelocity;
    public float startDelay;
    public float minStartDelay;
    public float maxStartDelay;

    RigidBody? _rigidbody2D;
    float _startTime;

    protected override void OnCreate()
    {
        _rigidbody2D = GetComponent<RigidBody>();
        if (randomDirection && GameRandom.Value > 0.5f)
            angularVelocity = -angularVelocity;
    }

    protected override void Start()
    {
        if (minStartDelay > 0f || maxStartDelay > 0f)
        {
            (float min, float max) = ArenaTuning.Ordered(this, nameof(startDelay), minStartDelay, maxStartDelay);
            startDelay = GameRandom.Range(min, max);
        }
        // A set range replaces the value and its random sign; a range wholly below zero is a set range
        // too (spinning the other way), not an unset one.
        if (minAngularVelocity != 0f || maxAngularVelocity != 0f)
        {
            (float min, float max) = ArenaTuning.Ordered(this, nameof(angularVelocity), minAngularVelocity, maxAngularVelocity);
            angularVelocity = GameRandom.Range(min, max);
        }
        _startTime = Clock.Time;
        if (startDelay <= 0f && _rigidbody2D != null)
            _rigidbody2D.AngularVelocity = angularVelocity;
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody2D != null && Clock.Time >= _startTime + startDelay)
            _rigidbody2D.AngularVelocity = angularVelocity;
    }
}

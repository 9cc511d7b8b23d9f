/*
 * Start schedules Push as a repeating call, and each Push moves the piece through its body, scaled
 * by mass.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>A jellyfish-like piece that gives its body a push at a steady rate.</summary>
public sealed class MedusaMovement : Component
{
    public Vector2 _pushForce;
    public float _PushRate = 2f;
    public float _startDelay = 0.25f;

    RigidBody? _rigidBody;

    protected override void Start()
    {
        _rigidBody = GetComponent<RigidBody>();
        _PushRate = ArenaTuning.AtLeast(this, nameof(_PushRate), _PushRate, 0.02f);
        // The first push waits a whole period plus the delay, 2 + 0.25 = 2.25 s by default; a
        // negative delay counts as 0.
        CallRepeating(Push, _PushRate + MathF.Max(0f, _startDelay), _PushRate);
    }

    public void Push()
    {
        if (_rigidBody != null)
            _rigidBody.AddForce(_pushForce * _rigidBody.Mass);
    }
}

using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>A random torque every frame, in the range (minimum, maximum); no mass factor.</summary>
public sealed class RandomTorque : Component
{
    public Vector2 forceRange;

    RigidBody? _rb;

    protected override void Start() => _rb = GetComponent<RigidBody>();

    protected override void Update() => _rb?.AddTorque(GameRandom.Range(forceRange.X, forceRange.Y));
}

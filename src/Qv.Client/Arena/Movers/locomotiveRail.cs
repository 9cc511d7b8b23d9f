/*
 * Each frame the wheel's spin advances an angle, and the object is set on a circle around its
 * parent, or around the world origin without one.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>An object circling its parent at the pace of a wheel's spin.</summary>
public sealed class locomotiveRail : Component
{
    public RigidBody? tyre;
    public float speed = 10f;
    public float distance = 3f;

    float _currentRotation;

    protected override void Update()
    {
        // In radians: by default a spin of 100 adds 10 per second.
        if (tyre != null)
            _currentRotation += tyre.AngularVelocity / 100f * speed * Clock.DeltaTime;
        Vector2 centre = Transform.Parent?.Position ?? Vector2.Zero;
        Transform.Position = centre + new Vector2(MathF.Cos(_currentRotation), MathF.Sin(_currentRotation)) * distance;
    }
}

using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>An area that pushes bodies away from its centre (pulls them in with a negative strength).</summary>
public sealed class GravityCenter : Component, ITriggerListener
{
    public float _gravityStrentgh = 150f;

    public void OnTriggerStay(Collider other)
    {
        if (other.Object.GetComponent<RigidBody>() is not { } body)
            return;
        Vector2 away = other.Object.Transform.Position - Transform.Position;
        if (away.LengthSquared() < 1e-6f)
            return;
        body.AddForce(Vector2.Normalize(away) * (body.Mass * _gravityStrentgh * Clock.FixedDeltaTime * 60f));
    }
}

using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Gives its body an angular velocity each time it is enabled.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float angularVelocity;

    RigidBody? rb;

    protected override void OnEnable()
    {
        rb ??= GetComponent<RigidBody>();
        if (rb != null)
            rb.AngularVelocity = angularVelocity;
    }
}

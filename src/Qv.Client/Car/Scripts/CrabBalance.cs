/*
 * Update picks the torque direction from the body's rotation, and FixedUpdate applies it, scaled
 * by mass, until a later Update finds the body back within the limit.
 */
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Rights a body that has tipped past its flipping angle.</summary>
public sealed class CrabBalance : Component
{
    public RigidBody? myBody;
    public float flippingAngle = 90f;
    public float balanceForce = 100f;
    float forceDir;

    protected override void Update()
    {
        if (myBody == null)
            return;
        float rotation = myBody.Rotation;
        // With 90, exactly 90 already gives -1, while exactly -90 still gives 0.
        forceDir = rotation >= flippingAngle ? -1f : rotation < -flippingAngle ? 1f : 0f;
    }

    protected override void FixedUpdate()
    {
        if (myBody != null && forceDir != 0f)
            myBody.AddTorque(myBody.Mass * Clock.DeltaTime * forceDir * balanceForce);
    }
}

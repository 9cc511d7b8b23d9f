using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>A hinged car part that comes loose when another car strikes it hard enough for this car's weight.</summary>
public sealed class BreakableJoint : Component, ICollisionListener
{
    public float breakingForce = 25000f;

    public void OnCollisionEnter(in Collision collision)
    {
        SceneObject touching = collision.OtherObject;
        // Our car roots carry no tag: a part of a car is a child of an object with the car component.
        if (touching.Transform.Parent?.Object.GetComponent<CarBehavior>() == null
            || touching.GetComponent<RigidBody>() is not { } other || Object.GetComponent<RigidBody>() is not { } own)
            return;
        CarBehavior? car = Object.GetComponentInParent<CarBehavior>();
        if (car == null || Object.GetComponent<HingeJoint>() is not { } hinge)
            return;
        // The speeds as the contact began: by the time it is reported the solver has already evened them out.
        float energy = collision.RelativeVelocity.LengthSquared() * (other.Mass + own.Mass);
        if (energy > breakingForce * car.totalMass)
            hinge.Enabled = false;
    }
}

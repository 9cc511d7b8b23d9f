using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Pushes a touching car (as a whole body) or item along the booster's right axis while they touch.</summary>
public sealed class SimpleBooster : Component, ICollisionListener
{
    public float boosterForce = 100f;

    public void OnCollisionEnter(in Collision collision) => Push(collision, true);

    public void OnCollisionStay(in Collision collision) => Push(collision, false);

    void Push(in Collision collision, bool first)
    {
        SceneObject touching = collision.OtherObject;
        if (touching.GetComponent<RigidBody>() is not { } own)
            return;
        CarBehavior? car = touching.GetComponentInParent<CarBehavior>();
        RigidBody pushed = car?.Body ?? own;
        pushed.AddForce(Transform.Right * (own.Mass * boosterForce * Clock.FixedDeltaTime));
        // Once per contact, not every step: the push itself runs every step.
        if (first)
            Log.Info(car?.Body != null ? "addind force to car body" : "addind force to item");
    }
}

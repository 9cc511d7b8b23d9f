using Qv.Engine.Physics;

namespace Qv.Client.Car.Scripts;

/// <summary>Armour: every body of the car is marked armoured, and attacks that meet it activate the counter script.</summary>
public sealed class ArmoredCar : CarCounterTrigger
{
    protected override void Start()
    {
        var bodies = new List<RigidBody>();
        Object.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (RigidBody body in bodies)
        {
            PropertyList properties = body.GetComponent<PropertyList>() ?? body.Object.AddComponent<PropertyList>();
            if (!properties.HasProperty(GameObjectProperties.Armored))
                properties.AddProperty(GameObjectProperties.Armored);
        }
    }
}

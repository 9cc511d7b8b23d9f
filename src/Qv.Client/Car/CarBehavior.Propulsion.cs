using Qv.Client.Car.Gadgets;

namespace Qv.Client.Car;

// The propeller a power-up mounts on the body; a second one makes it stronger.
public sealed partial class CarBehavior
{
    public const float PropulsionForce = 100000f;
    public const float PropulsionIncrease = 1.5f;

    public void AddPropulsion()
    {
        if (Body == null)
            return;
        if (Body.GetComponent<PropulsionForceBehaviour>() is { } propulsion)
            propulsion.propulsionForce *= PropulsionIncrease;
        else
            Body.Object.AddComponent<PropulsionForceBehaviour>().propulsionForce = PropulsionForce;
    }
}

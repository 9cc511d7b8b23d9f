using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Activates its car script when the car crashes into an opponent at speed, handing it the point of impact.</summary>
public sealed class CarCrashTrigger : Component, ICollisionListener
{
    public CarBehavior? _carScript;
    public float _velocity;
    public CarTriggerScript? _triggerScript;

    public void OnCollisionEnter(in Collision collision)
    {
        if (_carScript == null || _carScript.GetVelocityMagnitude() <= _velocity)
            return;
        if (_carScript.Match?.LookForCar(collision.OtherObject, false) is not { } other || other.Player == _carScript.Player)
            return;
        // Two cars side by side at speed barely differ: only a real crash counts.
        if ((_carScript.GetVelocity() - other.GetVelocity()).Length() < _velocity || _triggerScript == null)
            return;
        if (collision.ContactCount > 0)
            _triggerScript.SendPayload(new CrushPayload(collision.GetContact(0).Point));
        _triggerScript.Activate();
    }
}

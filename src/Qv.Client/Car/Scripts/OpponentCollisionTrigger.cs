/*
 * On contact, looks up the car that owns the touched object and fires the listed scripts only if
 * its player differs from the own car's. Without an own car or a match, contacts do nothing.
 */
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Activates its car scripts, in order, when it touches a car of another player.</summary>
public sealed class OpponentCollisionTrigger : Component, ICollisionListener
{
    public CarBehavior? _carScript;
    /// <summary>
    /// Array order is activation order, and empty entries are skipped.
    /// </summary>
    public CarTriggerScript[] _triggerScript = Array.Empty<CarTriggerScript>();

    public void SetCarScript(CarBehavior? car) => _carScript = car;

    public void OnCollisionEnter(in Collision collision)
    {
        if (_carScript == null || _carScript.Match?.LookForCar(collision.OtherObject, true) is not { } other
            || other.Player == _carScript.Player)
            return;
        foreach (CarTriggerScript script in _triggerScript)
            script?.Activate();
    }
}

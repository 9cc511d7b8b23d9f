using Qv.Client.Car.Scripts;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.PowerUps;

/// <summary>Holds a car and a car script for templates that name them; it has no behaviour of its own.</summary>
public sealed class TurboBoostTrigger : Component
{
    public CarBehavior? _carScript;
    public CarTriggerScript? _triggerScript;
}

using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>The car's answer to an attack that met its defence (armour, a caught gorilla).</summary>
public class CarCounterTrigger : Component
{
    public CarTriggerScript? _counterTrigger;

    public void ActivateCounter() => _counterTrigger?.Activate();
}

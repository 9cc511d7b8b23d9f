using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Hides its object once its car has ended.</summary>
public sealed class DisableOnCarDeath : Component
{
    public CarBehavior? _carScript;

    protected override void Update()
    {
        if (_carScript != null && !_carScript.alive)
            Object.SetActive(false);
    }
}

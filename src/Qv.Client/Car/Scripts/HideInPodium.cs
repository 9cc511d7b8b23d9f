using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Hides its object on the car shown in the garage.</summary>
public sealed class HideInPodium : Component
{
    public CarBehavior? _carScript;

    protected override void Start()
    {
        if (_carScript is { IsPodiumCar: true })
            Object.SetActive(false);
    }
}

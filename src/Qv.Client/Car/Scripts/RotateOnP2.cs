using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Turns its object half round on the red car.</summary>
public sealed class RotateOnP2 : Component
{
    public CarBehavior? _carScript;

    protected override void Start()
    {
        if (_carScript is { Player: not 1 })
            Transform.LocalRotation += 180f;
    }
}

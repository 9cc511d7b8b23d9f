using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Lets an eater eat this car, once: the car's script for being eaten runs.</summary>
public sealed class CarCountsAsFood : Component
{
    public CarTriggerScript? _scriptToTriggerWhenEat;
    bool _isEaten;

    public bool IsEaten => _isEaten;

    public void EatThis()
    {
        if (_isEaten)
            return;
        _isEaten = true;
        _scriptToTriggerWhenEat?.Activate();
    }
}

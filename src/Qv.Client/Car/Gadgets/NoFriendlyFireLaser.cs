using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>Carried by a lethal object so that it spares its own car's driver.</summary>
public sealed class NoFriendlyFireLaser : Component
{
    public CarBehavior? _carScript;

    public void SetCarBehaviour(CarBehavior? car) => _carScript = car;

    /// <summary>True when the object belongs to <paramref name="player"/>'s car; an object without a car hurts everyone.</summary>
    public bool CheckFriendly(int player) => _carScript != null && _carScript.Player == player;
}

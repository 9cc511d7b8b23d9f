using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.PowerUps;

/// <summary>The power-ups a car keeps, so that a mode can give them back after a car swap.</summary>
public sealed class TemporaryPowerUpHandler : Component
{
    readonly List<PowerUpId> _powerUps = new();

    public void AddPowerUp(PowerUpId id) => _powerUps.Add(id);

    public IReadOnlyList<PowerUpId> GetPowerUps() => _powerUps;
}

/*
 * Looks up one record and applies it to the car amount times through the base's AddPowerUp,
 * passing false so that none enters the car's TemporaryPowerUpHandler.
 */
using Qv.Client.Content;
using Qv.Engine;

namespace Qv.Client.Car.PowerUps;

/// <summary>Gives its car the power-ups it starts a match with.</summary>
public sealed class StarterPowerups : PowerUpAdding
{
    public void AddPowerUps(PowerUpId powerUp, int amount)
    {
        if (ResourceManagerMono.Require().GetPowerUp(powerUp) is not { } record)
        {
            Log.Error("#StarterPowerups - No power-up record for " + powerUp);
            return;
        }
        for (int i = 0; i < amount; i++)
            AddPowerUp(record, false);
    }
}

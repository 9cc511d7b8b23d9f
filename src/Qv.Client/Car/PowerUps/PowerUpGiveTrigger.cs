/*
 * Each activation picks a power-up, random from the ability pool or fixed by _powerUpToAdd, and
 * hands it to the base's AddPowerUp, at once without an effect or after _effectDuration with one.
 */
using Qv.Client.Content;
using Qv.Engine;

namespace Qv.Client.Car.PowerUps;

/// <summary>Gives its car a power-up each time it is activated, optionally after an effect.</summary>
public sealed class PowerUpGiveTrigger : PowerUpAdding
{
    public bool _randomPowerUp = true;
    public PowerUpId _powerUpToAdd = PowerUpId.None;
    public float _effectDuration;
    public ParticleEffectID _additionalEffect = ParticleEffectID.None;

    public override void Activate()
    {
        base.Activate();
        if (_additionalEffect == ParticleEffectID.None)
        {
            Give();
            return;
        }
        // The effect lasts a second longer than the wait. The power-up is picked only when Give
        // runs, and AddPowerUp gives nothing if the car has died by then.
        PlayEffectOnBody(_additionalEffect, false, _effectDuration + 1f);
        CallLater(Give, _effectDuration);
    }

    void Give()
    {
        PowerUpContentInfoScriptable? powerUp = _randomPowerUp ? RandomAbilityPowerUp() : ResourceManagerMono.Require().GetPowerUp(_powerUpToAdd);
        if (powerUp == null)
        {
            Log.Error("#PowerUpGiveTrigger - No power-up to give for " + (_randomPowerUp ? "the ability pool" : _powerUpToAdd.ToString()));
            return;
        }
        AddPowerUp(powerUp, true);
    }
}

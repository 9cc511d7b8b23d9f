using Qv.Client.Content;

namespace Qv.Client.Car.PowerUps;

/// <summary>
/// Gives its car a random power-up at intervals, the first as soon as the car plays, up to
/// <see cref="PowerUpAdding._maximumPowerups"/> in all.
/// </summary>
public sealed class AddPowerUpsOverTime : PowerUpAdding
{
    /// <summary>Kept on templates; the first power-up comes at once.</summary>
    public float _timeForFirst = 2f;
    public float _time = 10f;
    public ParticleEffectID _addEffect = ParticleEffectID.None;
    public float _addEffectDuration = 1f;
    public float _timeToNext;
    public bool _addingPowerup;

    int _added;

    /// <summary>Power-ups this script has given, re-addable or not.</summary>
    public int Added => _added;

    protected override void Update()
    {
        _timeToNext -= Clock.DeltaTime;
        // Every power-up counts toward the cap: gadgets that are not kept would otherwise pile up without end.
        if (_added >= _maximumPowerups || _timeToNext > 0f || _addingPowerup)
            return;
        _addingPowerup = true;
        PlayEffectOnBody(_addEffect, true, _addEffectDuration + 1f);
        CallLater(Adding, _addEffectDuration);
    }

    void Adding()
    {
        _addingPowerup = false;
        _timeToNext = _time;
        if (RandomAbilityPowerUp() is not { } powerUp || _carScript is not { alive: true })
            return;
        _added++;
        AddPowerUp(powerUp, true);
    }
}

/*
 * Runs one timed buff on a living car. Activate starts the Buff routine when idle, or resets its
 * clock if refreshing is allowed. Buff applies the chosen effects, counts _time up to the
 * duration, swaps the on effect for the off effect, waits the restart delay and then undoes what
 * it applied. _buffActive stays true through that delay, which blocks a new start until the old
 * values are restored.
 */
using System.Collections;
using Qv.Client.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// A timed buff (heal, speed, ram, invulnerability): idle, running for its duration, then a restart
/// delay, then idle again. Only an idle buff starts; a running one may be refreshed.
/// </summary>
public sealed class CarTemporaryBuff : CarTriggerScript
{
    public BuffInfo _buff = new();
    public ParticleEffectID _effectID = ParticleEffectID.None;
    public bool _allowRefresh;
    public float _restartDelay = 1f;
    public ParticleEffectID _offEffectID = ParticleEffectID.None;
    /// <summary>
    /// The colliders this buff added, kept so that the end of the buff removes just these.
    /// </summary>
    List<SceneObject> _existingSuperColliders = new();
    float _time;
    SceneObject? _effect;
    SceneObject? _offEffect;
    Routine? _routine;
    bool _buffActive;

    public bool BuffActive => _buffActive;

    public override void Activate()
    {
        if (_carScript is not { alive: true } car)
            return;
        if (!_buffActive)
        {
            _routine = StartRoutine(Buff(car));
            _effect = ShowEffect(_effect, _effectID, car);
        }
        else if (_allowRefresh)
        {
            RefreshBuff();
        }
    }

    /// <summary>
    /// Prolongs the buff only while Buff is still counting; during the restart delay it has no
    /// effect. _allowRefresh is checked by Activate, not here.
    /// </summary>
    public void RefreshBuff() => _time = 0f;

    IEnumerator Buff(CarBehavior car)
    {
        _time = 0f;
        _buffActive = true;
        // Heal is a share of the maximum health, given once and not taken back: 0.25 with a
        // maximum of 200 adds 50, so 170 becomes 200, not 220.
        if (_buff.Heal > 0.01f && car.HelmetBehaviour is { } head)
            head.SetCurrentHealth(MathF.Min(head.GetMaxHealth(), head.GetCurrentHealth() + _buff.Heal * head.GetMaxHealth()));
        if (_buff.Speed > 0)
            car.TemporarySpeedBoostByPercent(_buff.Speed);
        if (_buff.SuperCollider)
            _existingSuperColliders = car.AddSuperCollider(false);
        if (_buff.Invulnerability)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.TemporaryBuff);
        while (_time < _buff.Duration)
        {
            _time += Clock.DeltaTime;
            yield return null;
        }
        _effect?.SetActive(false);
        _offEffect = ShowEffect(_offEffect, _offEffectID, car);
        yield return Wait.Seconds(_restartDelay);
        _offEffect?.SetActive(false);
        _buffActive = false;
        // Speed, ram and immunity end only after the restart delay, so a duration of 5 with a
        // delay of 1 keeps them for about 6 seconds. A destroyed car has nothing left to restore.
        if (car.IsDestroyed)
            yield break;
        if (_buff.Speed > 0)
            car.RestoreDefaultSpeed();
        if (_buff.SuperCollider)
            car.RemoveSuperColliders(_existingSuperColliders);
        if (_buff.Invulnerability)
            car.HelmetBehaviour?.SetImmunity(false, HelmetImmunitySource.TemporaryBuff);
        _routine = null;
    }

    // Effects are created once under the body and re-shown afterwards.
    SceneObject? ShowEffect(SceneObject? existing, ParticleEffectID id, CarBehavior car)
    {
        if (existing is { IsDestroyed: false })
        {
            existing.SetActive(true);
            return existing;
        }
        // Without a body nothing is stored, so the next activation tries again.
        return car.Body == null ? null : CarEffects.Spawn(World, id, car.Body.Position, car.Body.Transform);
    }
}

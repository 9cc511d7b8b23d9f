/*
 * Switches a list of particle systems on and off and adds the effects that go with them. Activate
 * starts everything at once and leaves the particles on until Deactivate, while
 * ComponentsCoroutine is the timed run that stops them itself. Only Activate plays the sound.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Plays particle effects, with an optional screen shake, sound and time stop.</summary>
public sealed class BossParticleEffectActivator : BossComponent
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public List<ParticleSystem> controlledParticleEffects = new();
    public float TimeStopDuration;
    public float TimeStopTimeScale;
    public bool _shake;
    public float _delay;
    public float _strength = 4f;
    public float _speed = 66f;
    public float _length = 0.5f;
    public Curve? _curve;
    public string _sound = "";

    public override void Activate()
    {
        ToggleParticlesSystems(true);
        if (!DemoMatch.Running && !string.IsNullOrEmpty(_sound))
            _audioManager?.FXPlayOneShot(_sound);
        if (_shake)
            CallLater(ShakeScreen, _delay);
        // Runs beside the particles, so Activate returns at once; stops of 0.01 s or less are
        // skipped.
        if (TimeStopDuration > 0.01f && Object.ActiveInHierarchy)
            StartRoutine(BossTimeStop.Run(Clock, TimeStopTimeScale, TimeStopDuration));
    }

    public override void Deactivate()
    {
        base.Deactivate();
        ToggleParticlesSystems(false);
    }

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        // Queued before the time stop, because the run waits for that stop below and would
        // otherwise delay the shake.
        if (_shake)
            CallLater(ShakeScreen, _delay);
        float length = TakeOverride(overrideDuration);
        ToggleParticlesSystems(true);
        // The run's length starts counting only after the time stop has ended, so the particles
        // stay on through both.
        if (TimeStopDuration > 0.01f)
            yield return BossTimeStop.Run(Clock, TimeStopTimeScale, TimeStopDuration);
        yield return Wait.Seconds(length);
        ToggleParticlesSystems(false);
    }

    public void ToggleParticlesSystems(bool value)
    {
        foreach (ParticleSystem? system in controlledParticleEffects)
        {
            if (value)
                BossParticles.Play(system);
            else
                BossParticles.Stop(system);
        }
    }

    public void ShakeScreen() => BossEffects.ShakeCamera(World, _length, _speed, _strength, _curve);
}

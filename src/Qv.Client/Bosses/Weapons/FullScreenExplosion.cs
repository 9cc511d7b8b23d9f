/*
 * Repeats a cycle of warning, blast and kill. Run drives the cycle and starts Warn as a second
 * routine, which repeats the warning sound on its own timing. The two share _soundRoutine, the
 * handle Run uses to silence Warn when the blast begins.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>Warns for a few seconds, then ends every car; goes off again 10 s later while the round lasts.</summary>
public sealed class FullScreenExplosion : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const float Rearm = 10f;

    public ParticleSystem? _preparationEffects;
    public ParticleSystem? _everythingDiesEffect;
    public float _delay = 3f;
    public string _warningSound = "";
    public float _warningSoundDuration = 1.3f;
    public string _explosionSound = "";

    Routine? _soundRoutine;
    readonly List<CarBehavior> _cars = new();

    /// <summary>Times it went off.</summary>
    public int Blasts { get; private set; }

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        var preparation = new ParticleGroup(_preparationEffects);
        var dies = new ParticleGroup(_everythingDiesEffect);
        while (true)
        {
            Transform.Position = Vector2.Zero;
            _preparationEffects?.Play();
            if (_warningSound.Length > 0)
                _soundRoutine = StartRoutine(Warn());
            if (_delay > 0f)
                yield return Wait.Seconds(_delay);
            // Warn loops without an end of its own, so it must be stopped here or it would sound
            // on through the blast and overlap the next cycle's warning.
            StopRoutine(_soundRoutine);
            _soundRoutine = null;
            preparation.Stop();
            dies.Play();
            if (_explosionSound.Length > 0)
                _audioManager?.FXPlayOneShot(_explosionSound);
            // The blast effect gets half a second on screen before the cars die.
            yield return Wait.Seconds(0.5f);
            Blasts++;
            _cars.Clear();
            if (BaseScene.instance is { } match)
                _cars.AddRange(match.cars);
            foreach (CarBehavior car in _cars)
            {
                if (car != null && !car.IsDestroyed)
                    car.HelmetBehaviour?.KillPlayer();
            }
            // A missing scene fails this pattern just as a finished round does, so either ends the
            // loop.
            if (BaseScene.instance is not { roundOver: false })
                yield break;
            // With the default 3 s delay, kills come about 13.5 s apart: 10 here, 3 of warning and
            // 0.5 after the blast.
            yield return Wait.Seconds(Rearm);
        }
    }

    IEnumerator Warn()
    {
        while (true)
        {
            _audioManager?.FXPlayOneShot(_warningSound);
            // The floor keeps a zero or negative duration from replaying the sound on every frame.
            yield return Wait.Seconds(MathF.Max(_warningSoundDuration, 0.05f));
        }
    }
}

/*
 * Runs a car's bomb from Start, which launches the flashing and two timers, one for the warning
 * particles and one for the blast. Explode checks the car when its timer ends, then pushes the
 * bodies around it and goes through those pushed to loosen tyres and breakable parts. Listed parts
 * are destroyed last, after the push has been dealt with. Nothing restarts the timers, so the bomb
 * goes off once at most.
 */
using System.Collections;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>A bomb the car carries: it flashes, then blows up about its set time after the car started, unless the car has ended.</summary>
public sealed class CarTimedBomb : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public CarBehavior? _carScript;
    public float _timeBeforeExplosion = 5f;
    public float _anticipationParticlesStartPlaying = 3f;
    public ParticleSystem? _anticipationParticles;
    public SpriteRenderer? _flashingSprite;
    public Gradient? _flashGradient;
    /// <summary>
    /// Seconds for one sweep through the gradient, so a larger value flashes more slowly.
    /// </summary>
    public float _flashSpeed = 0.5f;
    public float _flashingStarts = 3f;
    public ObjectTemplate? _explosionPrefab;
    public float _explosionForce = 4444f;
    public float _explosionRadius = 200f;
    public float _tyreDestructionRadius = 50f;
    /// <summary>
    /// Chances in percent, rolled separately for each body.
    /// </summary>
    public float _changeToDestroyTyres = 50f;
    public float _changeToDestroyBreakableParts = 100f;
    public string _explosionSound = "mine_explosion3";
    public List<SceneObject> partsToDestroyOnExplosion = new();
    readonly ExplosionPush _push = new();
    bool _exploded;

    public bool Exploded => _exploded;

    protected override void Start()
    {
        // A small shift keeps two bombs started together from going off in the same frame.
        float shift = GameRandom.Range(-0.1f, 0.1f);
        StartRoutine(Flash());
        // Both timers use the same shift, so the warning leads the blast by a fixed time, 2
        // seconds with the defaults.
        CallLater(StartAnticipation, _anticipationParticlesStartPlaying + shift);
        CallLater(Explode, _timeBeforeExplosion + shift);
    }

    void StartAnticipation() => _anticipationParticles?.Play();

    IEnumerator Flash()
    {
        yield return Wait.Seconds(_flashingStarts);
        if (_flashingSprite == null || _flashGradient == null)
            yield break;
        while (true)
        {
            // Runs to and fro between 0 and 1: with a speed of 0.5, clock time 0.4 gives 0.8, and
            // 0.8 gives 1.6, folded back to 0.4.
            float t = Clock.Time / _flashSpeed % 2f;
            _flashingSprite.Color = _flashGradient.Evaluate(t > 1f ? 2f - t : t);
            yield return null;
        }
    }

    void Explode()
    {
        // A car that died before the timer ended gets no blast, and neither does a bomb without a
        // car script.
        if (_exploded || _carScript is not { alive: true })
            return;
        _exploded = true;
        _anticipationParticles?.Stop();
        _carScript.Match?.ShakeCamera(CarScriptShakes.Default);
        if (_explosionPrefab != null)
            TemplateLoader.Instantiate(_explosionPrefab, World, Transform.Position, 0f);
        if (_explosionSound.Length > 0)
            _audioManager?.FXPlayOneShot(_explosionSound, 1f, GameRandom.Range(0.7f, 1f), 0f);
        _push.Blast(World, Transform.Position, _explosionRadius, _explosionForce);
        foreach ((RigidBody body, float r) in _push.Pushed)
        {
            // A body named as a tyre never reaches the Breakable test. With the defaults a tyre
            // with r at 40 loses its joint about half the time, and one at 60 is only pushed.
            if (body.Object.Name.StartsWith("Tyre", StringComparison.Ordinal))
            {
                if (GameRandom.Range(0f, 100f) < _changeToDestroyTyres && r < _tyreDestructionRadius)
                    body.GetComponent<TyreBehaviour>()?.BreakJoint(false);
            }
            else if (body.Object.CompareTag("Breakable") && GameRandom.Range(0f, 100f) < _changeToDestroyBreakableParts
                && r < _explosionRadius && body.GetComponent<HingeJoint>() is { } hinge)
            {
                // Switching off the hinge lets the part come loose without destroying it.
                hinge.Enabled = false;
            }
        }
        // Flash loops without end, so it has to be stopped here.
        StopAllRoutines();
        foreach (SceneObject part in partsToDestroyOnExplosion)
        {
            // A listed part may already have been destroyed before the blast.
            if (!part.IsDestroyed)
                part.Destroy();
        }
    }
}

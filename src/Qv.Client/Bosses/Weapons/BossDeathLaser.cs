/*
 * Fires a boss's beam in two phases inside ComponentsCoroutine. The warm-up only draws an aiming
 * line; the firing phase then casts a ray each frame and fits the line, the trigger, the hit
 * effect and the recoil to it. Both loops watch _lasering, so PauseLaser ends the phase in
 * progress, and a run started while paused ends at once. The camera shake is a routine of its own,
 * stopped at the end of the beam and by Deactivate.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Bosses.Special;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>
/// A boss's big beam: an aiming line for a moment, then a raycast beam with a harmful trigger, effects,
/// an optional screen shake and a recoil that pushes the boss back while it fires. It can be paused.
/// </summary>
public sealed class BossDeathLaser : BossComponent
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const float AimingLength = 150f;

    public LayerMask _beamCollisionLayer = LayerMask.All;
    public BoxCollider? _deathTrigger;
    public LineRenderer? _beamLineRenderer;
    public ParticleSystem? _beamHitEffect;
    public ParticleSystem? _beamShootingEffect;
    public LineRenderer? _warmUpBeamLineRenderer;
    public ParticleSystem? _warmUpEffect;
    public float _duration = 5f;
    public float _warmUpDuration = 1f;
    public float _distance = 999f;
    public string _warmUpSound = "";
    public float _warmUpSoundVolume = 1f;
    public float _warmUpSoundPitch = 1f;
    public string _beamSound = "";
    public float _beamSoundVolume = 1f;
    public float _beamSoundPitch = 1f;
    public int _numberOfLineSections = 2;
    public bool _shakeScreen;
    public float _recoilForce = 1000f;
    public RigidBody? _recoilRigidBody;

    /// <summary>
    /// Read by both loops on each frame. Clearing it ends the run rather than freezing it, and
    /// setting it again only allows a new run.
    /// </summary>
    bool _lasering = true;
    Routine? _shakeRoutine;
    ParticleGroup? _hitEffect;
    ParticleGroup? _shootingEffect;
    ParticleGroup? _warmUp;

    public bool Lasering => _lasering;

    public bool Shaking => _shakeRoutine is { IsRunning: true };

    /// <summary>Where the beam ended on its last frame.</summary>
    public Vector2 BeamEnd { get; private set; }

    public void PauseLaser() => _lasering = false;

    public void UnpauseLaser() => _lasering = true;

    protected override void OnEnable()
    {
        // Both lines and the trigger start hidden and harmless, whatever state they were set up
        // in; ComponentsCoroutine switches them on when their phase begins.
        if (_beamLineRenderer != null)
            _beamLineRenderer.Enabled = false;
        if (_warmUpBeamLineRenderer != null)
            _warmUpBeamLineRenderer.Enabled = false;
        if (_deathTrigger != null)
            _deathTrigger.Enabled = false;
    }

    /// <summary>Stopping the beam also stops its shake, which would otherwise go on every half second.</summary>
    public override void Deactivate()
    {
        base.Deactivate();
        StopShake();
    }

    void StopShake()
    {
        StopRoutine(_shakeRoutine);
        _shakeRoutine = null;
    }

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        if (!_lasering)
            yield break;
        // The groups are made on the first run and kept for later ones.
        _warmUp ??= new ParticleGroup(_warmUpEffect);
        _hitEffect ??= new ParticleGroup(_beamHitEffect);
        _shootingEffect ??= new ParticleGroup(_beamShootingEffect);

        float t = 0f;
        PlaySound(_warmUpSound, _warmUpSoundVolume, _warmUpSoundPitch);
        if (_warmUpBeamLineRenderer != null)
        {
            _warmUpBeamLineRenderer.Enabled = true;
            // SetPoints is given world positions, so the line must not read them as local ones.
            _warmUpBeamLineRenderer.UseWorldSpace = true;
        }
        _warmUp.Play();
        _warmUpBeamLineRenderer?.GetComponent<GrimhornBeamScaler>()?.StartScaleAnimation();
        while (t < _warmUpDuration && _lasering)
        {
            if (_warmUpBeamLineRenderer != null)
            {
                Vector2 from = Transform.Position;
                // The aiming line has a fixed length and casts no ray, so it passes through
                // obstacles. It is redrawn each frame to follow the weapon.
                SetPoints(_warmUpBeamLineRenderer, from, from - Transform.Up * AimingLength, 2);
            }
            t += Clock.DeltaTime;
            yield return null;
        }

        _warmUp.Stop();
        if (_warmUpBeamLineRenderer != null)
            _warmUpBeamLineRenderer.Enabled = false;
        // The same timer now measures the beam, so it must start again from zero.
        t = 0f;
        PlaySound(_beamSound, _beamSoundVolume, _beamSoundPitch);
        if (_beamLineRenderer != null)
        {
            _beamLineRenderer.Enabled = true;
            _beamLineRenderer.UseWorldSpace = true;
        }
        _beamHitEffect?.Play();
        _shootingEffect.Play();
        if (_deathTrigger != null)
            _deathTrigger.Enabled = true;
        // SetPoints divides by the count less one, so fewer than two points would not work. The
        // number counts points, not the stretches between them: 2 gives just the two ends.
        int sections = Math.Max(2, _numberOfLineSections);
        if (_shakeScreen)
        {
            // Drops the handle of an earlier shake first; once overwritten, that endless routine
            // could no longer be stopped.
            StopShake();
            _shakeRoutine = StartRoutine(Shake());
        }
        while (t < _duration && _lasering)
        {
            Vector2 from = Transform.Position;
            Vector2 up = Transform.Up;
            // Cast anew each frame, so the beam shortens as soon as something solid enters it and
            // grows again when it leaves. Triggers don't block it, and without a hit it ends
            // _distance away.
            Vector2 end = PhysicsSystem.Of(World).Simulation.Raycast(from, -up, _distance, _beamCollisionLayer, out RayHit hit, hitTriggers: false)
                ? hit.Point
                : from - up * _distance;
            BeamEnd = end;
            if (_beamLineRenderer != null)
                SetPoints(_beamLineRenderer, from, end, sections);
            float d = Vector2.Distance(from, end);
            if (_deathTrigger != null)
            {
                WeaponKit.Stretch(_deathTrigger, d, _deathTrigger.Offset.X);
            }
            if (_beamHitEffect != null)
                _beamHitEffect.Transform.Position = end;
            if (_recoilRigidBody != null && !_recoilRigidBody.IsDestroyed)
            {
                // The push follows the trigger's up axis where there is a trigger, else the
                // weapon's own, which points straight back from the beam.
                Vector2 push = _deathTrigger != null ? _deathTrigger.Transform.Up : up;
                // The mass makes the acceleration the same for any body, and the frame time scales
                // each frame's push: mass 2, 0.02 seconds and a recoil of 1000 give a force of 40.
                _recoilRigidBody.AddForce(push * (_recoilRigidBody.Mass * Clock.DeltaTime * _recoilForce));
            }
            t += Clock.DeltaTime;
            yield return null;
        }

        // Reached both when the time is up and after a pause, so either way the shake, the
        // effects, the line and the trigger are switched off.
        StopShake();
        _hitEffect.Stop();
        _shootingEffect.Stop();
        if (_beamLineRenderer != null)
            _beamLineRenderer.Enabled = false;
        if (_deathTrigger != null)
            _deathTrigger.Enabled = false;
        yield return null;
    }

    /// <summary>
    /// Refills the line's own list with evenly spaced points, both ends included. A count of 5
    /// gives the fractions 0, 0.25, 0.5, 0.75 and 1; the count must be at least 2.
    /// </summary>
    static void SetPoints(LineRenderer line, Vector2 from, Vector2 to, int count)
    {
        List<Vector2> points = line.Points;
        points.Clear();
        for (int i = 0; i < count; i++)
            points.Add(from + (to - from) * (i / (float)(count - 1)));
    }

    // Kept: a wait of half a second would otherwise be made anew at every beat.
    static readonly Wait ShakeBeat = Wait.Seconds(0.5f);

    IEnumerator Shake()
    {
        // Shakes at once and then on each beat, without end, so whoever starts it must stop it
        // through _shakeRoutine.
        while (true)
        {
            BossEffects.ShakeCameraPreset(World, "gentle");
            yield return ShakeBeat;
        }
    }

    void PlaySound(string name, float volume, float pitch)
    {
        // A name of zero length is skipped, and without an audio manager nothing plays.
        if (name.Length > 0)
            _audioManager?.FXPlayOneShot(name, volume, pitch, GameRandom.Range(0.9f, 1f));
    }
}

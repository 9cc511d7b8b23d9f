using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Car.Scripts;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// A missile on a car: waits, warns, takes off under thrust along its right axis (the mirrored red
/// car's negative one), may home in on the opponent and may explode at the end of its flight.
/// </summary>
public sealed class CarMissile : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    /// <summary>Up to this many seconds either way are added to each flight's launch time.</summary>
    public const float LaunchJitter = 0.5f;
    public const float HomingDelay = 0.5f;

    public float _activationDelay = 5f;
    public float _anticipationTime = 2f;
    public float _flightTime = 5f;
    public float _explosionDelayTime;
    public float _propulsion = 1000f;
    public float _impulseStartingForce = 2000f;
    public ParticleSystem? _missileParticles;
    public ParticleSystem? _launchParticles;
    public ParticleSystem? _anticipationParticles;
    public ParticleSystem? _missileParticlesRed;
    public ParticleSystem? _launchParticlesRed;
    public ParticleSystem? _anticipationParticlesRed;
    public Joint? _detachJoint;
    public float _gravity = 1f;
    public float _linearDrag = 3f;
    public float _angularDrag = 0.05f;
    public CarBehavior? _car;
    public OpponentLocationReader? _homingScript;
    public bool _explodes;
    public ObjectTemplate? _explosionPrefab;
    public float _explosionForce;
    public float _explosionRadius;

    RigidBody? _rigidbody;
    bool _isActive;
    bool _reversedPropulsion;
    float _baseActivationDelay = float.NaN;
    float _gravityBefore = 1f;
    readonly ExplosionPush _blast = new();

    public bool IsActive => _isActive;

    /// <summary>The launch time of the flight under way, jitter included.</summary>
    public float ActivationDelay => _activationDelay;

    public void SetDetachJoint(Joint? joint) => _detachJoint = joint;

    protected override void OnEnable()
    {
        _rigidbody = GetComponent<RigidBody>();
        // Each flight draws its jitter from the template's time, so enabling again does not drift.
        if (float.IsNaN(_baseActivationDelay))
            _baseActivationDelay = _activationDelay;
        _activationDelay = _baseActivationDelay + GameRandom.Range(-LaunchJitter, LaunchJitter);
        if (_homingScript != null)
            _homingScript.Enabled = false;
        StartRoutine(Missile());
    }

    bool Blue => _car == null || _car.Player == 1;

    IEnumerator Missile()
    {
        yield return Wait.Seconds(MathF.Max(0f, _activationDelay - _anticipationTime));
        // A car on show (a lobby podium) keeps its missile; the show marks its car once it is built.
        if (_car is { IsPodiumCar: true })
            yield break;
        // A red missile flies along its negative right axis; on a mirrored car the world right axis
        // has already turned round, so only an unmirrored missile needs its push turned.
        if (_car != null && _car.Player != 1 && !_reversedPropulsion && !Transform.IsMirrored)
        {
            _propulsion = -_propulsion;
            _impulseStartingForce = -_impulseStartingForce;
            _reversedPropulsion = true;
        }
        AnticipationParticles(true);
        yield return Wait.Seconds(_anticipationTime);
        LaunchParticles(true);
        MissileParticles(true);
        if (_detachJoint != null)
            _detachJoint.Enabled = false;
        _isActive = true;
        Object.Tag = CarBehavior.DetachedPartTag;
        if (_rigidbody != null)
        {
            _rigidbody.AddForce(Transform.Right * (_impulseStartingForce * _rigidbody.Mass));
            _gravityBefore = _rigidbody.GravityScale;
            _rigidbody.GravityScale = _gravity;
            _rigidbody.LinearDrag = _linearDrag;
            _rigidbody.AngularDrag = _angularDrag;
        }
        yield return Wait.Seconds(HomingDelay);
        if (_homingScript != null)
            _homingScript.Enabled = true;
        yield return Wait.Seconds(MathF.Max(0f, _flightTime - HomingDelay));
        MissileParticles(false);
        _isActive = false;
        if (_rigidbody != null)
        {
            _rigidbody.GravityScale = _gravityBefore;
            _rigidbody.LinearDrag = 0f;
            _rigidbody.AngularDrag = 0.05f;
        }
        if (_homingScript != null)
            _homingScript.Enabled = false;
        if (!_explodes)
            yield break;
        yield return Wait.Seconds(_explosionDelayTime);
        Explode();
    }

    protected override void FixedUpdate()
    {
        if (_isActive && _rigidbody != null)
            _rigidbody.AddForce(Transform.Right * (_propulsion * _rigidbody.Mass * Clock.FixedDeltaTime));
    }

    /// <summary>Blows up, pushing each body in reach once; the missile of a car that is gone just goes.</summary>
    public void Explode()
    {
        if (_car != null && (_car.IsDestroyed || !_car.alive))
        {
            Object.SetActive(false);
            return;
        }
        _car?.Match?.ShakeCamera("default");
        if (_explosionPrefab != null)
            TemplateLoader.Instantiate(_explosionPrefab, World, Transform.Position, 0f).Destroy(3f);
        _audioManager?.FXPlayOneShot("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f), 0f);
        _blast.Blast(World, Transform.Position, _explosionRadius, _explosionForce);
        foreach ((RigidBody body, float distance) in _blast.Pushed)
        {
            if (distance >= ExplosionPush.NearDistance)
                continue;
            if (body.Object.Name.StartsWith("Tyre", StringComparison.Ordinal) && GameRandom.Range(0, 10) == 0)
                body.GetComponent<TyreBehaviour>()?.BreakJoint(false);
            if (body.Object.CompareTag("Breakable") && GameRandom.Range(0, 10) == 0 && body.GetComponent<HingeJoint>() is { } hinge)
                hinge.Enabled = false;
        }
        Object.SetActive(false);
    }

    void LaunchParticles(bool value) => Play(Blue ? _launchParticles : _launchParticlesRed, value);

    void AnticipationParticles(bool value) => Play(Blue ? _anticipationParticles : _anticipationParticlesRed, value);

    void MissileParticles(bool value) => Play(Blue ? _missileParticles : _missileParticlesRed, value);

    static void Play(ParticleSystem? effect, bool value)
    {
        if (effect == null)
            return;
        if (value)
            effect.Play();
        else
            effect.Stop();
    }
}
